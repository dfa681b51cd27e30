using System.Numerics;
using Hearth.Rendering;
using static Bakery.Art.ModelKit;

namespace Bakery.Art;

/// <summary>Guidance markers: bright, simple and readable over everything else.</summary>
public static class MarkerModels
{
    /// <summary>
    /// The arrow that bobs over the next thing to do: a thick orange arrow pointing down with a yellow
    /// rim, its tip at the origin, about 1.3 units tall, its face towards +Z. A flat face reads far
    /// better than a cone from the high camera: turn it to the camera (or spin it) and bounce it with a tween.
    /// </summary>
    public static Mesh GuidanceArrow()
    {
        var b = new MeshBuilder();
        // A triangular prism turned so its axis runs along Z and one corner points straight down.
        var corner = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateRotationZ(-MathF.PI / 2);
        const float r = 0.42f;
        b.Append(Prism(r + 0.07f, 0.16f), corner * Matrix4x4.CreateTranslation(0, r + 0.01f, -0.05f), Palette.GuideLight);
        b.Append(Prism(r, 0.24f), corner * Matrix4x4.CreateTranslation(0, r + 0.05f, 0), Palette.Guide);
        b.Put(Block(0.36f, 0.62f, 0.16f, 0.05f), Palette.GuideLight, new Vector3(0, 0.98f, -0.05f));
        b.Put(Block(0.26f, 0.56f, 0.24f, 0.05f), Palette.Guide, new Vector3(0, 0.96f, 0));
        return b.Build("guidance arrow");
    }

    private static readonly Lazy<Mesh> Seller = new(() => WithCoarse(BuildSellerSpot, SellerSpotLowDetailBelowPixels));

    // Sizes (pixels across) under which the coarse stand-ins show: the overview at 1920x1080 draws
    // the seller's spot at about 55 and an input sign at 60, the playing camera at 1280x720 at 94 and 102.
    private const float SellerSpotLowDetailBelowPixels = 75f, InputSignLowDetailBelowPixels = 80f;

    private static Mesh WithCoarse(Func<Mesh> build, float belowPixels)
    {
        var mesh = build();
        var coarse = Facets.Coarse(build);
        if (coarse.TriangleCount < mesh.TriangleCount) mesh.SetLowDetail(coarse, belowPixels);
        return mesh;
    }

    /// <summary>Radius of <see cref="SellerSpot"/>: room for the baker to stand on it.</summary>
    public const float SellerSpotRadius = 0.6f;

    /// <summary>
    /// The painted spot behind the desk where the seller stands: an orange ring round a cream disc with
    /// two footprints facing -Z (the counter), flat on the ground. One shared mesh; do not edit it.
    /// </summary>
    public static Mesh SellerSpot() => Seller.Value;

    private static Mesh BuildSellerSpot()
    {
        var b = new MeshBuilder();
        const float r = SellerSpotRadius;
        b.Put(Facets.Cylinder(r, 0.02f, 28), Palette.Guide, new Vector3(0, 0.01f, 0));
        b.Put(Facets.Cylinder(r - 0.1f, 0.02f, 28), Palette.Cream, new Vector3(0, 0.015f, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            // A sole and a heel, toes towards -Z.
            b.Put(Facets.Cylinder(1f, 0.02f, 14), Palette.Guide, new Vector3(side * 0.13f, 0.02f, -0.06f), new Vector3(0.1f, 1f, 0.16f));
            b.Put(Facets.Cylinder(1f, 0.02f, 12), Palette.Guide, new Vector3(side * 0.13f, 0.02f, 0.17f), new Vector3(0.075f, 1f, 0.08f));
        }
        return b.Build("seller spot");
    }

    private static readonly Lazy<Mesh> Sign = new(() => WithCoarse(BuildInputSign, InputSignLowDetailBelowPixels));

    /// <summary>Height of the middle of <see cref="InputSign"/>'s board, where the item it asks for is shown.</summary>
    public const float InputSignBoardHeight = 1.15f;

    /// <summary>Radius of <see cref="InputSign"/>'s board: room for any item at about its own size.</summary>
    public const float InputSignBoardRadius = 0.4f;

    /// <summary>
    /// The little sign beside a station's input: a post with a round white board, its face towards +Z,
    /// the item it takes shown in front of the board. One shared mesh; do not edit it.
    /// </summary>
    public static Mesh InputSign() => Sign.Value;

    private static Mesh BuildInputSign()
    {
        var b = new MeshBuilder();
        b.Put(Facets.Cylinder(0.05f, InputSignBoardHeight, 8), Palette.WoodDark, new Vector3(0, InputSignBoardHeight * 0.5f, 0));
        var face = new Vector3(90, 0, 0);
        b.Put(Facets.Cylinder(InputSignBoardRadius + 0.05f, 0.05f, 16), Palette.Wood, new Vector3(0, InputSignBoardHeight, -0.03f), Vector3.One, face);
        b.Put(Facets.Cylinder(InputSignBoardRadius, 0.05f, 16), Palette.Sky, new Vector3(0, InputSignBoardHeight, 0f), Vector3.One, face);
        return b.Build("input sign");
    }

    private static readonly Lazy<Mesh> Direction = new(BuildDirectionArrow);

    /// <summary>
    /// The arrow beside the baker that points the way to the target: a fat orange arrow with a white
    /// rim lying flat on the ground, its tip along +Z, about 1.4 long and 1 wide, centred on the
    /// origin. One shared mesh; do not edit it.
    /// </summary>
    public static Mesh DirectionArrow() => Direction.Value;

    private static Mesh BuildDirectionArrow()
    {
        var b = new MeshBuilder();
        // A prism's corner points along +X; a quarter turn about Y sends it along +Z.
        var tipForward = new Vector3(0, -90f, 0);
        b.Put(Prism(0.52f, 0.03f), Palette.White, new Vector3(0, 0.015f, 0.18f), Vector3.One, tipForward);
        b.Put(Block(0.34f, 0.03f, 0.66f, 0.01f), Palette.White, new Vector3(0, 0.015f, -0.36f));
        b.Put(Prism(0.4f, 0.03f), Palette.Guide, new Vector3(0, 0.045f, 0.2f), Vector3.One, tipForward);
        b.Put(Block(0.2f, 0.03f, 0.6f, 0.01f), Palette.Guide, new Vector3(0, 0.045f, -0.32f));
        return b.Build("direction arrow");
    }
}
