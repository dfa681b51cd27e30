/*
 * Tests the timetable of day and night by stepping a small scene through simulated time. Each test
 * builds its own Rig, which wires up the bus, joystick, music, lights and cycle, runs one frame
 * and takes the time after it as second zero. From there a test moves on with StepTo, or raises
 * NightStart and DayStart on the bus to bring a change early. Results are read from the lights,
 * the sky, the music sources and the Spawning list. The bus and the sound manager are reached
 * through static instances, so the Rig has to exist before a test uses them.
 */
using Core;
using DataModels;
using Hearth.Audio;
using Hearth.Input;
using Hearth.Mathematics;
using Hearth.Rendering;
using Hearth.Scenes;
using Tinlark.Scripts;
using Tinlark.Scripts.EventSystem;

namespace Bakery.Tests.DayNight;

/// <summary>The day's timetable on a small scene: a bus, a sun, two lamps, the music and the cycle.</summary>
public class DayTimingTests
{
    private static readonly Color DaySky = Color.FromHex("#A8ABC2");
    private static readonly Color NightSky = Color.FromHex("#303050");
    private static readonly Color NightSun = Color.FromHex("#4050A0");

    private sealed class Rig : IDisposable
    {
        public Rig()
        {
            T = new GameTestWorld();
            var w = T.World;
            w.CreateObject("EventManager").AddComponent<EventManager>();
            Joystick = JoystickSystem.Of(w);
            w.CreateObject("GameManager").AddComponent(new GameManager { joystick = Joystick });
            // Five seconds of silence at 1000 samples a second; the sounds loop, so the clip can
            // play through a 90 s day.
            var clip = AudioClip.FromSamples("m", new float[1000 * 5], 1000);
            var sounds = w.CreateObject("SoundManager", (SceneObject?)null, active: false);
            sounds.AddComponent(new SoundManager
            {
                sounds =
                [
                    new SoundManager.Sound { name = SoundNames.DayMusic, clip = clip, volume = 0.5f, loop = true },
                    new SoundManager.Sound { name = SoundNames.NightMusic, clip = clip, volume = 0.6f, loop = true },
                ],
            });
            sounds.SetActive(true);
            Sun = w.CreateObject("Sun").AddComponent(new DirectionalLight());
            var lamps = w.CreateObject("Lamps");
            // Starts switched off, with its lamps at zero intensity, so a test can see the cycle
            // turn it on at dusk and off after dawn.
            LightParent = w.CreateObject("Lights", lamps, active: false);
            Lamps = lamps.AddComponent(new SpotLightSetter { lightParent = LightParent });
            // The two full intensities differ, so a test can tell that each lamp climbs to its own
            // target.
            foreach (var full in new[] { 1f, 2f })
                Lamps.lights.Add(new SpotLightSetter.SpotLight { spotLight = w.CreateObject("Lamp", LightParent).AddComponent(new SpotLight { Intensity = 0 }), targetIntensify = full });
            Settings = RenderSettings.Of(w);
            Settings.AmbientSkyColor = DaySky;
            Ground = w.CreateObject("Night Ground", (SceneObject?)null, active: false);
            Cycle = new NightDayCycle
            {
                groundObject = Ground,
                spotLightSetter = Lamps,
                directionalLight = Sun,
                nightLightColor = NightSun,
                _dayColor = DaySky,
                _nightColor = NightSky,
                gameData = DefaultGameDataCreator.Create(),
                renderSettings = Settings,
                setSpawnCustomer = v => Spawning.Add((T.World.Time.TimeAsDouble, v)),
            };
            // Comes last, when the bus, joystick, sounds and lights that the cycle works with are
            // all in the scene.
            w.CreateObject("NightDayCycle").AddComponent(Cycle);
            T.Host.StepFrame();
            Start = T.World.Time.TimeAsDouble;
        }

        public GameTestWorld T { get; }
        public Joystick Joystick { get; }
        public DirectionalLight Sun { get; }
        public SceneObject LightParent { get; }
        public SpotLightSetter Lamps { get; }
        public RenderSettings Settings { get; }
        public SceneObject Ground { get; }
        public NightDayCycle Cycle { get; }
        public double Start { get; }
        /// <summary>
        /// Holds each call of setSpawnCustomer with the world time it came at; subtract Start to
        /// get the second of the day.
        /// </summary>
        public List<(double At, bool Value)> Spawning { get; } = new();

        /// <summary>
        /// Counts from Start, not from the previous call: StepTo(67) followed by StepTo(71.9)
        /// advances 4.9 s. Targets must therefore rise within a test, or the step would be
        /// negative.
        /// </summary>
        public void StepTo(double dayTime) => T.Host.StepSeconds(Start + dayTime - T.World.Time.TimeAsDouble);

        public float Lamp(int i) => Lamps.lights[i].spotLight!.Intensity;

        public void Dispose() => T.Dispose();
    }

    /// <summary>
    /// Compares red, green and blue, each within tol; alpha is left out.
    /// </summary>
    private static void Near(Color expected, Color actual, float tol = 0.02f)
    {
        Assert.Equal(expected.R, actual.R, tol);
        Assert.Equal(expected.G, actual.G, tol);
        Assert.Equal(expected.B, actual.B, tol);
    }

    [Fact]
    public void The_last_quarter_darkens_the_sky_and_the_sun_while_the_lamps_come_up_and_customers_stop_at_72_seconds()
    {
        using var r = new Rig();
        // The frame run by the Rig has already let customers in, with one call and the value true.
        Assert.True(Assert.Single(r.Spawning).Value);

        // The last quarter of a 90 s day begins at 67.5 s, so half a second earlier nothing may
        // have changed yet.
        r.StepTo(67);
        Near(DaySky, r.Settings.AmbientSkyColor);
        Near(Color.White, r.Sun.Color);
        Assert.False(r.LightParent.ActiveSelf);

        // At 71.9 s the opening call is still the only one; the call that stops customers must
        // fall between here and 72.1 s.
        r.StepTo(71.9);
        Assert.Single(r.Spawning);
        r.StepTo(72.1);
        Assert.False(r.Spawning[^1].Value);
        Assert.Equal(72, r.Spawning[^1].At - r.Start, 0.05);

        r.StepTo(78.75); // half-way through the dusk
        Near(Color.Lerp(DaySky, NightSky, 0.5f), r.Settings.AmbientSkyColor);
        // The bounds only ask that red has left white's 1 and not yet reached its night value, so
        // the easing curve itself is not pinned down.
        Assert.InRange(r.Sun.Color.R, NightSun.R + 0.05f, 0.95f); // the sun eases on its way

        Assert.True(r.LightParent.ActiveSelf);
        Assert.Equal(0.15f, r.Lamp(0), 0.02f); // 2.25 s into a 13.5 s ramp
        // The ramp runs from 76.5 s to 90 s, so a sixth of it has passed: a lamp bound for 1 is
        // near 0.17 and one bound for 2 is near 0.33.
        Assert.Equal(0.33f, r.Lamp(1), 0.03f);
        Assert.Equal(DayState.DayStart, NightDayCycle.CurrentState);

        // Just after the day's 90 s the sky and lamps must equal their targets exactly, with no
        // tolerance, while the sun may differ by 0.001.
        r.StepTo(90.2);
        Assert.Equal(DayState.NightStart, NightDayCycle.CurrentState);
        Assert.Equal(NightSky, r.Settings.AmbientSkyColor);
        Near(NightSun, r.Sun.Color, 0.001f);
        Assert.Equal((1f, 2f), (r.Lamp(0), r.Lamp(1)));
        Assert.True(r.Ground.ActiveSelf);
        // The count rises at nightfall, not at dawn, so it reads 1 once the first day is over.
        Assert.Equal(1, r.Cycle.gameData!.dayCount);
    }

    [Fact]
    public void The_day_music_fades_in_at_the_start_and_the_night_music_takes_over_at_nightfall()
    {
        using var r = new Rig();
        var day = SoundManager.Instance.GetSource(SoundNames.DayMusic)!;
        var night = SoundManager.Instance.GetSource(SoundNames.NightMusic)!;
        // One second in, the volume is half of the sound's own 0.5, and by three seconds it must
        // be exactly 0.5. The night music follows the same pattern towards 0.6 from 90 s.
        r.StepTo(1);
        Assert.True(day.IsPlaying);
        Assert.Equal(0.25f, day.Volume, 0.02f);
        r.StepTo(3);
        Assert.Equal(0.5f, day.Volume);

        r.StepTo(91);
        Assert.True(night.IsPlaying);
        Assert.Equal(0.3f, night.Volume, 0.03f);
        r.StepTo(93);
        // The day music has stopped, yet its volume is back at 0.5 and not left at the end of a
        // fade.
        Assert.Equal((false, 0.5f), (day.IsPlaying, day.Volume));
        Assert.Equal((true, 0.6f), (night.IsPlaying, night.Volume));
    }

    [Fact]
    public void The_next_day_brings_back_daylight_puts_the_lamps_out_and_welcomes_customers_again()
    {
        using var r = new Rig();
        r.StepTo(91);
        Assert.True(r.Cycle.PopupOpen);
        Assert.False(r.Joystick.IsVisible);
        r.Cycle.SetEndOfDayPopUp(false);
        Assert.True(r.Joystick.IsVisible);
        EventManager.Instance.TriggerEvent(GameEvents.DayStart, null);
        // Taken right after the event, so the return of customers can be timed from it, one second
        // later.
        var dawn = r.T.World.Time.TimeAsDouble;

        r.T.Host.StepSeconds(0.25);
        Assert.Equal(0.5f, r.Lamp(0), 0.05f); // put out over 0.5 s, sky over 1 s, sun over 0.75 s
        // The state lags behind the event: a quarter of a second in it is still night, and by 1.05
        // s it is day.
        Assert.Equal(DayState.NightStart, NightDayCycle.CurrentState);
        r.T.Host.StepSeconds(0.8);
        Assert.Equal((0f, 0f), (r.Lamp(0), r.Lamp(1)));
        Assert.False(r.LightParent.ActiveSelf);
        Assert.Equal(Color.White, r.Sun.Color);
        Assert.Equal(DaySky, r.Settings.AmbientSkyColor);
        Assert.Equal(DayState.DayStart, NightDayCycle.CurrentState);
        Assert.True(r.Spawning[^1].Value);
        Assert.Equal(1, r.Spawning[^1].At - dawn, 0.05);
    }

    [Fact]
    public void A_day_without_cash_shows_0_at_once_and_keeps_its_counts_until_the_pop_up_closes()
    {
        using var r = new Rig();
        var cash = r.T.World.CreateObject("Cash").AddComponent(new Hearth.UI.UiLabel());
        r.Cycle.dailyCashAmount = cash;
        r.StepTo(80);
        // Set before nightfall, to show that nightfall leaves the count alone and that closing the
        // card resets it.
        StaticProporties.HappyCustomerCount = 2;
        r.StepTo(93);
        Assert.Equal("0", cash.Text);
        Assert.Equal(System.Numerics.Vector3.One, cash.Transform.LocalScale); // no pulse
        Assert.Equal(2, StaticProporties.HappyCustomerCount);
        r.Cycle.SetEndOfDayPopUp(false);
        Assert.Equal(0, StaticProporties.HappyCustomerCount);
    }

    [Fact]
    public void Closing_a_pop_up_that_is_not_open_changes_nothing()
    {
        using var r = new Rig();
        StaticProporties.HappyCustomerCount = 5;
        // This hold belongs to another holder, so the test also shows that a close without an open
        // card releases nothing.
        r.Joystick.Hold("pause");
        r.Cycle.SetEndOfDayPopUp(false);
        Assert.Equal(5, StaticProporties.HappyCustomerCount);
        Assert.True(r.Joystick.IsHeldBy("pause"));
    }

    [Fact]
    public void An_early_night_stops_the_day_so_it_never_raises_a_second_nightfall()
    {
        using var r = new Rig();
        r.StepTo(30);
        EventManager.Instance.TriggerEvent(GameEvents.NightStart, null);
        Assert.Equal(1, r.Cycle.gameData!.dayCount);
        r.StepTo(31);
        r.Cycle.SetEndOfDayPopUp(false);
        EventManager.Instance.TriggerEvent(GameEvents.DayStart, null);
        // The first day's timer, had it kept running, would end this day at 90 s.
        r.StepTo(95);
        // At 95 s the first day's 90 s are past, but the second day, begun at 31 s, is still
        // running.
        Assert.Equal(DayState.DayStart, NightDayCycle.CurrentState);
        Assert.Equal(1, r.Cycle.gameData.dayCount);
        // The second day's dusk cannot begin before 98.5 s, which is 31 plus 67.5, so the sky is
        // still plain day.
        Near(DaySky, r.Settings.AmbientSkyColor);
        // The second day ends by its own timer a little after 121 s, which brings the count to 2.
        r.StepTo(123);
        Assert.Equal(2, r.Cycle.gameData.dayCount);
    }

    [Fact]
    public void The_day_count_stops_at_its_largest_instead_of_wrapping_negative()
    {
        using var r = new Rig();
        // One below the limit, so the first nightfall reaches it and the second has to leave it
        // there.
        r.Cycle.gameData!.dayCount = int.MaxValue - 1;
        EventManager.Instance.TriggerEvent(GameEvents.NightStart, null);
        Assert.Equal(int.MaxValue, r.Cycle.gameData.dayCount);
        r.StepTo(2);
        r.Cycle.SetEndOfDayPopUp(false);
        EventManager.Instance.TriggerEvent(GameEvents.DayStart, null);
        // Dawn takes about a second, so two seconds put the next nightfall in a day that is under
        // way.
        r.StepTo(4);
        EventManager.Instance.TriggerEvent(GameEvents.NightStart, null);
        Assert.Equal(int.MaxValue, r.Cycle.gameData.dayCount);
    }

    [Fact]
    public void Destroying_the_cycle_gives_up_its_bus_names_and_its_hold_on_the_joystick()
    {
        using var r = new Rig();
        r.StepTo(91);
        Assert.False(r.Joystick.IsVisible);
        // The card is open at 91 s, so the cycle is destroyed while it holds the joystick; a frame
        // runs before its clean-up is checked.
        r.T.World.Destroy(r.Cycle.SceneObject);
        r.T.Host.StepFrame();
        Assert.True(r.Joystick.IsVisible);
        Assert.False(EventManager.Instance.HasListener(GameEvents.DayStart));
        Assert.False(EventManager.Instance.HasListener(GameEvents.NightStart));
    }
}
