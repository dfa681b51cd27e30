/*
 * Plays whole days in the real game and checks what the player, the save file and the analytics
 * see. Day starts a GameRun on a temporary folder, swaps in test services before the game scene is
 * ready, and gives the tests the cycle, the joystick and the saved data. Most tests run until
 * nightfall or until the pop-up opens, then close it and raise DayStart, or walk into the day
 * area. Two counts must be kept apart: dayCount rises at nightfall, DaysStarted at each start of a
 * day, so during the first day they are 0 and 1.
 */
using Bakery.Scenes;
using Core;
using DataModels;
using Hearth.Input;
using Hearth.Rendering;
using Microsoft.Extensions.Logging;
using Tinlark.Scripts.EventSystem;
using Bakery.Tests.Areas;

namespace Bakery.Tests.DayNight;

/// <summary>The working day through the real bakery, on game time.</summary>
public class WorkingDayTests
{
    private sealed class Day : IDisposable
    {
        /// <param name="outbox">Send analytics to the game's own outbox file instead of a recorder.</param>
        public Day(GameData? save = null, bool outbox = false)
        {
            Dir = new TempDir();
            if (save != null) GameRun.WriteSave(Dir.Path, save);
            Run = new GameRun(Dir.Path);
            if (!outbox) Run.Game.World.Services.Set<IEventAnalyticsAdapter>(Analytics);
            // Reports no connection in every test, which is why the end_of_day event carries
            // internet_connection as True.
            Run.Game.World.Services.Set<Hearth.Platform.IReachability>(new Hearth.Platform.FixedReachability(false));
            Run.WaitForGameScene();
            Parts = Run.Game.World.Services.Get<Bakery.Scenes.DayNight>()!;
            Joystick = JoystickSystem.Of(Run.Game.World);
        }

        public TempDir Dir { get; }
        public GameRun Run { get; }
        /// <summary>
        /// Stays empty when the day was made with outbox true, because the recorder is then not
        /// registered.
        /// </summary>
        public RecordingAnalytics Analytics { get; } = new();
        public Bakery.Scenes.DayNight Parts { get; }
        public NightDayCycle Cycle => Parts.Cycle;
        public Joystick Joystick { get; }
        public GameData Data => SaveManager.Instance.gameData!;
        public double Time => Run.Game.World.Time.TimeAsDouble;

        public void Step(double seconds) => Run.Host.StepSeconds(seconds);

        /// <summary>
        /// The game goes first because it works with files in the folder that is deleted after it.
        /// </summary>
        public void Dispose()
        {
            Run.Dispose();
            Dir.Dispose();
        }
    }

    [Fact]
    public void A_new_game_has_its_first_night_after_90_seconds_with_the_pop_up_summing_up_the_day()
    {
        using var d = new Day();
        var cycle = d.Cycle;
        Assert.Equal(DayState.DayStart, NightDayCycle.CurrentState);
        Assert.Equal(0, d.Data.dayCount);
        Assert.Equal("DAY 0", cycle.dayCycleTextOnSlider!.Text);
        Assert.False(cycle.endOfDayPopUp!.ActiveSelf);
        Assert.False(cycle.groundObject!.ActiveSelf);

        // What the desk, the customers and the pile would have counted by the end of the day.
        Assert.True(d.Run.Host.RunUntil(() => cycle.dayNightSlider!.Value > 0.5f, 60));
        var money = MoneySystem.MoneyManager.Instance;
        // The pile may already hold money, so the test adds to whatever is there and expects three
        // more.
        var pileBefore = money.MoneyStackCount;
        money.CreateMoney(3, money.Transform.Position);
        d.Step(1);
        Assert.Equal(pileBefore + 3, money.MoneyStackCount);
        StaticProporties.HappyCustomerCount = 4;
        StaticProporties.SadCustomerCount = 2;
        StaticProporties.DailyCashAmount = 23;
        // A fractional amount shows that the event reports whole coins cut off, not rounded: 17.6
        // is sent as 17.
        MoneySystem.MoneyManager.coin = 17.6f;

        Assert.True(d.Run.Host.RunUntil(() => NightDayCycle.CurrentState == DayState.NightStart, 60), "night did not fall");
        var nightfall = d.Time;
        Assert.Equal(1, d.Data.dayCount);
        Assert.True(cycle.groundObject.ActiveSelf);
        // Night has fallen but the pop-up waits about half a second, so at this moment it must
        // still be closed.
        Assert.False(cycle.PopupOpen);

        Assert.True(d.Run.Host.RunUntil(() => cycle.PopupOpen, 2), "the pop-up did not open");
        Assert.InRange(d.Time - nightfall, 0.49, 0.55);
        // The pop-up names the day that has just ended. dayCount is already 1 here, so the title
        // shows one less.
        Assert.Equal(("4", "2", "END OF DAY 0"), (cycle.happyCostumersText!.Text, cycle.sadCustomersText!.Text, cycle.dayCycleTextOnPopUp!.Text));
        Assert.False(d.Joystick.IsVisible);
        var sent = Assert.Single(EndOfDay(d));
        var pile = (pileBefore + 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(("17", pile, "4", "2"), (sent["money_in_wallet"], sent["money_in_stack"], sent["happy_customer"], sent["sad_customer"]));
        Assert.Equal("True", sent["internet_connection"]); // true means offline

        // The cash counts up over a second, then the day's counters are cleared.
        d.Step(0.5);
        // Halfway through the one-second count-up to 23 the label should show about 11 or 12. The
        // range leaves room for frame steps.
        Assert.InRange(int.Parse(cycle.dailyCashAmount!.Text, System.Globalization.CultureInfo.InvariantCulture), 9, 14);
        d.Step(0.6);
        Assert.Equal("23", cycle.dailyCashAmount.Text);
        // The periodic save writes the new count within its next round.
        Assert.True(d.Run.Host.RunUntil(() => SavedDayCount(d) == 1, 3), "the saved day count is not 1");
        Assert.Equal((0, 0, 0f), (StaticProporties.HappyCustomerCount, StaticProporties.SadCustomerCount, StaticProporties.DailyCashAmount));

        // The lamps are lit and the sky is the night's.
        Assert.Equal(GameLayoutLamps, RenderScene.Of(d.Run.Game.World).SpotLights.Count);
        Assert.All(RenderScene.Of(d.Run.Game.World).SpotLights, l => Assert.Equal(DayNightBuilder.LampIntensity, l.Intensity));
        Assert.Equal(DayNightBuilder.NightSky, RenderSettings.Of(d.Run.Game.World).AmbientSkyColor);

        // Nothing else happens at night, however long it lasts.
        d.Step(30);
        Assert.Equal(DayState.NightStart, NightDayCycle.CurrentState);
        Assert.Single(EndOfDay(d));
        Assert.Equal(1, d.Data.dayCount);
        Assert.Empty(d.Run.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_new_game_played_through_its_first_day_sums_it_up_once_in_the_outbox_file_and_the_day_area_starts_one_more()
    {
        using var d = new Day(outbox: true);
        var w = d.Run.Game.World;
        var cycle = d.Cycle;
        // The autoplay starts disabled and plays for the whole test. It also closes the pop-up
        // later, so the summary must be read as soon as the pop-up opens.
        w.FindObjectsOfType<Autoplay>(includeInactive: true).Single().Enabled = true;
        var desk = w.FindObjectsOfType<NPCSystem.Desk>(includeInactive: true).Single();
        // Taken once with inactive customers included, so that those who enter later are in the
        // list too. The count below filters on who is active at the time.
        var customers = w.FindObjectsOfType<NPCSystem.NPCController>(includeInactive: true);

        // The day as the player plays it: the start money, the first pads, customers in and out.
        var unpaidAtNightfall = -1;
        Assert.True(d.Run.Host.RunUntil(() =>
        {
            if (NightDayCycle.CurrentState == DayState.NightStart && unpaidAtNightfall < 0)
                unpaidAtNightfall = customers.Count(c => c.SceneObject.ActiveInHierarchy && !c.isSucced);
            return cycle.PopupOpen;
        }, 91 + 10), "the first night's pop-up did not open");
        var served = desk.SalesMade;
        // Without this check a day with no customers would pass, since 0 served and 0 unpaid would
        // match the pop-up's zeros.
        Assert.True(served + unpaidAtNightfall > 0, "nobody came in on the first day");
        Assert.Equal((served.ToString(System.Globalization.CultureInfo.InvariantCulture), unpaidAtNightfall.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (cycle.happyCostumersText!.Text, cycle.sadCustomersText!.Text));
        Assert.False(d.Joystick.IsVisible);
        Assert.Equal(1, d.Data.dayCount);

        // The day's sum, written once to the outbox file beside the save.
        var endOfDay = Assert.Single(d.Run.OutboxLines("end_of_day"));
        // Compares the whole line, so the order of the parameters is checked as well as their
        // values. The cast drops the fraction of the coins, as the event does.
        Assert.Equal($"end_of_day money_in_wallet={(int)MoneySystem.MoneyManager.coin} money_in_stack={MoneySystem.MoneyManager.Instance.MoneyStackCount} internet_connection=True happy_customer={served} sad_customer={unpaidAtNightfall}", endOfDay);
        Assert.True(d.Run.Host.RunUntil(() => SavedDayCount(d) == 1, 3), "the saved day count is not 1");

        // The autoplay closes the pop-up and stands in the day area: one new day, no more.
        Assert.True(d.Run.Host.RunUntil(() => cycle.DaysStarted == 2, 60), $"no new day; pop-up open {cycle.PopupOpen}");
        d.Step(30);
        // Thirty seconds into the second day two days have started but one night has fallen, hence
        // 2 and 1.
        Assert.Equal((2, 1, DayState.DayStart), (cycle.DaysStarted, d.Data.dayCount, NightDayCycle.CurrentState));
        Assert.Single(d.Run.OutboxLines("end_of_day"));
        Assert.True(d.Joystick.IsVisible);
        Assert.Empty(d.Run.Log.Messages(LogLevel.Error));
    }

    private static List<Dictionary<string, string>> EndOfDay(Day d) =>
        d.Analytics.Events.Where(e => e.Name == "end_of_day").Select(e => e.Parameters.ToDictionary(p => p.Key, p => p.Value)).ToList();

    /// <summary>
    /// Returns -1 when the file is missing or can't be read at that moment, so a caller polling
    /// with RunUntil simply tries again.
    /// </summary>
    private static int SavedDayCount(Day d)
    {
        try { return Tinlark.Scripts.Core.Files.SaveJson.Deserialize<GameData>(File.ReadAllText(d.Run.SavePath)).dayCount; }
        catch (IOException) { return -1; }
    }

    private static int GameLayoutLamps => Bakery.Layout.GameLayout.Lamps.Length;

    [Fact]
    public void The_joystick_stays_off_while_the_pop_up_is_open_even_when_a_camera_visit_ends_meanwhile()
    {
        using var d = new Day();
        Assert.True(d.Run.Host.RunUntil(() => d.Cycle.PopupOpen, 95), "the pop-up did not open");
        Assert.False(d.Joystick.IsVisible);

        // The camera visit must be seen to start before waiting for its end. Otherwise the second
        // wait would succeed at once, before the visit began.
        CamManager.Instance.AddTarget(d.Cycle.spotLightSetter!.SceneObject, 0.1f, 0.5f, 12f);
        Assert.True(d.Run.Host.RunUntil(() => CamManager.Instance.isActive, 1));
        Assert.True(d.Run.Host.RunUntil(() => !CamManager.Instance.isActive, 5), "the camera visit did not end");
        // The end of the visit must not bring the joystick back, because the open pop-up still
        // holds it off.
        Assert.False(d.Joystick.IsVisible);

        d.Parts.CloseButton.Click();
        Assert.False(d.Cycle.PopupOpen);
        Assert.True(d.Joystick.IsVisible);
        // The card fades out, then goes.
        Assert.True(d.Cycle.endOfDayPopUp!.ActiveSelf);
        d.Step(0.3);
        Assert.False(d.Cycle.endOfDayPopUp.ActiveSelf);
    }

    [Fact]
    public void After_the_pop_up_closes_one_Day_Start_begins_exactly_one_day_and_further_ones_are_ignored()
    {
        using var d = new Day();
        var bus = EventManager.Instance;
        Assert.True(d.Run.Host.RunUntil(() => d.Cycle.PopupOpen, 95), "the pop-up did not open");

        // Before the pop-up has been closed the night goes on.
        Assert.False(d.Cycle.CanStartDay);
        bus.TriggerEvent(GameEvents.DayStart, null);
        d.Step(2);
        Assert.Equal((DayState.NightStart, 1), (NightDayCycle.CurrentState, d.Cycle.DaysStarted));

        d.Cycle.SetEndOfDayPopUp(false);
        Assert.True(d.Cycle.CanStartDay);
        bus.TriggerEvent(GameEvents.DayStart, null);
        // The start is counted at once, and the ground and the slider text change with it, while
        // the state follows only after dawn.
        Assert.Equal(2, d.Cycle.DaysStarted);
        Assert.False(d.Cycle.groundObject!.ActiveSelf);
        Assert.Equal("DAY 1", d.Cycle.dayCycleTextOnSlider!.Text);
        // Dawn: the sky comes back over a second, then the day runs.
        Assert.True(d.Run.Host.RunUntil(() => d.Cycle.IsDayRunning && NightDayCycle.CurrentState == DayState.DayStart, 1.2));
        var dayStart = d.Time;
        d.Step(1);
        Assert.Equal(Hearth.Mathematics.Color.White, d.Cycle.directionalLight!.Color);
        Assert.Empty(RenderScene.Of(d.Run.Game.World).SpotLights);
        Assert.Equal(DayNightBuilder.DaySky, RenderSettings.Of(d.Run.Game.World).AmbientSkyColor);

        // A second start during the day, and one just before nightfall, change nothing.
        bus.TriggerEvent(GameEvents.DayStart, null);
        // Brings the second day to about 81 seconds, well into its dusk, so the next start arrives
        // close to nightfall.
        d.Step(80);
        bus.TriggerEvent(GameEvents.DayStart, null);
        Assert.Equal(2, d.Cycle.DaysStarted);
        Assert.True(d.Run.Host.RunUntil(() => NightDayCycle.CurrentState == DayState.NightStart, 15), "the second night did not fall");
        // Measured from the end of dawn, the day still lasts 90 seconds. Had either extra start
        // restarted the timer, night would fall later than this range allows.
        Assert.InRange(d.Time - dayStart, 89.9, 91.1);
        Assert.Equal(2, d.Data.dayCount);

        // One night, one pop-up, one event, however long the night lasts.
        d.Step(100);
        Assert.Equal(2, d.Data.dayCount);
        // One event for each of the two nights. A night of 100 seconds is longer than a day, so a
        // timer left running would show up as a third.
        Assert.Equal(2, EndOfDay(d).Count);
        Assert.Equal("END OF DAY 1", d.Cycle.dayCycleTextOnPopUp!.Text);
        Assert.Empty(d.Run.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Standing_in_the_day_area_after_the_pop_up_closes_starts_one_day_and_the_area_is_gone_by_day()
    {
        using var d = new Day();
        var w = d.Run.Game.World;
        // The area is inactive by day, so the search has to include inactive objects to find it at
        // all.
        var area = w.FindObjectsOfType<DayNightArea>(includeInactive: true).Single();
        var pilot = w.FindObjectsOfType<Pilot>().Single();
        Assert.False(area.SceneObject.ActiveInHierarchy);
        Assert.True(d.Run.Host.RunUntil(() => d.Cycle.PopupOpen, 95), "the pop-up did not open");
        Assert.True(area.SceneObject.ActiveInHierarchy);

        // While the pop-up is open the player cannot walk there.
        var start = pilot.Transform.Position;
        // The pilot is sent while the joystick is held off, so he must stay within 0.1 of where he
        // stood. He is sent again after the pop-up closes.
        pilot.GoTo(area.Transform.Position);
        d.Step(2);
        Assert.True(System.Numerics.Vector3.Distance(start, pilot.Transform.Position) < 0.1f);

        d.Parts.CloseButton.Click();
        pilot.GoTo(area.Transform.Position);
        Assert.True(d.Run.Host.RunUntil(() => d.Cycle.DaysStarted == 2, 20), "standing in the day area did not start the day");
        Assert.True(d.Run.Host.RunUntil(() => NightDayCycle.CurrentState == DayState.DayStart, 2));
        Assert.False(area.SceneObject.ActiveInHierarchy);
        d.Step(20);
        // Twenty seconds after the start the player may still be standing there, and the area must
        // not have started another day.
        Assert.Equal((2, 1), (d.Cycle.DaysStarted, d.Data.dayCount));
        Assert.Empty(d.Run.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_sad_count_is_read_after_the_night_sweep_has_finished()
    {
        using var d = new Day();
        var swept = false;
        // Replaces the game's own test for the end of the sweep, so that this test decides when
        // the last customers have left.
        d.Cycle.nightSweepDone = () => swept;
        Assert.True(d.Run.Host.RunUntil(() => NightDayCycle.CurrentState == DayState.NightStart, 95));
        StaticProporties.SadCustomerCount = 1;
        // The pop-up would normally open about half a second after nightfall. Still closed after
        // 1.5 seconds, it must be waiting for the sweep.
        d.Step(1.5);
        Assert.False(d.Cycle.PopupOpen);
        // The last customers leave on their next poll and count themselves sad.
        StaticProporties.SadCustomerCount = 3;
        swept = true;
        d.Step(0.1);
        Assert.True(d.Cycle.PopupOpen);
        // A count read at nightfall would show 1. Both the pop-up and the event must show the 3
        // set just before the sweep ended.
        Assert.Equal("3", d.Cycle.sadCustomersText!.Text);
        Assert.Equal("3", Assert.Single(EndOfDay(d))["sad_customer"]);
    }

    [Fact]
    public void A_night_sweep_that_never_finishes_opens_the_pop_up_after_its_timeout_with_a_warning()
    {
        using var d = new Day();
        d.Cycle.nightSweepDone = () => false;
        Assert.True(d.Run.Host.RunUntil(() => NightDayCycle.CurrentState == DayState.NightStart, 95));
        var nightfall = d.Time;
        // The limit of 15 seconds has to stay above nightSweepTimeout, or this wait would end
        // before the pop-up could open.
        Assert.True(d.Run.Host.RunUntil(() => d.Cycle.PopupOpen, 15));
        Assert.InRange(d.Time - nightfall, d.Cycle.nightSweepTimeout - 0.05, d.Cycle.nightSweepTimeout + 0.05);
        // Only the start of the warning is fixed, so the rest of its wording may change freely.
        Assert.Contains(d.Run.Log.Messages(LogLevel.Warning), m => m.StartsWith("End of day:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_launch_after_leaving_at_night_starts_in_a_day_with_the_saved_count_and_no_pop_up()
    {
        var save = DefaultGameDataCreator.Create();
        // The saved count is shown as it stands: three nights have passed, so the slider reads DAY
        // 3. Loading must not add to it or reopen the last summary.
        save.dayCount = 3;
        using var d = new Day(save);
        Assert.Equal(DayState.DayStart, NightDayCycle.CurrentState);
        Assert.Equal("DAY 3", d.Cycle.dayCycleTextOnSlider!.Text);
        Assert.False(d.Cycle.PopupOpen);
        Assert.False(d.Cycle.endOfDayPopUp!.ActiveSelf);
        Assert.True(d.Joystick.IsVisible);
    }
}
