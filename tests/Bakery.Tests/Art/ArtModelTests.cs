/*
 * Checks the meshes the art builders return: item kinds, display stands, stations, scenery and
 * characters, by their bounds, slot positions, colours and triangle counts. Theories draw their
 * cases from ItemKinds, WorldBuilders and CharacterKinds, so a new enum value or Builders entry is
 * tested without further edits, while the inline lists have to be extended by hand. WorldModels is
 * called for the shape of a model, and SharedModels where the identity of a reused mesh is what
 * matters. The cases depend on no order of their own, since a test asks for the models it
 * measures.
 */
using Hearth.Mathematics;
using System.Numerics;
using Bakery.Art;
using DataModels;
using Hearth.Rendering;

namespace Bakery.Tests.Art;

public sealed class ArtModelTests
{
    /// <summary>
    /// Takes in each ItemType except Customer and CashUI, which have no item model and are covered
    /// by Pool_kinds_have_no_item_model. The list feeds the mesh, item budget and machine budget
    /// theories, so a new enum value must satisfy all three or be excluded here.
    /// </summary>
    public static TheoryData<ItemType> ItemKinds()
    {
        var data = new TheoryData<ItemType>();
        foreach (var kind in Enum.GetValues<ItemType>())
            if (kind is not (ItemType.Customer or ItemType.CashUI)) data.Add(kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(ItemKinds))]
    public void Every_item_kind_has_a_stackable_mesh(ItemType kind)
    {
        var mesh = ItemModels.Get(kind);
        var size = mesh.Bounds.Size;
        Assert.True(size.X > 0 && size.Y > 0 && size.Z > 0, $"{kind} bounds {size}");
        // The wider horizontal side is held to 0.25 to 0.7 units, so an item that is long in just
        // one direction is still judged by its longest footprint.
        Assert.InRange(MathF.Max(size.X, size.Z), 0.25f, 0.7f);
        // Items stand on their origin, so a stack is just multiples of the stack height.
        Assert.InRange(mesh.Bounds.Min.Y, -0.02f, 0.02f);
        var h = ItemModels.StackHeight(kind);
        Assert.True(h > 0, $"{kind} stack height {h}");
        // Neighbours in a stack may sink into each other by up to 40% of the item's height but may
        // not float more than 0.01 above one another. An item 0.5 tall may therefore stack at 0.3
        // to 0.51.
        Assert.InRange(h, size.Y * 0.6f, size.Y + 0.01f);
        // A second request has to return the same instance, which shows that Get reuses the mesh
        // instead of building it again.
        Assert.Same(mesh, ItemModels.Get(kind));
        Assert.NotNull(mesh.Colors);
    }

    /// <summary>
    /// HasModel is the question to ask first: for these kinds it answers false, and both lookups
    /// throw. Assert.Throws accepts the exact exception type, so a class derived from
    /// ArgumentException would fail here.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Customer)]
    [InlineData(ItemType.CashUI)]
    public void Pool_kinds_have_no_item_model(ItemType kind)
    {
        Assert.False(ItemModels.HasModel(kind));
        Assert.Throws<ArgumentException>(() => ItemModels.Get(kind));
        Assert.Throws<ArgumentException>(() => ItemModels.StackHeight(kind));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(11)]
    public void Stand_slots_are_distinct_places_on_the_stand_top(int count)
    {
        var stand = WorldModels.DisplayStand(count);
        Assert.Equal(count, stand.Slots.Length);
        // StandSlots has to give the same positions in the same order as the built stand, so code
        // that needs places alone can use it without building a mesh.
        Assert.Equal(stand.Slots, WorldModels.StandSlots(count));
        Assert.Equal(count, stand.Slots.Distinct().Count());
        var b = stand.Body.Bounds;
        foreach (var s in stand.Slots)
        {
            Assert.Equal(WorldModels.StandTopHeight, s.Y, 3);
            // Slots keep 0.15 units in from the body's edges on both axes, so an item's origin
            // does not land on the rim.
            Assert.InRange(s.X, b.Min.X + 0.15f, b.Max.X - 0.15f);
            Assert.InRange(s.Z, b.Min.Z + 0.15f, b.Max.Z - 0.15f);
        }
        // Compares each pair once: 4 slots give 6 pairs, and 1 slot gives none. The 0.001
        // allowance absorbs float rounding where slots sit exactly one spacing apart.
        for (var i = 0; i < count; i++)
            for (var j = i + 1; j < count; j++)
                Assert.True(Vector3.Distance(stand.Slots[i], stand.Slots[j]) >= WorldModels.StandSlotSpacing - 1e-3f);
    }

    /// <summary>
    /// Hands out names instead of the delegates themselves, because a string can be serialised by
    /// the test runner and shows up readably in the case's title.
    /// </summary>
    public static TheoryData<string> WorldBuilders() => new(Builders.Keys);

    /// <summary>
    /// Maps a case name to the function that builds its mesh. Nothing is built until the test
    /// invokes the entry, so a builder that throws fails its own case and not the whole class.
    /// </summary>
    private static readonly Dictionary<string, Func<Mesh>> Builders = new()
    {
        ["cash desk"] = () => WorldModels.CashDesk().Body,
        ["money pile"] = () => WorldModels.MoneyPileSpot(),
        ["bin"] = WorldModels.Bin,
        ["entrance"] = () => WorldModels.ShopEntrance(),
        ["plot"] = () => WorldModels.FieldPlot(),
        ["hiring point"] = () => WorldModels.HiringPoint().Body,
        ["zone wall"] = () => WorldModels.ZoneWall(),
        ["zone opener"] = WorldModels.ZoneOpenerSign,
        ["unlock area"] = () => WorldModels.UnlockArea(),
        ["upgrade pad"] = () => PadModels.UpgradePad(1.5f, 45f),
        ["fence"] = () => WorldModels.Fence(),
        ["tree"] = () => WorldModels.Tree(2),
        ["bush"] = () => WorldModels.Bush(1),
        ["flowers"] = () => WorldModels.FlowerPatch(1),
        ["path"] = () => WorldModels.PathTile(),
        ["ripe wheat"] = () => WorldModels.CropRipe(ItemType.Wheat),
        ["ripe lemon"] = () => WorldModels.CropRipe(ItemType.Lemon),
        ["beet sprout"] = () => WorldModels.CropSprout(ItemType.Beet),
        ["guidance arrow"] = MarkerModels.GuidanceArrow,
        ["direction arrow"] = MarkerModels.DirectionArrow,
    };

    [Theory]
    [MemberData(nameof(WorldBuilders))]
    public void World_models_build_with_volume(string name)
    {
        var mesh = Builders[name]();
        Assert.True(mesh.TriangleCount > 0);
        var size = mesh.Bounds.Size;
        // Only the footprint is measured: the longer side must pass 0.2 and the shorter 0.05.
        // Height is left out, so flat models can pass, while a mesh collapsed to a line on the
        // ground fails.
        Assert.True(MathF.Max(size.X, size.Z) > 0.2f && MathF.Min(size.X, size.Z) > 0.05f, $"{name} bounds {size}");
    }

    [Theory]
    [InlineData(ItemType.SpongeCake)]
    [InlineData(ItemType.Cake)]
    [InlineData(ItemType.CheeseCake)]
    [InlineData(ItemType.Cream)]
    [InlineData(ItemType.MilkyDessert)]
    [InlineData(ItemType.Donut)]
    [InlineData(ItemType.Lemonade)]
    [InlineData(ItemType.Milk)]
    [InlineData(ItemType.Eclair)]
    public void Stations_have_a_band_and_trays_on_either_side(ItemType product)
    {
        var station = WorldModels.Station(product);
        Assert.NotNull(station.Band);
        // The band must carry no vertex colours, unlike the item meshes, which must have them.
        Assert.Null(station.Band!.Colors);
        var b = station.Body.Bounds;
        var (left, right) = (MathF.Min(WorldModels.StationInputTray.X, WorldModels.StationOutputTray.X), MathF.Max(WorldModels.StationInputTray.X, WorldModels.StationOutputTray.X));
        // The tray positions are shared by the stations, so each product's body has to reach over
        // both of them along X, whichever tray lies on the left.
        Assert.True(b.Min.X <= left && b.Max.X >= right);
        // The trays sit on opposite sides of the machine.
        Assert.True(WorldModels.StationInputTray.X * WorldModels.StationOutputTray.X < 0);
        // The body's lowest point has to be at floor level, within 0.01 either way, for the
        // station to stand on the ground.
        Assert.InRange(b.Min.Y, -0.01f, 0.01f);
    }

    // Drawn by the dozen at a few pixels each from the game's camera: a budget keeps them cheap.
    [Theory]
    [InlineData("fence", 300)]
    [InlineData("flowers", 320)]
    [InlineData("tree", 220)]
    [InlineData("wheat", 200)]
    [InlineData("beet", 200)]
    [InlineData("thought cloud", 450)]
    [InlineData("lamp post", 320)]
    [InlineData("input sign", 200)]
    public void Small_decoration_stays_within_its_triangle_budget(string kind, int budget)
    {
        // The default arm serves "beet", so a new name in the inline data needs an arm of its own
        // to be measured as itself.
        Mesh[] meshes = kind switch
        {
            "fence" => [WorldModels.Fence(3f)],
            "flowers" => [WorldModels.FlowerPatch(0), WorldModels.FlowerPatch(1), WorldModels.FlowerPatch(2)],
            "tree" => [WorldModels.Tree(0), WorldModels.Tree(1), WorldModels.Tree(2)],
            "wheat" => [ItemModels.Get(ItemType.Wheat)],
            "thought cloud" => [BubbleModels.Cloud()],
            "lamp post" => [LampModels.Post()],
            "input sign" => [MarkerModels.InputSign()],
            _ => [ItemModels.Get(ItemType.Beet)],
        };
        // The budget applies to each variant separately, not to their sum, and the lower bound of
        // 1 rejects an empty mesh.
        Assert.All(meshes, m => Assert.InRange(m.TriangleCount, 1, budget));
    }

    // A full shop stocks dozens of items of every kind, each about ten pixels across from the game's
    // camera, and they sit on the machines as toppers too.
    [Theory]
    [MemberData(nameof(ItemKinds))]
    public void Every_item_stays_within_the_stocked_item_budget(ItemType kind)
    {
        var triangles = ItemModels.Get(kind).TriangleCount;
        Assert.True(triangles <= 450, $"{kind}: {triangles} triangles");
    }

    // A dozen people walk about a full shop, each a few dozen pixels tall.
    [Theory]
    [MemberData(nameof(CharacterKinds))]
    public void Every_character_stays_within_its_triangle_budget(CharacterKind kind)
    {
        var rig = CharacterModels.Rig(kind);
        // Both arms and both legs count, even if a pair shares a mesh, because the budget is for
        // the whole figure as drawn.
        var triangles = rig.Body.TriangleCount + rig.LeftArm.TriangleCount + rig.RightArm.TriangleCount + rig.LeftLeg.TriangleCount + rig.RightLeg.TriangleCount;
        Assert.True(triangles <= 1700, $"{kind}: {triangles} triangles");
    }

    public static TheoryData<CharacterKind> CharacterKinds() => new(Enum.GetValues<CharacterKind>());

    [Theory]
    [MemberData(nameof(ItemKinds))]
    public void Every_machine_stays_within_its_triangle_budget(ItemType product)
    {
        var station = WorldModels.Station(product);
        // This theory covers more products than the band test above, so a station without a band
        // is allowed and adds zero triangles.
        var triangles = station.Body.TriangleCount + (station.Band?.TriangleCount ?? 0);
        Assert.True(triangles <= 2500, $"{product}: {triangles} triangles");
    }

    /// <summary>
    /// Compares references, not contents. The key must hold what changes the shape, such as the
    /// slot count or both plot sides: 3.2 by 3.2 and 3 by 3.2 are different meshes. Parts can be
    /// shared more widely than the whole, as the oven band is.
    /// </summary>
    [Fact]
    public void Shared_models_are_built_once_per_kind()
    {
        Assert.Same(SharedModels.DisplayStand(4).Body, SharedModels.DisplayStand(4).Body);
        Assert.NotSame(SharedModels.DisplayStand(4).Body, SharedModels.DisplayStand(2).Body);
        Assert.Same(SharedModels.Station(ItemType.Cake), SharedModels.Station(ItemType.Cake));
        Assert.NotSame(SharedModels.Station(ItemType.Cake).Body, SharedModels.Station(ItemType.Donut).Body);
        Assert.Same(SharedModels.Station(ItemType.Cake).Band, SharedModels.Station(ItemType.CheeseCake).Band); // both ovens
        Assert.Same(SharedModels.FieldPlot(3.2f, 3.2f), SharedModels.FieldPlot(3.2f, 3.2f));
        Assert.NotSame(SharedModels.FieldPlot(3.2f, 3.2f), SharedModels.FieldPlot(3f, 3.2f));
        // The pad is requested before collecting, so it already exists when CollectMeshes fills
        // the list.
        var pad = SharedModels.HiringPoint().Band!;
        var all = new List<Mesh>();
        SharedModels.CollectMeshes(all);
        Assert.Contains(pad, all);
    }
}
