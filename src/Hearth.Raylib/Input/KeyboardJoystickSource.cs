/*
 * Polls the keys on each read and keeps no state of its own, so either key of a pair holds its
 * direction and there is nothing to reset.
 */
using System.Numerics;
using Hearth.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Hearth.Raylib.Input;

/// <summary>WASD and the arrow keys as a stick; diagonals are normalised.</summary>
public sealed class KeyboardJoystickSource : IJoystickSource
{
    public Vector2 Read() => JoystickMath.FromKeys(
        RL.IsKeyDown(KeyboardKey.A) || RL.IsKeyDown(KeyboardKey.Left),
        RL.IsKeyDown(KeyboardKey.D) || RL.IsKeyDown(KeyboardKey.Right),
        RL.IsKeyDown(KeyboardKey.W) || RL.IsKeyDown(KeyboardKey.Up),
        RL.IsKeyDown(KeyboardKey.S) || RL.IsKeyDown(KeyboardKey.Down));

    public void Reset() { }
}
