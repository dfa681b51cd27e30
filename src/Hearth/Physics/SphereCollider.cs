using System.Numerics;
using Hearth.Scenes;

namespace Hearth.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : RoundCollider
{

    private protected override WorldShape ComputeShape(Transform transform) =>
        WorldShape.Sphere(transform.TransformPoint(Center), Radius * MaxAbs(transform.LossyScale));
}
