/*
 * Maps key and gamepad presses to menu moves, queried from the wrapped keyboard state at each
 * read; PauseMenu.Update makes one per frame and hands it to the settings screen while that is
 * open.
 */
using Hearth.Input;

namespace Bakery.Pause;

/// <summary>What the keyboard and a gamepad mean in a menu: the same moves from either.</summary>
internal readonly struct MenuKeys(KeyboardState keys)
{
    public bool Toggle => keys.WasPressed(Key.Escape) || keys.WasPressed(Key.P) || keys.WasPressed(Key.GamepadStart);
    /// <summary>
    /// Escape and Start also raise Toggle, so a caller must act on one of the two per frame;
    /// PauseMenu does so through exclusive branches.
    /// </summary>
    public bool Back => keys.WasPressed(Key.Escape) || keys.WasPressed(Key.Backspace) || keys.WasPressed(Key.GamepadEast) || keys.WasPressed(Key.GamepadStart);
    public bool Up => keys.WasPressed(Key.Up) || keys.WasPressed(Key.GamepadDpadUp);
    /// <summary>
    /// Tab has no upward partner, but PauseMenu wraps the selection: from index 2 of 3, (2 + 1) % 3
    /// gives 0.
    /// </summary>
    public bool Down => keys.WasPressed(Key.Down) || keys.WasPressed(Key.Tab) || keys.WasPressed(Key.GamepadDpadDown);
    public bool Left => keys.WasPressed(Key.Left) || keys.WasPressed(Key.GamepadDpadLeft);
    public bool Right => keys.WasPressed(Key.Right) || keys.WasPressed(Key.GamepadDpadRight);
    public bool Activate => keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space) || keys.WasPressed(Key.GamepadSouth);
}
