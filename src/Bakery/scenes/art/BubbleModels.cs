using System.Numerics;
using Hearth.Mathematics;
using Hearth.Rendering;
using static Bakery.Art.ModelKit;

namespace Bakery.Art;

/// <summary>
/// The customers' thought bubble, built once and shared: a puffy white cloud with two little trail
/// puffs, and the pictures it shows besides a product (a happy face, a sad face, the till). The
/// cloud and the faces face -Z, towards a camera whose rotation the bubble copies.
/// </summary>
public static class BubbleModels
{
    private static readonly Lock Gate = new();
    private static Mesh? _cloud, _happy, _sad, _desk;

    private static readonly Color Face = Color.FromHex("#FFD54A");
    private static readonly Color SadFace = Color.FromHex("#9DB7E8");

    public static Mesh Cloud()
    {
        lock (Gate)
        {
            if (_cloud != null) return _cloud;
            _cloud = BuildCloud();
            var coarse = Facets.Coarse(BuildCloud);
            if (coarse.TriangleCount < _cloud.TriangleCount) _cloud.SetLowDetail(coarse, CloudLowDetailBelowPixels);
            return _cloud;
        }
    }

    public static Mesh HappyFace()
    {
        lock (Gate) return _happy ??= BuildFace(happy: true);
    }

    public static Mesh SadFaceIcon()
    {
        lock (Gate) return _sad ??= BuildFace(happy: false);
    }

    // The bubble spans about 47 pixels in the overview at 1920x1080 and 81 while playing at 1280x720.
    private const float CloudLowDetailBelowPixels = 62f;

    /// <summary>How much larger than its icon an outline is: a rim that reads at bubble size.</summary>
    public const float OutlineScale = 1.16f;

    private static readonly Dictionary<Mesh, Mesh> Outlines = new(ReferenceEqualityComparer.Instance);

    /// <summary>The dark rim drawn round a bubble's icon in the colour-blind-safe mode; one per icon, made on first use.</summary>
    public static Mesh Outline(Mesh icon)
    {
        lock (Gate)
        {
            if (!Outlines.TryGetValue(icon, out var outline))
                Outlines[icon] = outline = MeshBuilder.Hull(icon, OutlineScale, Palette.Ink);
            return outline;
        }
    }

    /// <summary>The desk: a little till with a green note.</summary>
    public static Mesh DeskIcon()
    {
        lock (Gate) return _desk ??= BuildDesk();
    }

    private static Mesh BuildCloud()
    {
        var b = new MeshBuilder();
        var white = Palette.White;
        // Flat in Z, so the bubble reads as a bubble from the camera and stays behind its picture.
        // Only the outline shows on a white puff, so the spheres keep segments round and few rings.
        b.Put(Facets.Sphere(0.42f, 14, 6), white, new Vector3(0, 0, 0.12f), new Vector3(1.25f, 1f, 0.35f));
        b.Put(Facets.Sphere(0.26f, 10, 6), white, new Vector3(-0.42f, -0.08f, 0.12f), new Vector3(1f, 1f, 0.35f));
        b.Put(Facets.Sphere(0.26f, 10, 6), white, new Vector3(0.42f, -0.06f, 0.12f), new Vector3(1f, 1f, 0.35f));
        b.Put(Facets.Sphere(0.1f, 6, 4), white, new Vector3(-0.28f, -0.52f, 0.12f), new Vector3(1f, 1f, 0.5f));
        b.Put(Facets.Sphere(0.06f, 6, 4), white, new Vector3(-0.4f, -0.7f, 0.12f), new Vector3(1f, 1f, 0.5f));
        return b.Build("thought cloud");
    }

    private static Mesh BuildFace(bool happy)
    {
        var b = new MeshBuilder();
        b.Put(MeshBuilder.Sphere(0.3f, 16, 10), happy ? Face : SadFace, Vector3.Zero, new Vector3(1f, 1f, 0.45f));
        foreach (var x in new[] { -0.1f, 0.1f })
            b.Put(MeshBuilder.Sphere(0.04f, 6, 4), Palette.Ink, new Vector3(x, 0.07f, -0.13f), new Vector3(1f, 1.3f, 0.6f));
        // The mouth: a row of beads on an arc, smiling up or frowning down.
        for (var i = 0; i <= 6; i++)
        {
            var a = (i / 6f - 0.5f) * 2.2f;
            var x = MathF.Sin(a) * 0.14f;
            var y = (1f - MathF.Cos(a)) * 0.07f;
            b.Put(MeshBuilder.Sphere(0.025f, 6, 4), Palette.Ink, new Vector3(x, happy ? -0.1f + y : -0.13f - y + 0.04f, -0.135f));
        }
        if (!happy)
            b.Put(MeshBuilder.Sphere(0.035f, 6, 4), Color.FromHex("#5AA9F0"), new Vector3(0.15f, -0.02f, -0.13f), new Vector3(0.8f, 1.3f, 0.6f));
        return b.Build(happy ? "happy face" : "sad face");
    }

    private static Mesh BuildDesk()
    {
        var b = new MeshBuilder();
        b.Put(Block(0.6f, 0.34f, 0.2f, 0.05f), Color.FromHex("#8FB9EC"), new Vector3(0, -0.1f, 0));
        b.Put(Block(0.44f, 0.26f, 0.06f, 0.03f), Palette.Ink, new Vector3(0, 0.2f, -0.02f));
        b.Put(Block(0.36f, 0.18f, 0.02f, 0.01f), Palette.MoneyLight, new Vector3(0, 0.2f, -0.06f));
        b.Put(Block(0.3f, 0.06f, 0.04f, 0.01f), Palette.Money, new Vector3(0, -0.3f, -0.06f));
        b.Put(MeshBuilder.Sphere(0.05f, 6, 4), Palette.Cherry, new Vector3(0.2f, -0.05f, -0.12f));
        return b.Build("desk icon");
    }
}
