using System.Numerics;
using Hearth.Mathematics;

namespace Bakery.Art;

/// <summary>
/// The game's icon, drawn in code like the rest of the art: a frosted sponge cake with a cherry on
/// a warm wooden tile. The window takes it at start; the release writes it as a PNG beside the
/// Linux launcher.
/// </summary>
public static class GameIcon
{
    public const int Size = 256;

    private static readonly float[] Drips = [-40f, 4f, 42f];

    /// <summary>Straight RGBA bytes, row by row from the top, of a <paramref name="size"/>-pixel square icon.</summary>
    public static byte[] Pixels(int size = Size)
    {
        var pixels = new byte[size * size * 4];
        var s = size / 256f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // In a 256-unit square whatever the size, so the shapes below read in one scale.
                var p = new Vector2(x + 0.5f, y + 0.5f) / s;
                var c = Vector4.Zero;
                // The tile and its rim.
                var tile = RoundBox(p, new Vector2(128, 128), new Vector2(120, 120), 44);
                c = Over(c, Palette.WoodDark, Cover(tile, s));
                c = Over(c, Palette.WoodLight, Cover(tile + 10, s));
                // The plate.
                c = Over(c, Palette.Steel, Cover(Ellipse(p, new Vector2(128, 196), new Vector2(92, 22)), s));
                c = Over(c, Palette.White, Cover(Ellipse(p, new Vector2(128, 192), new Vector2(86, 18)), s));
                // The sponge, its crust line and the filling.
                var body = RoundBox(p, new Vector2(128, 150), new Vector2(68, 40), 14);
                c = Over(c, Palette.SpongeCrust, Cover(body, s));
                c = Over(c, Palette.Sponge, Cover(body + 5, s));
                c = Over(c, Palette.Jam, Cover(RoundBox(p, new Vector2(128, 158), new Vector2(63, 5), 3), s));
                // The frosting with three drips.
                var frosting = RoundBox(p, new Vector2(128, 118), new Vector2(72, 14), 14);
                foreach (var dx in Drips)
                    frosting = MathF.Min(frosting, RoundBox(p, new Vector2(128 + dx, 134), new Vector2(9, 14), 9));
                c = Over(c, Palette.FrostingDeep, Cover(frosting, s));
                c = Over(c, Palette.Frosting, Cover(frosting + 4, s));
                // The cherry, its shine and its stem.
                c = Over(c, Palette.LeafDark, Cover(Segment(p, new Vector2(132, 84), new Vector2(146, 58)) - 3.5f, s));
                c = Over(c, Palette.Cherry, Cover(Vector2.Distance(p, new Vector2(128, 92)) - 16, s));
                c = Over(c, Palette.White, 0.8f * Cover(Vector2.Distance(p, new Vector2(122, 86)) - 4.5f, s));
                var i = (y * size + x) * 4;
                // Stored straight (not premultiplied), as PNG and the window expect.
                var a = c.W;
                pixels[i] = Byte(a > 0 ? c.X / a : 0);
                pixels[i + 1] = Byte(a > 0 ? c.Y / a : 0);
                pixels[i + 2] = Byte(a > 0 ? c.Z / a : 0);
                pixels[i + 3] = Byte(a);
            }
        }
        return pixels;
    }

    // Premultiplied "over": a layer of colour at a coverage on what is below.
    private static Vector4 Over(Vector4 below, Color colour, float cover)
    {
        var a = colour.A * cover;
        return new Vector4(colour.R * a, colour.G * a, colour.B * a, a) + below * (1 - a);
    }

    // Coverage from a signed distance in icon units, one pixel of soft edge at any size.
    private static float Cover(float distance, float scale) => Math.Clamp(0.5f - distance * scale, 0f, 1f);

    private static float RoundBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    // Close enough to a true distance for shapes this flat.
    private static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var d = (p - centre) / radii;
        return (d.Length() - 1) * MathF.Min(radii.X, radii.Y);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
