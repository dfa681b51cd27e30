using System.Numerics;
using Hearth.Scenes;

namespace Hearth.Physics;

/// <summary>
/// A capsule along the object's local Y axis. <see cref="Height"/> is the full length including
/// both caps; a height below twice the radius makes it a sphere. Radius scales with the larger of
/// the X and Z scale, height with the Y scale.
/// </summary>
public sealed class CapsuleCollider : RoundCollider
{
    private float _height = 2f;

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    private protected override WorldShape ComputeShape(Transform transform)
    {
        var scale = transform.LossyScale;
        var r = MathF.Abs(Radius) * MaxAbs(scale.X, scale.Z);
        var half = MathF.Max(MathF.Abs(_height * scale.Y) * 0.5f - r, 0f);
        var c = transform.TransformPoint(Center);
        var up = transform.Up * half;
        return WorldShape.Capsule(c - up, c + up, r);
    }
}
