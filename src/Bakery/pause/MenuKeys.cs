using Hearth.Input;
using Hearth.UI;

namespace Bakery.Pause;

/// <summary>
/// What the keyboard and a gamepad mean in every panel of the game: the same moves from either.
/// Tab, Q and E, the d-pad's up and down move between buttons, Enter, Space or the south button
/// press, Escape, Backspace or the east button leave, left and right step a value.
/// </summary>
public static class MenuKeys
{
    public static readonly Key[] Press = [Key.Enter, Key.Space, Key.GamepadSouth];

    /// <summary>A card over a still game (pause, settings, the loading screen's notice): the arrows move too, nothing walks.</summary>
    public static readonly UiNavigationKeys Card = new()
    {
        Next = [Key.Down, Key.Tab, Key.E, Key.GamepadDpadDown],
        Previous = [Key.Up, Key.Q, Key.GamepadDpadUp],
        Submit = Press,
        Cancel = [Key.Escape, Key.Backspace, Key.GamepadEast, Key.GamepadStart],
        Increase = [Key.Right, Key.GamepadDpadRight],
        Decrease = [Key.Left, Key.GamepadDpadLeft],
    };

    /// <summary>
    /// A panel that shows while the baker walks (an upgrade pad, the save warning): none of the keys
    /// that steer (WASD, the arrows, the left stick), and Escape is left to the pause menu.
    /// </summary>
    public static readonly UiNavigationKeys BesidePlay = new()
    {
        Next = [Key.Tab, Key.E, Key.GamepadDpadDown],
        Previous = [Key.Q, Key.GamepadDpadUp],
        Submit = Press,
    };

    /// <summary>A card with one button over play (the end of the day): only the press keys, so Escape still opens the pause menu.</summary>
    public static readonly UiNavigationKeys OneButton = new() { Submit = Press };

    /// <summary>Opens or closes the pause menu.</summary>
    public static bool Toggle(KeyboardState keys) =>
        keys.WasPressed(Key.Escape) || keys.WasPressed(Key.P) || keys.WasPressed(Key.GamepadStart);

    /// <summary>The hint a panel beside play shows for its keys.</summary>
    public const string BesidePlayHint = "Tab / Q / E or d-pad: choose  •  Enter / Space or A: buy";
}
