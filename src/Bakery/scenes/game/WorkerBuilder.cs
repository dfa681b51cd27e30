/*
 * Turns one WorkerPost at a time into a helper standing under its hiring point, and hands its
 * worker component the services, areas and stands its routes name. Build checks the post, then
 * leaves a cashier to DeskBuilder and the other roles to Character, which has Make fill a
 * StandWorker, Cooker or Farmer from the routes. Station, StandOf and Harvest find the parts by
 * world object id, so the world objects must be built and listed in id order before Build runs. A
 * missing part throws through Part, and Character answers by giving the helper a worker without
 * routes.
 */
using System.Numerics;
using Bakery.Art;
using Bakery.Layout;
using DataModels;
using Hearth;
using Hearth.Animation;
using Hearth.Navigation;
using Hearth.Physics;
using Hearth.Scenes;
using NPCSystem;
using ObjectSpawnSystem;
using StackSystem;
using TransformationSystem;

namespace Bakery.Scenes;

/// <summary>
/// The hired helpers of <see cref="WorkerPosts"/>: each one stands on its hiring point (hidden until
/// hired) and gets the stations, fields and stands of its routes. A post that does not fit the world
/// is logged as an error, and its helper idles at its rest spot.
/// </summary>
public sealed class WorkerBuilder
{
    public const string TableErrorLine = "Worker table: hiring point {0}: {1}";
    /// <summary>
    /// Sets both the agent's speed and the visual's FullSpeed, so the walk animation stays matched
    /// to the real pace when this changes.
    /// </summary>
    public const float WalkSpeed = 5f;

    private readonly World _world;
    /// <summary>
    /// The index is the world object id: hiring points and route ends are looked up here directly,
    /// and a hiring point's id also indexes _data.ObjectDatas.
    /// </summary>
    private readonly IReadOnlyList<SceneObject> _objects;
    private readonly GameData _data;
    /// <summary>
    /// One spot shared by the helpers Character builds; the constructor creates it, so a second
    /// builder on the same root would add a second spot.
    /// </summary>
    private readonly Transform _bin;
    private readonly SceneObject _worldCanvas;

    public WorkerBuilder(World world, SceneObject root, IReadOnlyList<SceneObject> worldObjects, GameData data, SceneObject worldCanvas)
    {
        _worldCanvas = worldCanvas;
        _world = world;
        _objects = worldObjects;
        _data = data;
        var bin = world.CreateObject("Helper Bin Spot", root);
        bin.Transform.LocalPosition = GameLayout.Bin;
        _bin = bin.Transform;
    }

    /// <summary>The helpers built, by hiring point.</summary>
    public Dictionary<int, SceneObject> Helpers { get; } = new();

    /// <summary>
    /// Gives null only when the hiring point is outside the object list or has no "Worker" child.
    /// Faults in the post are logged one line each and do not stop the build: the helper still
    /// appears, but without routes.
    /// </summary>
    public SceneObject? Build(WorkerPost post)
    {
        var faults = WorkerPosts.Check(post, _data);
        foreach (var f in faults) _world.Log.Error(string.Format(TableErrorLine, post.HiringPoint, f));
        if (post.HiringPoint < 0 || post.HiringPoint >= _objects.Count) return null;
        var hiring = _objects[post.HiringPoint];
        // WorldObjectBuilder makes this holder inactive, and all that is built under it stays
        // hidden with it until the hire switches it on.
        var holder = hiring.Transform.Find("Worker")?.SceneObject;
        if (holder == null)
        {
            _world.Log.Error(string.Format(TableErrorLine, post.HiringPoint, "the hiring point has no place for its helper"));
            return null;
        }
        SceneObject helper;
        if (post.Role == WorkerRole.Cashier)
        {
            helper = DeskBuilder.Cashier(_world, holder, WorkerPosts.RestSpot, _objects[0]);
        }
        else
        {
            // Hangs on the hiring point and not on the helper, so it stays put while the helper
            // walks and can be returned to.
            var rest = _world.CreateObject("Helper Rest", hiring);
            rest.Transform.LocalPosition = WorkerPosts.RestSpot;
            helper = Character(holder, post, rest.Transform, faults.Count == 0);
        }
        // Building the same hiring point again replaces the entry here, but the earlier helper
        // object stays in the scene.
        Helpers[post.HiringPoint] = helper;
        return helper;
    }

    /// <summary>Each helper's looks: the second stand worker and the second cook wear other colours.</summary>
    private CharacterKind LookOf(WorkerPost post) => post.Role switch
    {
        WorkerRole.Cook => FirstOfRole(post) ? CharacterKind.Cook : CharacterKind.CookB,
        WorkerRole.StandWorker => FirstOfRole(post) ? CharacterKind.StandWorker : CharacterKind.StandWorkerB,
        WorkerRole.Farmer => CharacterKind.Farmer,
        WorkerRole.Cashier => CharacterKind.Cashier,
        _ => CharacterKind.StandWorker,
    };

    /// <summary>
    /// Goes by table order: if cooks stand at points 8 and 12 in that order, 8 is the first and 12
    /// gets the other colours.
    /// </summary>
    private static bool FirstOfRole(WorkerPost post)
    {
        foreach (var p in WorkerPosts.Posts)
            if (p.Role == post.Role) return p.HiringPoint == post.HiringPoint;
        // Reached only when no post in the table has this role; the post then counts as the first
        // and keeps the standard look.
        return true;
    }

    private SceneObject Character(SceneObject holder, WorkerPost post, Transform rest, bool wellFormed)
    {
        var kind = LookOf(post);
        var o = _world.CreateObject(_data.ObjectDatas[post.HiringPoint].name ?? "Helper", holder);
        o.Transform.LocalPosition = WorkerPosts.RestSpot;
        o.AddComponent(new NavAgent { Speed = WalkSpeed, Acceleration = 14f, Radius = 0.6f, StoppingDistance = 0.05f });
        var animator = o.AddComponent<Animator>();
        o.AddComponent<NPCMovement>();
        var upgrade = o.AddComponent(new CharacterUpgrade { _id = post.Character });
        // The upgrade pad is a child of the holder, so it shows up with the hire yet does not
        // follow the helper around.
        UpgradePanelBuilder.Build(_world, _worldCanvas, holder, post.Pad, upgrade, o.Name, post.Title);
        var look = CharacterModels.Create(_world, kind, o.Transform);
        var visual = look.GetComponent<CharacterVisual>()!;
        visual.Animator = animator;
        visual.SpeedParameter = Animator.StringToHash("Velocity");
        visual.CarryParameter = Animator.StringToHash("isCarry");
        visual.FullSpeed = WalkSpeed;
        // A child of the helper, at the height and reach its model carries things, so the stack
        // moves along with it.
        var anchor = _world.CreateObject("Stack", o);
        anchor.Transform.LocalPosition = CharacterModels.Rig(kind).CarryAnchor;

        Worker worker;
        try
        {
            worker = Make(post, wellFormed, o.Transform);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            // A post that passed the table check but names an object missing its parts: the helper idles.
            _world.Log.Error(string.Format(TableErrorLine, post.HiringPoint, "its objects lack the parts a helper needs: " + e.Message));
            // With wellFormed false, Make returns before any lookup, so the failure cannot repeat.
            // The half-filled worker of the first try is dropped, though spots it already created
            // remain in the world.
            worker = Make(post, wellFormed: false, o.Transform);
        }
        // Set for idle helpers too, and before AddComponent, so the worker has its rest spot,
        // carry anchor and bin when it joins the object.
        worker.defaultPoint = rest;
        worker.parentObj = anchor.Transform;
        worker.bin = _bin;
        o.AddComponent(worker);
        return o;
    }

    /// <summary>
    /// Cashiers never get here, as Build branches off before Character; any role other than cook
    /// and farmer is handled as a stand worker.
    /// </summary>
    private Worker Make(WorkerPost post, bool wellFormed, Transform helper) => post.Role switch
    {
        WorkerRole.Cook => Cook(post, wellFormed),
        WorkerRole.Farmer => Farmer(post, wellFormed, helper),
        _ => Stand(post, wellFormed, helper),
    };

    /// <summary>
    /// Relies on route order: route 0 must run from a field to the wheat stand, and the later ones
    /// from a station to a stand. Three routes thus give the wheat fields plus two data entries.
    /// Only the first id in To is used.
    /// </summary>
    private StandWorker Stand(WorkerPost post, bool wellFormed, Transform helper)
    {
        var w = new StandWorker();
        if (!wellFormed) return w;
        var wheat = post.Routes[0];
        var field = Harvest(wheat.From, helper);
        var wheatStand = StandOf(wheat.To[0]);
        w.wheatSpawner = field;
        w.wheatInteract = field.Transform;
        w.wheatStand = wheatStand.Stand;
        w.wheatStandShown = wheatStand.Shown;
        w.standTransform = wheatStand.Spot;
        for (var r = 1; r < post.Routes.Length; r++)
        {
            var route = post.Routes[r];
            var station = Station(route.From);
            var stand = StandOf(route.To[0]);
            w.data.Add(new StandWorker.ProducesData
            {
                machine = station.PickUp,
                machineInteract = station.PickUpSpot,
                machineTransformation = station.Service,
                itemToStand = stand.Stand,
                standShown = stand.Shown,
                standInteract = stand.Spot,
            });
        }
        return w;
    }

    private Cooker Cook(WorkerPost post, bool wellFormed)
    {
        var w = new Cooker();
        if (!wellFormed) return w;
        foreach (var route in post.Routes)
        {
            var source = Station(route.From);
            var entry = new Cooker.Information
            {
                type = route.Item,
                machine = source.PickUp,
                machineInteract = source.PickUpSpot,
                inputTransformationService = source.Service,
            };
            // The three output lists grow together, so the same index in each means the same
            // station: two ids in To give two entries in all three.
            foreach (var id in route.To)
            {
                var to = Station(id);
                entry.outputTransformationServices.Add(to.Service);
                entry.outputTransformations.Add(to.DropSpot);
                entry.outMachines.Add(to.Drop);
            }
            w.data.Add(entry);
        }
        return w;
    }

    /// <summary>
    /// Like Cook, but each source is a field, reached through a FieldHarvest of this helper's own;
    /// the three input lists again share their index.
    /// </summary>
    private Farmer Farmer(WorkerPost post, bool wellFormed, Transform helper)
    {
        var w = new Farmer();
        if (!wellFormed) return w;
        foreach (var route in post.Routes)
        {
            var field = Harvest(route.From, helper);
            var entry = new Farmer.Information { type = route.Item, spawnerSource = field.SceneObject, spawnerInteract = field.Transform };
            foreach (var id in route.To)
            {
                var to = Station(id);
                entry.inputTransformationServices.Add(to.Service);
                entry.inputTransformations.Add(to.DropSpot);
                entry.inputMachines.Add(to.Drop);
            }
            w.data.Add(entry);
        }
        return w;
    }

    private readonly record struct StationParts(TransformationService Service, SceneObject Drop, Transform DropSpot, SceneObject PickUp, Transform PickUpSpot);

    /// <summary>
    /// Keyed by station id, so helpers working the same station share its two spots. An entry is
    /// stored only once all parts are found, so a failed lookup is tried afresh next time.
    /// </summary>
    private readonly Dictionary<int, StationParts> _stations = new();

    /// <summary>A station's service, its drop and pick-up areas, and a spot in each where a helper stands.</summary>
    private StationParts Station(int id)
    {
        if (_stations.TryGetValue(id, out var known)) return known;
        var root = _objects[id];
        // Inactive children count, because helpers are wired before anything is bought. The
        // service sits on the station's body, which also holds the drop area, while the pick-up
        // area hangs directly on the root.
        var service = Part(root.GetComponentInChildren<TransformationService>(includeInactive: true), root, "station");
        var drop = Part(service.Transform.Find(WorldObjectBuilder.DropAreaName), root, WorldObjectBuilder.DropAreaName).SceneObject;
        var pickUp = Part(root.Transform.Find("Pick-up Area"), root, "Pick-up Area").SceneObject;
        var parts = new StationParts(service, drop, Spot(root, "Helper Drop Spot", drop), pickUp, Spot(root, "Helper Pick-up Spot", pickUp));
        _stations[id] = parts;
        return parts;
    }

    /// <summary>A spot on the ground at the middle of an area's trigger.</summary>
    private Transform Spot(SceneObject root, string name, SceneObject area)
    {
        var box = Part(area.GetComponent<BoxCollider>(), area, "trigger").Bounds;
        var spot = _world.CreateObject(name, root);
        // The bounds are taken as world coordinates, hence Position and not LocalPosition. A box
        // from (2, 0, 4) to (3.2, 2, 6.4) has its middle at (2.6, 1, 5.2), and the spot lands at
        // (2.6, 0, 5.2).
        spot.Transform.Position = ((box.Min + box.Max) * 0.5f) with { Y = 0 };
        return spot.Transform;
    }

    private (Stand Stand, SceneObject Shown, Transform Spot) StandOf(int id)
    {
        var root = _objects[id];
        var stand = Part(root.GetComponentInChildren<Stand>(includeInactive: true), root, "stand");
        var shown = Part(stand.Transform.Find(WorldObjectBuilder.DropAreaName), root, WorldObjectBuilder.DropAreaName).SceneObject;
        // The child's name serves as the cache here: the first helper to need this stand creates
        // the spot, and later ones reuse it.
        var existing = root.Transform.Find("Helper Stand Spot");
        if (existing != null) return (stand, shown, existing);
        var spot = _world.CreateObject("Helper Stand Spot", root);
        spot.Transform.LocalPosition = WorkerPosts.StandSpot;
        return (stand, shown, spot.Transform);
    }

    /// <summary>
    /// A helper's way into every bought plot of a field: on the first plot, so it is on once the field
    /// is bought, one for each helper and field.
    /// </summary>
    private FieldHarvest Harvest(int id, Transform helper)
    {
        var checker = Part(_objects[id].GetComponent<SpawnerChecker>(), _objects[id], "field");
        // Carries its helper as harvester, so it is made per call and not shared like the station
        // spots. A field without plots throws at spawners[0], which Character catches as an
        // ArgumentException.
        var o = _world.CreateObject($"Harvest ({helper.SceneObject.Name})", checker.spawners[0]);
        var harvest = o.AddComponent(new FieldHarvest { harvester = helper });
        // Takes the plots listed at this moment, bought or not, so the field must have all its
        // plots before helpers are built.
        harvest.plots.AddRange(checker.spawners);
        return harvest;
    }

    /// <summary>
    /// Turns a missing part into an InvalidOperationException, one of the types Character catches,
    /// so the message ends up in the log beside the hiring point.
    /// </summary>
    private static T Part<T>(T? part, SceneObject on, string what) where T : class =>
        part ?? throw new InvalidOperationException($"'{on.Name}' has no {what}");

}
