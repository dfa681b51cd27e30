using Hearth.Rendering;

namespace Bakery.Art;

/// <summary>
/// The curved primitives composed models are made of, with fewer facets round their axis and from
/// pole to pole (and small bevels left off) while <see cref="Coarse"/> builds: the stand-in a model
/// shows when it is only a few pixels across, where an octagon and a twelve-sided circle look the same.
/// </summary>
internal static class Facets
{
    // The share of facets a coarse build keeps round the axis and from pole to pole; 0 (or 1) while
    // building at full detail.
    [ThreadStatic] private static float _keep, _keepAlong;

    /// <summary>Whether a coarse build is running (for details a model leaves off altogether).</summary>
    public static bool IsCoarse => _keep is > 0f and < 1f;

    /// <summary>A build this coarse or coarser is a speck a dozen pixels across: specks on it (sprinkles, sugar) are left off.</summary>
    public const float SpeckKeep = 0.4f;

    /// <summary>Whether a speck-sized build is running (<see cref="SpeckKeep"/>).</summary>
    public static bool IsSpeck => _keep is > 0f and <= SpeckKeep;

    /// <summary>
    /// Runs <paramref name="build"/> keeping about <paramref name="keep"/> of every curve's facets round
    /// its axis and <paramref name="keepAlong"/> (the same unless given) from pole to pole. Keeping
    /// every ring lets nested shells (a cap over a head) shrink alike, so the inner one never shows through.
    /// </summary>
    public static T Coarse<T>(Func<T> build, float keep = 0.5f, float keepAlong = -1f)
    {
        var (was, wasAlong) = (_keep, _keepAlong);
        _keep = Math.Clamp(keep, 0.1f, 1f);
        _keepAlong = keepAlong < 0f ? _keep : Math.Clamp(keepAlong, 0.1f, 1f);
        try { return build(); }
        finally { (_keep, _keepAlong) = (was, wasAlong); }
    }

    // Round the axis: six sides at the least, so nothing round turns square.
    private static int Around(int segments) => !IsCoarse || segments <= 6 ? segments : Math.Max(6, (int)MathF.Round(segments * _keep));

    // Along a curve from pole to pole: three steps at the least, and an even count
    // stays even so the equator stays (a half-buried or flattened dome keeps its outline).
    private static int Along(int rings)
    {
        if (!IsCoarse || rings <= 3) return rings;
        var kept = Math.Max(3, (int)MathF.Round(rings * _keepAlong));
        return rings % 2 == 0 && kept % 2 == 1 ? Math.Min(rings, kept + 1) : kept;
    }

    public static Mesh Cylinder(float radius, float height, int segments = 12, bool smooth = true) =>
        MeshBuilder.Cylinder(radius, height, Around(segments), smooth);

    public static Mesh Cone(float radius, float height, int segments = 12, bool smooth = true) =>
        MeshBuilder.Cone(radius, height, Around(segments), smooth);

    public static Mesh TaperedCylinder(float bottomRadius, float topRadius, float height, int segments = 12, bool smooth = true) =>
        MeshBuilder.TaperedCylinder(bottomRadius, topRadius, height, Around(segments), smooth);

    public static Mesh Sphere(float radius, int segments = 12, int rings = 8, bool smooth = true) =>
        MeshBuilder.Sphere(radius, Around(segments), Along(rings), smooth);

    public static Mesh Capsule(float radius, float height, int segments = 12, int capRings = 4) =>
        MeshBuilder.Capsule(radius, height, Around(segments), IsCoarse ? Math.Max(1, (int)MathF.Round(capRings * _keepAlong)) : capRings);

    public static Mesh Torus(float majorRadius, float minorRadius, int segments = 16, int sides = 8, bool smooth = true) =>
        MeshBuilder.Torus(majorRadius, minorRadius, Around(segments), IsSpeck ? Along(sides) : sides, smooth);

    /// <summary>Bevels up to this radius are left off when coarse: a pixel or less on anything drawn coarse.</summary>
    public const float CoarseUnseenBevel = 0.06f;

    /// <summary>A <see cref="ModelKit.Block"/>, square-edged when coarse and its bevel is small.</summary>
    public static Mesh Block(float x, float y, float z, float radius = 0.04f, int bevel = 1) =>
        ModelKit.Block(x, y, z, IsCoarse && radius <= CoarseUnseenBevel ? 0f : radius, bevel);
}
