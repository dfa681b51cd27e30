using System.Numerics;
using Hearth.Mathematics;
using Hearth.Rendering;
using Hearth.Scenes;

namespace Bakery.Art;

/// <summary>Shorthands for composing models: place a primitive by position, scale and Euler degrees, in a colour.</summary>
internal static class ModelKit
{
    public static Matrix4x4 Trs(Vector3 position, Vector3 scale, Vector3 eulerDegrees = default) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(eulerDegrees)) * Matrix4x4.CreateTranslation(position);

    public static MeshBuilder Put(this MeshBuilder b, Mesh mesh, Color color, Vector3 position) =>
        b.Append(mesh, Matrix4x4.CreateTranslation(position), color);

    public static MeshBuilder Put(this MeshBuilder b, Mesh mesh, Color color, Vector3 position, Vector3 scale, Vector3 eulerDegrees = default) =>
        b.Append(mesh, Trs(position, scale, eulerDegrees), color);

    public static MeshBuilder Put(this MeshBuilder b, Mesh mesh, Color color, Vector3 position, float scale, Vector3 eulerDegrees = default) =>
        b.Append(mesh, Trs(position, new Vector3(scale), eulerDegrees), color);

    /// <summary>Bevels up to this radius are under a pixel from the game's camera: such blocks are plain boxes.</summary>
    public const float UnseenBevel = 0.03f;

    /// <summary>
    /// A box with softened edges, sized absolutely (the bevel does not stretch). A bevel too small to
    /// see (<see cref="UnseenBevel"/>) is left off: it would cost nine times the triangles of a box.
    /// </summary>
    public static Mesh Block(float x, float y, float z, float radius = 0.04f, int bevel = 1) =>
        radius <= UnseenBevel ? MeshBuilder.Box(new Vector3(x, y, z)) : MeshBuilder.RoundedBox(new Vector3(x, y, z), radius, bevel);

    /// <summary>A triangular prism standing on Y, one corner pointing along +X (cake slices, roofs).</summary>
    public static Mesh Prism(float radius, float height) => MeshBuilder.TaperedCylinder(radius, radius, height, 3, smooth: false);

    /// <summary>Stable noise in 0..1 for scattering details the same way every run.</summary>
    public static float Hash(int i)
    {
        var x = (uint)i * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        return (x & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>
    /// A flat rounded-square ring in y = 0 facing up, white, from <paramref name="inner"/> to
    /// <paramref name="outer"/> half-size; its inside is filled at <paramref name="fillAlpha"/>
    /// (0 leaves it open). Corners are rounded with <paramref name="cornerRadius"/> on the outer edge.
    /// </summary>
    public static Mesh FlatRoundedRing(float outer, float inner, float cornerRadius, float fillAlpha, int cornerSegments = 6)
    {
        cornerRadius = Math.Clamp(cornerRadius, 0.001f, outer);
        var width = outer - inner;
        var innerRadius = MathF.Max(0.001f, cornerRadius - width);
        var perCorner = cornerSegments + 1;
        var count = perCorner * 4;
        var positions = new List<Vector3>();
        var colors = new List<Color>();
        for (var ring = 0; ring < 2; ring++)
        {
            var half = ring == 0 ? outer : inner;
            var r = ring == 0 ? cornerRadius : innerRadius;
            for (var corner = 0; corner < 4; corner++)
            {
                var cx = corner is 0 or 3 ? half - r : -(half - r);
                var cz = corner is 0 or 1 ? half - r : -(half - r);
                for (var s = 0; s <= cornerSegments; s++)
                {
                    var a = MathF.PI * 0.5f * (corner + (float)s / cornerSegments);
                    var (sin, cos) = MathF.SinCos(a);
                    positions.Add(new Vector3(cx + cos * r, 0, cz + sin * r));
                    colors.Add(Color.White);
                }
            }
        }
        var indices = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var j = (i + 1) % count;
            AddUp(positions, indices, i, j, count + j);
            AddUp(positions, indices, i, count + j, count + i);
        }
        if (fillAlpha > 0f)
        {
            var centre = positions.Count;
            positions.Add(Vector3.Zero);
            colors.Add(Color.White.WithAlpha(fillAlpha));
            var fillStart = positions.Count;
            for (var i = 0; i < count; i++)
            {
                positions.Add(positions[count + i]);
                colors.Add(Color.White.WithAlpha(fillAlpha));
            }
            for (var i = 0; i < count; i++) AddUp(positions, indices, centre, fillStart + i, fillStart + (i + 1) % count);
        }
        var normals = new Vector3[positions.Count];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh(positions.ToArray(), normals, indices.ToArray(), colors.ToArray(), name: "rounded ring");
    }

    /// <summary>Adds a triangle that faces up under the engine's winding (its cross product points down).</summary>
    private static void AddUp(List<Vector3> p, List<int> indices, int a, int b, int c)
    {
        var cross = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        if (cross.Y > 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }
}
