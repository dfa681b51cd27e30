/*
 * Each frame turns the stick direction into a ground movement, moves and turns the object, then
 * poses the legs and body from one walk phase. The limb transforms are optional.
 */
using Hearth.Mathematics;
using System.Numerics;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Hearth.Raylib.Demo;

/// <summary>Walks its object on the ground with the joystick, relative to the live camera, and swings its legs.</summary>
public sealed class DemoWalker : Behaviour
{
    /// <summary>
    /// Walk cycle angle in radians; it drives both the legs and the bob.
    /// </summary>
    private float _phase;

    public float Speed { get; set; } = 4f;
    public float TurnSpeed { get; set; } = 12f;
    public Transform? Body { get; set; }
    public Transform? LeftLeg { get; set; }
    public Transform? RightLeg { get; set; }

    /// <summary>Walking stays inside this half-size square around the origin.</summary>
    public float Bounds { get; set; } = 14f;

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        var stick = JoystickSystem.Of(World).Direction;
        // Without an active virtual camera the stick is read against a yaw of 45 degrees.
        var yaw = CameraBrain.Of(World).ActiveVirtualCamera?.Angles.Y ?? 45f;
        var move = JoystickMath.ToGround(stick, yaw);
        var speed = move.Length();
        if (speed > 0.01f)
        {
            var p = Transform.Position + move * (Speed * dt);
            // Each axis is clamped alone, so a walker at the edge slides along it; height is
            // forced to 0.
            Transform.Position = new Vector3(Math.Clamp(p.X, -Bounds, Bounds), 0, Math.Clamp(p.Z, -Bounds, Bounds));
            var facing = EulerMath.LookRotation(move);
            // Exponential easing keeps the turn rate independent of frame rate: at 60 frames per
            // second one step covers 1 - e^-0.2, about 18% of the remaining turn.
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, facing, 1f - MathF.Exp(-TurnSpeed * dt));
            _phase += dt * 10f * speed;
        }
        else
        {
            // A zero phase puts the legs straight and the body at rest height at once.
            _phase = 0f;
        }
        var swing = MathF.Sin(_phase) * 0.6f * MathF.Min(speed, 1f);
        if (LeftLeg != null) LeftLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, swing);
        if (RightLeg != null) RightLeg.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -swing);
        // The absolute sine gives two bobs per cycle, from 0.5 to 0.56; 0.5 must match the body
        // height set in TestScene.
        if (Body != null) Body.LocalPosition = new Vector3(0, 0.5f + MathF.Abs(MathF.Sin(_phase)) * 0.06f, 0);
    }
}
