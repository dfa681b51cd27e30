using Hearth.Mathematics;
using System.Numerics;

namespace Hearth.Navigation;

public enum NavObstacleShape
{
    /// <summary>A rectangle on the floor, optionally turned about Y.</summary>
    Box,
    /// <summary>A disc on the floor.</summary>
    Circle,
}

/// <summary>
/// A solid footprint on the floor in world space. Only X and Z of <see cref="Center"/> matter.
/// A box's <see cref="HalfExtents"/> are along its own X (Vector2.X) and Z (Vector2.Y) axes, turned by
/// <see cref="YawDegrees"/> the same way a transform's Euler Y turns it.
/// </summary>
public readonly record struct NavObstacle(NavObstacleShape Shape, Vector3 Center, Vector2 HalfExtents, float YawDegrees, float Radius)
{
    public static NavObstacle Box(Vector3 center, Vector2 halfExtents, float yawDegrees = 0f) =>
        new(NavObstacleShape.Box, center, Vector2.Abs(halfExtents), yawDegrees, 0f);

    public static NavObstacle Circle(Vector3 center, float radius) =>
        new(NavObstacleShape.Circle, center, Vector2.Zero, 0f, MathF.Abs(radius));

    /// <summary>Whether the floor point (x, z) lies within <paramref name="inflate"/> of this footprint.</summary>
    public bool Contains(float x, float z, float inflate)
    {
        var dx = x - Center.X;
        var dz = z - Center.Z;
        if (Shape == NavObstacleShape.Circle)
        {
            var r = Radius + inflate;
            return dx * dx + dz * dz < r * r;
        }
        var yaw = YawDegrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(yaw);
        // Into the box's own axes: its X axis points along (cos, -sin), its Z axis along (sin, cos).
        var lx = MathF.Abs(dx * cos - dz * sin) - HalfExtents.X;
        var lz = MathF.Abs(dx * sin + dz * cos) - HalfExtents.Y;
        if (lx <= 0 && lz <= 0) return true;
        lx = MathF.Max(lx, 0);
        lz = MathF.Max(lz, 0);
        return lx * lx + lz * lz < inflate * inflate;
    }

    /// <summary>The world XZ rectangle that holds the footprint grown by <paramref name="inflate"/>.</summary>
    public void Bounds(float inflate, out float minX, out float minZ, out float maxX, out float maxZ)
    {
        float ex, ez;
        if (Shape == NavObstacleShape.Circle)
        {
            ex = ez = Radius;
        }
        else
        {
            var (sin, cos) = MathF.SinCos(YawDegrees * (MathF.PI / 180f));
            ex = MathF.Abs(cos) * HalfExtents.X + MathF.Abs(sin) * HalfExtents.Y;
            ez = MathF.Abs(sin) * HalfExtents.X + MathF.Abs(cos) * HalfExtents.Y;
        }
        minX = Center.X - ex - inflate;
        maxX = Center.X + ex + inflate;
        minZ = Center.Z - ez - inflate;
        maxZ = Center.Z + ez + inflate;
    }
}
