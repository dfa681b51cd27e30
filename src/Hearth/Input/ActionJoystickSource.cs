using System.Numerics;

namespace Hearth.Input;

/// <summary>
/// Four bound actions (left, right, up, down) as a stick, read from the held keys and buttons; diagonals
/// are normalised. A window host that finds one on the joystick leaves out its own fixed WASD source.
/// </summary>
public sealed class ActionJoystickSource(KeyboardState keys, InputBindings bindings, int left, int right, int up, int down) : IJoystickSource
{
    public Vector2 Read() => JoystickMath.FromKeys(
        bindings.IsDown(keys, left), bindings.IsDown(keys, right), bindings.IsDown(keys, up), bindings.IsDown(keys, down));

    public void Reset() { }
}
