using System.Numerics;
using Hearth.Mathematics;
using Hearth.Rendering;
using static Bakery.Art.ModelKit;

namespace Bakery.Art;

/// <summary>
/// The shop's evening lamp post: a dark green post on a stone foot with a lantern on top. The
/// lantern's warm glass is a mesh of its own, shown only while the lamps are lit. Each call builds
/// a fresh mesh: build once per kind and share it.
/// </summary>
public static class LampModels
{
    /// <summary>Height of the lantern's centre above the ground, where the light hangs.</summary>
    public const float LanternHeight = 3.05f;

    private static readonly Color PostGreen = Color.FromHex("#3E6B5C");
    private static readonly Color PostDark = Color.FromHex("#2F5347");

    /// <summary>Pixels across under which the post shows its coarse stand-in: the overview at 1920x1080 draws it at about 120, play at 1280x720 at about 205.</summary>
    public const float PostLowDetailBelowPixels = 160f;

    /// <summary>The post, with a coarser stand-in for when it is small on screen.</summary>
    public static Mesh Post()
    {
        var post = BuildPost();
        var coarse = Facets.Coarse(BuildPost, 0.5f);
        if (coarse.TriangleCount < post.TriangleCount) post.SetLowDetail(coarse, PostLowDetailBelowPixels);
        return post;
    }

    private static Mesh BuildPost()
    {
        var b = new MeshBuilder();
        b.Put(Facets.TaperedCylinder(0.26f, 0.2f, 0.22f, 10), Palette.StoneDark, new Vector3(0, 0.11f, 0));
        b.Put(Facets.Cylinder(0.07f, 2.7f, 8), PostGreen, new Vector3(0, 1.5f, 0));
        // The ring and the knob on top are under two pixels when the post is drawn coarse.
        if (!Facets.IsCoarse) b.Put(MeshBuilder.Torus(0.1f, 0.035f, 8, 4), PostDark, new Vector3(0, 2.75f, 0), Vector3.One, new Vector3(90, 0, 0));
        // The lantern's frame: a cap above and a tray below the glass.
        b.Put(Facets.Cone(0.3f, 0.22f, 8), PostDark, new Vector3(0, LanternHeight + 0.33f, 0));
        if (!Facets.IsCoarse) b.Put(MeshBuilder.Sphere(0.06f, 6, 3), PostDark, new Vector3(0, LanternHeight + 0.5f, 0));
        b.Put(Facets.Cylinder(0.2f, 0.06f, 8), PostDark, new Vector3(0, LanternHeight - 0.25f, 0));
        for (var i = 0; i < 4; i++)
        {
            var a = 45f + i * 90f;
            var (s, c) = MathF.SinCos(a * MathF.PI / 180f);
            b.Put(Block(0.035f, 0.46f, 0.035f, 0.01f), PostDark, new Vector3(c * 0.17f, LanternHeight, s * 0.17f));
        }
        b.Put(Facets.Cylinder(0.145f, 0.43f, 8), Palette.Glass, new Vector3(0, LanternHeight, 0));
        return b.Build("lamp post");
    }

    /// <summary>The lantern's glass, lit: drawn unlit so it glows in the dark.</summary>
    public static Mesh Glow()
    {
        var b = new MeshBuilder();
        b.Put(MeshBuilder.Cylinder(0.15f, 0.44f, 8), Color.FromHex("#FFE3A1"), new Vector3(0, LanternHeight, 0));
        return b.Build("lamp glow");
    }
}
