using System.Numerics;
using Hearth.Scenes;

namespace Hearth.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    private protected override WorldShape ComputeShape(Transform transform) =>
        WorldShape.Sphere(transform.TransformPoint(_center), _radius * MaxAbs(transform.LossyScale));
}
