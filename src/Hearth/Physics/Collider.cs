using Hearth.Mathematics;
using System.Numerics;
using Hearth.Scenes;

namespace Hearth.Physics;

/// <summary>
/// Base of the shapes the physics step knows. A trigger reports overlaps instead of blocking.
/// A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or a parent;
/// without one it is static. Colliders join the world's <see cref="PhysicsWorld"/> while enabled.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;

    /// <summary>Layer 0..31, matched against the layer masks of queries.</summary>
    public int Layer;

    internal int Id;
    internal int ListIndex = -1;
    internal int QueryStamp;
    internal Rigidbody? Body;
    // The transform's version when the body was last looked up.
    internal int BodyCheckedVersion = int.MinValue;
    internal PhysicsWorld? Owner;
    internal WorldShape Shape;
    // Bumped each time the world shape is worked out again.
    internal int ShapeVersion;
    private Vector3 _center;
    private int _paramVersion;
    private int _shapeParamVersion = -1;
    private int _shapeTransformVersion = int.MinValue;

    /// <summary>The shape's centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    /// <summary>Whether the collider is currently part of the physics world (enabled on an active object).</summary>
    public bool IsRegistered => Owner != null;

    /// <summary>The body that moves this collider, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner != null ? Body : GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds of the shape as the transform stands now.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return new Bounds(Shape.Min, Shape.Max);
        }
    }

    /// <summary>Whether this collider's shape and <paramref name="other"/>'s intersect right now.</summary>
    public bool Overlaps(Collider other)
    {
        ArgumentNullException.ThrowIfNull(other);
        RefreshShape();
        other.RefreshShape();
        return ShapeMath.Overlaps(Shape, other.Shape);
    }

    /// <summary>Subclasses call this when a shape parameter changes so the cached world shape is rebuilt.</summary>
    private protected void ShapeChanged() => _paramVersion++;

    private protected abstract WorldShape ComputeShape(Transform transform);

    /// <summary>Recomputes the world shape if the transform or a parameter changed; true if it did.</summary>
    internal bool RefreshShape()
    {
        var t = Transform;
        if (t.Version == _shapeTransformVersion && _paramVersion == _shapeParamVersion) return false;
        Shape = ComputeShape(t);
        ShapeVersion++;
        _shapeTransformVersion = t.Version;
        _shapeParamVersion = _paramVersion;
        return true;
    }

    protected internal sealed override void OnEnable() => PhysicsWorld.Of(World).Register(this);

    protected internal sealed override void OnDisable() => Owner?.Unregister(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MaxAbs(v.Y, v.Z));
}
