/*
 * Turns engine colours and matrices into the forms Raylib takes, cutting float colour channels
 * down to bytes.
 */
using System.Numerics;
using HColor = Hearth.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Hearth.Raylib.Rendering;

internal static class RaylibConvert
{
    public static RColor ToRaylib(this HColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(this HColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// 0.5 gives 127.5, rounded to 128; 1.2 gives 306, clamped to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Raylib's matrices are laid out transposed to System.Numerics'.</summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);
}
