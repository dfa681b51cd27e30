using System.Numerics;
using Core;
using Hearth.Physics;
using Hearth.Scenes;

namespace Movement;

/// <summary>
/// Turns a camera-relative input into body velocity and a turn towards the walking direction. The
/// ground axes are fixed when the provider is made; moving the camera later does not change them.
/// </summary>
public sealed class MovementProvider : IMovementProvider
{
    /// <summary>Share of the remaining turn taken per second of physics time.</summary>
    public const float TurnRate = 15f;

    private const float ZeroInput = 1e-10f;

    /// <summary>Whether the last physics step had stick input; spend areas only fill while it is false.</summary>
    public static bool isMoving;

    private readonly Rigidbody _rigidbody;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;

    static MovementProvider() => GameWorld.RegisterReset(static () => isMoving = false);

    /// <summary>
    /// Takes the ground axes from <paramref name="camera"/> as it stands now. Its forward is laid flat
    /// without re-normalising, so a camera looking down keeps the walk slower than the speed factor
    /// (by the cosine of its pitch) and the same in every direction. No camera: no axes, no walking.
    /// </summary>
    public MovementProvider(Rigidbody rigidbody, Transform? camera)
    {
        ArgumentNullException.ThrowIfNull(rigidbody);
        _rigidbody = rigidbody;
        _forward = (camera?.Forward ?? Vector3.Zero) with { Y = 0 };
        // A quarter turn clockwise seen from above: the camera's right on the ground.
        _right = new Vector3(_forward.Z, 0, -_forward.X);
    }

    /// <summary>Where pushing the stick up walks: the camera's view laid on the ground.</summary>
    public Vector3 Forward => _forward;

    /// <summary>Where pushing the stick right walks: <see cref="Forward"/> turned a quarter, as long.</summary>
    public Vector3 Right => _right;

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
