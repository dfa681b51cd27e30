using System.Numerics;
using Bakery.Art;
using Bakery.Layout;
using Core;
using DataModels;
using Hearth;
using Hearth.Mathematics;
using Hearth.Particles;
using Hearth.Physics;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;
using ObjectPools;
using ObjectSpawnSystem;
using StackSystem;
using TransformationSystem;
using TransformationSystem.Layers;

namespace Bakery.Scenes;

/// <summary>
/// Builds the world objects of the layout, one builder per kind. Each object is a root at its
/// place (axis-aligned, so offsets below read as on the map) with its model turned to face the
/// shop front. Every root carries the unlock component the chain drives.
/// </summary>
public sealed class WorldObjectBuilder
{
    /// <summary>Models face the shop front (-Z); the art faces +Z.</summary>
    public const float ModelYaw = 180f;

    public const int StandSlots = 9;
    public const string DropAreaName = "Drop Area";
    public const int InputSlots = 6;
    public const int OutputSlots = 6;
    public const int PlotSpawnCount = PlotSlots;
    private const int PlotSlots = GameLayout.PlotRows * GameLayout.PlotColumns;

    private static readonly Quaternion ModelTurn = EulerMath.FromEuler(0, ModelYaw, 0);

    /// <summary>
    /// A part of world object <paramref name="root"/> that is on only while the object is open (a
    /// preview shows none of it): a stand's drop area, a station's pick-up area, a field's first plot.
    /// </summary>
    public static SceneObject OpenPart(SceneObject root)
    {
        if (root.GetComponent<SpawnerChecker>() is { } field) return field.spawners[0];
        if (root.GetComponentInChildren<Stand>(includeInactive: true) is { } stand)
            return stand.Transform.Find(DropAreaName)?.SceneObject ?? stand.SceneObject;
        return root.Transform.Find("Pick-up Area")?.SceneObject
            ?? throw new InvalidOperationException($"'{root.Name}' has no part that shows it open.");
    }

    /// <summary>
    /// A station's drop and pick-up areas reach out sideways from its trays, this far from its middle
    /// at most and this deep along the row: stations stand at least 5.2 apart (see the layout), so two
    /// neighbours' areas keep more than a player's width between them.
    /// </summary>
    public const float StationAreaInner = 0.9f;
    public const float StationAreaOuter = 2.1f;
    public const float StationAreaDepth = 2.4f;

    /// <summary>How far a stand's drop area reaches past its body on every side.</summary>
    public const float StandAreaReach = 0.3f;

    private readonly World _world;
    private readonly SceneMaterials _m;
    private readonly Solids _solids;
    private readonly SceneObject _worldCanvas;
    private readonly IReadOnlyDictionary<ItemType, Poolable> _pools;
    private readonly GameData _data;

    public WorldObjectBuilder(World world, Solids solids, SceneObject worldCanvas, IReadOnlyDictionary<ItemType, Poolable> pools, GameData data)
    {
        _world = world;
        _m = SceneMaterials.Of(world);
        _solids = solids;
        _worldCanvas = worldCanvas;
        _pools = pools;
        _data = data;
    }

    /// <summary>The desk's money pile, once the desk is built.</summary>
    public MoneySystem.MoneyAnimator? MoneyPile { get; private set; }

    /// <summary>
    /// The confetti of every unlock: one burst, made with the first world object and
    /// thrown from wherever something has just been bought (particles fly in world space, so one serves all).
    /// </summary>
    private ParticleBurst? _openBurst;

    public SceneObject Build(SceneObject parent, WorldObjectPlace place)
    {
        // Beside the world objects' holder, not in it: its children are the world objects, in id order.
        _openBurst ??= _world.CreateObject("Unlock Confetti", parent.Transform.Parent?.SceneObject ?? parent)
            .AddComponent(new ParticleBurst { Count = 48, Speed = 9f, Lifetime = 1.2f, Gravity = 12f, Size = 0.3f, Color = Palette.FrostingDeep, Spread = 65f });
        return place.Kind switch
        {
            WorldObjectKind.Desk => Desk(parent, place),
            WorldObjectKind.Stand => Stand(parent, place),
            WorldObjectKind.Station => Station(parent, place),
            WorldObjectKind.Field => Field(parent, place),
            WorldObjectKind.Worker => HiringPoint(parent, place),
            WorldObjectKind.ZoneOpener => ZoneOpener(parent, place),
            _ => throw new ArgumentOutOfRangeException(nameof(place), place.Kind, "Unknown world object kind."),
        };
    }

    private string NameOf(WorldObjectPlace place) => $"{place.Id:00} {_data.ObjectDatas[place.Id].name}";

    private SceneObject Root(SceneObject parent, WorldObjectPlace place)
    {
        var root = _world.CreateObject(NameOf(place), parent);
        root.Transform.LocalPosition = place.Position;
        return root;
    }

    /// <summary>
    /// The model: a "Body" turned to face the front (it swells when the player touches it) holding a
    /// "Model" with the renderers (a station shakes that while it works), so the two never fight.
    /// </summary>
    private (SceneObject Body, SceneObject Model, MeshRenderer BodyRenderer, MeshRenderer? Band) Model(SceneObject root, Mesh body, Mesh? band, Color bandColor)
    {
        var holder = _world.CreateObject("Body", root);
        holder.Transform.LocalRotation = ModelTurn;
        var model = _world.CreateObject("Model", holder);
        var bodyRenderer = model.AddComponent(new MeshRenderer(body, _m.Plain) { CastBlobShadow = true });
        MeshRenderer? bandRenderer = null;
        if (band != null)
        {
            var b = _world.CreateObject("Band", model);
            bandRenderer = b.AddComponent(new MeshRenderer(band, _m.Band(bandColor)));
        }
        return (holder, model, bodyRenderer, bandRenderer);
    }

    /// <summary>
    /// The trigger where the player drops items: a child of the body, and one of the parts that only
    /// a bought object has, so a preview takes nothing.
    /// </summary>
    private SceneObject DropArea(SceneObject body, Vector3 center, Vector3 size)
    {
        var area = _world.CreateObject(DropAreaName, body);
        area.AddComponent(new BoxCollider { IsTrigger = true, Center = center, Size = size });
        return area;
    }

    private OpenMachine Unlock(SceneObject root, int id, MeshRenderer body, MeshRenderer? band, Color bandColor, Vector3 padOffset, float padSize = 2.2f)
    {
        var pad = AreaBuilder.Build(_world, root, "Unlock Area", padOffset, padSize, _worldCanvas);
        var unlock = new OpenMachine
        {
            id = id,
            openArea = pad.Object,
            baseMaterial = _m.Plain,
            bandMaterial = _m.Band(bandColor),
            transparentMaterial = _m.Preview,
            openBurst = _openBurst,
        };
        unlock.materialRenderers.Add(body);
        if (band != null) unlock.bandRenderers.Add(band);
        AreaBuilder.Spend(_world, pad, new Areas.OpenArea { machine = unlock }, _data);
        return root.AddComponent(unlock);
    }

    /// <summary>A solid box the size of the model's footprint.</summary>
    private void Solid(SceneObject root, Mesh mesh, float shrink = 0.1f)
    {
        var size = mesh.Bounds.Size;
        _solids.Add(root, new Vector3(0, size.Y * 0.5f, 0), new Vector3(MathF.Max(0.2f, size.X - shrink), size.Y, MathF.Max(0.2f, size.Z - shrink)));
    }

    private SceneObject Desk(SceneObject parent, WorldObjectPlace place)
    {
        var root = Root(parent, place);
        var art = SharedModels.CashDesk();
        var (holder, _, body, band) = Model(root, art.Body, art.Band, Palette.Money);
        Solid(root, art.Body);
        var sellArea = DeskBuilder.Build(_world, root, place, holder.Transform);
        var pile = _world.CreateObject("Money Pile Spot", root);
        pile.Transform.LocalPosition = GameLayout.MoneyPile - place.Position + new Vector3(0, 0.02f, 0);
        pile.AddComponent(new MeshRenderer(SharedModels.MoneyPileSpot(), _m.Plain));
        MoneyPile = MoneyBuilder.Pile(_world, pile);
        var unlock = Unlock(root, place.Id, body, band, Palette.Money, new Vector3(0, 0, 2.6f));
        unlock.items.Add(pile);
        unlock.items.Add(sellArea);
        return root;
    }

    private SceneObject Stand(SceneObject parent, WorldObjectPlace place)
    {
        var root = Root(parent, place);
        var art = SharedModels.DisplayStand(StandSlots);
        var bandColor = Palette.Band(place.Item);
        var (holder, _, body, band) = Model(root, art.Body, art.Band, bandColor);
        Solid(root, art.Body);

        // Slots sit beside the model rather than under it, so the model can swell when touched.
        var slots = _world.CreateObject("Slots", root);
        slots.Transform.LocalRotation = ModelTurn;
        for (var i = 0; i < art.Slots.Length; i++)
            _world.CreateObject($"Slot {i}", slots).Transform.LocalPosition = art.Slots[i];

        var stand = new Stand { type = place.Item, parentForPos = slots.Transform };
        _pools[place.Item].Reserve(StandSlots);
        for (var i = 0; i < 2; i++)
        {
            var spot = _world.CreateObject($"Customer Spot {i}", root);
            spot.Transform.LocalPosition = new Vector3(i == 0 ? -0.7f : 0.7f, 0, -2.1f);
            stand.queuePosition.Add(spot.Transform);
        }
        var size = art.Body.Bounds.Size;
        var drop = DropArea(holder, new Vector3(0, 1f, 0), new Vector3(size.X + 2 * StandAreaReach, 2f, size.Z + 2 * StandAreaReach));
        var unlock = Unlock(root, place.Id, body, band, bandColor, new Vector3(0, 0, 2.6f));
        unlock.items.Add(drop);
        stand.openMachine = unlock;
        holder.AddComponent(stand);
        return root;
    }

    /// <summary>A station's unlock and repair pad: in front, clear of the stands' pads across the aisle.</summary>
    private static readonly Vector3 StationPad = new(0, 0, -2.6f);

    private SceneObject Station(SceneObject parent, WorldObjectPlace place)
    {
        var inputs = place.Inputs ?? throw new InvalidOperationException($"World object {place.Id} is laid out as a station but takes nothing.");
        var product = place.Item;
        var root = Root(parent, place);
        var art = SharedModels.Station(product);
        var bandColor = Palette.Band(product);
        var (holder, model, body, band) = Model(root, art.Body, art.Band!, bandColor);
        Solid(root, art.Body, shrink: 0.8f);

        var inputTray = Vector3.Transform(WorldModels.StationInputTray, ModelTurn);
        var outputTray = Vector3.Transform(WorldModels.StationOutputTray, ModelTurn);
        var service = new TransformationService { requiredItemType = inputs.ToList() };

        var transition = new PlacementTransitionLayer { service = service };
        var signs = new List<SceneObject>();
        var counter = InputCounter(root, inputTray, inputs);
        for (var i = 0; i < inputs.Count; i++)
        {
            var kind = inputs[i];
            var across = inputs.Count == 1 ? 0f : (i == 0 ? -0.28f : 0.28f);
            var column = Column(root, $"Input {i} ({kind})", inputTray + new Vector3(0, 0, across), InputSlots, ItemModels.StackHeight(kind));
            service.parentPosForConsumers.Add(column);
            _pools[kind].Reserve(InputSlots);
            service.text.Add(counter.Labels[i]);
            signs.Add(InputSign(root, kind, inputTray + new Vector3(0, 0, across + (i == 0 ? -InputSignSpacing : InputSignSpacing))));
            transition.pointPos.Add(new StartAndEndPoints
            {
                startPoint = Point(root, $"Lift {i}", inputTray + new Vector3(0, 1.4f, across)),
                endPoint = Point(root, $"Into {i}", new Vector3(0, 1.1f, 0)),
            });
        }
        service.parentPosForProducer = Column(root, "Output", outputTray, OutputSlots, ItemModels.StackHeight(product));
        // Full trays hold this many: the pools have them ready before the stations fill.
        _pools[product].Reserve(OutputSlots);

        var transitionObject = _world.CreateObject("Placement Transition", root);
        transitionObject.AddComponent(transition);
        var puff = _world.CreateObject("Puff", root);
        puff.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var particle = puff.AddComponent(new ParticleBurst { Count = 12, Speed = 2.5f, Lifetime = 0.8f, Gravity = 4f, Size = 0.12f, Color = Palette.Item(product) });
        model.AddComponent(new TransformationLayer
        {
            service = service,
            type = product,
            targetPos = Point(root, "Make", new Vector3(0, 1.5f, 0)),
            transformationParticle = particle,
        });
        var placementObject = _world.CreateObject("Placement", root);
        placementObject.AddComponent(new PlacementLayer { service = service });
        service.layerObjects.Add(transitionObject);
        service.layerObjects.Add(model);
        service.layerObjects.Add(placementObject);

        // Where the unlock pad was: a bought station never shows that again.
        var repairPad = AreaBuilder.Build(_world, root, "Repair Area", StationPad, 2f, _worldCanvas);
        var repairArea = repairPad.Object;
        var wear = _world.CreateObject("Wear", root).AddComponent(new RepairAreaController { _transformationService = service, _repairArea = repairArea });
        AreaBuilder.Spend(_world, repairPad, new Areas.RepairArea { _currentMachineId = place.Id, _repairAreaController = wear }, _data);
        service._repairAreaController = wear;

        // Drop-off on the input side (the one the camera sees), pick-up on the output side, both out to the side.
        var areaSize = new Vector3(StationAreaOuter - StationAreaInner, 2f, StationAreaDepth);
        var areaMiddle = (StationAreaInner + StationAreaOuter) * 0.5f;
        var dropCentre = new Vector3(MathF.Sign(inputTray.X) * areaMiddle, 1f, inputTray.Z);
        var drop = DropArea(holder, Vector3.Transform(dropCentre, Quaternion.Inverse(ModelTurn)), areaSize);
        var pickUp = _world.CreateObject("Pick-up Area", root);
        pickUp.Transform.LocalPosition = outputTray with { Y = 0 };
        pickUp.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(MathF.Sign(outputTray.X) * areaMiddle - outputTray.X, 1f, 0), Size = areaSize });
        pickUp.AddComponent<CollectableArea>();
        pickUp.AddComponent(new Transformation { transformationService = service });

        var unlock = Unlock(root, place.Id, body, band, bandColor, StationPad, 2f);
        // The input counter and the drop and pick-up areas belong to the working station, not its preview.
        unlock.items.Add(counter.Anchor);
        unlock.items.AddRange(signs);
        unlock.items.Add(drop);
        unlock.items.Add(pickUp);
        service.openMachine = unlock;
        holder.AddComponent(service);
        return root;
    }

    private SceneObject Field(SceneObject parent, WorldObjectPlace place)
    {
        var root = Root(parent, place);
        SpawnerChecker checker = place.Item switch
        {
            ItemType.Wheat => new WheatSpawnerChecker(),
            ItemType.Beet => new BeetSpawnerChecker(),
            ItemType.Lemon => new LemonSpawnerChecker(),
            _ => throw new InvalidOperationException($"No field grows {place.Item}."),
        };
        checker.id = place.Id;
        checker.openBurst = _openBurst;
        var plotMesh = SharedModels.FieldPlot(3.2f, 3.2f);
        var sprout = SharedModels.CropSprout(place.Item);
        var offsets = GameLayout.FieldPlots[place.Item];
        var plots = Math.Min(offsets.Length, SpawnerChecker.PlotsOffered(_data.ObjectDatas[place.Id]));
        for (var p = 0; p < plots; p++)
        {
            // Off until bought: the field switches on the plots it owns.
            var plot = _world.CreateObject($"Plot {p + 1}", root, active: false);
            plot.Transform.LocalPosition = offsets[p];
            plot.AddComponent(new MeshRenderer(plotMesh, _m.Plain));
            var slots = _world.CreateObject("Slots", plot);
            var spacing = GameLayout.PlotSlotSpacing;
            for (var r = 0; r < GameLayout.PlotRows; r++)
            for (var c = 0; c < GameLayout.PlotColumns; c++)
            {
                var at = new Vector3((c - 1) * spacing, 0.12f, (r - 1) * spacing);
                _world.CreateObject($"Slot {r * GameLayout.PlotColumns + c}", slots).Transform.LocalPosition = at;
                var s = _world.CreateObject("Sprout", plot);
                s.Transform.LocalPosition = at + new Vector3(0.3f, 0, 0.3f);
                s.AddComponent(new MeshRenderer(sprout, _m.Plain));
            }
            plot.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(3.4f, 2f, 3.4f) });
            plot.AddComponent<CollectableArea>();
            AddSpawner(plot, place.Item, slots.Transform);
            checker.spawners.Add(plot);
        }
        var buy = AreaBuilder.Build(_world, root, "Buy Area", Vector3.Zero, 2.6f, _worldCanvas);
        AreaBuilder.Spend(_world, buy, new BuySpawnArea { spawnerChecker = checker }, _data);
        checker.buyAreaMarker = buy.Object;
        root.AddComponent(checker);
        return root;
    }

    private void AddSpawner(SceneObject plot, ItemType kind, Transform slots)
    {
        // A full plot holds this many items: the pool has them ready before the field grows.
        _pools[kind].Reserve(PlotSpawnCount);
        switch (kind)
        {
            case ItemType.Wheat:
                plot.AddComponent(new WheatSpawner { pool = (WheatPool)_pools[kind], posParent = slots, parentSpace = plot.Transform, maxSpawnCount = PlotSpawnCount });
                break;
            case ItemType.Beet:
                plot.AddComponent(new BeetSpawner { pool = (BeetPool)_pools[kind], posParent = slots, parentSpace = plot.Transform, maxSpawnCount = PlotSpawnCount });
                break;
            case ItemType.Lemon:
                plot.AddComponent(new LemonSpawner { pool = (LemonPool)_pools[kind], posParent = slots, parentSpace = plot.Transform, maxSpawnCount = PlotSpawnCount });
                break;
            default:
                throw new InvalidOperationException($"No spawner grows {kind}.");
        }
    }

    private SceneObject HiringPoint(SceneObject parent, WorldObjectPlace place)
    {
        var root = Root(parent, place);
        // Hidden until hired: the hiring point's base; WorkerBuilder puts the helper on it.
        var worker = _world.CreateObject("Worker", root, active: false);
        var art = SharedModels.HiringPoint();
        Model(worker, art.Body, art.Band, Palette.HirePad);
        // Small and close in front of the point: hiring points stand in narrow gaps (between stations and fields).
        var pad = AreaBuilder.Build(_world, root, "Hiring Area", new Vector3(0, 0, -1.4f), 1.6f, _worldCanvas);
        var area = AreaBuilder.Spend(_world, pad, new WorkerArea(), _data);
        root.AddComponent(new OpenWorker { id = place.Id, worker = worker, workerArea = area, openBurst = _openBurst });
        return root;
    }

    /// <summary>Set before the scene wakes: the unlock controller the zone opener calls directly.</summary>
    public ZoneArea? Zone { get; private set; }

    private SceneObject ZoneOpener(SceneObject parent, WorldObjectPlace place)
    {
        var root = Root(parent, place);
        // The sign stands with its pad: both are there only while the zone is for sale.
        var pad = AreaBuilder.Build(_world, root, "Zone Area", new Vector3(0, 0, -2f), 2.4f, _worldCanvas);
        var sign = _world.CreateObject("Sign", pad.Object);
        sign.Transform.LocalPosition = new Vector3(0, -0.03f, 2f);
        Model(sign, SharedModels.ZoneOpenerSign(), null, Palette.Gold);
        Zone = AreaBuilder.Spend(_world, pad, new ZoneArea { _id = place.Id, openBurst = _openBurst }, _data);
        return pad.Object;
    }

    /// <summary>A column of slots going up from <paramref name="at"/>, one item height apart.</summary>
    private Transform Column(SceneObject root, string name, Vector3 at, int count, float step)
    {
        var column = _world.CreateObject(name, root);
        column.Transform.LocalPosition = at;
        for (var i = 0; i < count; i++)
            _world.CreateObject($"Slot {i}", column).Transform.LocalPosition = new Vector3(0, i * step, 0);
        return column.Transform;
    }

    private Transform Point(SceneObject root, string name, Vector3 at)
    {
        var o = _world.CreateObject(name, root);
        o.Transform.LocalPosition = at;
        return o.Transform;
    }

    /// <summary>How far along the tray a sign stands from its column: the first input's towards the front, the second's towards the back.</summary>
    private const float InputSignSpacing = 0.62f;

    /// <summary>
    /// A little sign beside an input with the item it takes on its board, turned to the camera, so an
    /// input tells itself from the output at a glance. Sign and item meshes are the shared ones.
    /// </summary>
    private SceneObject InputSign(SceneObject root, ItemType kind, Vector3 trayAt)
    {
        var sign = _world.CreateObject($"{kind} Sign", root);
        sign.Transform.LocalPosition = trayAt with { Y = 0 };
        sign.Transform.LocalRotation = EulerMath.FromEuler(0, GameSceneBuilder.CameraYaw + 180f, 0);
        sign.AddComponent(new MeshRenderer(MarkerModels.InputSign(), _m.Plain));
        var item = _world.CreateObject("Item", sign);
        var mesh = ItemModels.Get(kind);
        const float scale = 0.95f;
        item.Transform.LocalPosition = new Vector3(0, MarkerModels.InputSignBoardHeight - mesh.Bounds.Size.Y * scale * 0.5f, 0.1f);
        item.Transform.LocalScale = new Vector3(scale);
        item.AddComponent(new MeshRenderer(mesh, _m.Plain));
        return sign;
    }

    /// <summary>How high over the input tray the station's counter floats, in model units.</summary>
    public const float CounterHeight = 2.6f;

    private const float CounterPartWidth = 112f;
    private const float CounterHeightOnScreen = 52f;

    /// <summary>
    /// The station's one counter: a bubble over the middle of its input tray with a "held/room" part per input,
    /// each behind a dot of the item it takes. It hangs on a point of the station, never a screen offset, so it
    /// stays over the machine at any zoom, and it shrinks as the view pulls out.
    /// </summary>
    private (SceneObject Anchor, InputLabel[] Labels) InputCounter(SceneObject root, Vector3 inputTray, IReadOnlyList<ItemType> inputs)
    {
        var ui = new UiBuilder(_world);
        var outline = inputs.Count == 1 ? Palette.Item(inputs[0]) : Palette.Ink.WithAlpha(0.35f);
        var bubble = ui.Panel(_worldCanvas, $"{root.Name} inputs", UiRect.Anchors.TopLeft, Vector2.Zero,
            new Vector2(CounterPartWidth * inputs.Count + 8f, CounterHeightOnScreen), Color.White.WithAlpha(0.92f), 26, 3, outline);
        bubble.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 1f);
        var anchorObject = _world.CreateObject("Input Counter", root);
        anchorObject.Transform.LocalPosition = inputTray with { Y = inputTray.Y + CounterHeight };
        bubble.SceneObject.AddComponent(new WorldAnchor { Target = anchorObject.Transform, Separate = true, FullSizeViewSize = GameSceneBuilder.CameraSize });

        var labels = new InputLabel[inputs.Count];
        for (var i = 0; i < inputs.Count; i++)
        {
            // The first input is the column nearer the shop front, which the camera shows to the right.
            var slot = inputs.Count - 1 - i;
            var part = ui.Rect(bubble.SceneObject, $"{inputs[i]} Count", UiRect.Anchors.Left, new Vector2(4f + slot * CounterPartWidth, 0f), new Vector2(CounterPartWidth, CounterHeightOnScreen));
            part.Pivot = new Vector2(0f, 0.5f);
            var dot = ui.Panel(part.SceneObject, "Dot", UiRect.Anchors.Left, new Vector2(12f, 0f), new Vector2(18f, 18f), Palette.Item(inputs[i]), 9, 2, Palette.Ink.WithAlpha(0.25f));
            dot.RaycastTarget = false;
            dot.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
            var text = ui.Rect(part.SceneObject, "Text", UiRect.Anchors.Left, new Vector2(34f, 0f), new Vector2(CounterPartWidth - 40f, CounterHeightOnScreen));
            text.Pivot = new Vector2(0f, 0.5f);
            var label = ui.Label(text.SceneObject, "", 32, Palette.Ink);
            labels[i] = anchorObject.AddComponent(new InputLabel { label = label });
        }
        return (anchorObject, labels);
    }
}
