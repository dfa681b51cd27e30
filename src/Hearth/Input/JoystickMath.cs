using System.Numerics;

namespace Hearth.Input;

/// <summary>
/// Stick arithmetic. A stick is screen-space: X to the right, Y up the screen, each in [-1, 1].
/// The game walks on the ground relative to the camera: pushing up moves away from the camera
/// along its view projected on the ground, pushing right moves to the camera's right.
/// </summary>
public static class JoystickMath
{
    /// <summary>
    /// The ground (XZ) direction for <paramref name="stick"/> seen from a camera turned
    /// <paramref name="cameraYawDegrees"/> about Y (0 looks along +Z). The length is the stick's, Y is 0.
    /// </summary>
    public static Vector3 ToGround(Vector2 stick, float cameraYawDegrees)
    {
        var (s, c) = MathF.SinCos(cameraYawDegrees * MathF.PI / 180f);
        var forward = new Vector3(s, 0, c);
        var right = new Vector3(c, 0, -s);
        return right * stick.X + forward * stick.Y;
    }

    /// <summary>The stick that walks along the ground direction <paramref name="ground"/>; the inverse of <see cref="ToGround"/>.</summary>
    public static Vector2 FromGround(Vector3 ground, float cameraYawDegrees)
    {
        var (s, c) = MathF.SinCos(cameraYawDegrees * MathF.PI / 180f);
        var forward = new Vector3(s, 0, c);
        var right = new Vector3(c, 0, -s);
        return new Vector2(Vector3.Dot(ground, right), Vector3.Dot(ground, forward));
    }

    /// <summary>Zero inside <paramref name="deadZone"/>, then rescaled so the edge of the dead zone is 0 and full tilt is 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        var length = stick.Length();
        if (length <= deadZone || length < 1e-6f) return Vector2.Zero;
        var scaled = Math.Min(1f, (length - deadZone) / (1f - deadZone));
        return stick / length * scaled;
    }

    /// <summary>A stick from four direction keys; diagonals have length 1.</summary>
    public static Vector2 FromKeys(bool left, bool right, bool up, bool down)
    {
        var v = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    public static Vector2 ClampLength(Vector2 v, float max)
    {
        var sq = v.LengthSquared();
        return sq > max * max ? v / MathF.Sqrt(sq) * max : v;
    }
}
