using System.Numerics;
using Hearth.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Input;

/// <summary>A gamepad's left stick, with a radial dead zone so a resting stick does not drift.</summary>
public sealed class GamepadJoystickSource : IJoystickSource
{
    public int Gamepad { get; set; }
    public float DeadZone { get; set; } = 0.2f;

    public Vector2 Read()
    {
        if (!RL.IsGamepadAvailable(Gamepad)) return Vector2.Zero;
        // Raylib's stick Y grows downwards; the joystick's grows upwards.
        var raw = new Vector2(RL.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
        return JoystickMath.ApplyDeadZone(raw, DeadZone);
    }

    public void Reset() { }
}
