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

/// <summary>
/// Which keys went down this frame, and the characters typed in it. The window host writes it each
/// frame; tests may too. Code that plays like a person (a bot at the keys) presses and types through
/// <see cref="Press"/> and <see cref="TypeText"/> instead.
/// </summary>
public sealed class KeyboardState
{
    /// <summary>The most characters one frame keeps (a paste through the OS arrives over several frames).</summary>
    public const int MaxTypedPerFrame = 64;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly bool[] _pressed = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    // Keys a script holds down until it lets go.
    private readonly bool[] _held = new bool[KeyCount];
    // Scripted presses: asked for during one frame, down for the whole of the next one.
    private readonly bool[] _asked = new bool[KeyCount];
    private readonly bool[] _scripted = new bool[KeyCount];
    // Whether any key was pressed by a script for the next frame, or is down from one this frame: a
    // frame with neither (every frame of a game nobody scripts keys for) has nothing to turn over.
    private bool _anyAsked;
    private bool _anyScripted;
    private readonly char[] _typed = new char[MaxTypedPerFrame];
    private int _typedCount;
    // Scripted typing: asked for during one frame, typed in the next one.
    private readonly char[] _askedTyped = new char[MaxTypedPerFrame];
    private int _askedTypedCount;
    private bool _typedByScript;

    public bool WasPressed(Key key) => key != Key.None && (_pressed[(int)key] || _scripted[(int)key]);

    /// <summary>Whether the key is held this frame (movement reads it); the host writes it with the presses.</summary>
    public bool IsDown(Key key) => key != Key.None && (_down[(int)key] || _held[(int)key] || _scripted[(int)key]);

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
        for (var i = 0; i < KeyCount; i++)
        {
            var k = (Key)i;
            if ((_pressed[i] || _scripted[i]) && k != Key.None && k.IsGamepad() == gamepad)
            {
                key = k;
                return true;
            }
        }
        key = Key.None;
        return false;
    }

    /// <summary>Marks a press as handled, scripted or real, so nothing later in the frame acts on it too.</summary>
    public void Consume(Key key)
    {
        if (key == Key.None) return;
        _pressed[(int)key] = false;
        _scripted[(int)key] = false;
    }

    /// <summary>
    /// Presses <paramref name="key"/> as a player would: it reads as pressed through the whole next
    /// frame, whoever reads it and in whatever order, and is let go after it. Whatever the host writes
    /// for the real keys meanwhile does not undo it.
    /// </summary>
    public void Press(Key key)
    {
        if (key == Key.None) return;
        _asked[(int)key] = true;
        _anyAsked = true;
    }

    /// <summary>Holds <paramref name="key"/> down as a player would: pressed on the next frame, held until <see cref="Release"/>.</summary>
    public void Hold(Key key)
    {
        if (key == Key.None) return;
        Press(key);
        _held[(int)key] = true;
    }

    public void Release(Key key)
    {
        if (key != Key.None) _held[(int)key] = false;
    }

    /// <summary>The characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    /// <summary>Adds one typed character (control characters are not text and are left out).</summary>
    public void Type(char c)
    {
        if (char.IsControl(c) || _typedCount >= _typed.Length) return;
        _typed[_typedCount++] = c;
    }

    /// <summary>Forgets this frame's typed characters (the host, as a new frame starts).</summary>
    public void ClearTyped()
    {
        _typedCount = 0;
        _typedByScript = false;
    }

    /// <summary>
    /// Types <paramref name="text"/> in the next frame, as a keyboard would: the characters, and the
    /// presses of the keys the game also knows by name (Q, E, P, the space bar).
    /// </summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
        {
            if (!char.IsControl(c) && _askedTypedCount < _askedTyped.Length) _askedTyped[_askedTypedCount++] = c;
            Key? key = char.ToUpperInvariant(c) switch { 'Q' => Key.Q, 'E' => Key.E, 'P' => Key.P, ' ' => Key.Space, _ => null };
            if (key is { } k) Press(k);
        }
    }

    public void Clear()
    {
        Array.Clear(_pressed);
        Array.Clear(_down);
        Array.Clear(_held);
        Array.Clear(_asked);
        Array.Clear(_scripted);
        _anyAsked = _anyScripted = false;
        _typedCount = 0;
        _askedTypedCount = 0;
        _typedByScript = false;
    }

    /// <summary>Called at each frame's input phase: last frame's scripted presses come down, the ones before go up.</summary>
    internal void NextFrame()
    {
        if (_anyAsked || _anyScripted)
        {
            Array.Copy(_asked, _scripted, KeyCount);
            Array.Clear(_asked);
            for (var i = 0; i < KeyCount; i++)
                if (_scripted[i]) LastDeviceWasGamepad = ((Key)i).IsGamepad();
            _anyScripted = _anyAsked;
            _anyAsked = false;
        }
        // Text typed by a script last frame is gone, unless the host has already started this frame's.
        if (_typedByScript) _typedCount = 0;
        _typedByScript = false;
        for (var i = 0; i < _askedTypedCount; i++) Type(_askedTyped[i]);
        _typedByScript = _askedTypedCount > 0;
        _askedTypedCount = 0;
    }

    public static KeyboardState Of(World world) =>
        world.GetOrAddSystem(FramePhase.Input, static w => new KeyboardSystem(w.GetOrAdd(static _ => new KeyboardState()))).Keys;
}

/// <summary>Turns the keyboard's scripted presses over in the input phase.</summary>
public sealed class KeyboardSystem(KeyboardState keys) : IFrameSystem
{
    public KeyboardState Keys { get; } = keys;

    public void Run(World world, float deltaTime) => Keys.NextFrame();
}
