using System.Numerics;
using Hearth;
using Hearth.Mathematics;
using Hearth.UI;

namespace Bakery.Art;

/// <summary>Little pictures for the UI, drawn in code once per world and shared by every panel that shows them.</summary>
public sealed class UiIcons
{
    /// <summary>The tick's size in pixels, which is also its size on the panel in canvas units.</summary>
    public const int TickSize = 36;

    private UiIcons() => Tick = new UiTexture(TickSize, TickSize, TickPixels(TickSize, Palette.Leaf, Palette.White));

    /// <summary>A white tick on a green disc: this track is done.</summary>
    public UiTexture Tick { get; }

    public static UiIcons Of(World world) => world.GetOrAdd(static _ => new UiIcons());

    /// <summary>RGBA pixels of the tick: a disc, and over it a check mark of two strokes, both with soft edges.</summary>
    internal static byte[] TickPixels(int size, Color disc, Color mark)
    {
        var pixels = new byte[size * size * 4];
        var r = size * 0.5f;
        var centre = new Vector2(r, r);
        // The check mark's corners, as shares of the size.
        var a = new Vector2(0.27f, 0.53f) * size;
        var b = new Vector2(0.44f, 0.70f) * size;
        var c = new Vector2(0.74f, 0.34f) * size;
        var half = size * 0.075f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Coverage from the signed distance, one pixel of soft edge.
                var discCover = Math.Clamp(r - 0.5f - Vector2.Distance(p, centre), 0f, 1f);
                var markDistance = MathF.Min(Segment(p, a, b), Segment(p, b, c)) - half;
                var markCover = Math.Clamp(0.5f - markDistance, 0f, 1f);
                var colour = Color.Lerp(disc, mark, markCover);
                var i = (y * size + x) * 4;
                pixels[i] = Byte(colour.R);
                pixels[i + 1] = Byte(colour.G);
                pixels[i + 2] = Byte(colour.B);
                pixels[i + 3] = Byte(discCover);
            }
        }
        return pixels;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
