using Bakery.Art;
using DataModels;
using Hearth.Rendering;

namespace Bakery.Tests.Art;

/// <summary>The coarse stand-ins drawn for small models: cheaper, and the same size and colours.</summary>
public sealed class LowDetailModelTests
{
    /// <summary>
    /// Names are words separated by spaces, and Model splits them again, so the wording here and
    /// the patterns there must change together. Items come from the enum through HasModel, while
    /// stations, crops and scenery are chosen by hand.
    /// </summary>
    public static TheoryData<string> Models()
    {
        var data = new TheoryData<string>();
        foreach (var kind in Enum.GetValues<ItemType>())
            if (ItemModels.HasModel(kind)) data.Add("item " + kind);
        foreach (var product in new[] { ItemType.Cake, ItemType.Cream, ItemType.Donut, ItemType.Lemonade, ItemType.Milk, ItemType.Eclair })
            data.Add("station " + product);
        data.Add("stand 9");
        data.Add("stand sign 9");
        data.Add("fence");
        for (var variant = 0; variant < 3; variant++) data.Add("flowers " + variant);
        data.Add("shop entrance");
        data.Add("lamp post");
        for (var variant = 0; variant < 3; variant++) data.Add("tree " + variant);
        for (var variant = 0; variant < 2; variant++) data.Add("bush " + variant);
        foreach (var crop in new[] { ItemType.Wheat, ItemType.Beet }) data.Add("sprout " + crop);
        foreach (var name in new[] { "zone wall", "cash desk", "bin", "hiring point", "field plot", "money pile spot", "station band", "input sign", "seller spot", "thought cloud" })
            data.Add(name);
        // One arm and one leg stand for the pair: Model returns the left one, and the right limbs
        // are not checked here.
        foreach (var kind in Enum.GetValues<CharacterKind>())
            foreach (var part in new[] { "body", "arm", "leg" })
                data.Add(part + " " + kind);
        return data;
    }

    /// <summary>
    /// Patterns match on word count as well as on words: "stand 9" gives the stand's body, while
    /// "stand sign 9" has three words and gives its band. Order matters for "station band", which
    /// must be tried before the general station arm, or "band" would go to Enum.Parse and throw.
    /// </summary>
    private static Mesh Model(string name) => name.Split(' ') switch
    {
        ["item", var kind] => ItemModels.Get(Enum.Parse<ItemType>(kind)),
        ["station", "band"] => SharedModels.Station(ItemType.Cake).Band!,
        ["station", var product] => SharedModels.Station(Enum.Parse<ItemType>(product)).Body,
        ["stand", var slots] => SharedModels.DisplayStand(int.Parse(slots)).Body,
        ["stand", "sign", var slots] => SharedModels.DisplayStand(int.Parse(slots)).Band,
        ["body", var kind] => CharacterModels.Rig(Enum.Parse<CharacterKind>(kind)).Body,
        ["arm", var kind] => CharacterModels.Rig(Enum.Parse<CharacterKind>(kind)).LeftArm,
        ["leg", var kind] => CharacterModels.Rig(Enum.Parse<CharacterKind>(kind)).LeftLeg,
        ["flowers", var variant] => SharedModels.FlowerPatch(int.Parse(variant)),
        ["shop", "entrance"] => SharedModels.ShopEntrance(3.4f),
        ["lamp", "post"] => LampModels.Post(),
        ["tree", var variant] => SharedModels.Tree(int.Parse(variant)),
        ["bush", var variant] => SharedModels.Bush(int.Parse(variant)),
        ["sprout", var crop] => SharedModels.CropSprout(Enum.Parse<ItemType>(crop)),
        ["zone", "wall"] => SharedModels.ZoneWall(4f),
        ["cash", "desk"] => SharedModels.CashDesk().Body,
        ["bin"] => SharedModels.Bin(),
        ["hiring", "point"] => SharedModels.HiringPoint().Body,
        ["field", "plot"] => SharedModels.FieldPlot(3.2f, 3.2f),
        ["money", "pile", "spot"] => SharedModels.MoneyPileSpot(),
        ["input", "sign"] => MarkerModels.InputSign(),
        ["seller", "spot"] => MarkerModels.SellerSpot(),
        ["thought", "cloud"] => BubbleModels.Cloud(),
        _ => SharedModels.Fence(3f),
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void A_small_model_stands_in_with_fewer_triangles_in_the_same_box_and_colours(string name)
    {
        var mesh = Model(name);
        Assert.NotNull(mesh.LowDetail);
        // Every level of the chain, each for a smaller size than the one before.
        for (var m = mesh; m.LowDetail != null; m = m.LowDetail)
        {
            // The last level has no successor, so there is no threshold to compare. Earlier ones
            // must fall strictly, or a level further down the chain would have no range of sizes
            // of its own.
            if (m.LowDetail.LowDetail != null) Assert.True(m.LowDetail.LowDetailBelowPixels < m.LowDetailBelowPixels, $"{name}: the levels' sizes must fall");
            // Bounds and colours are compared with the full model, so small deviations cannot add
            // up from level to level. The triangle count is compared with the level just before,
            // so each step has to save something.
            StandsInFor(name, mesh, m.LowDetail, m);
        }
    }

    [Fact]
    public void A_stocked_item_in_the_overview_is_a_speck_and_in_play_keeps_its_shape()
    {
        // Three sizes bracket the switch: at 25 pixels a coarse level is used, at 48 the full mesh
        // itself, and at 32 anything but the 25 pixel level. The third is an integer division, so
        // a donut of 400 triangles would allow 133.
        var donut = ItemModels.Get(ItemType.Donut);
        var speck = donut.ForScreenSize(25f);
        // A third of the ring's facets and no sprinkles, where the overview at 1920x1080 draws it.
        Assert.InRange(speck.TriangleCount, 1, donut.TriangleCount / 3);
        Assert.Same(donut, donut.ForScreenSize(48f));
        Assert.NotSame(speck, donut.ForScreenSize(32f));
    }

    public static TheoryData<ItemType> Items()
    {
        var data = new TheoryData<ItemType>();
        foreach (var kind in Enum.GetValues<ItemType>())
            if (ItemModels.HasModel(kind)) data.Add(kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Items))]
    public void Every_item_is_at_its_lightest_in_the_overview_and_keeps_its_shape_in_play(ItemType kind)
    {
        var mesh = ItemModels.Get(kind);
        // Size across in world units, which times the pixels per unit gives the size on screen. A
        // diameter of 0.7 is about 25 pixels in the overview (0.7 * 36) and 39 in play (0.7 * 56),
        // and the last switch must fall between the two.
        var diameter = 2f * mesh.Bounds.Extents.Length();
        var lightest = mesh;
        while (lightest.LowDetail != null) lightest = lightest.LowDetail;
        // Pixels a unit: the overview at 1920x1080 and the playing camera at 1280x720.
        Assert.Same(lightest, mesh.ForScreenSize(diameter * 36f));
        Assert.NotSame(lightest, mesh.ForScreenSize(diameter * 56f));
    }

    /// <summary>
    /// Here mesh is the full model, coarse the level being checked and finer the one directly
    /// before it, which holds the threshold for switching to coarse.
    /// </summary>
    private static void StandsInFor(string name, Mesh mesh, Mesh coarse, Mesh finer)
    {
        Assert.True(finer.LowDetailBelowPixels > 0f);
        Assert.True(coarse.TriangleCount < finer.TriangleCount, $"{name}: {coarse.TriangleCount} vs {finer.TriangleCount} triangles");
        Assert.Equal(mesh.Name, coarse.Name);
        // Stacks, shadows and slots are sized by the bounds: the stand-in keeps them.
        var tolerance = 0.01f + 0.05f * mesh.Bounds.Size.Length();
        // Each corner of the box may move by 0.01 plus 5% of the box's diagonal. With a diagonal
        // of 1 that is 0.06, measured as a straight distance and not per axis.
        Assert.InRange((coarse.Bounds.Min - mesh.Bounds.Min).Length(), 0f, tolerance);
        Assert.InRange((coarse.Bounds.Max - mesh.Bounds.Max).Length(), 0f, tolerance);
        // No new colours: the stand-in is the same model with fewer facets, not a repaint.
        if (mesh.Colors == null)
        {
            Assert.Null(coarse.Colors);
            return;
        }
        var colours = new HashSet<Hearth.Mathematics.Color>(mesh.Colors);
        Assert.All(coarse.Colors!, c => Assert.Contains(c, colours));
    }

    [Fact]
    public void Stand_ins_are_uploaded_ahead_with_their_models()
    {
        // Meshes are told apart by reference, since it is the very instance drawn later that has
        // to be in the set, not one that looks the same.
        var meshes = new HashSet<Mesh>(GameArtPreload.Meshes(), ReferenceEqualityComparer.Instance);
        var shared = new List<Mesh>();
        SharedModels.CollectMeshes(shared);
        meshes.UnionWith(shared);

        foreach (var mesh in meshes.ToArray())
            if (mesh.LowDetail != null) Assert.Contains(mesh.LowDetail, meshes);
        foreach (var kind in Enum.GetValues<ItemType>())
            if (ItemModels.HasModel(kind)) Assert.Contains(ItemModels.Get(kind).LowDetail!, meshes);
    }
}
