/*
 * Drives the whole game headless, through simulated keys, pointer, wheel and window focus, and
 * checks what the pause menu and its settings screen do to game time, sound, window, camera and
 * render scale. A test makes a temporary data directory, starts a GameRun on it and waits for the
 * game scene. It then changes an input state and steps the host, since the game reacts to input
 * while a frame runs. Whether a setting is kept is checked by ending the first run and starting a
 * second one on the same directory, so the directory has to outlive both.
 */
using System.Numerics;
using System.Text.Json;
using Bakery.Pause;
using Core;
using Hearth.Audio;
using Hearth.Hosting;
using Hearth.Input;
using NPCSystem;

namespace Bakery.Tests.Pause;

/// <summary>The pause menu and the settings screen through the real bakery, headless.</summary>
public class PauseMenuTests
{
    /// <summary>
    /// Holds the key down for exactly one frame and lets go after it without stepping again. Two
    /// calls in a row with the same key, such as the two Left steps of the master volume, therefore
    /// have no frame with the key up between them and must still count as two presses.
    /// </summary>
    private static void Press(GameRun run, Key key)
    {
        var keys = KeyboardState.Of(run.Game.World);
        keys.SetPressed(key, true);
        run.Host.StepFrame();
        keys.SetPressed(key, false);
    }

    /// <summary>
    /// Takes the positions at the moment of the call, so a list kept from earlier can be compared
    /// with a later one. The comparison is by order, so it relies on the agents being found in the
    /// same order both times.
    /// </summary>
    private static List<Vector3> CustomerPlaces(GameRun run) =>
        run.Game.World.FindObjectsOfType<Hearth.Navigation.NavAgent>().Select(c => c.Transform.Position).ToList();

    /// <summary>
    /// One continuous story: the values read just after the pause serve first to show that nothing
    /// moves, then, after the menu has closed, to show that all of it moves again. The last part
    /// starts a second game on the same directory.
    /// </summary>
    [Fact]
    public void The_pause_menu_stops_game_time_customers_and_the_day_and_a_settings_change_is_kept_for_the_next_start()
    {
        using var dir = new TempDir();
        // A shop with its first stand full, so customers come at once.
        GameRun.WriteSave(dir.Path, Npc.CustomerSceneTests.Shop(3, 1));
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameScene();
            var world = run.Game.World;
            var customers = world.FindObjectOfType<CustomerController>()!;
            Assert.True(run.Host.RunUntil(() => customers.ActiveCustomerCount > 0, 60), "no customer came");
            run.Host.StepSeconds(2);
            var menu = world.FindObjectOfType<PauseMenu>()!;
            var day = world.Services.Get<Bakery.Scenes.DayNight>()!.Cycle;
            var joystick = JoystickSystem.Of(world);

            // The headless host has no window: losing the focus never pauses it.
            HostWindow.Of(world).SetFocused(false);
            run.Host.StepFrame();
            Assert.False(menu.IsOpen);
            HostWindow.Of(world).SetFocused(true);

            Press(run, Key.Escape);
            Assert.True(menu.IsOpen);
            run.Host.StepFrame(); // the pause holds from the frame after the key
            // These readings come after the extra frame because the frame that handles the key
            // still runs game time; read earlier, they would differ from the ones taken later.
            var time = world.Time.TimeAsDouble;
            var dayProgress = day.dayNightSlider!.Value;
            var places = CustomerPlaces(run);
            // Without a customer in the list the comparison of places below would hold for two
            // empty lists and prove nothing.
            Assert.NotEmpty(places);
            var count = customers.ActiveCustomerCount;
            Assert.False(joystick.IsVisible);
            // Attenuation is separate from the master volume. The menu lowers the first and the
            // slider the second, which is why attenuation can read 1 further down while the master
            // volume goes to 0.8.
            Assert.Equal(PauseMenu.DuckedVolume, AudioSystem.Of(world).Attenuation);

            run.Host.StepFrames(600); // ten seconds of real time
            // Compared without a tolerance, so even one frame of game time leaking through the 600
            // would fail.
            Assert.Equal(time, world.Time.TimeAsDouble);
            Assert.Equal(dayProgress, day.dayNightSlider.Value);
            Assert.Equal(places, CustomerPlaces(run));
            Assert.Equal(count, customers.ActiveCustomerCount);

            // Settings, by keyboard: the first line is the master volume; left lowers it a step.
            Press(run, Key.Down);
            Press(run, Key.Enter);
            Assert.True(menu.IsSettingsOpen);
            Assert.Equal(1f, AudioSystem.Of(world).Attenuation); // samples play at their true level
            Press(run, Key.Left);
            Press(run, Key.Left);
            Assert.Equal(0.8f, run.Game.Settings.Audio.MasterVolume, 3);
            Assert.Equal(0.8f, AudioSystem.Of(world).MasterVolume, 3);
            // Down to the fullscreen switch (sixth line) and flip it.
            for (var i = 0; i < 5; i++) Press(run, Key.Down);
            Press(run, Key.Enter);
            Assert.True(run.Game.Settings.Window.Fullscreen);
            Assert.True(HostWindow.Of(world).Fullscreen);
            Assert.Equal("ON", menu.Settings!.Row("Fullscreen")!.ValueLabel.Text);
            Assert.Equal("80%", menu.Settings.Row("Master volume")!.ValueLabel.Text);
            // Escape closes one level at a time: this press goes from the settings back to the
            // menu, and only the later one closes the menu and lets the game go on.
            Press(run, Key.Escape);
            Assert.False(menu.IsSettingsOpen);
            Assert.True(menu.IsOpen);

            var file = Path.Combine(dir.Path, GameSettings.UserFileName);
            // The run is still alive here, so the file has to be written by the time the settings
            // screen has closed and not only at shutdown.
            using (var json = JsonDocument.Parse(File.ReadAllText(file)))
            {
                Assert.Equal(0.8, json.RootElement.GetProperty("Audio").GetProperty("MasterVolume").GetDouble(), 3);
                Assert.True(json.RootElement.GetProperty("Window").GetProperty("Fullscreen").GetBoolean());
                // Only what the player changed is written.
                Assert.False(json.RootElement.GetProperty("Audio").TryGetProperty("MusicVolume", out _));
            }

            Press(run, Key.Escape);
            Assert.False(menu.IsOpen);
            run.Host.StepSeconds(3);
            // Three seconds were stepped since the paused reading; the 0.1 second of slack allows
            // for a few frames lost around the closing of the menu.
            Assert.True(world.Time.TimeAsDouble > time + 2.9);
            Assert.True(day.dayNightSlider.Value > dayProgress);
            Assert.NotEqual(places, CustomerPlaces(run));
            Assert.True(joystick.IsVisible);
            Assert.Equal(1f, AudioSystem.Of(world).Attenuation);
            // Read at the end of the run, so an error logged during the pause, the settings or the
            // resumed game fails the test.
            Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
        }

        // The first run was disposed at the end of its block, so the changed values seen here can
        // only have come from the directory.
        using (var next = new GameRun(dir.Path))
        {
            Assert.Equal(0.8f, next.Game.Settings.Audio.MasterVolume, 3);
            Assert.True(next.Game.Settings.Window.Fullscreen);
            Assert.Equal(0.6f, next.Game.Settings.Audio.MusicVolume, 3); // still the default
            Assert.Equal(0.8f, AudioSystem.Of(next.Game.World).MasterVolume, 3);
        }
    }

    /// <summary>
    /// The columns are the two settings, whether the menu opens, and the attenuation while the
    /// focus is away. Muting wins over ducking: with both settings on, the menu is open and the
    /// level is still 0. With both off, losing the focus changes nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, PauseMenu.DuckedVolume)]
    [InlineData(false, false, false, 1f)]
    [InlineData(false, true, false, 0f)]
    [InlineData(true, true, true, 0f)]
    public void A_window_that_loses_the_focus_pauses_and_mutes_as_the_settings_say(bool pause, bool mute, bool opens, float level)
    {
        using var dir = new TempDir();
        // Written before the game is created, because the settings are read at its start. The
        // doubled braces come out as single ones, and the words are spelled out because a C# bool
        // formats as True, which is not valid JSON.
        File.WriteAllText(Path.Combine(dir.Path, GameSettings.UserFileName),
            $"{{ \"Window\": {{ \"PauseWhenUnfocused\": {(pause ? "true" : "false")} }}, \"Audio\": {{ \"MuteWhenUnfocused\": {(mute ? "true" : "false")} }} }}");
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var world = run.Game.World;
        var menu = world.FindObjectOfType<PauseMenu>()!;
        var window = HostWindow.Of(world);
        // Has to be set before the focus is taken away: without a window the loss is ignored, as
        // the first test shows.
        window.HasWindow = true; // as the window host says
        window.SetFocused(false);
        run.Host.StepFrame();
        Assert.Equal(opens, menu.IsOpen);
        Assert.Equal(opens, world.Time.IsPaused);
        Assert.Equal(level, AudioSystem.Of(world).Attenuation);
        window.SetFocused(true);
        run.Host.StepFrame();
        // Back in focus the sound returns, but a pause waits for the player.
        Assert.Equal(opens, menu.IsOpen);
        // Only the mute ends with the focus. With both settings on, the level goes from 0 to the
        // ducked volume, since the menu is still open; with mute alone it goes from 0 to 1.
        Assert.Equal(opens ? PauseMenu.DuckedVolume : 1f, AudioSystem.Of(world).Attenuation);
    }

    [Fact]
    public void A_timed_run_keeps_its_game_clock_when_the_window_loses_the_focus()
    {
        using var dir = new TempDir();
        // The player's own file asks for the pause; the timed run still has to end on time.
        File.WriteAllText(Path.Combine(dir.Path, GameSettings.UserFileName), "{ \"Window\": { \"PauseWhenUnfocused\": true } }");
        // The settings passed in here outrank the player's file in the same directory, which is
        // what keeps the menu closed below.
        using var run = new GameRun(dir.Path, settings: CommandLineValues.TimedRunSettings(5));
        run.WaitForGameScene();
        var world = run.Game.World;
        var window = HostWindow.Of(world);
        window.HasWindow = true;
        window.SetFocused(false);
        var before = world.Time.TimeAsDouble;
        run.Host.StepFrames(30);
        Assert.False(world.FindObjectOfType<PauseMenu>()!.IsOpen);
        // Thirty frames at sixty a second are 0.5 seconds of game time, so 0.4 leaves room for a
        // few frames but not for a stopped clock.
        Assert.True(world.Time.TimeAsDouble - before > 0.4, "the game clock stopped");
    }

    [Fact]
    public void The_mouse_clicks_the_switches_and_drags_the_sliders_of_the_settings_screen()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var world = run.Game.World;
        var menu = world.FindObjectOfType<PauseMenu>()!;
        var pointer = PointerState.Of(world);
        void Press(Vector2 at, bool down)
        {
            // One call is one frame with the pointer in this state, so a click takes two: down,
            // then up at the same place. Within this test the local name hides the keyboard helper
            // of the class.
            pointer.Update(at, down);
            run.Host.StepFrame();
        }

        menu.Open();
        run.Host.StepFrame();
        // The rectangle is read after a frame has run with the menu open, so the click goes where
        // the button is shown. The same order is kept for the settings lines below.
        var settingsButton = menu.SettingsButton!.GetComponent<Hearth.UI.UiRect>()!.ScreenRect.Center;
        Press(settingsButton, true);
        Press(settingsButton, false);
        Assert.True(menu.IsSettingsOpen);
        run.Host.StepFrame();

        var vsync = menu.Settings!.Row("VSync")!.Switch!.GetComponent<Hearth.UI.UiRect>()!.ScreenRect.Center;
        Press(vsync, true);
        Press(vsync, false);
        // A single click gives false, so this also relies on VSync being on by default.
        Assert.False(run.Game.Settings.Window.VSync);
        Assert.Equal("OFF", menu.Settings.Row("VSync")!.ValueLabel.Text);

        var track = menu.Settings.Row("Effects volume")!.Slider!.GetComponent<Hearth.UI.UiRect>()!.ScreenRect;
        // The button stays down over three frames, which makes this one drag: from the middle to a
        // quarter, then 50 pixels left of the track. The slider has to keep following the pointer
        // after it has left the rectangle.
        Press(track.Center, true);
        Press(new Vector2(track.X + track.Width * 0.25f, track.Center.Y), true);
        Press(new Vector2(track.X - 50f, track.Center.Y), true); // past the end: stops at zero
        Press(new Vector2(track.X - 50f, track.Center.Y), false);
        Assert.Equal(0f, run.Game.Settings.Audio.SfxVolume);
        Assert.Equal(0f, AudioSystem.Of(world).GroupVolume(Tinlark.Scripts.AudioGroups.Effects));
        // The music group's volume divided by its own setting is still 1, so dragging the effects
        // slider did not touch the other group.
        Assert.Equal(1f, AudioSystem.Of(world).GroupVolume(Tinlark.Scripts.AudioGroups.Music) / run.Game.Settings.Audio.MusicVolume, 3);
        Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }

    [Fact]
    public void The_mouse_wheel_zooms_the_camera_in_the_sliders_steps_and_range_and_the_zoom_is_remembered()
    {
        using var dir = new TempDir();
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameScene();
            var world = run.Game.World;
            var zoom = world.FindObjectOfType<CameraZoom>()!;
            var camera = zoom.camera!;
            var size = camera.OrthographicSize;
            var pointer = PointerState.Of(world);
            void Scroll(float notches, int frames = 1)
            {
                // The same delta is given anew for each frame, so four frames of 0.25 add up to
                // one notch.
                for (var i = 0; i < frames; i++)
                {
                    pointer.Update(new Vector2(960, 700), false, scrollDelta: notches);
                    run.Host.StepFrame();
                }
                // Clears the wheel delta, so that frames stepped later for other reasons do not go
                // on zooming.
                pointer.Update(new Vector2(960, 700), false);
            }
            Scroll(2f);
            Assert.Equal(1.2f, zoom.Zoom, 3);
            // The orthographic size is the starting size divided by the zoom, so zooming in shows
            // less of the shop. Two notches of 0.1 take the zoom from 1 to 1.2.
            Assert.Equal(size / 1.2f, camera.OrthographicSize, 2);
            // A touchpad's fractions of a notch add up to whole steps.
            Scroll(0.25f, frames: 4);
            Assert.Equal(1.3f, zoom.Zoom, 3);
            // Twenty notches from 1.3 would reach 3.3; the zoom has to stop at its maximum
            // instead.
            Scroll(1f, frames: 20);
            Assert.Equal(GameSettings.DisplaySettings.MaxZoom, zoom.Zoom, 3);

            // All the way out the wheel stops where the settings slider starts, and the slider reads it as its lowest step.
            Scroll(-1f, frames: 30);
            Assert.Equal(GameSettings.DisplaySettings.MinZoom, zoom.Zoom, 3);
            var menu = world.FindObjectOfType<PauseMenu>()!;
            menu.Open();
            menu.OpenSettings();
            run.Host.StepFrame();
            var row = menu.Settings!.Row("Camera zoom")!;
            Assert.Equal(row.Slider!.MinValue, zoom.Zoom, 3);
            Assert.Equal(row.Slider.MinValue, row.Slider.Value, 3);
            Assert.Equal("60%", row.ValueLabel.Text);
            // The slider's keyboard step is the wheel's notch.
            row.Nudge(+1);
            Assert.Equal(0.7f, zoom.Zoom, 3);
            menu.CloseSettings();
            menu.Close();

            // A gamepad shoulder steps the same way.
            var keys = KeyboardState.Of(world);
            keys.SetPressed(Key.GamepadRightShoulder, true);
            run.Host.StepFrame();
            keys.SetPressed(Key.GamepadRightShoulder, false);
            Assert.Equal(0.8f, zoom.Zoom, 3);
            run.Host.StepSeconds(1);
        }
        // The last step, from 0.7 to 0.8, was made with the gamepad after the settings screen had
        // closed, so finding 0.8 here shows that zooming in the game itself is saved too.
        using var next = new GameRun(dir.Path);
        Assert.Equal(0.8f, next.Game.Settings.Display.CameraZoom, 3);
    }

    [Fact]
    public void The_render_scale_line_shows_the_machines_choice_and_a_step_of_it_is_drawn_and_remembered()
    {
        using var dir = new TempDir();
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameScene();
            var world = run.Game.World;
            var scale = Hearth.Rendering.RenderScale.Of(world);
            // As a window on a software renderer reports it: automatic, started from a 4K window's pixels.
            scale.SoftwareRenderer = true;
            scale.Observe(10, 3840, 2160);
            var menu = world.FindObjectOfType<PauseMenu>()!;
            menu.Open();
            menu.OpenSettings();
            run.Host.StepFrame();
            var row = menu.Settings!.Row("Render scale")!;
            // The slider's zero stands for automatic. The label then adds the scale the machine
            // has settled on, here half of 3840 by 2160.
            Assert.Equal(0f, row.Slider!.Value);
            Assert.Equal("AUTO 50%", row.ValueLabel.Text);

            // One step right is the lowest fixed scale, the last one full resolution.
            row.Nudge(+1);
            Assert.Equal(0.5f, run.Game.Settings.Display.RenderScale!.Value, 3);
            Assert.False(scale.IsAutomatic);
            Assert.Equal((1920, 1080), scale.TargetSize(3840, 2160));
            // Three steps of 0.1 from the lowest fixed scale: 0.5, 0.6, 0.7, 0.8.
            for (var i = 0; i < 3; i++) row.Nudge(+1);
            Assert.Equal("80%", row.ValueLabel.Text);
            Assert.Equal(0.8f, scale.Current, 3);
            // More steps than the line has left, so the value must stay at 100% and not run past
            // it or wrap round to automatic.
            for (var i = 0; i < 10; i++) row.Nudge(+1);
            Assert.Equal("100%", row.ValueLabel.Text);
            // Leaves 90%, which is neither automatic nor an end of the range, so the next run can
            // only show it if the value was really stored.
            row.Nudge(-1);
            menu.CloseSettings();
            menu.Close();
            run.Host.StepSeconds(1);
        }
        using var next = new GameRun(dir.Path);
        Assert.Equal(0.9f, next.Game.Settings.Display.RenderScale!.Value, 3);
        Assert.Equal(0.9f, Hearth.Rendering.RenderScale.Of(next.Game.World).Current, 3);
    }

    [Fact]
    public void Every_settings_line_changed_once_shows_its_new_value_after_a_restart()
    {
        using var dir = new TempDir();
        var changed = new Dictionary<string, string>();
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameSceneWithoutCustomers();
            var menu = run.Game.World.FindObjectOfType<PauseMenu>()!;
            menu.OpenSettings();
            var rows = menu.Settings!.Rows;
            // Two lines kept under one key would undo each other.
            Assert.Equal(rows.Count, rows.Select(r => r.Key).Distinct().Count());
            // Goes through the lines the screen itself reports, so a newly added line is covered
            // without a change here.
            foreach (var row in rows)
            {
                var before = row.ValueLabel.Text;
                // A slider at its top steps down instead.
                row.Nudge(+1);
                if (row.ValueLabel.Text == before) row.Nudge(-1);
                Assert.NotEqual(before, row.ValueLabel.Text);
                // Noted right after the line's own change. If nudging a later line altered this
                // one, the comparison after the restart would fail.
                changed[row.Caption] = row.ValueLabel.Text;
            }
            menu.Close();
        }
        using var again = new GameRun(dir.Path);
        again.WaitForGameSceneWithoutCustomers();
        var next = again.Game.World.FindObjectOfType<PauseMenu>()!;
        next.OpenSettings();
        Assert.Equal(changed, next.Settings!.Rows.ToDictionary(r => r.Caption, r => r.ValueLabel.Text));
        next.Close();
    }
}
