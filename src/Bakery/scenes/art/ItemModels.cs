using System.Numerics;
using DataModels;
using Hearth.Mathematics;
using Hearth.Rendering;
using static Bakery.Art.ModelKit;

namespace Bakery.Art;

/// <summary>
/// One low-poly mesh per item kind, built once and shared. Every item stands on y = 0 centred on its
/// origin, is about 0.3 to 0.6 units wide and has a flat-ish top, so items pile up in a carried stack
/// at multiples of <see cref="StackHeight"/>. Customer and CashUI name pools, not items: they have no model.
/// </summary>
public static class ItemModels
{
    private static readonly Lock Gate = new();
    private static readonly Mesh?[] Cache = new Mesh?[16];

    /// <summary>Whether <paramref name="kind"/> is an item with a model (all but Customer and CashUI).</summary>
    public static bool HasModel(ItemType kind) => ItemKinds.Find(kind) != null && (uint)kind < (uint)Cache.Length;

    /// <summary>The shared mesh of <paramref name="kind"/>; do not edit it.</summary>
    public static Mesh Get(ItemType kind)
    {
        if (!HasModel(kind)) throw new ArgumentException($"{kind} has no item model.", nameof(kind));
        lock (Gate) return Cache[(int)kind] ??= WithLowDetail(Build(kind), kind);
    }

    /// <summary>
    /// On-screen size under which an item shows its coarse stand-in (two thirds of the facets): the
    /// playing camera at 1280x720 shows items at about 32 pixels, at 1920x1080 about 48.
    /// </summary>
    public const float LowDetailBelowPixels = 34f;

    /// <summary>
    /// Pixels a unit under which an item shows its speck stand-in (a third of the facets; no sprinkles,
    /// rims or stems), scaled by its own size: the overview at 1920x1080 draws 36 pixels a unit, the
    /// playing camera at 1280x720 about 56, so every kind is a speck in the first and keeps its shape
    /// in the second, large or small.
    /// </summary>
    public const float SpeckBelowPixelsPerUnit = 44f;

    private static Mesh WithLowDetail(Mesh mesh, ItemType kind)
    {
        var coarse = Facets.Coarse(() => Build(kind), 2f / 3f);
        var speck = Facets.Coarse(() => Build(kind), 0.34f);
        var speckBelow = 2f * mesh.Bounds.Extents.Length() * SpeckBelowPixelsPerUnit;
        if (coarse.TriangleCount < mesh.TriangleCount)
        {
            if (speck.TriangleCount < coarse.TriangleCount) coarse.SetLowDetail(speck, speckBelow);
            // A big item turns a speck above the usual coarse size: its coarse level comes a little before.
            mesh.SetLowDetail(coarse, MathF.Max(LowDetailBelowPixels, speckBelow + 2f));
        }
        else if (speck.TriangleCount < mesh.TriangleCount) mesh.SetLowDetail(speck, speckBelow);
        return mesh;
    }

    /// <summary>The height one item of <paramref name="kind"/> adds to a carried stack.</summary>
    public static float StackHeight(ItemType kind) => ItemKinds.Of(kind).StackHeight;

    /// <summary>A fresh, unshared mesh of <paramref name="kind"/>.</summary>
    public static Mesh Build(ItemType kind) => ItemKinds.Of(kind).Mesh();

    // A sheaf lying along X: a bundle of stalks tied in the middle, a crown of ears on one end.
    // Carried and stocked by the dozen at a few pixels each, so the stalks, ears and tie are kept
    // to the fewest facets that still read as a sheaf: four round a middle one.
    internal static Mesh Wheat()
    {
        var b = new MeshBuilder();
        const float y = 0.13f;
        var stalk = Facets.Cylinder(0.05f, 0.36f, 4);
        // A speck keeps the middle stalk and ear and two of the four round them.
        var step = Facets.IsSpeck ? 2 : 1;
        for (var i = 0; i < 5; i += step)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * (i + 0.5f) / 4f);
            var off = i == 4 ? Vector2.Zero : new Vector2(c, s) * 0.068f;
            b.Put(stalk, i % 2 == 0 ? Palette.Wheat : Palette.WheatDark, new Vector3(0.07f, y + off.Y, off.X), Vector3.One, new Vector3(0, 0, 90 + off.Y * 60));
        }
        var ear = Facets.Sphere(0.068f, 4, 2, smooth: false);
        for (var i = 0; i < 5; i += step)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * (i + 0.5f) / 4f);
            var off = i == 4 ? Vector2.Zero : new Vector2(c, s) * 0.075f;
            b.Put(ear, Palette.WheatLight, new Vector3(-0.17f - (i == 4 ? 0.04f : 0), y + off.Y, off.X), new Vector3(1.9f, 0.95f, 0.95f), new Vector3(0, off.X * 200, off.Y * 200));
        }
        b.Put(Facets.Torus(0.118f, 0.024f, 8, 3), Palette.Cherry, new Vector3(0.02f, y, 0), Vector3.One, new Vector3(0, 0, 90));
        return b.Build("item wheat");
    }

    // A round red bulb lying on its side, root tip one way, leaves the other.
    internal static Mesh Beet()
    {
        var b = new MeshBuilder();
        b.Put(Facets.Sphere(0.14f, 8, 5), Palette.Beet, new Vector3(0.02f, 0.135f, 0), new Vector3(1.05f, 0.96f, 1f));
        b.Put(Facets.Cone(0.07f, 0.18f, 6), Palette.BeetDark, new Vector3(0.21f, 0.12f, 0), Vector3.One, new Vector3(0, 0, -100));
        b.Put(Facets.Cylinder(0.05f, 0.05f, 6), Palette.BeetDark, new Vector3(-0.13f, 0.14f, 0), Vector3.One, new Vector3(0, 0, 90));
        var leaf = Facets.Sphere(0.1f, 4, 2, smooth: false);
        b.Put(leaf, Palette.Leaf, new Vector3(-0.22f, 0.17f, 0.06f), new Vector3(1.3f, 0.35f, 0.6f), new Vector3(0, 25, 15));
        b.Put(leaf, Palette.LeafDark, new Vector3(-0.23f, 0.15f, -0.07f), new Vector3(1.3f, 0.35f, 0.6f), new Vector3(0, -25, 10));
        b.Put(leaf, Palette.LeafLight, new Vector3(-0.24f, 0.2f, 0f), new Vector3(1.2f, 0.35f, 0.5f), new Vector3(0, 0, 30));
        return b.Build("item beet");
    }

    internal static Mesh Lemon()
    {
        var b = new MeshBuilder();
        b.Put(Facets.Sphere(0.12f, 10, 6), Palette.Lemon, new Vector3(0, 0.12f, 0), new Vector3(1.45f, 1f, 1.05f));
        b.Put(Facets.Sphere(0.045f, 6, 3), Palette.LemonDark, new Vector3(0.17f, 0.12f, 0), new Vector3(1.2f, 0.8f, 0.8f));
        b.Put(Facets.Sphere(0.045f, 6, 3), Palette.LemonDark, new Vector3(-0.17f, 0.12f, 0), new Vector3(1.2f, 0.8f, 0.8f));
        b.Put(Facets.Sphere(0.06f, 6, 4, smooth: false), Palette.Leaf, new Vector3(-0.1f, 0.23f, 0.04f), new Vector3(1.6f, 0.35f, 0.8f), new Vector3(0, 30, -15));
        return b.Build("item lemon");
    }

    // A round bottle: white glass, a blue label and a blue cap.
    internal static Mesh Milk()
    {
        var b = new MeshBuilder();
        b.Put(Facets.Cylinder(0.13f, 0.3f, 14), Palette.Milk, new Vector3(0, 0.15f, 0));
        b.Put(Facets.Cylinder(0.136f, 0.12f, 14), Palette.MilkBlue, new Vector3(0, 0.15f, 0));
        b.Put(Facets.Sphere(0.05f, 8, 5), Palette.White, new Vector3(0, 0.16f, 0.125f), new Vector3(1f, 1f, 0.4f));
        b.Put(Facets.TaperedCylinder(0.13f, 0.065f, 0.1f, 14), Palette.Milk, new Vector3(0, 0.35f, 0));
        b.Put(Facets.Cylinder(0.065f, 0.05f, 12), Palette.Milk, new Vector3(0, 0.42f, 0));
        b.Put(Facets.Cylinder(0.078f, 0.05f, 12), Palette.MilkBlue, new Vector3(0, 0.465f, 0));
        return b.Build("item milk");
    }

    internal static Mesh Egg()
    {
        var b = new MeshBuilder();
        b.Put(Facets.TaperedCylinder(0.12f, 0.15f, 0.09f, 12), Palette.WoodLight, new Vector3(0, 0.045f, 0));
        b.Put(Facets.Sphere(0.12f, 12, 8), Palette.Egg, new Vector3(0, 0.17f, 0), new Vector3(1f, 1.3f, 1f));
        b.Put(Facets.Sphere(0.04f, 6, 4), Palette.White, new Vector3(-0.05f, 0.24f, -0.07f), new Vector3(1f, 1.2f, 0.6f));
        return b.Build("item egg");
    }

    // A pastel cup with a white swirl and a cherry.
    internal static Mesh Cream()
    {
        var b = new MeshBuilder();
        b.Put(Facets.TaperedCylinder(0.12f, 0.16f, 0.14f, 10), Palette.Glass, new Vector3(0, 0.07f, 0));
        // The cup's white rim is under a pixel on a speck.
        if (!Facets.IsSpeck) b.Put(Facets.Torus(0.15f, 0.02f, 10, 4), Palette.White, new Vector3(0, 0.14f, 0));
        b.Put(Facets.Torus(0.11f, 0.055f, 10, 6), Palette.Cream, new Vector3(0, 0.18f, 0), new Vector3(1f, 0.9f, 1f));
        b.Put(Facets.Torus(0.07f, 0.045f, 10, 6), Palette.Cream, new Vector3(0, 0.25f, 0), new Vector3(1f, 0.9f, 1f), new Vector3(0, 40, 0));
        b.Put(Facets.Cone(0.07f, 0.12f, 8), Palette.Cream, new Vector3(0, 0.33f, 0));
        return b.Build("item cream");
    }

    // A square block of golden sponge: two layers, a cream filling, a baked top dusted with sugar.
    internal static Mesh SpongeCake()
    {
        var b = new MeshBuilder();
        var layer = Facets.Block(0.42f, 0.1f, 0.42f, 0.05f);
        b.Put(layer, Palette.Sponge, new Vector3(0, 0.05f, 0));
        // The filling only shows as a stripe between the layers: a plain box is enough.
        b.Put(MeshBuilder.Box(new Vector3(0.4f, 0.04f, 0.4f)), Palette.Cream, new Vector3(0, 0.115f, 0));
        b.Put(layer, Palette.Sponge, new Vector3(0, 0.18f, 0));
        b.Put(Facets.Block(0.4f, 0.04f, 0.4f, 0.018f), Palette.SpongeCrust, new Vector3(0, 0.235f, 0));
        var sugar = Facets.Sphere(0.03f, 4, 2);
        for (var i = 0; i < (Facets.IsSpeck ? 0 : 5); i++)
            b.Put(sugar, Palette.White, new Vector3((Hash(i) - 0.5f) * 0.28f, 0.255f, (Hash(i + 20) - 0.5f) * 0.28f), new Vector3(1f, 0.45f, 1f));
        return b.Build("item sponge cake");
    }

    // Pink frosting, a white drip ring, cream dollops and a cherry on top.
    internal static Mesh Cake()
    {
        var b = new MeshBuilder();
        b.Put(Facets.Cylinder(0.25f, 0.05f, 12), Palette.Sponge, new Vector3(0, 0.025f, 0));
        b.Put(Facets.Cylinder(0.24f, 0.2f, 12), Palette.Frosting, new Vector3(0, 0.15f, 0));
        // A speck keeps the sponge, the frosting, the cherry and its stem: the ring and the top are under a pixel.
        var speck = Facets.IsSpeck;
        if (!speck) b.Put(Facets.Torus(0.22f, 0.035f, 12, 4), Palette.Cream, new Vector3(0, 0.245f, 0), new Vector3(1f, 0.8f, 1f));
        var dollop = Facets.Sphere(0.038f, 4, 3);
        for (var i = 0; i < (Facets.IsSpeck ? 0 : 6); i++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * i / 6f);
            b.Put(dollop, Palette.FrostingDeep, new Vector3(c * 0.245f, 0.15f, s * 0.245f), new Vector3(0.7f, 1.4f, 0.7f));
        }
        if (!speck) b.Put(Facets.Cylinder(0.2f, 0.02f, 12), Palette.Frosting, new Vector3(0, 0.255f, 0));
        b.Put(Facets.Sphere(0.06f, 6, 4), Palette.Cherry, new Vector3(0, 0.31f, 0));
        b.Put(Facets.Cylinder(0.008f, 0.09f, 4), Palette.LeafDark, new Vector3(0.02f, 0.38f, 0), Vector3.One, new Vector3(0, 0, -25));
        return b.Build("item cake");
    }

    // A wedge: biscuit crust, cream body, red berry topping and a strawberry.
    internal static Mesh CheeseCake()
    {
        var b = new MeshBuilder();
        b.Put(Prism(0.22f, 0.05f), Palette.Crust, new Vector3(0.03f, 0.025f, 0), new Vector3(1.5f, 1f, 1f));
        b.Put(Prism(0.21f, 0.14f), Palette.CheeseCream, new Vector3(0.03f, 0.12f, 0), new Vector3(1.5f, 1f, 1f));
        b.Put(Prism(0.215f, 0.045f), Palette.Jam, new Vector3(0.03f, 0.21f, 0), new Vector3(1.5f, 1f, 1f));
        b.Put(Facets.Sphere(0.05f, 8, 5), Palette.Cherry, new Vector3(-0.06f, 0.25f, 0), new Vector3(1f, 1.15f, 1f));
        b.Put(Facets.Cone(0.03f, 0.03f, 5), Palette.Leaf, new Vector3(-0.06f, 0.3f, 0));
        return b.Build("item cheesecake");
    }

    // A long choux bun with chocolate glaze and a white drizzle.
    internal static Mesh Eclair()
    {
        var b = new MeshBuilder();
        var bun = Facets.Capsule(0.09f, 0.52f, 8, 2);
        b.Put(bun, Palette.Pastry, new Vector3(0, 0.085f, 0), new Vector3(1.1f, 1f, 0.9f), new Vector3(0, 0, 90));
        b.Put(bun, Palette.Chocolate, new Vector3(0, 0.115f, 0), new Vector3(0.9f, 0.95f, 0.78f), new Vector3(0, 0, 90));
        // Lines a pixel or two wide from the camera: plain boxes.
        var drizzle = MeshBuilder.Box(new Vector3(0.02f, 0.02f, 0.16f));
        for (var i = 0; i < (Facets.IsSpeck ? 0 : 4); i++)
            b.Put(drizzle, Palette.Cream, new Vector3(-0.15f + i * 0.1f, 0.19f, 0), Vector3.One, new Vector3(0, 30, 0));
        return b.Build("item eclair");
    }

    // A ring doughnut: golden dough, pink icing, sprinkles.
    internal static Mesh Donut()
    {
        var b = new MeshBuilder();
        b.Put(Facets.Torus(0.16f, 0.08f, 12, 6), Palette.Pastry, new Vector3(0, 0.08f, 0));
        b.Put(Facets.Torus(0.16f, 0.078f, 12, 6), Palette.Frosting, new Vector3(0, 0.1f, 0), new Vector3(1.02f, 0.7f, 1.02f));
        // Sprinkles are specks from the camera: plain boxes, not bevelled ones.
        var sprinkle = MeshBuilder.Box(new Vector3(0.05f, 0.018f, 0.018f));
        Color[] tones = [Palette.White, Palette.Lemon, Palette.MilkBlue, Palette.Leaf];
        for (var i = 0; i < (Facets.IsSpeck ? 0 : 12); i++)
        {
            var a = MathF.Tau * (i + Hash(i) * 0.6f) / 12f;
            var (s, c) = MathF.SinCos(a);
            var r = 0.13f + Hash(i + 40) * 0.07f;
            b.Put(sprinkle, tones[i % tones.Length], new Vector3(c * r, 0.16f, s * r), Vector3.One, new Vector3(0, Hash(i + 9) * 180, 0));
        }
        return b.Build("item donut");
    }

    // A glass of lemonade: drink inside a pale glass, a lemon slice on the rim and a striped straw.
    internal static Mesh Lemonade()
    {
        var b = new MeshBuilder();
        b.Put(Facets.Cylinder(0.13f, 0.04f, 10), Palette.Glass, new Vector3(0, 0.02f, 0));
        b.Put(Facets.TaperedCylinder(0.12f, 0.15f, 0.3f, 10), Palette.Drink, new Vector3(0, 0.19f, 0));
        // A speck keeps the drink's top, the slice's rind and the straw in one piece; the rim, the slice's flesh and the stripes are under a pixel.
        var speck = Facets.IsSpeck;
        if (!speck) b.Put(Facets.Torus(0.15f, 0.018f, 10, 4), Palette.Glass, new Vector3(0, 0.34f, 0));
        b.Put(Facets.Cylinder(0.145f, 0.01f, 10), Palette.WheatLight, new Vector3(0, 0.335f, 0));
        b.Put(Facets.Cylinder(0.08f, 0.02f, 8), Palette.LemonDark, new Vector3(0.14f, 0.33f, 0), Vector3.One, new Vector3(90, 0, 0));
        if (!speck) b.Put(Facets.Cylinder(0.065f, 0.022f, 8), Palette.WheatLight, new Vector3(0.14f, 0.33f, 0), Vector3.One, new Vector3(90, 0, 0));
        if (speck) b.Put(Facets.Cylinder(0.018f, 0.19f, 4), Palette.Cherry, new Vector3(-0.078f, 0.41f, 0.02f), Vector3.One, new Vector3(0, 0, 18));
        for (var i = 0; i < (speck ? 0 : 3); i++)
            b.Put(Facets.Cylinder(0.018f, 0.07f, 4), i % 2 == 0 ? Palette.Cherry : Palette.White,
                new Vector3(-0.06f - i * 0.018f, 0.35f + i * 0.06f, 0.02f), Vector3.One, new Vector3(0, 0, 18));
        return b.Build("item lemonade");
    }

    // A parfait cup: chocolate, strawberry and cream layers under a cream top and a cherry.
    internal static Mesh MilkyDessert()
    {
        var b = new MeshBuilder();
        b.Put(Facets.TaperedCylinder(0.1f, 0.11f, 0.04f, 10), Palette.Glass, new Vector3(0, 0.02f, 0));
        b.Put(Facets.TaperedCylinder(0.1f, 0.12f, 0.1f, 10), Palette.Chocolate, new Vector3(0, 0.09f, 0));
        b.Put(Facets.TaperedCylinder(0.12f, 0.14f, 0.09f, 10), Palette.Frosting, new Vector3(0, 0.185f, 0));
        b.Put(Facets.TaperedCylinder(0.14f, 0.155f, 0.08f, 10), Palette.Cream, new Vector3(0, 0.27f, 0));
        // The glass rim and the leaf are under a pixel on a speck.
        var speck = Facets.IsSpeck;
        if (!speck) b.Put(Facets.Torus(0.155f, 0.016f, 10, 4), Palette.Glass, new Vector3(0, 0.31f, 0));
        b.Put(Facets.Sphere(0.12f, 10, 4), Palette.Cream, new Vector3(0, 0.31f, 0), new Vector3(1f, 0.5f, 1f));
        b.Put(Facets.Sphere(0.045f, 6, 4), Palette.Cherry, new Vector3(0, 0.39f, 0));
        if (!speck) b.Put(Facets.Sphere(0.04f, 4, 3, smooth: false), Palette.Leaf, new Vector3(0.05f, 0.38f, 0.02f), new Vector3(1.4f, 0.35f, 0.7f), new Vector3(0, -20, 10));
        return b.Build("item milky dessert");
    }

    // A bundle of banknotes with a gold paper band.
    internal static Mesh Money()
    {
        var b = new MeshBuilder();
        b.Put(Facets.Block(0.5f, 0.12f, 0.28f, 0.025f), Palette.Money, new Vector3(0, 0.06f, 0));
        for (var i = 0; i < 3; i++)
            b.Put(Facets.Block(0.505f, 0.01f, 0.285f, 0.004f), Palette.MoneyLight, new Vector3(0, 0.028f + i * 0.032f, 0));
        b.Put(Facets.Block(0.44f, 0.006f, 0.22f, 0.003f), Palette.MoneyDark, new Vector3(0, 0.122f, 0));
        b.Put(Facets.Block(0.1f, 0.13f, 0.295f, 0.02f), Palette.Gold, new Vector3(0, 0.064f, 0));
        b.Put(Facets.Cylinder(0.05f, 0.01f, 12), Palette.MoneyLight, new Vector3(0.15f, 0.125f, 0));
        return b.Build("item money");
    }
}
