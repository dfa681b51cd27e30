using System.Numerics;
using Hearth.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Input;

/// <summary>Feeds Raylib's mouse and keys into a world's pointer state and joystick.</summary>
public static class RaylibInput
{
    /// <summary>Adds the keyboard, gamepad and floating-stick sources to the world's joystick; returns the floating stick.</summary>
    public static FloatingJoystickSource InstallJoystickSources(World world)
    {
        var joystick = JoystickSystem.Of(world);
        // A game that binds its own keys to the stick has put them there already.
        var bound = false;
        foreach (var source in joystick.Sources) bound |= source is ActionJoystickSource;
        if (!bound) joystick.AddSource(new KeyboardJoystickSource());
        joystick.AddSource(new GamepadJoystickSource());
        var floating = new FloatingJoystickSource(PointerState.Of(world));
        joystick.AddSource(floating);
        world.Services.Set(floating);
        return floating;
    }

    /// <summary>Copies this frame's mouse into the pointer state.</summary>
    public static void UpdatePointer(PointerState pointer) => pointer.Set(
        RL.GetMousePosition(),
        RL.IsMouseButtonDown(MouseButton.Left),
        RL.IsMouseButtonPressed(MouseButton.Left),
        RL.IsMouseButtonReleased(MouseButton.Left),
        RL.GetMouseWheelMove());

    private static readonly string[] Digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];

    // Hearth's keys by Raylib's: most share a name; the rest are listed. (After the digits' names, which it reads.)
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (!key.IsKeyboard()) continue;
            var name = key.ToString();
            var raylib = key switch
            {
                Key.Equal => KeyboardKey.Equal,
                Key.Grave => KeyboardKey.Grave,
                Key.KeypadAdd => KeyboardKey.KpAdd,
                Key.KeypadSubtract => KeyboardKey.KpSubtract,
                Key.KeypadEnter => KeyboardKey.KpEnter,
                _ when name.StartsWith("Digit", StringComparison.Ordinal) && Enum.TryParse<KeyboardKey>(Digits[name[5] - '0'], out var d) => d,
                _ when name.StartsWith("Keypad", StringComparison.Ordinal) && Enum.TryParse<KeyboardKey>("Kp" + name[6..], out var kp) => kp,
                _ when Enum.TryParse<KeyboardKey>(name, out var same) => same,
                _ => KeyboardKey.Null,
            };
            if (raylib != KeyboardKey.Null) map.Add((key, raylib));
        }
        return [.. map];
    }

    private static readonly (Key Key, GamepadButton Button)[] PadMap =
    [
        (Key.GamepadStart, GamepadButton.MiddleRight), (Key.GamepadSelect, GamepadButton.MiddleLeft),
        (Key.GamepadSouth, GamepadButton.RightFaceDown), (Key.GamepadEast, GamepadButton.RightFaceRight),
        (Key.GamepadWest, GamepadButton.RightFaceLeft), (Key.GamepadNorth, GamepadButton.RightFaceUp),
        (Key.GamepadDpadUp, GamepadButton.LeftFaceUp), (Key.GamepadDpadDown, GamepadButton.LeftFaceDown),
        (Key.GamepadDpadLeft, GamepadButton.LeftFaceLeft), (Key.GamepadDpadRight, GamepadButton.LeftFaceRight),
        (Key.GamepadLeftShoulder, GamepadButton.LeftTrigger1), (Key.GamepadRightShoulder, GamepadButton.RightTrigger1),
        (Key.GamepadLeftTrigger, GamepadButton.LeftTrigger2), (Key.GamepadRightTrigger, GamepadButton.RightTrigger2),
        (Key.GamepadLeftStick, GamepadButton.LeftThumb), (Key.GamepadRightStick, GamepadButton.RightThumb),
    ];

    /// <summary>Writes which of the game's keys went down this frame.</summary>
    public static void UpdateKeys(KeyboardState keys)
    {
        // Held first: a press this frame then marks its key held and its device as the last used.
        foreach (var (key, raylib) in KeyMap) keys.SetDown(key, RL.IsKeyDown(raylib));
        var pad = RL.IsGamepadAvailable(0);
        foreach (var (key, button) in PadMap) keys.SetDown(key, pad && RL.IsGamepadButtonDown(0, button));
        foreach (var (key, raylib) in KeyMap) keys.SetPressed(key, RL.IsKeyPressed(raylib));
        foreach (var (key, button) in PadMap) keys.SetPressed(key, pad && RL.IsGamepadButtonPressed(0, button));
        keys.ClearTyped();
        // Raylib queues the frame's characters (already in the keyboard's layout) as code points.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c <= char.MaxValue) keys.Type((char)c);
        // A stick pushed well over is the gamepad in use too.
        if (pad && (MathF.Abs(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX)) > 0.5f || MathF.Abs(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) > 0.5f))
            keys.LastDeviceWasGamepad = true;
        else if (RL.GetMouseDelta() != Vector2.Zero && RL.IsMouseButtonDown(MouseButton.Left))
            keys.LastDeviceWasGamepad = false;
    }
}
