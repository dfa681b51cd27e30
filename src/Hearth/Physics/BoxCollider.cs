using System.Numerics;
using Hearth.Scenes;

namespace Hearth.Physics;

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private protected override WorldShape ComputeShape(Transform transform) =>
        WorldShape.Box(transform.TransformPoint(Center), transform.Rotation, _size * transform.LossyScale * 0.5f);
}
