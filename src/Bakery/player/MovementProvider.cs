using System.Numerics;
using Core;
using Hearth.Input;
using Hearth.Physics;
using Hearth.Scenes;

namespace Movement;

/// <summary>
/// Turns a camera-relative input into body velocity and a turn towards the walking direction. The
/// ground axes are fixed when the provider is made; moving the camera later does not change them.
/// </summary>
public sealed class MovementProvider : IMovementProvider
{
    /// <summary>The game camera looks down at 50° and is turned this far about Y.</summary>
    public const float GameCameraYaw = 45f;

    /// <summary>Share of the remaining turn taken per second of physics time.</summary>
    public const float TurnRate = 15f;

    private const float ZeroInput = 1e-10f;

    /// <summary>Whether the last physics step had stick input; spend areas only fill while it is false.</summary>
    public static bool isMoving;

    private readonly Rigidbody _rigidbody;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;

    static MovementProvider() => GameWorld.RegisterReset(static () => isMoving = false);

    public MovementProvider(Rigidbody rigidbody, float cameraYawDegrees = GameCameraYaw)
    {
        ArgumentNullException.ThrowIfNull(rigidbody);
        _rigidbody = rigidbody;
        _forward = ToGround(Vector3.UnitZ, cameraYawDegrees);
        _right = ToGround(Vector3.UnitX, cameraYawDegrees);
    }

    /// <summary>Where pushing the stick up walks: away from the camera, on the ground, length 1.</summary>
    public Vector3 Forward => _forward;

    /// <summary>Where pushing the stick right walks: the camera's right, on the ground, length 1.</summary>
    public Vector3 Right => _right;

    /// <summary>
    /// The camera-relative mapping: a stick input (X right, Z up the screen) seen from a camera turned
    /// <paramref name="cameraYawDegrees"/> about Y becomes a ground direction of the same length. With
    /// the game camera (45°) stick-up walks along (0.71, 0, 0.71), away from the camera.
    /// </summary>
    public static Vector3 ToGround(Vector3 input, float cameraYawDegrees) =>
        JoystickMath.ToGround(new Vector2(input.X, input.Z), cameraYawDegrees);

    /// <summary>
    /// With input: velocity = input × speed × fixed step along the ground axes, and a smooth turn
    /// towards it. Without: only the flag drops; the body's damping decides how it comes to rest.
    /// </summary>
    public void Move(Vector3 direction, float speed)
    {
        if (direction.LengthSquared() < ZeroInput)
        {
            isMoving = false;
            return;
        }
        isMoving = true;
        var dt = _rigidbody.World.Time.FixedDeltaTime;
        var velocity = _right * (direction.X * dt * speed) + _forward * (direction.Z * dt * speed);
        _rigidbody.Velocity = velocity;
        if (velocity.LengthSquared() < ZeroInput) return;
        var look = EulerMath.LookRotation(velocity);
        _rigidbody.MoveRotation(Quaternion.Slerp(_rigidbody.Rotation, look, Math.Clamp(dt * TurnRate, 0f, 1f)));
    }
}
