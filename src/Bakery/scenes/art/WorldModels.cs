using System.Numerics;
using DataModels;
using Hearth.Mathematics;
using Hearth.Rendering;
using static Bakery.Art.ModelKit;

namespace Bakery.Art;

/// <summary>
/// Composed low-poly models of the bakery's world, each in vertex colours, standing on y = 0 and
/// facing +Z (their front). Stations take their input on the +X side and give their output on the -X side,
/// so that, turned to face the shop front, the input is on the side the camera sees.
/// Every call builds a fresh mesh: build once per kind and share it between objects.
/// </summary>
public static class WorldModels
{
    /// <summary>Where the first input item sits on a station's input tray, in the station's space.</summary>
    public static readonly Vector3 StationInputTray = new(1.32f, 0.62f, 0.15f);

    /// <summary>Where the first finished item sits on a station's output tray, in the station's space.</summary>
    public static readonly Vector3 StationOutputTray = new(-1.32f, 0.62f, 0.15f);

    /// <summary>Where a cashier stands behind the cash desk, in the desk's space.</summary>
    public static readonly Vector3 CashDeskCashierSpot = new(0, 0, -0.95f);

    /// <summary>Slot spacing on a display stand, in units.</summary>
    public const float StandSlotSpacing = 0.58f;

    /// <summary>Height of a display stand's top, where its slots lie.</summary>
    public const float StandTopHeight = 0.8f;

    // ---------------------------------------------------------------- stations

    /// <summary>The machine that makes <paramref name="product"/>: white body, its own shape, input and output trays; the band is white.</summary>
    public static ArtModel Station(ItemType product)
    {
        var b = new MeshBuilder();
        float bandY;
        switch (product)
        {
            case ItemType.SpongeCake or ItemType.Cake or ItemType.CheeseCake:
                bandY = Oven(b, product);
                break;
            case ItemType.Cream or ItemType.MilkyDessert:
                bandY = Mixer(b, product);
                break;
            case ItemType.Donut:
                bandY = Fryer(b);
                break;
            case ItemType.Lemonade:
                bandY = Juicer(b);
                break;
            case ItemType.Milk:
                bandY = MilkTank(b);
                break;
            case ItemType.Eclair:
                bandY = Piper(b);
                break;
            default:
                bandY = Generic(b);
                break;
        }
        Trays(b, product == ItemType.Milk);
        var band = product == ItemType.Milk ? MilkBand(bandY) : BodyBand(bandY);
        return new ArtModel(b.Build($"station {product}"), band);
    }

    private const float BodyW = 1.8f;
    private const float BodyD = 1.4f;

    private static void Body(MeshBuilder b, float height)
    {
        b.Put(Facets.Block(BodyW, height - 0.08f, BodyD, 0.22f, 2), Palette.MachineWhite, new Vector3(0, 0.08f + (height - 0.08f) * 0.5f, 0));
        // A soft grey plinth keeps the white body from floating on the pale ground.
        b.Put(Facets.Block(BodyW - 0.1f, 0.12f, BodyD - 0.1f, 0.05f), Palette.MachineShade, new Vector3(0, 0.06f, 0));
    }

    private static Mesh BodyBand(float y)
    {
        var b = new MeshBuilder();
        b.Append(MeshBuilder.RoundedBox(new Vector3(BodyW + 0.06f, 0.5f, BodyD + 0.06f), 0.24f, Facets.IsCoarse ? 1 : 2), Trs(new Vector3(0, y, 0), new Vector3(1f, 0.44f, 1f)));
        return b.Build("station band");
    }

    private static float Oven(MeshBuilder b, ItemType product)
    {
        const float h = 1.5f;
        Body(b, h);
        // Door: a dark window with a warm glow and a handle bar.
        b.Put(Facets.Block(1.2f, 0.62f, 0.08f, 0.06f), Palette.SteelDark, new Vector3(0, 0.62f, BodyD * 0.5f));
        b.Put(Facets.Block(1.0f, 0.44f, 0.06f, 0.05f), Palette.Ink, new Vector3(0, 0.6f, BodyD * 0.5f + 0.03f));
        b.Put(Facets.Block(0.8f, 0.18f, 0.05f, 0.04f), Palette.Glow, new Vector3(0, 0.52f, BodyD * 0.5f + 0.045f));
        b.Put(Facets.Capsule(0.04f, 0.9f, 6, 2), Palette.Steel, new Vector3(0, 0.98f, BodyD * 0.5f + 0.1f), Vector3.One, new Vector3(0, 0, 90));
        // Dials above the band, a chimney and a little product badge on top.
        for (var i = 0; i < 3; i++)
            b.Put(Facets.Cylinder(0.07f, 0.06f, 10), i == 1 ? Palette.Cherry : Palette.SteelDark, new Vector3(-0.4f + i * 0.4f, 1.3f, BodyD * 0.5f + 0.01f), Vector3.One, new Vector3(90, 0, 0));
        b.Put(Facets.Cylinder(0.14f, 0.45f, 10), Palette.Steel, new Vector3(-0.5f, h + 0.2f, -0.35f));
        b.Put(Facets.Cylinder(0.19f, 0.08f, 10), Palette.SteelDark, new Vector3(-0.5f, h + 0.44f, -0.35f));
        var topper = ItemModels.Get(product);
        b.Append(topper, Trs(new Vector3(0.35f, h, 0.05f), new Vector3(1.5f)));
        return 1.12f;
    }

    private static float Mixer(MeshBuilder b, ItemType product)
    {
        const float h = 1.0f;
        Body(b, h);
        var cream = product == ItemType.MilkyDessert ? Palette.Frosting : Palette.Cream;
        // A big steel bowl with a swirl, under a stand-mixer head.
        b.Put(Facets.TaperedCylinder(0.32f, 0.52f, 0.48f, 16), Palette.Steel, new Vector3(0.1f, h + 0.24f, 0.12f));
        b.Put(Facets.Torus(0.52f, 0.05f, 18, 6), Palette.MachineShade, new Vector3(0.1f, h + 0.48f, 0.12f));
        b.Put(Facets.Sphere(0.46f, 14, 6), cream, new Vector3(0.1f, h + 0.46f, 0.12f), new Vector3(1f, 0.3f, 1f));
        b.Put(Facets.Cone(0.2f, 0.3f, 12), cream, new Vector3(0.1f, h + 0.62f, 0.12f));
        b.Put(Facets.Block(0.34f, 1.2f, 0.4f, 0.15f, 2), Palette.MachineWhite, new Vector3(-0.62f, h + 0.55f, 0.12f));
        b.Put(Facets.Capsule(0.21f, 1.15f, 12, 3), Palette.MachineWhite, new Vector3(-0.2f, h + 1.12f, 0.12f), Vector3.One, new Vector3(0, 0, 90));
        b.Put(Facets.Cylinder(0.045f, 0.42f, 8), Palette.SteelDark, new Vector3(0.1f, h + 0.86f, 0.12f));
        b.Put(Facets.Sphere(0.11f, 8, 5), Palette.SteelDark, new Vector3(0.1f, h + 0.66f, 0.12f), new Vector3(1f, 1.5f, 1f));
        b.Put(Facets.Sphere(0.1f, 8, 5), Palette.Cherry, new Vector3(-0.62f, h + 1.34f, 0.12f));
        return 0.62f;
    }

    private static float Fryer(MeshBuilder b)
    {
        const float h = 0.95f;
        Body(b, h);
        // An open vat of golden oil with doughnuts bobbing in it.
        b.Put(Facets.Block(1.45f, 0.22f, 1.1f, 0.1f), Palette.Steel, new Vector3(0, h + 0.05f, 0.02f));
        b.Put(Facets.Block(1.25f, 0.04f, 0.9f, 0.02f), Color.FromHex("#F2A93B"), new Vector3(0, h + 0.15f, 0.02f));
        var donut = ItemModels.Get(ItemType.Donut);
        b.Append(donut, Trs(new Vector3(-0.3f, h + 0.1f, 0.15f), new Vector3(1.2f)));
        b.Append(donut, Trs(new Vector3(0.3f, h + 0.1f, -0.12f), new Vector3(1.2f), new Vector3(0, 50, 0)));
        // Basket handles standing up at the back.
        foreach (var x in new[] { -0.4f, 0.4f })
        {
            b.Put(Facets.Cylinder(0.035f, 0.5f, 6), Palette.SteelDark, new Vector3(x, h + 0.38f, -0.48f), Vector3.One, new Vector3(-25, 0, 0));
            b.Put(Facets.Capsule(0.06f, 0.22f, 8, 2), Palette.Ink, new Vector3(x, h + 0.64f, -0.6f), Vector3.One, new Vector3(-25, 0, 0));
        }
        b.Put(Facets.Cylinder(0.09f, 0.05f, 10), Palette.Cherry, new Vector3(0.55f, 0.75f, BodyD * 0.5f), Vector3.One, new Vector3(90, 0, 0));
        return 0.55f;
    }

    private static float Juicer(MeshBuilder b)
    {
        const float h = 1.0f;
        Body(b, h);
        // A tall jar of lemonade with a lemon press on its lid and a tap at the front.
        b.Put(Facets.Cylinder(0.45f, 0.08f, 16), Palette.SteelDark, new Vector3(0, h + 0.04f, -0.05f));
        b.Put(Facets.Cylinder(0.4f, 0.7f, 16), Color.FromHex("#FFF09A"), new Vector3(0, h + 0.43f, -0.05f));
        b.Put(Facets.Cylinder(0.405f, 0.1f, 16), Palette.Glass, new Vector3(0, h + 0.3f, -0.05f));
        b.Put(Facets.Cylinder(0.44f, 0.08f, 16), Palette.MachineShade, new Vector3(0, h + 0.82f, -0.05f));
        b.Put(Facets.Cone(0.26f, 0.28f, 12, smooth: false), Palette.Lemon, new Vector3(0, h + 1.0f, -0.05f));
        var lemon = ItemModels.Get(ItemType.Lemon);
        b.Append(lemon, Trs(new Vector3(-0.55f, h, 0.3f), new Vector3(1.3f), new Vector3(0, 30, 0)));
        b.Append(lemon, Trs(new Vector3(0.58f, h, 0.25f), new Vector3(1.3f), new Vector3(0, -60, 0)));
        b.Put(Facets.Block(0.22f, 0.16f, 0.3f, 0.05f), Palette.Steel, new Vector3(0, 0.86f, BodyD * 0.5f + 0.05f));
        b.Put(Facets.Cylinder(0.05f, 0.14f, 8), Palette.SteelDark, new Vector3(0, 0.74f, BodyD * 0.5f + 0.14f));
        return 0.55f;
    }

    private static float MilkTank(MeshBuilder b)
    {
        // A round milk tank on legs with a cow beside it; its band wraps the tank.
        b.Put(Facets.Block(1.9f, 0.12f, 1.3f, 0.05f), Palette.MachineShade, new Vector3(0.1f, 0.06f, 0.1f));
        foreach (var x in new[] { -0.55f, 0.75f })
            b.Put(Facets.Block(0.16f, 0.5f, 0.9f, 0.05f), Palette.SteelDark, new Vector3(x, 0.35f, 0.1f));
        b.Put(Facets.Capsule(0.52f, 1.8f, 16, 4), Palette.MachineWhite, new Vector3(0.1f, 0.98f, 0.1f), Vector3.One, new Vector3(0, 0, 90));
        b.Put(Facets.Cylinder(0.16f, 0.2f, 12), Palette.MachineShade, new Vector3(0.3f, 1.55f, 0.1f));
        b.Put(Facets.Cylinder(0.2f, 0.06f, 12), Palette.MilkBlue, new Vector3(0.3f, 1.67f, 0.1f));
        b.Put(Facets.Cylinder(0.06f, 0.25f, 8), Palette.SteelDark, new Vector3(0.1f, 0.62f, 0.62f), Vector3.One, new Vector3(90, 0, 0));
        b.Put(Facets.Sphere(0.08f, 8, 5), Palette.MilkBlue, new Vector3(0.1f, 0.62f, 0.76f));
        Cow(b, new Vector3(0.1f, 0, -1.05f));
        return 0.98f;
    }

    private static Mesh MilkBand(float y)
    {
        var b = new MeshBuilder();
        foreach (var x in new[] { -0.35f, 0.55f })
            b.Append(Facets.Cylinder(0.545f, 0.16f, 16), Trs(new Vector3(x, y, 0.1f), Vector3.One, new Vector3(0, 0, 90)));
        return b.Build("milk band");
    }

    private static void Cow(MeshBuilder b, Vector3 at)
    {
        var spot = Palette.Ink;
        var body = Facets.Capsule(0.34f, 1.15f, 12, 3);
        b.Put(body, Palette.White, at + new Vector3(0, 0.72f, 0), new Vector3(1f, 1f, 0.95f), new Vector3(0, 0, 90));
        b.Put(Facets.Sphere(0.2f, 8, 5), spot, at + new Vector3(-0.15f, 0.9f, 0.22f), new Vector3(1.3f, 1f, 0.5f));
        b.Put(Facets.Sphere(0.17f, 8, 5), spot, at + new Vector3(0.25f, 0.62f, -0.24f), new Vector3(1.2f, 1f, 0.5f));
        b.Put(Facets.Sphere(0.15f, 8, 5), spot, at + new Vector3(0.2f, 0.98f, 0.05f), new Vector3(1.2f, 0.5f, 1.2f));
        foreach (var x in new[] { -0.35f, 0.35f })
            foreach (var z in new[] { -0.18f, 0.18f })
            {
                b.Put(Facets.Cylinder(0.08f, 0.42f, 8), Palette.White, at + new Vector3(x, 0.25f, z));
                b.Put(Facets.Cylinder(0.085f, 0.08f, 8), Palette.Ink, at + new Vector3(x, 0.05f, z));
            }
        var head = at + new Vector3(0.78f, 0.98f, 0);
        b.Put(Facets.Sphere(0.24f, 12, 8), Palette.White, head, new Vector3(1f, 1f, 0.95f));
        b.Put(Facets.Sphere(0.16f, 10, 6), Color.FromHex("#FFB8C6"), head + new Vector3(0.2f, -0.08f, 0), new Vector3(0.8f, 0.75f, 1.1f));
        foreach (var z in new[] { -1f, 1f })
        {
            b.Put(Facets.Sphere(0.035f, 6, 4), Palette.Eye, head + new Vector3(0.17f, 0.08f, z * 0.12f));
            b.Put(Facets.Cone(0.045f, 0.14f, 6), Palette.Cream, head + new Vector3(-0.02f, 0.24f, z * 0.12f), Vector3.One, new Vector3(z * 25, 0, 0));
            b.Put(Facets.Sphere(0.07f, 6, 4), Palette.White, head + new Vector3(-0.05f, 0.12f, z * 0.25f), new Vector3(0.6f, 0.4f, 1.3f));
        }
        b.Put(Facets.Sphere(0.1f, 8, 5), Color.FromHex("#FFB8C6"), at + new Vector3(-0.1f, 0.4f, 0), new Vector3(1f, 0.6f, 1f));
        b.Put(Facets.Cylinder(0.025f, 0.4f, 5), Palette.White, at + new Vector3(-0.68f, 0.68f, 0), Vector3.One, new Vector3(0, 0, 20));
        b.Put(Facets.Sphere(0.05f, 6, 4), Palette.Ink, at + new Vector3(-0.74f, 0.48f, 0));
    }

    private static float Piper(MeshBuilder b)
    {
        const float h = 1.0f;
        Body(b, h);
        // A belt across the top carrying eclairs under a big piping bag on a gantry.
        b.Put(Facets.Block(1.7f, 0.1f, 0.5f, 0.04f), Palette.Ink, new Vector3(0, h + 0.04f, 0.2f));
        foreach (var x in new[] { -0.8f, 0.8f })
            b.Put(Facets.Cylinder(0.07f, 0.54f, 10), Palette.Steel, new Vector3(x, h + 0.04f, 0.2f), Vector3.One, new Vector3(90, 0, 0));
        var eclair = ItemModels.Get(ItemType.Eclair);
        b.Append(eclair, Trs(new Vector3(-0.48f, h + 0.09f, 0.2f), Vector3.One));
        b.Append(eclair, Trs(new Vector3(0.52f, h + 0.09f, 0.2f), Vector3.One));
        foreach (var x in new[] { -0.15f, 0.35f })
            b.Put(Facets.Block(0.12f, 0.85f, 0.12f, 0.04f), Palette.Steel, new Vector3(x, h + 0.42f, -0.45f));
        b.Put(Facets.Block(0.7f, 0.14f, 0.14f, 0.05f), Palette.Steel, new Vector3(0.1f, h + 0.86f, -0.45f));
        b.Put(Facets.Block(0.14f, 0.14f, 0.62f, 0.05f), Palette.Steel, new Vector3(0.1f, h + 0.86f, -0.16f));
        b.Put(Facets.Cone(0.3f, 0.6f, 12), Palette.Pastry, new Vector3(0.1f, h + 0.64f, 0.18f), Vector3.One, new Vector3(180, 0, 0));
        b.Put(Facets.Sphere(0.3f, 12, 6), Palette.Pastry, new Vector3(0.1f, h + 0.94f, 0.18f), new Vector3(1f, 0.5f, 1f));
        b.Put(Facets.Torus(0.22f, 0.04f, 12, 5), Palette.Cherry, new Vector3(0.1f, h + 0.8f, 0.18f));
        b.Put(Facets.Cone(0.08f, 0.14f, 8), Palette.Chocolate, new Vector3(0.1f, h + 0.3f, 0.18f), Vector3.One, new Vector3(180, 0, 0));
        return 0.62f;
    }

    private static float Generic(MeshBuilder b)
    {
        const float h = 1.3f;
        Body(b, h);
        b.Put(Facets.TaperedCylinder(0.25f, 0.5f, 0.5f, 12), Palette.MachineShade, new Vector3(0.3f, h + 0.25f, 0));
        b.Put(Facets.Sphere(0.12f, 8, 5), Palette.Cherry, new Vector3(-0.5f, 1.0f, BodyD * 0.5f));
        return 0.75f;
    }

    private static void Trays(MeshBuilder b, bool tank)
    {
        // Input: a wooden tray on a bracket; output: a steel tray under a chute. Rims and brackets are
        // a few pixels thick from the game's camera: plain boxes; only the tray floors keep soft edges.
        var inp = StationInputTray;
        var outward = MathF.Sign(inp.X);
        b.Put(Facets.Block(0.7f, 0.08f, 0.8f, 0.03f), Palette.WoodLight, inp + new Vector3(0, -0.04f, 0));
        foreach (var z in new[] { -0.38f, 0.38f })
            b.Put(MeshBuilder.Box(new Vector3(0.72f, 0.1f, 0.06f)), Palette.Wood, inp + new Vector3(0, 0.01f, z));
        b.Put(MeshBuilder.Box(new Vector3(0.06f, 0.1f, 0.8f)), Palette.Wood, inp + new Vector3(outward * 0.34f, 0.01f, 0));
        b.Put(MeshBuilder.Box(new Vector3(0.1f, inp.Y - 0.08f, 0.1f)), Palette.WoodDark, new Vector3(inp.X + outward * 0.1f, (inp.Y - 0.08f) * 0.5f, inp.Z));
        var outp = StationOutputTray;
        b.Put(Facets.Block(0.72f, 0.08f, 0.82f, 0.03f), Palette.Steel, outp + new Vector3(0, -0.04f, 0));
        foreach (var z in new[] { -0.39f, 0.39f })
            b.Put(MeshBuilder.Box(new Vector3(0.72f, 0.1f, 0.05f)), Palette.SteelDark, outp + new Vector3(0, 0.01f, z));
        b.Put(MeshBuilder.Box(new Vector3(0.05f, 0.1f, 0.82f)), Palette.SteelDark, outp + new Vector3(-outward * 0.35f, 0.01f, 0));
        b.Put(MeshBuilder.Box(new Vector3(0.1f, outp.Y - 0.08f, 0.1f)), Palette.SteelDark, new Vector3(outp.X - outward * 0.1f, (outp.Y - 0.08f) * 0.5f, outp.Z));
        if (!tank)
            b.Put(MeshBuilder.Box(new Vector3(0.3f, 0.08f, 0.5f)), Palette.MachineShade, new Vector3(-outward * (BodyW * 0.5f + 0.02f), 0.85f, outp.Z), Vector3.One, new Vector3(0, 0, outward * 30));
    }

    // ---------------------------------------------------------------- shop furniture

    /// <summary>The cash desk: a wooden counter with a till; the band is a white strip on its front.</summary>
    public static ArtModel CashDesk()
    {
        var b = new MeshBuilder();
        b.Put(Facets.Block(2.2f, 0.9f, 1.0f, 0.12f, 2), Palette.Wood, new Vector3(0, 0.45f, 0));
        b.Put(Facets.Block(2.35f, 0.1f, 1.12f, 0.05f), Palette.WoodLight, new Vector3(0, 0.95f, 0));
        for (var i = 0; i < 4; i++)
            b.Put(Facets.Block(0.05f, 0.6f, 0.04f, 0.02f), Palette.WoodDark, new Vector3(-0.825f + i * 0.55f, 0.4f, 0.5f));
        // Till: a pastel box, a tilted screen facing the cashier (-Z) and a drawer with a note peeking out.
        var till = new Vector3(-0.45f, 1.0f, -0.1f);
        b.Put(Facets.Block(0.7f, 0.28f, 0.55f, 0.06f), Color.FromHex("#8FB9EC"), till + new Vector3(0, 0.14f, 0));
        b.Put(Facets.Block(0.74f, 0.1f, 0.6f, 0.04f), Palette.MachineShade, till + new Vector3(0, 0.05f, 0));
        b.Put(Facets.Block(0.5f, 0.32f, 0.06f, 0.04f), Palette.Ink, till + new Vector3(0, 0.45f, 0.05f), Vector3.One, new Vector3(-20, 0, 0));
        b.Put(Facets.Block(0.42f, 0.22f, 0.02f, 0.01f), Palette.MoneyLight, till + new Vector3(0, 0.45f, 0.018f), Vector3.One, new Vector3(-20, 0, 0));
        b.Put(Facets.Block(0.24f, 0.04f, 0.1f, 0.015f), Palette.Money, till + new Vector3(0.05f, 0.29f, -0.22f));
        for (var i = 0; i < 6; i++)
            b.Put(Facets.Block(0.08f, 0.04f, 0.08f, 0.015f), i == 5 ? Palette.Cherry : Palette.White, till + new Vector3(-0.15f + (i % 3) * 0.12f, 0.29f, 0.02f + (i / 3) * 0.1f));
        // A little bell and a tip jar of coins.
        b.Put(Facets.Sphere(0.12f, 10, 5), Palette.Gold, new Vector3(0.4f, 1.0f, 0.15f), new Vector3(1f, 0.8f, 1f));
        b.Put(Facets.Cylinder(0.14f, 0.03f, 10), Palette.GoldDark, new Vector3(0.4f, 1.01f, 0.15f));
        b.Put(Facets.Sphere(0.03f, 6, 4), Palette.GoldDark, new Vector3(0.4f, 1.11f, 0.15f));
        b.Put(Facets.Cylinder(0.1f, 0.2f, 10), Palette.Glass, new Vector3(0.8f, 1.1f, -0.15f));
        b.Put(Facets.Cylinder(0.09f, 0.1f, 10), Palette.Gold, new Vector3(0.8f, 1.06f, -0.15f));
        var band = new MeshBuilder();
        band.Append(Facets.Block(2.24f, 0.16f, 1.04f, 0.07f), Matrix4x4.CreateTranslation(0, 0.78f, 0));
        return new ArtModel(b.Build("cash desk"), band.Build("cash desk band"));
    }

    /// <summary>The local places of <paramref name="count"/> slots on a stand's top: rows of up to three, centred, front row first.</summary>
    public static Vector3[] StandSlots(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var slots = new Vector3[count];
        var (cols, rows) = StandGrid(count);
        for (var i = 0; i < count; i++)
        {
            var c = i % cols;
            var r = i / cols;
            slots[i] = new Vector3((c - (cols - 1) * 0.5f) * StandSlotSpacing, StandTopHeight, ((rows - 1) * 0.5f - r) * StandSlotSpacing + 0.05f);
        }
        return slots;
    }

    private static (int Cols, int Rows) StandGrid(int count)
    {
        var cols = count <= 3 ? Math.Max(1, count) : count == 4 ? 2 : 3;
        return (cols, Math.Max(1, (count + cols - 1) / cols));
    }

    /// <summary>A warm wooden stand sized to <paramref name="slotCount"/> slots, with round mats where items go and a sign at the back (the band).</summary>
    public static StandModel DisplayStand(int slotCount)
    {
        var slots = StandSlots(slotCount);
        var (cols, rows) = StandGrid(slotCount);
        var w = cols * StandSlotSpacing + 0.34f;
        var d = rows * StandSlotSpacing + 0.34f;
        var b = new MeshBuilder();
        var top = StandTopHeight;
        b.Put(Facets.Block(w, 0.1f, d, 0.05f), Palette.WoodLight, new Vector3(0, top - 0.05f, 0.05f));
        b.Put(Facets.Block(w - 0.16f, top - 0.2f, d - 0.16f, 0.06f), Palette.Wood, new Vector3(0, (top - 0.1f) * 0.5f + 0.05f, 0.05f));
        // Slats, feet, lip and sign posts are a few pixels thick from the game's camera: plain boxes.
        for (var i = 0; i <= cols; i++)
            b.Put(MeshBuilder.Box(new Vector3(0.05f, top - 0.3f, 0.04f)), Palette.WoodDark, new Vector3(-(w - 0.16f) * 0.5f + i * (w - 0.16f) / cols, (top - 0.1f) * 0.5f + 0.05f, 0.05f + (d - 0.16f) * 0.5f));
        foreach (var x in new[] { -1f, 1f })
            foreach (var z in new[] { -1f, 1f })
                b.Put(MeshBuilder.Box(new Vector3(0.12f, 0.1f, 0.12f)), Palette.WoodDeep, new Vector3(x * (w * 0.5f - 0.12f), 0.05f, 0.05f + z * (d * 0.5f - 0.12f)));
        // A raised lip round the top keeps the goods from looking as if they slide off.
        foreach (var z in new[] { -1f, 1f })
            b.Put(MeshBuilder.Box(new Vector3(w, 0.05f, 0.05f)), Palette.WoodDark, new Vector3(0, top + 0.02f, 0.05f + z * (d * 0.5f - 0.025f)));
        foreach (var x in new[] { -1f, 1f })
            b.Put(MeshBuilder.Box(new Vector3(0.05f, 0.05f, d)), Palette.WoodDark, new Vector3(x * (w * 0.5f - 0.025f), top + 0.02f, 0.05f));
        // Coarse, a mat's rim is under a pixel: its top alone shows.
        if (Facets.IsCoarse)
        {
            var top6 = MeshBuilder.Disc(0.22f, 6, Palette.Cream, Palette.Cream);
            foreach (var s in slots) b.Put(top6, Palette.Cream, s + new Vector3(0, 0.012f, 0));
        }
        else
        {
            var mat = Facets.Cylinder(0.22f, 0.012f, 8);
            foreach (var s in slots) b.Put(mat, Palette.Cream, s + new Vector3(0, 0.006f, 0));
        }
        // Sign posts at the back; the board is the band.
        var backZ = 0.05f - d * 0.5f + 0.06f;
        foreach (var x in new[] { -1f, 1f })
            b.Put(MeshBuilder.Box(new Vector3(0.07f, 0.75f, 0.07f)), Palette.WoodDark, new Vector3(x * (w * 0.5f - 0.12f), top + 0.35f, backZ));
        var band = new MeshBuilder();
        band.Append(Facets.Block(w - 0.1f, 0.3f, 0.06f, 0.06f), Matrix4x4.CreateTranslation(0, top + 0.6f, backZ));
        return new StandModel(b.Build($"display stand {slotCount}"), band.Build("stand sign"), slots);
    }

    /// <summary>The spot by the cash desk where paid money piles up: a pale green pad with a gold rim.</summary>
    public static Mesh MoneyPileSpot(float size = 1.4f)
    {
        var b = new MeshBuilder();
        b.Append(FlatRoundedRing(size * 0.5f, size * 0.5f - 0.1f, 0.25f, 0f), Matrix4x4.CreateTranslation(0, 0.025f, 0), Palette.Gold);
        b.Put(Facets.Block(size - 0.12f, 0.03f, size - 0.12f, 0.012f), Palette.MoneyLight, new Vector3(0, 0.012f, 0));
        b.Put(Facets.Cylinder(size * 0.18f, 0.015f, 16), Palette.Money, new Vector3(0, 0.03f, 0));
        b.Put(Facets.Cylinder(size * 0.12f, 0.02f, 16), Palette.Gold, new Vector3(0, 0.035f, 0));
        return b.Build("money pile spot");
    }

    /// <summary>The bin that takes unwanted items: a teal can with a lid and a handle.</summary>
    public static Mesh Bin()
    {
        var b = new MeshBuilder();
        var body = Color.FromHex("#7FC3AE");
        var dark = Color.FromHex("#5EA590");
        b.Put(Facets.TaperedCylinder(0.36f, 0.44f, 0.9f, 16), body, new Vector3(0, 0.45f, 0));
        for (var i = 0; i < 10; i++)
        {
            var a = 360f * i / 10f;
            var (s, c) = MathF.SinCos(a * MathF.PI / 180f);
            b.Put(Facets.Block(0.06f, 0.7f, 0.04f, 0.02f), dark, new Vector3(c * 0.41f, 0.45f, s * 0.41f), Vector3.One, new Vector3(0, -a + 90, 0));
        }
        b.Put(Facets.Cylinder(0.48f, 0.08f, 16), dark, new Vector3(0, 0.94f, 0));
        b.Put(Facets.Sphere(0.46f, 16, 6), body, new Vector3(0, 0.96f, 0), new Vector3(1f, 0.3f, 1f));
        b.Put(Facets.Torus(0.1f, 0.03f, 10, 5), Palette.White, new Vector3(0, 1.1f, 0), Vector3.One, new Vector3(90, 0, 0));
        b.Put(Facets.Block(0.36f, 0.22f, 0.02f, 0.02f), Palette.White, new Vector3(0, 0.5f, 0.41f), Vector3.One, new Vector3(-5, 0, 0));
        b.Put(Facets.Block(0.2f, 0.04f, 0.03f, 0.01f), dark, new Vector3(0, 0.5f, 0.43f), Vector3.One, new Vector3(-5, 0, 0));
        return b.Build("bin");
    }

    /// <summary>The shop's entrance: two pastel brick columns, a striped awning and a sign with a cake.</summary>
    public static Mesh ShopEntrance(float width = 3.2f)
    {
        var b = new MeshBuilder();
        var half = width * 0.5f;
        foreach (var x in new[] { -half, half })
        {
            b.Put(Facets.Block(0.45f, 0.2f, 0.45f, 0.05f), Palette.StoneDark, new Vector3(x, 0.1f, 0));
            for (var i = 0; i < 5; i++)
                b.Put(Facets.Block(0.38f, 0.44f, 0.38f, 0.06f), i % 2 == 0 ? Palette.Brick : Color.FromHex("#F7C2B9"), new Vector3(x, 0.2f + 0.22f + i * 0.45f, 0));
            b.Put(Facets.Block(0.48f, 0.15f, 0.48f, 0.05f), Palette.White, new Vector3(x, 2.5f, 0));
        }
        b.Put(Facets.Block(width + 0.5f, 0.3f, 0.5f, 0.1f), Palette.WoodLight, new Vector3(0, 2.72f, 0));
        // Awning: alternating stripes sloping towards the street (+Z), scalloped at the edge.
        var stripes = (int)MathF.Round(width / 0.4f) + 1;
        var sw = (width + 0.5f) / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var x = -(width + 0.5f) * 0.5f + sw * (i + 0.5f);
            var c = i % 2 == 0 ? Palette.Frosting : Palette.White;
            b.Put(Facets.Block(sw, 0.06f, 0.8f, 0.02f), c, new Vector3(x, 2.62f, 0.5f), Vector3.One, new Vector3(25, 0, 0));
            b.Put(Facets.Sphere(sw * 0.5f, 10, 5), c, new Vector3(x, 2.44f, 0.86f), new Vector3(1f, 0.6f, 0.3f));
        }
        b.Put(Facets.Block(1.6f, 0.6f, 0.12f, 0.1f), Palette.WoodDark, new Vector3(0, 3.15f, -0.05f));
        b.Put(Facets.Block(1.45f, 0.46f, 0.05f, 0.08f), Palette.Cream, new Vector3(0, 3.15f, 0.02f));
        b.Append(Facets.IsCoarse ? ItemModels.Get(ItemType.Cake).ForScreenSize(0f) : ItemModels.Get(ItemType.Cake), Trs(new Vector3(0, 2.98f, 0.1f), new Vector3(1.1f)));
        return b.Build("shop entrance");
    }

    // ---------------------------------------------------------------- fields

    /// <summary>A raised soil bed with furrows along Z, framed by planks.</summary>
    public static Mesh FieldPlot(float width = 3f, float depth = 3f)
    {
        var b = new MeshBuilder();
        b.Put(Facets.Block(width, 0.14f, depth, 0.05f), Palette.SoilDark, new Vector3(0, 0.07f, 0));
        var rows = Math.Max(1, (int)MathF.Floor((width - 0.2f) / 0.5f));
        var pitch = (width - 0.2f) / rows;
        for (var i = 0; i < rows; i++)
            b.Put(MeshBuilder.Box(new Vector3(pitch * 0.7f, 0.1f, depth - 0.3f)), Palette.Soil, new Vector3(-(width - 0.2f) * 0.5f + pitch * (i + 0.5f), 0.15f, 0));
        // The furrows and the frame's planks are narrow from above: plain boxes.
        foreach (var z in new[] { -1f, 1f })
            b.Put(MeshBuilder.Box(new Vector3(width + 0.1f, 0.16f, 0.12f)), Palette.Wood, new Vector3(0, 0.08f, z * depth * 0.5f));
        foreach (var x in new[] { -1f, 1f })
            b.Put(MeshBuilder.Box(new Vector3(0.12f, 0.16f, depth + 0.1f)), Palette.WoodDark, new Vector3(x * width * 0.5f, 0.08f, 0));
        return b.Build("field plot");
    }

    /// <summary>A young shoot of <paramref name="crop"/>: a couple of leaves poking out of the soil.</summary>
    public static Mesh CropSprout(ItemType crop)
    {
        var b = new MeshBuilder();
        var tone = crop == ItemType.Wheat ? Palette.LeafLight : Palette.Leaf;
        // Coarse, a sprout is a dozen pixels across: a three-sided stem and two leaves of a few facets.
        b.Put(MeshBuilder.Cylinder(0.02f, 0.14f, Facets.IsCoarse ? 3 : 5), Palette.LeafDark, new Vector3(0, 0.07f, 0));
        var leaf = Facets.IsCoarse ? MeshBuilder.Sphere(0.07f, 4, 2, smooth: false) : Facets.Sphere(0.07f, 5, 3, smooth: false);
        b.Put(leaf, tone, new Vector3(0.06f, 0.15f, 0), new Vector3(1.3f, 0.4f, 0.7f), new Vector3(0, 0, 25));
        b.Put(leaf, tone, new Vector3(-0.06f, 0.16f, 0.02f), new Vector3(1.3f, 0.4f, 0.7f), new Vector3(0, 20, -25));
        if (crop == ItemType.Beet) b.Put(Facets.IsCoarse ? MeshBuilder.Sphere(0.05f, 4, 2) : Facets.Sphere(0.05f, 5, 3), Palette.Beet, new Vector3(0, 0.02f, 0));
        return b.Build($"sprout {crop}");
    }

    /// <summary>A ripe <paramref name="crop"/> ready to pick: golden wheat ears, a beet with its big leaves, or a lemon bush.</summary>
    public static Mesh CropRipe(ItemType crop)
    {
        var b = new MeshBuilder();
        switch (crop)
        {
            case ItemType.Beet:
                b.Put(MeshBuilder.Sphere(0.16f, 10, 6), Palette.Beet, new Vector3(0, 0.08f, 0), new Vector3(1f, 0.85f, 1f));
                for (var i = 0; i < 5; i++)
                {
                    var a = 360f * i / 5f + 15f;
                    var (s, c) = MathF.SinCos(a * MathF.PI / 180f);
                    b.Put(MeshBuilder.Cylinder(0.02f, 0.22f, 4), Palette.BeetDark, new Vector3(c * 0.06f, 0.26f, s * 0.06f), Vector3.One, new Vector3(s * 25, 0, -c * 25));
                    b.Put(MeshBuilder.Sphere(0.12f, 8, 5, smooth: false), i % 2 == 0 ? Palette.Leaf : Palette.LeafDark, new Vector3(c * 0.16f, 0.42f, s * 0.16f), new Vector3(0.6f, 1.3f, 0.35f), new Vector3(0, -a + 90, 0));
                }
                break;
            case ItemType.Lemon:
                b.Put(MeshBuilder.Cylinder(0.05f, 0.3f, 6), Palette.Trunk, new Vector3(0, 0.15f, 0));
                b.Put(MeshBuilder.Sphere(0.29f, 8, 6, smooth: false), Palette.Leaf, new Vector3(0, 0.5f, 0), new Vector3(1f, 0.9f, 1f));
                b.Put(MeshBuilder.Sphere(0.18f, 8, 5, smooth: false), Palette.LeafLight, new Vector3(0.12f, 0.66f, 0.08f));
                var lemon = ItemModels.Get(ItemType.Lemon);
                for (var i = 0; i < 4; i++)
                {
                    var a = 360f * i / 4f + 20f;
                    var (s, c) = MathF.SinCos(a * MathF.PI / 180f);
                    b.Append(lemon, Trs(new Vector3(c * 0.26f, 0.34f + (i % 2) * 0.18f, s * 0.26f), new Vector3(0.7f), new Vector3(0, -a, 0)));
                }
                break;
            default:
                var stalk = MeshBuilder.Cylinder(0.018f, 0.5f, 4);
                var ear = MeshBuilder.Sphere(0.05f, 6, 4, smooth: false);
                for (var i = 0; i < 7; i++)
                {
                    var a = 360f * i / 7f;
                    var (s, c) = MathF.SinCos(a * MathF.PI / 180f);
                    var r = i == 0 ? 0f : 0.1f;
                    var tilt = new Vector3(s * r * 90, 0, -c * r * 90);
                    var basePos = new Vector3(c * r, 0, s * r);
                    var top = basePos + Vector3.Transform(new Vector3(0, 0.5f, 0), Hearth.Scenes.EulerMath.FromEuler(tilt));
                    b.Put(stalk, Palette.WheatDark, (basePos + top) * 0.5f, Vector3.One, tilt);
                    b.Put(ear, Palette.Wheat, top + new Vector3(0, 0.06f, 0), new Vector3(0.9f, 2f, 0.9f), tilt);
                }
                break;
        }
        return b.Build($"ripe {crop}");
    }

    // ---------------------------------------------------------------- areas and signs

    /// <summary>Where a helper is hired: a signpost with a person on its board; the band is the pad on the ground.</summary>
    public static ArtModel HiringPoint()
    {
        var b = new MeshBuilder();
        b.Put(Facets.Block(0.12f, 1.4f, 0.12f, 0.03f), Palette.WoodDark, new Vector3(0, 0.7f, -0.7f));
        b.Put(Facets.Block(1.0f, 0.8f, 0.1f, 0.1f), Palette.Wood, new Vector3(0, 1.45f, -0.66f));
        b.Put(Facets.Block(0.86f, 0.66f, 0.04f, 0.08f), Palette.HirePad, new Vector3(0, 1.45f, -0.6f));
        b.Put(Facets.Sphere(0.12f, 10, 6), Palette.White, new Vector3(0, 1.58f, -0.56f), new Vector3(1f, 1f, 0.4f));
        b.Put(Facets.Sphere(0.22f, 10, 6), Palette.White, new Vector3(0, 1.28f, -0.56f), new Vector3(1f, 0.6f, 0.3f));
        b.Put(Facets.Cylinder(0.1f, 0.06f, 10), Palette.Gold, new Vector3(0.3f, 1.7f, -0.58f), Vector3.One, new Vector3(90, 0, 0));
        var band = new MeshBuilder();
        band.Append(FlatRoundedRing(0.7f, 0.56f, 0.3f, 0f), Matrix4x4.CreateTranslation(0, 0.03f, 0));
        band.Append(Facets.Block(1.2f, 0.02f, 1.2f, 0.01f), Matrix4x4.CreateTranslation(0, 0.01f, 0), Palette.White.WithAlpha(1f) * new Color(0.85f, 0.85f, 0.85f));
        return new ArtModel(b.Build("hiring point"), band.Build("hiring pad"));
    }

    /// <summary>A low pastel stone wall, <paramref name="length"/> long along X, that closes a zone.</summary>
    public static Mesh ZoneWall(float length = 4f)
    {
        var b = new MeshBuilder();
        var count = Math.Max(1, (int)MathF.Round(length / 0.5f));
        var bw = length / count;
        for (var row = 0; row < 2; row++)
        {
            var offset = row == 1 ? bw * 0.5f : 0f;
            var n = row == 1 ? count - 1 : count;
            for (var i = 0; i < n; i++)
            {
                var x = -length * 0.5f + offset + bw * (i + 0.5f);
                var tone = ((i + row) % 3) switch { 0 => Palette.Stone, 1 => Palette.StoneDark, _ => Color.FromHex("#E6E0D6") };
                b.Put(Facets.Block(bw - 0.04f, 0.32f, 0.36f, 0.06f), tone, new Vector3(x, 0.17f + row * 0.33f, 0));
            }
            if (row == 1)
                foreach (var x in new[] { -length * 0.5f + bw * 0.25f, length * 0.5f - bw * 0.25f })
                    b.Put(Facets.Block(bw * 0.5f - 0.04f, 0.32f, 0.36f, 0.06f), Palette.StoneDark, new Vector3(x, 0.5f, 0));
        }
        b.Put(Facets.Block(length + 0.06f, 0.1f, 0.44f, 0.04f), Palette.White, new Vector3(0, 0.72f, 0));
        return b.Build("zone wall");
    }

    /// <summary>The sign that opens the next zone: a board with a gold padlock on two posts.</summary>
    public static Mesh ZoneOpenerSign()
    {
        var b = new MeshBuilder();
        foreach (var x in new[] { -0.55f, 0.55f })
            b.Put(Block(0.12f, 1.4f, 0.12f, 0.03f), Palette.WoodDark, new Vector3(x, 0.7f, 0));
        b.Put(Block(1.5f, 0.85f, 0.12f, 0.1f), Palette.Wood, new Vector3(0, 1.35f, 0.06f));
        b.Put(Block(1.34f, 0.7f, 0.04f, 0.08f), Palette.WoodLight, new Vector3(0, 1.35f, 0.12f));
        b.Put(MeshBuilder.Torus(0.15f, 0.045f, 14, 6), Palette.SteelDark, new Vector3(0, 1.47f, 0.17f), Vector3.One, new Vector3(90, 0, 0));
        b.Put(Block(0.46f, 0.36f, 0.12f, 0.06f), Palette.Gold, new Vector3(0, 1.27f, 0.18f));
        b.Put(MeshBuilder.Cylinder(0.045f, 0.03f, 8), Palette.Ink, new Vector3(0, 1.3f, 0.245f), Vector3.One, new Vector3(90, 0, 0));
        b.Put(Block(0.035f, 0.1f, 0.03f, 0.01f), Palette.Ink, new Vector3(0, 1.23f, 0.245f));
        return b.Build("zone opener sign");
    }

    /// <summary>
    /// The square ring on the ground where money is paid to unlock something, white with a faint inside
    /// (draw it with a transparent, unlit material in <see cref="Palette.UnlockArea"/>).
    /// </summary>
    public static Mesh UnlockArea(float size = 2f) =>
        FlatRoundedRing(size * 0.5f, size * 0.5f - 0.14f, MathF.Min(0.4f, size * 0.2f), 0.22f);

    // ---------------------------------------------------------------- scenery

    /// <summary>
    /// A rail fence <paramref name="length"/> long along X, in warm wood with round-topped pickets.
    /// Seen from the game's camera a picket is a few pixels wide, so plain boxes with small caps
    /// carry the look at a fraction of the triangles of bevelled ones.
    /// </summary>
    public static Mesh Fence(float length = 3f)
    {
        var b = new MeshBuilder();
        var posts = Math.Max(2, (int)MathF.Round(length / 0.34f) + 1);
        var step = length / (posts - 1);
        // Coarse, the end posts' round caps keep their outline with one ring fewer.
        var bigCap = MeshBuilder.Sphere(0.09f, 6, Facets.IsCoarse ? 2 : 3);
        var cap = MeshBuilder.Cone(0.055f, 0.07f, 4);
        for (var i = 0; i < posts; i++)
        {
            var x = -length * 0.5f + i * step;
            var big = i == 0 || i == posts - 1;
            var h = big ? 0.8f : 0.62f;
            b.Put(MeshBuilder.Box(new Vector3(big ? 0.14f : 0.11f, h, big ? 0.14f : 0.06f)), big ? Palette.WoodDark : Palette.White, new Vector3(x, h * 0.5f, 0));
            if (big) b.Put(bigCap, Palette.WoodDark, new Vector3(x, h, 0), new Vector3(1f, 0.8f, 1f));
            // The small posts' tips are under a pixel when the fence is drawn coarse.
            else if (!Facets.IsCoarse) b.Put(cap, Palette.White, new Vector3(x, h, 0), new Vector3(1f, 1f, 0.55f), new Vector3(0, 45, 0));
        }
        foreach (var y in new[] { 0.22f, 0.46f })
            b.Put(MeshBuilder.Box(new Vector3(length, 0.08f, 0.05f)), Palette.WoodLight, new Vector3(0, y, -0.05f));
        return b.Build("fence");
    }

    /// <summary>A tree: 0 round and leafy, 1 a pine, 2 in pink blossom.</summary>
    public static Mesh Tree(int variant = 0)
    {
        var b = new MeshBuilder();
        switch (((variant % 3) + 3) % 3)
        {
            case 1:
                b.Put(Facets.Cylinder(0.13f, 0.6f, 8), Palette.Trunk, new Vector3(0, 0.3f, 0));
                for (var i = 0; i < 3; i++)
                    b.Put(Facets.Cone(0.8f - i * 0.2f, 0.8f, 8, smooth: false), i % 2 == 0 ? Palette.LeafDark : Palette.Leaf, new Vector3(0, 0.85f + i * 0.45f, 0), Vector3.One, new Vector3(0, i * 20, 0));
                break;
            // The trunk is mostly hidden under the crown, and the small lumps need fewer facets than the big one.
            case 2:
                b.Put(Facets.TaperedCylinder(0.16f, 0.1f, 0.9f, 6), Palette.Trunk, new Vector3(0, 0.45f, 0));
                b.Put(Facets.Sphere(0.7f, 9, 6, smooth: false), Palette.Blossom, new Vector3(0, 1.35f, 0));
                b.Put(Facets.Sphere(0.45f, 7, 4, smooth: false), Color.FromHex("#FFD0E0"), new Vector3(0.35f, 1.7f, 0.2f));
                b.Put(Facets.Sphere(0.4f, 7, 4, smooth: false), Color.FromHex("#FF9FBF"), new Vector3(-0.4f, 1.2f, -0.2f));
                break;
            default:
                b.Put(Facets.TaperedCylinder(0.17f, 0.11f, 0.9f, 6), Palette.Trunk, new Vector3(0, 0.45f, 0));
                b.Put(Facets.Sphere(0.75f, 9, 6, smooth: false), Palette.Foliage, new Vector3(0, 1.35f, 0));
                b.Put(Facets.Sphere(0.5f, 7, 4, smooth: false), Palette.FoliageLight, new Vector3(0.35f, 1.75f, 0.15f));
                b.Put(Facets.Sphere(0.42f, 7, 4, smooth: false), Palette.Leaf, new Vector3(-0.45f, 1.15f, -0.2f));
                break;
        }
        return b.Build($"tree {variant}");
    }

    /// <summary>A round bush of a few faceted lumps; odd variants carry berries.</summary>
    public static Mesh Bush(int variant = 0)
    {
        var b = new MeshBuilder();
        var lump = Facets.Sphere(0.4f, 8, 5, smooth: false);
        b.Put(lump, Palette.Foliage, new Vector3(0, 0.32f, 0), new Vector3(1.1f, 0.85f, 1f));
        b.Put(lump, Palette.Leaf, new Vector3(0.35f, 0.25f, 0.1f), 0.7f);
        b.Put(lump, Palette.FoliageLight, new Vector3(-0.3f, 0.25f, -0.05f), 0.65f);
        if (variant % 2 == 1)
            for (var i = 0; i < 6; i++)
            {
                var (s, c) = MathF.SinCos(MathF.Tau * (i + Hash(i + variant)) / 6f);
                b.Put(Facets.Sphere(0.05f, 5, 3), Palette.Cherry, new Vector3(c * 0.38f, 0.3f + Hash(i * 3) * 0.25f, s * 0.34f));
            }
        return b.Build($"bush {variant}");
    }

    /// <summary>
    /// A little patch of flowers on a grass tuft; the variant picks the colours. A petal is about
    /// two pixels across from the game's camera, so a flower's ring of petals is one flat
    /// five-sided blossom with a heart on top.
    /// </summary>
    public static Mesh FlowerPatch(int variant = 0)
    {
        var b = new MeshBuilder();
        Color[] colours = [Palette.FlowerRed, Palette.FlowerYellow, Palette.FlowerViolet, Palette.FlowerWhite, Palette.Blossom];
        b.Put(Facets.Sphere(0.45f, 10, 4), Palette.GroundDark, new Vector3(0, 0, 0), new Vector3(1f, 0.16f, 0.8f));
        var blossom = MeshBuilder.Cylinder(0.1f, 0.025f, 5, smooth: false);
        // Coarse, the patch is a dozen pixels across: the blossoms' colours are what shows.
        var details = !Facets.IsCoarse;
        var heart = MeshBuilder.Sphere(0.03f, 4, 2, smooth: false);
        var stem = MeshBuilder.Cylinder(0.012f, 1f, 3);
        for (var i = 0; i < 6; i++)
        {
            var x = (Hash(i * 7 + variant * 31) - 0.5f) * 0.65f;
            var z = (Hash(i * 11 + variant * 17) - 0.5f) * 0.5f;
            var h = 0.14f + Hash(i * 5 + variant) * 0.12f;
            var colour = colours[(i + variant) % colours.Length];
            if (details) b.Put(stem, Palette.LeafDark, new Vector3(x, h * 0.5f, z), new Vector3(1f, h, 1f));
            b.Put(blossom, colour, new Vector3(x, h, z), Vector3.One, new Vector3(0, Hash(i + variant * 13) * 72f, 0));
            if (details) b.Put(heart, Palette.GuideLight, new Vector3(x, h + 0.02f, z));
        }
        return b.Build($"flowers {variant}");
    }

    /// <summary>A square of cobbled path, <paramref name="size"/> on a side: cream ground with rounded stones.</summary>
    public static Mesh PathTile(float size = 2f)
    {
        var b = new MeshBuilder();
        b.Put(Block(size, 0.04f, size, 0.01f), Palette.Path, new Vector3(0, 0.02f, 0));
        var n = Math.Max(1, (int)MathF.Round(size / 0.5f));
        var cell = size / n;
        var stone = MeshBuilder.Cylinder(cell * 0.38f, 0.05f, 7, smooth: false);
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                var k = j * n + i;
                var jitter = new Vector3(Hash(k) - 0.5f, 0, Hash(k + 99) - 0.5f) * cell * 0.2f;
                var p = new Vector3(-size * 0.5f + cell * (i + 0.5f + (j % 2) * 0.25f - 0.125f), 0.045f, -size * 0.5f + cell * (j + 0.5f)) + jitter;
                b.Put(stone, Hash(k + 7) > 0.6f ? Palette.PathStoneDark : Palette.PathStone, p, new Vector3(1f + Hash(k + 3) * 0.2f, 1f, 0.85f), new Vector3(0, Hash(k + 5) * 60, 0));
            }
        return b.Build("path tile");
    }
}
