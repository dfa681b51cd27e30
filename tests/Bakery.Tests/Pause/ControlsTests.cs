using Bakery.Pause;
using Core;
using Hearth.Input;
using Hearth.UI;
using StackSystem;

namespace Bakery.Tests.Pause;

/// <summary>
/// The controls card of the real bakery, with keys only: a key and a gamepad button bound, a swap and a
/// refusal said in words, the bindings kept in settings.json and read back at the next start, a bound key
/// steering the baker, and the defaults back on "Reset to defaults".
/// </summary>
public class ControlsTests
{
    private static void Tap(GameRun run, params Key[] keys)
    {
        foreach (var key in keys)
        {
            KeyboardState.Of(run.Game.World).Press(key);
            run.Host.StepFrame();
        }
    }

    private static ControlsScreen OpenControls(GameRun run)
    {
        var menu = run.Game.World.FindObjectOfType<PauseMenu>()!;
        // Pause, down to Settings and into it; up past Back to Controls and into it.
        Tap(run, Key.Escape, Key.Down, Key.Enter, Key.Up, Key.Up, Key.Enter);
        Assert.True(menu.IsSettingsOpen);
        var controls = menu.Settings!.Controls;
        Assert.True(menu.Settings.IsControlsOpen);
        Assert.Same(controls.KeyButtons[(int)GameAction.MoveUp].Keyboard, UiSystem.Of(run.Game.World).TopFocusGroup!.Focused);
        return controls;
    }

    private static void CloseAll(GameRun run)
    {
        var menu = run.Game.World.FindObjectOfType<PauseMenu>()!;
        Tap(run, Key.Escape, Key.Escape, Key.Escape);
        Assert.False(menu.IsOpen);
    }

    private static string Label(UiButton button) => button.SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!.Text;

    [Fact]
    public void Bindings_change_from_the_card_swap_or_refuse_with_a_message_steer_the_baker_and_survive_a_restart()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, DefaultGameDataCreator.Create());
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameSceneWithoutCustomers();
            var controls = OpenControls(run);
            var b = run.Game.Bindings;

            // Move up on I: a key nothing else has.
            Tap(run, Key.Enter);
            Assert.Equal((int)GameAction.MoveUp, controls.Capturing);
            Assert.Equal("Press a key for Move up...", controls.Status.Text);
            Tap(run, Key.I);
            Assert.Equal(Key.I, b.Bound(GameAction.MoveUp, gamepad: false));
            Assert.Equal("Move up: I.", controls.Status.Text);
            Assert.Equal("I", Label(controls.KeyButtons[(int)GameAction.MoveUp].Keyboard));

            // Down to Zoom in (a line at a time), then S, which moves down: the two swap.
            Tap(run, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter, Key.S);
            Assert.Equal(Key.S, b.Bound(GameAction.ZoomIn, gamepad: false));
            Assert.Equal(Key.Equal, b.Bound(GameAction.MoveDown, gamepad: false));
            Assert.Equal("Swapped: Zoom in is now S, Move down is now =.", controls.Status.Text);

            // P always pauses: refused, and nothing moves.
            Tap(run, Key.Enter, Key.P);
            Assert.Equal(Key.S, b.Bound(GameAction.ZoomIn, gamepad: false));
            Assert.Equal("P always does Pause; choose another for Zoom in.", controls.Status.Text);

            // Across to the gamepad's column: Y zooms in.
            Tap(run, Key.Right, Key.Enter, Key.GamepadNorth);
            Assert.Equal(Key.GamepadNorth, b.Bound(GameAction.ZoomIn, gamepad: true));
            Assert.Equal("(Y)", Label(controls.KeyButtons[(int)GameAction.ZoomIn].Gamepad));
            CloseAll(run);

            // In play the new key steers and the old one does nothing.
            var keyboard = KeyboardState.Of(run.Game.World);
            var joystick = JoystickSystem.Of(run.Game.World);
            keyboard.Hold(Key.I);
            run.Host.StepFrames(3);
            Assert.Equal(1f, joystick.Vertical, 3);
            keyboard.Release(Key.I);
            keyboard.Hold(Key.W);
            run.Host.StepFrames(3);
            Assert.Equal(0f, joystick.Vertical, 3);
            keyboard.Release(Key.W);
            var zoom = run.Game.Settings.Display.CameraZoom;
            Tap(run, Key.S);
            Assert.True(run.Game.Settings.Display.CameraZoom > zoom, "S did not zoom in");
        }
        var kept = File.ReadAllText(Path.Combine(dir.Path, GameSettings.UserFileName));
        Assert.Contains("\"MoveUp\": \"I\"", kept, StringComparison.Ordinal);
        Assert.Contains("\"ZoomIn\": \"GamepadNorth\"", kept, StringComparison.Ordinal);

        using (var again = new GameRun(dir.Path))
        {
            var b = again.Game.Bindings;
            Assert.Equal(Key.I, b.Bound(GameAction.MoveUp, gamepad: false));
            Assert.Equal(Key.S, b.Bound(GameAction.ZoomIn, gamepad: false));
            Assert.Equal(Key.Equal, b.Bound(GameAction.MoveDown, gamepad: false));
            Assert.Equal(Key.GamepadNorth, b.Bound(GameAction.ZoomIn, gamepad: true));

            again.WaitForGameSceneWithoutCustomers();
            var controls = OpenControls(again);
            // Up from the first line goes round to the buttons below, on the same side: Reset; press it.
            Tap(again, Key.Up);
            Assert.Same(controls.Reset, UiSystem.Of(again.Game.World).TopFocusGroup!.Focused);
            Tap(again, Key.Enter);
            Assert.Equal(ControlsScreen.ResetMessage, controls.Status.Text);
            foreach (var action in Enum.GetValues<GameAction>())
            {
                Assert.True(b.IsDefault((int)action, gamepad: false), action + " keeps its key");
                Assert.True(b.IsDefault((int)action, gamepad: true), action + " keeps its button");
            }
            CloseAll(again);
        }
        Assert.Contains("\"MoveUp\": \"W\"", File.ReadAllText(Path.Combine(dir.Path, GameSettings.UserFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void The_upgrade_pads_hint_names_the_bound_key_and_the_pads_glyph_once_a_gamepad_is_used()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path, settings: [new("Controls:Keyboard:Confirm", "K"), new("Controls:Gamepad:Confirm", "GamepadWest")]);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var player = w.FindObjectsOfType<PlayerStack>().Single();
        var ui = player.GetComponent<CharacterUpgrade>()!.upgradesUI!;
        var prompt = ui.panel!.GetComponentInChildren<KeyPrompt>(includeInactive: true)!;
        var pad = w.FindObjectsOfType<UpgradePad>().Single(p => p.upgradesUI == ui);
        var pilot = player.GetComponent<Pilot>()!;
        pilot.GoTo(pad.Transform.Position);
        Assert.True(run.Host.RunUntil(() => ui.IsShown, 15), "the panel did not open on the pad");
        pilot.Stop();
        run.Host.StepFrame();
        Assert.Equal("Tab / Q / E: choose  •  K: buy", prompt.label!.Text);
        Tap(run, Key.GamepadDpadDown);
        Assert.Equal("d-pad: choose  •  (X): buy", prompt.label.Text);
        Tap(run, Key.Tab);
        Assert.Equal("Tab / Q / E: choose  •  K: buy", prompt.label.Text);
    }
}
