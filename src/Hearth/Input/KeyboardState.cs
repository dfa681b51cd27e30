namespace Hearth.Input;

/// <summary>Keys and gamepad buttons the game listens to directly (movement goes through the joystick).</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Tab,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    Up,
    Down,
    Left,
    Right,
    P,
    Backspace,
    Q,
    E,

    // A gamepad's buttons, pressed like keys (menus and the camera read them).
    GamepadStart,
    GamepadSouth,
    GamepadEast,
    GamepadDpadUp,
    GamepadDpadDown,
    GamepadDpadLeft,
    GamepadDpadRight,
    GamepadLeftShoulder,
    GamepadRightShoulder,

    // The rest of the keyboard, so any key can be bound to an action.
    A, B, C, D, F, G, H, I, J, K, L, M, N, O, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    Insert, Delete, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadAdd, KeypadSubtract, KeypadEnter,

    // The rest of a gamepad's buttons.
    GamepadWest,
    GamepadNorth,
    GamepadSelect,
    GamepadLeftTrigger,
    GamepadRightTrigger,
    GamepadLeftStick,
    GamepadRightStick,

    /// <summary>No key: an action left unbound on a device. Never pressed.</summary>
    None,
}

/// <summary>Which kind of device a key belongs to.</summary>
public static class KeyKinds
{
    public static bool IsGamepad(this Key key) =>
        key is >= Key.GamepadStart and <= Key.GamepadRightShoulder or >= Key.GamepadWest and <= Key.GamepadRightStick;

    public static bool IsKeyboard(this Key key) => key != Key.None && !key.IsGamepad();
}

/// <summary>Which keys went down this frame. The window host writes it each frame; tests may too.</summary>
public sealed class KeyboardState
{
    private static readonly int Count = Enum.GetValues<Key>().Length;
    private readonly bool[] _pressed = new bool[Count];
    private readonly bool[] _down = new bool[Count];

    public bool WasPressed(Key key) => key != Key.None && _pressed[(int)key];

    /// <summary>Whether the key is held this frame (movement reads it); the host writes it with the presses.</summary>
    public bool IsDown(Key key) => key != Key.None && _down[(int)key];

    /// <summary>A key that went down also counts as held, and as the last input's device.</summary>
    public void SetPressed(Key key, bool pressed)
    {
        if (key == Key.None) return;
        _pressed[(int)key] = pressed;
        if (!pressed) return;
        _down[(int)key] = true;
        LastDeviceWasGamepad = key.IsGamepad();
    }

    public void SetDown(Key key, bool down)
    {
        if (key != Key.None) _down[(int)key] = down;
    }

    /// <summary>
    /// Whether the last key or button pressed came from a gamepad (prompts then show its glyphs). The
    /// host also sets it when only a gamepad's stick moved.
    /// </summary>
    public bool LastDeviceWasGamepad { get; set; }

    /// <summary>The first key of the kind asked for that went down this frame (for binding a key to an action); false if none.</summary>
    public bool TryFirstPressed(bool gamepad, out Key key)
    {
        for (var i = 0; i < Count; i++)
        {
            var k = (Key)i;
            if (_pressed[i] && k != Key.None && k.IsGamepad() == gamepad)
            {
                key = k;
                return true;
            }
        }
        key = Key.None;
        return false;
    }

    public void Clear()
    {
        Array.Clear(_pressed);
        Array.Clear(_down);
    }

    public static KeyboardState Of(World world)
    {
        var state = world.Services.Get<KeyboardState>();
        if (state == null) world.Services.Set(state = new KeyboardState());
        return state;
    }
}
