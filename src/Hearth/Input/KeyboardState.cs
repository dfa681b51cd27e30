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

/// <summary>Which keys went down this frame. The window host writes it each frame; tests may too.</summary>
public sealed class KeyboardState
{
    private readonly bool[] _pressed = new bool[Enum.GetValues<Key>().Length];

    public bool WasPressed(Key key) => _pressed[(int)key];

    public void SetPressed(Key key, bool pressed) => _pressed[(int)key] = pressed;

    public void Clear() => Array.Clear(_pressed);

    public static KeyboardState Of(World world)
    {
        var state = world.Services.Get<KeyboardState>();
        if (state == null) world.Services.Set(state = new KeyboardState());
        return state;
    }
}
