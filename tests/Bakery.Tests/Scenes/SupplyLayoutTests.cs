using Bakery.Layout;
using Core;
using DataModels;
using Hearth.Physics;
using Hearth.Scenes;
using NPCSystem;

namespace Bakery.Tests.Scenes;

/// <summary>
/// The layout's tables keep every chain supplied: each station input has a source, a helper brings
/// it once every helper is hired, every plot that can be bought lies on a helper's route, and a stand
/// is shown to customers only once every object its product needs is open.
/// </summary>
public class SupplyLayoutTests
{
    private static WorldObjectPlace[] Stations => GameLayout.Objects.Where(o => o.Kind == WorldObjectKind.Station).ToArray();

    [Fact]
    public void Every_station_input_has_a_source_that_opens_no_later_than_customers_come_for_what_it_makes()
    {
        var faults = new List<string>();
        var inAChain = new HashSet<int>();
        foreach (var stand in GameLayout.Objects.Where(o => o.Kind == WorldObjectKind.Stand))
        {
            // Customers come to the stand only once the paired object is open: by then every input has a source.
            var paired = ProductChains.PairedWith(stand.Id);
            var chain = ProductChains.Chain(stand.Item);
            if (chain.Count == 0) faults.Add($"stand {stand.Id}: nothing makes {stand.Item}");
            foreach (var id in chain)
            {
                if (GameLayout.Place(id).Inputs is not { } inputs) continue;
                inAChain.Add(id);
                foreach (var input in inputs)
                {
                    var sources = ProductChains.Sources(input);
                    if (sources.Count == 0) faults.Add($"{id}: nothing makes its {input}");
                    else if (sources.Min() > paired) faults.Add($"{id}: its {input} opens at {sources.Min()}, after customers come to stand {stand.Id} at {paired}");
                }
            }
        }
        // Every station makes something a stand sells, through some chain.
        foreach (var s in Stations) if (!inAChain.Contains(s.Id)) faults.Add($"{s.Id} makes nothing a stand sells");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void With_every_helper_hired_a_helper_brings_every_station_input_and_harvests_every_field()
    {
        var carried = new HashSet<(int Station, ItemType Item)>();
        var harvested = new HashSet<int>();
        foreach (var post in WorkerPosts.Posts.Where(p => p.Role is WorkerRole.Farmer or WorkerRole.Cook))
        foreach (var route in post.Routes)
        {
            if (GameLayout.Place(route.From).Kind == WorldObjectKind.Field) harvested.Add(route.From);
            foreach (var to in route.To) carried.Add((to, route.Item));
        }
        var missing = Stations.SelectMany(s => s.Inputs!.Where(i => !carried.Contains((s.Id, i))).Select(i => $"{s.Id} {i}")).ToList();
        Assert.True(missing.Count == 0, "no helper brings: " + string.Join(", ", missing));
        // Each plot of a field is harvested by whoever harvests the field (every bought plot, fullest first).
        var fields = GameLayout.Objects.Where(o => o.Kind == WorldObjectKind.Field).Select(o => o.Id);
        Assert.Equal(fields.OrderBy(i => i), harvested.OrderBy(i => i));
        // Wheat goes into every station that takes it, by the helper that harvests wheat.
        var wheatStations = Stations.Where(s => s.Inputs!.Contains(ItemType.Wheat)).Select(s => s.Id).ToList();
        Assert.NotEmpty(wheatStations);
        Assert.All(wheatStations, id => Assert.Contains((id, ItemType.Wheat), carried));
        var data = DefaultGameDataCreator.Create();
        Assert.All(WorkerPosts.Posts, p => Assert.Empty(WorkerPosts.Check(p, data)));
    }

    [Fact]
    public void Each_stand_is_paired_with_the_last_object_of_its_products_chain_to_open()
    {
        // Stand: the object its customers wait for (the world opens in id order).
        var expected = new Dictionary<int, int>
        {
            [1] = 2,   // wheat: the wheat field
            [3] = 4,   // sponge cake: its station
            [6] = 8,   // eclair: the cream station, after the eclair station
            [10] = 11, // cake
            [14] = 16, // donut: the beet field
            [18] = 20, // milky dessert: the milk station
            [22] = 23, // cheese cake
            [24] = 26, // lemonade: the lemon field
        };
        var stands = GameLayout.Objects.Where(o => o.Kind == WorldObjectKind.Stand).Select(o => o.Id).ToList();
        Assert.Equal(expected.Keys.OrderBy(i => i), stands);
        foreach (var (stand, paired) in expected) Assert.Equal(paired, ProductChains.PairedWith(stand));
    }

    [Fact]
    public void Customers_skip_a_stand_until_its_product_can_be_made_and_has_been_on_show_and_the_desk_has_a_queue_place_for_every_customer_who_can_wait()
    {
        // The milky dessert stand and station are open, the milk station is not. The eclair stand holds
        // eclairs from the last run; the donut stand has never held a donut.
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= 19; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        data.BeetSpawnerCount = 1;
        data.ObjectDatas[WorldObjectId.EclairStand].ProducedItemCount = 2;
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var w = run.Game.World;
        var customer = w.FindObjectsOfType<NPCController>(includeInactive: true).First();
        SceneObject Shown(ItemType kind) => customer.machines.Single(m => m.takeObjects.type == kind).gObject;
        Assert.False(Shown(ItemType.MilkyDessert).ActiveInHierarchy, "the milky dessert stand is offered before milk can be made");
        Assert.True(Shown(ItemType.Eclair).ActiveInHierarchy, "a stand that holds its product is not offered");
        Assert.False(Shown(ItemType.Donut).ActiveInHierarchy, "the donut stand is offered before a donut was ever made");
        // The first donut on the stand brings customers for donuts, and they keep coming once it is sold.
        var stand = customer.machines.Single(m => m.takeObjects.type == ItemType.Donut).takeObjects;
        stand.Repo.AddObject(PoolManager.Instance.AccessPoolWithType(ItemType.Donut).Pool.Get());
        Assert.True(Shown(ItemType.Donut).ActiveInHierarchy);
        stand.GiveElementToCustomer();
        Assert.True(Shown(ItemType.Donut).ActiveInHierarchy);

        var desk = w.FindObjectsOfType<Desk>(includeInactive: true).Single();
        var stands = GameLayout.Objects.Count(o => o.Kind == WorldObjectKind.Stand);
        Assert.True(desk.transforms.Count >= 4 * stands, $"{desk.transforms.Count} queue places for {4 * stands} customers");
        Assert.Equal(desk.transforms.Count, desk.transforms.Select(t => (MathF.Round(t.Position.X, 1), MathF.Round(t.Position.Z, 1))).Distinct().Count());
    }

    [Fact]
    public void The_desk_queue_keeps_clear_of_every_area_and_of_the_desk()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, GameRun.EverythingBought());
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var w = run.Game.World;
        var desk = w.FindObjectsOfType<Desk>(includeInactive: true).Single();
        // A waiting customer reaches this far (in the world) from its place; it keeps off every area and solid.
        const float customer = 0.6f;
        var areas = w.FindObjectsOfType<Collider>(includeInactive: true).Where(c => c.IsTrigger && c.AttachedRigidbody == null).ToList();
        var solids = w.FindObjectsOfType<Collider>(includeInactive: true).Where(c => !c.IsTrigger && c.AttachedRigidbody == null).ToList();
        var faults = new List<string>();
        foreach (var place in desk.transforms)
        {
            var p = place.Position;
            foreach (var c in areas.Concat(solids))
            {
                var b = c.Bounds;
                var dx = MathF.Max(0, MathF.Max(b.Min.X - p.X, p.X - b.Max.X));
                var dz = MathF.Max(0, MathF.Max(b.Min.Z - p.Z, p.Z - b.Max.Z));
                if (MathF.Sqrt(dx * dx + dz * dz) < customer) faults.Add($"{place.SceneObject.Name} at ({p.X:0.0}, {p.Z:0.0}) touches {c.SceneObject.Name}");
            }
            var map = p / Bakery.GameSceneBuilder.WorldScale;
            Assert.True(GameLayout.Zone1.MinX < map.X && map.X < GameLayout.WallX && GameLayout.Zone1.MinZ < map.Z, $"{place.SceneObject.Name} at {map} lies outside the shop");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
