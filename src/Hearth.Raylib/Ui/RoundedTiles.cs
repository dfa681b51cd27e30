using Hearth.UI;

namespace Hearth.Raylib.Ui;

/// <summary>One quad of a rounded shape: cut per pixel by its distance to the edge, or wholly covered.</summary>
internal readonly record struct RoundedTile(float X0, float Y0, float X1, float Y1, bool Solid);

/// <summary>
/// Splits a rounded rectangle, filled or outlined, into quads: where its edge passes (a pixel either
/// side of it) the shader works out the coverage from the distance; where the shape covers wholly it
/// draws a plain quad; where it cannot show nothing is drawn. On a software renderer every pixel of a
/// quad costs, and a large corner's box is mostly inside or outside its arc, so a big corner is cut
/// into bands, each with the arc's own span.
/// </summary>
internal static class RoundedTiles
{
    /// <summary>Enough for the most tiles <see cref="Tile"/> makes.</summary>
    public const int Capacity = 4 * MaxBands * 5 + 16;

    private const int MaxBands = 4;

    /// <summary>
    /// Shapes no larger than this across (in pixels) are drawn whole by distance: what splitting would
    /// save in pixels their extra triangles cost back.
    /// </summary>
    private const float SmallSide = 40f;

    /// <summary>Corners of at least this radius in pixels are cut into bands.</summary>
    private const float BandedRadius = 6f;

    /// <summary>
    /// Fills <paramref name="tiles"/> for <paramref name="rect"/> with corners of radius <paramref name="r"/>
    /// (at most half the short side), filled when <paramref name="outline"/> is 0, else only an outline of that
    /// width inside the edge. Returns how many tiles; none overlap.
    /// </summary>
    public static int Tile(UiRectangle rect, float r, float outline, Span<RoundedTile> tiles)
    {
        var n = 0;
        if (!(rect.Width > 0f && rect.Height > 0f)) return 0;
        var ring = outline > 0f;
        var banded = r >= BandedRadius && (!ring || r >= outline + 2f);
        // How far in from each side the corners reach.
        var e = banded ? r : ring ? MathF.Max(r, outline) + 1f : MathF.Max(r, 1f);
        if (2f * e > rect.Width || 2f * e > rect.Height || MathF.Min(rect.Width, rect.Height) <= SmallSide)
        {
            // Small: the whole shape by distance, a quad per quarter (within a quarter the offset from
            // the corner is linear, so the quad's corners can carry it), fewer triangles to set up.
            float cx = rect.X + rect.Width * 0.5f, cy = rect.Y + rect.Height * 0.5f;
            n = Add(tiles, n, rect.X - 1f, rect.Y - 1f, cx, cy, false);
            n = Add(tiles, n, cx, rect.Y - 1f, rect.Right + 1f, cy, false);
            n = Add(tiles, n, rect.X - 1f, cy, cx, rect.Bottom + 1f, false);
            return Add(tiles, n, cx, cy, rect.Right + 1f, rect.Bottom + 1f, false);
        }
        float left = rect.X, top = rect.Y, right = rect.Right, bottom = rect.Bottom;

        // The four corners: each a box from one pixel outside the edge in to the corner circle's centre.
        for (var corner = 0; corner < 4; corner++)
        {
            var sx = (corner & 1) == 0 ? -1f : 1f;
            var sy = (corner & 2) == 0 ? -1f : 1f;
            var cx = sx < 0f ? left + e : right - e;
            var cy = sy < 0f ? top + e : bottom - e;
            if (banded) n = Bands(cx, cy, sx, sy, r, ring ? outline : 0f, e + 1f, tiles, n);
            else n = Add(tiles, n, cx, cy, cx + sx * (e + 1f), cy + sy * (e + 1f), false);
        }

        // The sides between the corners: the rim of the edge by distance; an outline's body plainly, then its inner rim.
        float x0 = left + e, x1 = right - e, y0 = top + e, y1 = bottom - e;
        n = Side(tiles, n, x0, x1, top, 1f, outline, ring, horizontal: true);
        n = Side(tiles, n, x0, x1, bottom, -1f, outline, ring, horizontal: true);
        n = Side(tiles, n, y0, y1, left, 1f, outline, ring, horizontal: false);
        n = Side(tiles, n, y0, y1, right, -1f, outline, ring, horizontal: false);

        if (!ring)
        {
            // The inside, wholly covered.
            n = Add(tiles, n, x0, top + 1f, x1, bottom - 1f, true);
            n = Add(tiles, n, left + 1f, y0, x0, y1, true);
            n = Add(tiles, n, x1, y0, right - 1f, y1, true);
        }
        return n;
    }

    /// <summary>
    /// One side between the corners, from <paramref name="from"/> to <paramref name="to"/> along it, at
    /// <paramref name="edge"/>, the inside lying towards <paramref name="inward"/>.
    /// </summary>
    private static int Side(Span<RoundedTile> tiles, int n, float from, float to, float edge, float inward, float outline, bool ring, bool horizontal)
    {
        if (!(to > from)) return n;
        // Distances in from the edge: the outer rim, the outline's body, its inner rim.
        if (!ring) return Strip(tiles, n, from, to, edge, inward, -1f, 1f, false, horizontal);
        if (outline < 2f) return Strip(tiles, n, from, to, edge, inward, -1f, outline + 1f, false, horizontal);
        n = Strip(tiles, n, from, to, edge, inward, -1f, 1f, false, horizontal);
        n = Strip(tiles, n, from, to, edge, inward, 1f, outline - 1f, true, horizontal);
        return Strip(tiles, n, from, to, edge, inward, outline - 1f, outline + 1f, false, horizontal);
    }

    private static int Strip(Span<RoundedTile> tiles, int n, float from, float to, float edge, float inward, float d0, float d1, bool solid, bool horizontal)
    {
        if (!(d1 > d0)) return n;
        float a = edge + inward * d0, b = edge + inward * d1;
        return horizontal ? Add(tiles, n, from, a, to, b, solid) : Add(tiles, n, a, from, b, to, solid);
    }

    /// <summary>
    /// A corner as bands across its box (<paramref name="size"/> outwards from the circle's centre along
    /// each axis). Within a band, at offset u out from the centre: inside the circle less a pixel the
    /// shape covers wholly, beyond it plus a pixel nothing shows, and between lies the soft edge; an
    /// outline also has the inner circle's soft edge, with nothing inside it.
    /// </summary>
    private static int Bands(float cx, float cy, float sx, float sy, float r, float outline, float size, Span<RoundedTile> tiles, int n)
    {
        var count = Math.Clamp((int)(r / 20f), 1, MaxBands);
        var inner = r - outline;
        for (var k = 0; k < count; k++)
        {
            float va = size * k / count, vb = size * (k + 1) / count;
            var solidTo = Reach(r - 1f, vb);
            var edgeTo = MathF.Min(size, Reach(r + 1f, va));
            if (outline <= 0f)
            {
                n = Span(tiles, n, cx, cy, sx, sy, va, vb, 0f, solidTo, true);
                n = Span(tiles, n, cx, cy, sx, sy, va, vb, solidTo, edgeTo, false);
                continue;
            }
            var hollowTo = Reach(inner - 1f, vb);
            var innerEdgeTo = Reach(inner + 1f, va);
            if (innerEdgeTo >= solidTo)
            {
                n = Span(tiles, n, cx, cy, sx, sy, va, vb, hollowTo, edgeTo, false);
                continue;
            }
            n = Span(tiles, n, cx, cy, sx, sy, va, vb, hollowTo, innerEdgeTo, false);
            n = Span(tiles, n, cx, cy, sx, sy, va, vb, innerEdgeTo, solidTo, true);
            n = Span(tiles, n, cx, cy, sx, sy, va, vb, solidTo, edgeTo, false);
        }
        return n;
    }

    /// <summary>How far out along one axis a circle of <paramref name="radius"/> reaches at <paramref name="v"/> along the other.</summary>
    private static float Reach(float radius, float v) => radius > v ? MathF.Sqrt(radius * radius - v * v) : 0f;

    /// <summary>Offsets u0..u1 out along x and va..vb out along y from the centre, turned to the corner's side.</summary>
    private static int Span(Span<RoundedTile> tiles, int n, float cx, float cy, float sx, float sy, float va, float vb, float u0, float u1, bool solid)
    {
        if (!(u1 > u0)) return n;
        return Add(tiles, n, cx + sx * u0, cy + sy * va, cx + sx * u1, cy + sy * vb, solid);
    }

    private static int Add(Span<RoundedTile> tiles, int n, float xa, float ya, float xb, float yb, bool solid)
    {
        float x0 = MathF.Min(xa, xb), x1 = MathF.Max(xa, xb), y0 = MathF.Min(ya, yb), y1 = MathF.Max(ya, yb);
        if (!(x1 > x0 && y1 > y0)) return n;
        tiles[n] = new RoundedTile(x0, y0, x1, y1, solid);
        return n + 1;
    }
}
