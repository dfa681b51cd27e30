using System.Numerics;

namespace Hearth.Mathematics;

/// <summary>A half-line from <see cref="Origin"/> along the unit <see cref="Direction"/> (the constructor normalises it).</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var len = direction.Length();
        Direction = len > 1e-12f ? direction / len : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets <paramref name="plane"/> (n·p + d = 0) ahead of its origin.</summary>
    public bool Intersect(Plane plane, out float distance)
    {
        var denom = Vector3.Dot(plane.Normal, Direction);
        distance = 0;
        if (MathF.Abs(denom) < 1e-9f) return false;
        var t = -(Vector3.Dot(plane.Normal, Origin) + plane.D) / denom;
        if (t < 0) return false;
        distance = t;
        return true;
    }

    /// <summary>Where the ray meets the horizontal plane at height <paramref name="y"/>, e.g. the ground under a pointer.</summary>
    public bool IntersectHorizontal(float y, out Vector3 point)
    {
        var hit = Intersect(new Plane(Vector3.UnitY, -y), out var t);
        point = hit ? GetPoint(t) : default;
        return hit;
    }

    public override string ToString() => $"Ray({Origin} -> {Direction})";
}
