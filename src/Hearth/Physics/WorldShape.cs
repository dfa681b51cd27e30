/*
 * Holds a collider's geometry in world coordinates in one struct for all shape kinds, so the
 * overlap and ray tests need no virtual calls. The three factories fill in the fields their kind
 * uses and compute the enclosing bounds. Translate shifts a finished shape without rebuilding it,
 * and the frame conversions at the end serve boxes only.
 */
using System.Numerics;

namespace Hearth.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}

/// <summary>
/// A collider's shape in world space. Spheres and capsules are "round" shapes: a segment
/// (<see cref="P0"/>..<see cref="P1"/>, a point for spheres) swept by <see cref="Radius"/>.
/// Boxes are oriented: a centre, three unit axes and half extents along them.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>
    /// Both equal Center for spheres and boxes; only a capsule can have distinct ends.
    /// </summary>
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    /// <summary>
    /// The axes and Half stay zero for round shapes, so converting to local space means something
    /// only for a box.
    /// </summary>
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 Half;
    /// <summary>
    /// World-aligned bounds, which must be kept in step with the shape because BoundsOverlap looks
    /// at nothing else.
    /// </summary>
    public Vector3 Min;
    public Vector3 Max;

    public readonly bool IsRound => Kind != ShapeKind.Box;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        var r = MathF.Abs(radius);
        var e = new Vector3(r);
        return new WorldShape { Kind = ShapeKind.Sphere, Center = center, P0 = center, P1 = center, Radius = r, Min = center - e, Max = center + e };
    }

    /// <summary>
    /// The points are the centres of the rounded ends, so the full length is their distance plus
    /// twice the radius.
    /// </summary>
    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = MathF.Abs(radius);
        var e = new Vector3(r);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = r,
            Min = Vector3.Min(p0, p1) - e,
            Max = Vector3.Max(p0, p1) + e,
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        half = Vector3.Abs(half);
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        // Each world extent sums what the three turned axes contribute. A cube with half extents
        // of 1 turned 45 degrees about Y reaches 0.707 + 0.707 = 1.414 along X and Z, and still 1
        // along Y.
        var ext = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            P0 = center,
            P1 = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Half = half,
            Min = center - ext,
            Max = center + ext,
        };
    }

    /// <summary>
    /// Every position must move together, bounds included; radius, axes and half extents do not
    /// depend on place.
    /// </summary>
    public void Translate(Vector3 d)
    {
        Center += d;
        P0 += d;
        P1 += d;
        Min += d;
        Max += d;
    }

    /// <summary>
    /// Touching bounds count as overlapping, and a true result only means the shapes themselves may
    /// meet.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>A world point in the box's frame.</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    /// <summary>
    /// Directions have no position, so Center is not subtracted as it is for points; DirToWorld
    /// reverses this.
    /// </summary>
    public readonly Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 DirToWorld(Vector3 l) => AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;
}
