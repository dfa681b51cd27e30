using System.Numerics;
using Core;
using DataModels;
using Hearth.Scenes;
using ObjectPools;
using TransformationSystem;
using TransformationSystem.Layers;

namespace Bakery.Tests.Production;

/// <summary>Small production scenes: pools with their manager, slot rows, plots, fields and stations.</summary>
internal static class ProductionFixture
{
    /// <summary>
    /// A save manager holding <paramref name="data"/> in memory, asleep so that it never reads or
    /// writes a file: these scenes need the live tree, not the disk, and stay free of file timing.
    /// </summary>
    public static GameData LiveSave(GameTestWorld t, GameData? data = null)
    {
        data ??= DefaultGameDataCreator.Create();
        var holder = t.World.CreateObject("SaveManager", (SceneObject?)null, active: false);
        holder.AddComponent(new SaveManager { gameData = data });
        SaveManager.FindInactive = true;
        // The unlock chain logs the data folder; nothing here writes to it.
        Tinlark.Scripts.Core.Files.PathResolver.PersistentDataPath = Path.GetTempPath();
        return data;
    }

    /// <summary>Hook and routine faults are logged, not thrown: a scene that logged none built and ran cleanly.</summary>
    public static void AssertNoErrors(GameTestWorld t) =>
        Assert.Empty(t.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));

    public static Prefab Item(ItemType kind) => new(kind.ToString(), w =>
    {
        var o = w.CreateObject(kind.ToString(), (SceneObject?)null, active: false);
        o.AddComponent(new CollectObject { type = kind });
        return o;
    });

    public static Poolable NewPool(ItemType kind) => kind switch
    {
        ItemType.Wheat => new WheatPool(),
        ItemType.Beet => new BeetPool(),
        ItemType.Lemon => new LemonPool(),
        ItemType.Cream => new CreamPool(),
        ItemType.SpongeCake => new SpongePool(),
        ItemType.Cake => new CakePool(),
        ItemType.Eclair => new EclairPool(),
        ItemType.Donut => new DonutPool(),
        ItemType.Milk => new MilkPool(),
        ItemType.MilkyDessert => new MilkyDessertPool(),
        ItemType.CheeseCake => new CheeseCakePool(),
        ItemType.Lemonade => new LemonadePool(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, null),
    };

    /// <summary>One pool per kind (a few copies each) and the manager that finds them.</summary>
    public static Dictionary<ItemType, Poolable> Pools(GameTestWorld t, params ItemType[] kinds)
    {
        var pools = new Dictionary<ItemType, Poolable>();
        var manager = new PoolManager();
        foreach (var kind in kinds.Distinct())
        {
            var pool = NewPool(kind);
            pool.poolObject = Item(kind);
            pool.maxCount = 4;
            t.World.CreateObject($"{kind}Pool").AddComponent(pool);
            pools.Add(kind, pool);
            manager.typeHolder.Add(new PoolManager.PoolTypeHolder(kind, pool));
        }
        t.World.CreateObject("PoolManager").AddComponent(manager);
        return pools;
    }

    /// <summary>A row of <paramref name="count"/> slots, one unit apart along x.</summary>
    public static Transform Slots(GameTestWorld t, string name, int count, SceneObject? parent = null, Vector3 origin = default)
    {
        var row = t.World.CreateObject(name, parent);
        row.Transform.Position = origin;
        for (var i = 0; i < count; i++)
            t.World.CreateObject($"{name} {i}", row).Transform.LocalPosition = new Vector3(i, 0, 0);
        return row.Transform;
    }

    /// <summary>A plot of <paramref name="kind"/> with its spawner, under <paramref name="parent"/>.</summary>
    public static SceneObject Plot(GameTestWorld t, ItemType kind, Poolable pool, int slots, int maxSpawnCount, SceneObject? parent, Vector3 at, bool active = true)
    {
        var plot = t.World.CreateObject($"{kind} plot", parent, active: false);
        plot.Transform.Position = at;
        var row = Slots(t, "slots", slots, plot, at);
        var items = t.World.CreateObject("items", plot);
        switch (kind)
        {
            case ItemType.Wheat:
                plot.AddComponent(new ObjectSpawnSystem.WheatSpawner { posParent = row, parentSpace = items.Transform, maxSpawnCount = maxSpawnCount, pool = (WheatPool)pool });
                break;
            case ItemType.Beet:
                plot.AddComponent(new ObjectSpawnSystem.BeetSpawner { posParent = row, parentSpace = items.Transform, maxSpawnCount = maxSpawnCount, pool = (BeetPool)pool });
                break;
            case ItemType.Lemon:
                plot.AddComponent(new ObjectSpawnSystem.LemonSpawner { posParent = row, parentSpace = items.Transform, maxSpawnCount = maxSpawnCount, pool = (LemonPool)pool });
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        plot.SetActive(active);
        return plot;
    }

    public static ObjectSpawningSystem.IObjectSpawner Spawner(SceneObject plot) => plot.GetComponent<ObjectSpawningSystem.IObjectSpawner>()!;

    /// <summary>
    /// A station with one input per kind of <paramref name="inputs"/>, its labels, wear state and the
    /// three layers in the game's order (transition, transformation, placement); or, without
    /// <paramref name="withTransformation"/>, only the transition and placement.
    /// </summary>
    public static TransformationService Station(GameTestWorld t, int id, ItemType[] inputs, ItemType product,
        int inputSlots = 3, int outputSlots = 4, bool withTransformation = true)
    {
        var root = t.World.CreateObject($"station {id}", (SceneObject?)null, active: false);
        var unlock = root.AddComponent(new OpenMachine { id = id });
        var service = new TransformationService { openMachine = unlock, requiredItemType = inputs.ToList() };
        var body = t.World.CreateObject("body", root);
        body.AddComponent(service);
        for (var i = 0; i < inputs.Length; i++)
        {
            service.parentPosForConsumers.Add(Slots(t, $"input {i}", inputSlots, root, new Vector3(-5, 0, i * 2)));
            service.text.Add(t.World.CreateObject($"label {i}", root).AddComponent<InputLabel>());
        }
        service.parentPosForProducer = Slots(t, "output", outputSlots, root, new Vector3(5, 0, 0));

        var target = t.World.CreateObject("target", root).Transform;
        var transition = new PlacementTransitionLayer { service = service };
        for (var i = 0; i < inputs.Length; i++)
        {
            transition.pointPos.Add(new StartAndEndPoints
            {
                startPoint = t.World.CreateObject($"start {i}", root).Transform,
                endPoint = t.World.CreateObject($"end {i}", root).Transform,
            });
        }
        var layers = new List<Behaviour> { transition };
        if (withTransformation) layers.Add(new TransformationLayer { service = service, targetPos = target, type = product });
        layers.Add(new PlacementLayer { service = service });
        foreach (var layer in layers)
        {
            var o = t.World.CreateObject(layer.GetType().Name, root);
            o.AddComponent(layer);
            service.layerObjects.Add(o);
        }

        var area = t.World.CreateObject("repair area", body, active: false);
        var wear = t.World.CreateObject("wear", body).AddComponent(new RepairAreaController { _transformationService = service, _repairArea = area });
        service._repairAreaController = wear;
        root.SetActive(true);
        return service;
    }

    public static List<string> Labels(TransformationService s) => s.text.Select(l => l.Text).ToList();

    public static void Feed(TransformationService s, Dictionary<ItemType, Poolable> pools, ItemType kind, int count = 1)
    {
        for (var i = 0; i < count; i++) s.InputFor(kind)!.AddObject(pools[kind].Pool.Get());
    }

    public static int Count(global::Core.IObjectRepository repo) => repo.GetAll().Count();
}
