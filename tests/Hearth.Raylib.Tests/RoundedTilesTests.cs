using Hearth.Raylib.Ui;
using Hearth.UI;

namespace Hearth.Raylib.Tests;

/// <summary>
/// The quads a rounded shape is cut into, checked against the shape's true distance on a fine grid:
/// wherever the edge leaves a pixel partly covered the quad there is cut by distance, no solid quad
/// shows where the shape does not cover wholly, nothing the shape covers is left out, and no two quads
/// overlap (a pixel drawn twice would blend twice).
/// </summary>
public class RoundedTilesTests
{
    [Theory]
    // x, y, width, height, radius, outline
    [InlineData(10f, 20f, 280f, 84f, 42f, 0f)] // a pill
    [InlineData(10f, 20f, 280f, 84f, 42f, 4f)] // its outline
    [InlineData(10.3f, 20.6f, 931.5f, 172f, 86f, 12f)] // a large pill, off the pixel grid
    [InlineData(10.3f, 20.6f, 931.5f, 172f, 86f, 0f)]
    [InlineData(5f, 5f, 400f, 300f, 48f, 6f)] // a card with straight sides between its corners
    [InlineData(5f, 5f, 400f, 300f, 48f, 0f)]
    [InlineData(5f, 5f, 120f, 40f, 3f, 0f)] // small corners, not cut into bands
    [InlineData(5f, 5f, 120f, 40f, 3f, 5f)] // an outline wider than its corner
    [InlineData(5f, 5f, 200f, 100f, 0f, 0f)] // a plain rectangle
    [InlineData(5f, 5f, 200f, 100f, 0f, 2f)]
    [InlineData(5f, 5f, 40f, 40f, 20f, 3f)] // a ring
    [InlineData(5f, 5f, 6f, 6f, 3f, 0f)] // a dot, too small to split
    [InlineData(5.5f, 5.5f, 90f, 30f, 15f, 3f)] // a small label's pill, drawn whole
    public void Every_point_lies_in_at_most_one_tile_of_the_kind_its_coverage_needs(float x, float y, float w, float h, float r, float outline)
    {
        var rect = new UiRectangle(x, y, w, h);
        var tiles = new RoundedTile[RoundedTiles.Capacity];
        var n = RoundedTiles.Tile(rect, r, outline, tiles);
        Assert.InRange(n, 1, RoundedTiles.Capacity);
        // A tile cut by distance reaching across the middle both ways could not carry the offset from its corner.
        float mx = x + w * 0.5f, my = y + h * 0.5f;
        for (var i = 0; i < n; i++)
            Assert.False(!tiles[i].Solid && tiles[i].X0 < mx - 0.01f && tiles[i].X1 > mx + 0.01f && tiles[i].Y0 < my - 0.01f && tiles[i].Y1 > my + 0.01f, $"tile {tiles[i]} spans the middle");

        for (var py = y - 2f + 0.125f; py < y + h + 2f; py += 0.25f)
        for (var px = x - 2f + 0.125f; px < x + w + 2f; px += 0.25f)
        {
            var d = Distance(rect, r, px, py);
            // Partly covered within half a pixel of an edge: the outer one, and an outline's inner one.
            var soft = Math.Abs(d) < 0.5f || (outline > 0f && Math.Abs(d + outline) < 0.5f);
            var whole = d <= -0.5f && (outline <= 0f || d >= -outline + 0.5f);
            var hits = 0;
            var solid = false;
            for (var i = 0; i < n; i++)
            {
                var t = tiles[i];
                if (px < t.X0 || px >= t.X1 || py < t.Y0 || py >= t.Y1) continue;
                hits++;
                solid = t.Solid;
            }
            Assert.True(hits <= 1, $"{hits} tiles overlap at {px}, {py}");
            if (soft || whole) Assert.True(hits == 1, $"nothing drawn at {px}, {py} (distance {d})");
            if (soft || !whole) Assert.False(solid, $"a solid tile at {px}, {py} (distance {d})");
        }
    }

    /// <summary>The signed distance to the edge of the rounded rectangle, negative inside: what the shader computes.</summary>
    private static float Distance(UiRectangle rect, float r, float px, float py)
    {
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        var qx = MathF.Abs(px - (rect.X + hw)) - hw + r;
        var qy = MathF.Abs(py - (rect.Y + hh)) - hh + r;
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }
}
