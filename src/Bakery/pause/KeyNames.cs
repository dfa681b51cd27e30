/*
 * Turns a key or gamepad button into the text players see, through a table filled once when the
 * class is first used and only read after that. The controls card takes its button captions and
 * status lines from here, and the hint for panels beside play names its buy key the same way.
 * These texts are for display only: the controls card saves bindings under the enum's own names,
 * so a label can change without touching saved settings.
 */
using Hearth.Input;

namespace Bakery.Pause;

/// <summary>How a key or a gamepad button is written on screen: the key's own label, a button's glyph letter.</summary>
public static class KeyNames
{
    private static readonly string[] Names = Build();

    /// <summary>
    /// A plain array read, so the key must be a defined one; a value outside the table throws.
    /// </summary>
    public static string Of(Key key) => Names[(int)key];

    private static string[] Build()
    {
        // Sized by the number of keys and indexed by their numeric value, which works only while
        // those values stay below that count.
        var names = new string[Enum.GetValues<Key>().Length];
        foreach (var key in Enum.GetValues<Key>())
        {
            var name = key.ToString();
            // Arms are tried from the top, so exact keys must come before the prefix rules:
            // KeypadAdd gives "Keypad +", where the prefix rule would give "Keypad Add". A name
            // like Digit5 loses its five-letter prefix and shows "5"; one matching no arm, such as
            // F11, shows unchanged. Key.None gets a dash, so an action with no gamepad button,
            // such as Move up by default, doesn't show an empty caption.
            names[(int)key] = key switch
            {
                Key.Escape => "Esc",
                Key.Enter => "Enter",
                Key.Backspace => "Backspace",
                Key.Up => "↑",
                Key.Down => "↓",
                Key.Left => "←",
                Key.Right => "→",
                Key.Minus => "-",
                Key.Equal => "=",
                Key.Comma => ",",
                Key.Period => ".",
                Key.Slash => "/",
                Key.Semicolon => ";",
                Key.Apostrophe => "'",
                Key.LeftBracket => "[",
                Key.RightBracket => "]",
                Key.Backslash => "\\",
                Key.Grave => "`",
                Key.PageUp => "Page Up",
                Key.PageDown => "Page Down",
                Key.LeftShift => "Left Shift",
                Key.RightShift => "Right Shift",
                Key.LeftControl => "Left Ctrl",
                Key.RightControl => "Right Ctrl",
                Key.LeftAlt => "Left Alt",
                Key.RightAlt => "Right Alt",
                Key.KeypadAdd => "Keypad +",
                Key.KeypadSubtract => "Keypad -",
                Key.KeypadEnter => "Keypad Enter",
                // A gamepad's buttons by the glyphs printed on the common pads.
                Key.GamepadSouth => "(A)",
                Key.GamepadEast => "(B)",
                Key.GamepadWest => "(X)",
                Key.GamepadNorth => "(Y)",
                Key.GamepadStart => "(Start)",
                Key.GamepadSelect => "(Select)",
                Key.GamepadLeftShoulder => "(LB)",
                Key.GamepadRightShoulder => "(RB)",
                Key.GamepadLeftTrigger => "(LT)",
                Key.GamepadRightTrigger => "(RT)",
                Key.GamepadLeftStick => "(L3)",
                Key.GamepadRightStick => "(R3)",
                Key.GamepadDpadUp => "(d-pad ↑)",
                Key.GamepadDpadDown => "(d-pad ↓)",
                Key.GamepadDpadLeft => "(d-pad ←)",
                Key.GamepadDpadRight => "(d-pad →)",
                Key.None => "—",
                _ when name.StartsWith("Digit", StringComparison.Ordinal) => name[5..],
                _ when name.StartsWith("Keypad", StringComparison.Ordinal) => "Keypad " + name[6..],
                _ => name,
            };
        }
        return names;
    }
}
