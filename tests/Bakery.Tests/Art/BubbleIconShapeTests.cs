using System.Numerics;
using Bakery.Art;
using DataModels;
using Hearth.Rendering;

namespace Bakery.Tests.Art;

/// <summary>
/// Wants that read without colour: every pair of item icons, drawn as the bubble draws them (scaled to
/// one size, seen from the camera's height) at the few pixels a bubble has, differs in silhouette; and
/// the colour-blind-safe outline is a rim round each one.
/// </summary>
public class BubbleIconShapeTests
{
    // About the size of a bubble's icon on a 1280x720 screen at the playing zoom.
    private const int Pixels = 24;
    private const float CameraPitchDegrees = 50f;

    /// <summary>Covered pixels of the mesh's silhouette, seen down the camera's pitch from the side the bubble faces.</summary>
    internal static bool[] Silhouette(Mesh mesh, int size = Pixels)
    {
        var b = mesh.Bounds;
        var extent = MathF.Max(b.Size.X, MathF.Max(b.Size.Y, b.Size.Z));
        var pitch = CameraPitchDegrees * MathF.PI / 180f;
        var up = new Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch));
        Vector2 Project(Vector3 p)
        {
            var q = (p - b.Center) / extent;
            // The shared square both axes map into: [-0.75, 0.75] covers any turn of a unit box.
            return new Vector2((q.X / 1.5f + 0.5f) * size, (0.5f - Vector3.Dot(q, up) / 1.5f) * size);
        }
        var mask = new bool[size * size];
        for (var t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            var a = Project(mesh.Positions[mesh.Indices[t]]);
            var c = Project(mesh.Positions[mesh.Indices[t + 1]]);
            var d = Project(mesh.Positions[mesh.Indices[t + 2]]);
            var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(c.X, d.X))));
            var maxX = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(c.X, d.X))));
            var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(c.Y, d.Y))));
            var maxY = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(c.Y, d.Y))));
            for (var y = minY; y <= maxY; y++)
                for (var x = minX; x <= maxX; x++)
                    if (Inside(new Vector2(x + 0.5f, y + 0.5f), a, c, d)) mask[y * size + x] = true;
        }
        return mask;
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        var d1 = Cross(a, b, p);
        var d2 = Cross(b, c, p);
        var d3 = Cross(c, a, p);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    private static float Overlap(bool[] a, bool[] b)
    {
        int both = 0, either = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        return either == 0 ? 1f : (float)both / either;
    }

    private static IEnumerable<ItemType> Kinds() =>
        Enum.GetValues<ItemType>().Where(k => ItemModels.HasModel(k) && k != ItemType.Money);

    [Fact]
    public void Every_pair_of_item_icons_differs_in_shape_at_bubble_size()
    {
        var shapes = Kinds().ToDictionary(k => k, k => Silhouette(ItemModels.Get(k)));
        var alike = new List<string>();
        var kinds = shapes.Keys.ToArray();
        for (var i = 0; i < kinds.Length; i++)
            for (var j = i + 1; j < kinds.Length; j++)
            {
                var o = Overlap(shapes[kinds[i]], shapes[kinds[j]]);
                // Silhouettes that share nine pixels in ten read as one shape without colour.
                if (o > 0.9f) alike.Add($"{kinds[i]} and {kinds[j]}: {o:0.00}");
            }
        Assert.True(alike.Count == 0, "alike without colour: " + string.Join("; ", alike));
    }

    [Fact]
    public void The_outline_is_a_rim_round_the_icon_and_one_mesh_per_icon()
    {
        foreach (var kind in Kinds())
        {
            var icon = ItemModels.Get(kind);
            var outline = BubbleModels.Outline(icon);
            Assert.Same(outline, BubbleModels.Outline(icon));
            Assert.Equal(icon.Bounds.Center.X, outline.Bounds.Center.X, 3);
            Assert.Equal(icon.Bounds.Size.X * BubbleModels.OutlineScale, outline.Bounds.Size.X, 3);
            // Turned inside out: its faces point inwards, so only its far side (the rim) is drawn.
            var t0 = (icon.Indices[0], icon.Indices[1], icon.Indices[2]);
            Assert.Equal((t0.Item1, t0.Item3, t0.Item2), (outline.Indices[0], outline.Indices[1], outline.Indices[2]));
            Assert.All(outline.Colors!, c => Assert.Equal(Palette.Ink, c));
        }
    }
}
