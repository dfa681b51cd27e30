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
}
