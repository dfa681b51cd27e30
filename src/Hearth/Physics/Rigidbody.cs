using System.Numerics;
using Hearth.Scenes;

namespace Hearth.Physics;

/// <summary>
/// Makes an object move under physics. Each fixed step a non-kinematic body moves by its
/// <see cref="Velocity"/> (after damping and gravity) and is then pushed out of solid static
/// colliders, losing the part of its velocity that points into them, so it slides along walls.
/// A kinematic body ignores velocity and goes where <see cref="MovePosition"/> puts it. The body's
/// shape is the colliders on its object and its children (up to another body). Bodies pass
/// through each other; only triggers report them.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    internal readonly List<Collider> Colliders = new();
    internal PhysicsWorld? Owner;
    internal int ListIndex = -1;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotationTarget;
    internal Quaternion RotationTarget;

    /// <summary>World units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Velocity fades by the factor 1 / (1 + damping * dt) each step.</summary>
    public float LinearDamping { get; set; }

    public float AngularDamping { get; set; } = 0.05f;

    public bool IsKinematic { get; set; }

    /// <summary>Off by default: the game is seen from above and the ground is implied.</summary>
    public bool UseGravity { get; set; }

    public RigidbodyConstraints Constraints { get; set; }

    /// <summary>Shorthand for all three rotation constraints.</summary>
    public bool FreezeRotation
    {
        get => (Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? Constraints | RigidbodyConstraints.FreezeRotation : Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public bool IsRegistered => Owner != null;

    public Vector3 Position => Transform.Position;
    public Quaternion Rotation => Transform.Rotation;

    /// <summary>
    /// Moves the body to <paramref name="position"/> in the next fixed step. Kinematic bodies simply
    /// arrive there; a non-kinematic body then moves on by its velocity and is kept out of walls.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> in the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        RotationTarget = rotation;
        HasRotationTarget = true;
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(World).Register(this);

    protected internal override void OnDisable()
    {
        HasMoveTarget = false;
        HasRotationTarget = false;
        Owner?.Unregister(this);
    }
}
