/*
 * Converts between Euler angles in degrees and quaternions, and builds a rotation from a forward
 * and an up vector. ToEuler rotates the unit axes and reads the angles off their components, so
 * its formulas hold only for the multiplication order in FromEuler; the two must change together.
 */
using System.Numerics;

namespace Hearth.Scenes;

/// <summary>Degrees-based Euler angles (applied Z, then X, then Y) and look rotations.</summary>
public static class EulerMath
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion FromEuler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float x, y, z;
        // Within about 0.26 degrees of x = ±90, both arguments of the Atan2 calls in the other
        // branch shrink towards zero, so z is fixed at 0 and y carries the whole remaining turn.
        if (MathF.Abs(f.Y) > 0.99999f)
        {
            x = f.Y < 0 ? 90f : -90f;
            z = 0f;
            y = MathF.Atan2(-r.Z, r.X) * Rad2Deg;
        }
        else
        {
            // Asin gives -90 to 90, so (120, 0, 0) comes back as the equal rotation (60, 180,
            // 180).
            x = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)) * Rad2Deg;
            y = MathF.Atan2(f.X, f.Z) * Rad2Deg;
            z = MathF.Atan2(r.Y, u.Y) * Rad2Deg;
        }
        return new Vector3(Wrap360(x), Wrap360(y), Wrap360(z));
    }

    public static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        // -30 becomes 330; results from 359.9995 up snap to 0, so rounding noise just below a full
        // turn reads as 0.
        return d >= 359.9995f ? 0f : d;
    }

    /// <summary>The rotation whose forward (+Z) axis points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // When up is parallel to forward their cross product has no usable direction, so the X
        // axis stands in for up.
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns are the rotated axes; System.Numerics matrices are row-vector, so rows here.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);
}
