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
}

/// <summary>
/// Which keys went down this frame, and the characters typed in it. The window host writes it each
/// frame; tests may too.
/// </summary>
public sealed class KeyboardState
{
    /// <summary>The most characters one frame keeps (a paste through the OS arrives over several frames).</summary>
    public const int MaxTypedPerFrame = 64;

    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];
    private readonly char[] _typed = new char[MaxTypedPerFrame];
    private int _typedCount;

    public bool WasPressed(Key key) => _pressed[(int)key];

    public void SetPressed(Key key, bool pressed) => _pressed[(int)key] = pressed;

    /// <summary>The characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    /// <summary>Adds one typed character (control characters are not text and are left out).</summary>
    public void Type(char c)
    {
        if (char.IsControl(c) || _typedCount >= _typed.Length) return;
        _typed[_typedCount++] = c;
    }

    /// <summary>Forgets this frame's typed characters (once they have been taken, or as a new frame starts).</summary>
    public void ClearTyped() => _typedCount = 0;

    public void Clear()
    {
        Array.Clear(_pressed);
        _typedCount = 0;
    }

    public static KeyboardState Of(World world)
    {
        var state = world.Services.Get<KeyboardState>();
        if (state == null) world.Services.Set(state = new KeyboardState());
        return state;
    }
}
