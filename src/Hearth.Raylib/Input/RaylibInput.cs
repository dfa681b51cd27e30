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
        joystick.AddSource(new KeyboardJoystickSource());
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

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space), (Key.Tab, KeyboardKey.Tab),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.P, KeyboardKey.P), (Key.Backspace, KeyboardKey.Backspace), (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E),
    ];

    private static readonly (Key Key, GamepadButton Button)[] PadMap =
    [
        (Key.GamepadStart, GamepadButton.MiddleRight), (Key.GamepadSouth, GamepadButton.RightFaceDown), (Key.GamepadEast, GamepadButton.RightFaceRight),
        (Key.GamepadDpadUp, GamepadButton.LeftFaceUp), (Key.GamepadDpadDown, GamepadButton.LeftFaceDown),
        (Key.GamepadDpadLeft, GamepadButton.LeftFaceLeft), (Key.GamepadDpadRight, GamepadButton.LeftFaceRight),
        (Key.GamepadLeftShoulder, GamepadButton.LeftTrigger1), (Key.GamepadRightShoulder, GamepadButton.RightTrigger1),
    ];

    /// <summary>Writes which of the game's keys went down this frame.</summary>
    public static void UpdateKeys(KeyboardState keys)
    {
        foreach (var (key, raylib) in KeyMap) keys.SetPressed(key, Raylib_cs.Raylib.IsKeyPressed(raylib));
        var pad = RL.IsGamepadAvailable(0);
        foreach (var (key, button) in PadMap) keys.SetPressed(key, pad && RL.IsGamepadButtonPressed(0, button));
        keys.ClearTyped();
        // Raylib queues the frame's characters (already in the keyboard's layout) as code points.
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
            if (c <= char.MaxValue) keys.Type((char)c);
    }
}
