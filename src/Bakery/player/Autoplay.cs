using System.Numerics;
using Core;
using DataModels;
using Hearth.Physics;
using Hearth.Scenes;
using StackSystem;
using TransformationSystem;

/// <summary>
/// Plays the carry loop by itself through the <see cref="Pilot"/>: harvest a field, feed a
/// station that takes the harvest, carry its products to their stand, and start again. It looks
/// only at what a player can see (what lies on fields, trays and stands) and only steers.
/// </summary>
public sealed class Autoplay : Behaviour
{
    public const float ThinkSeconds = 0.25f;

    /// <summary>A goal not done by then is given up (something stands in the way, or it filled up).</summary>
    public const float GiveUpSeconds = 20f;

    private Pilot _pilot = null!;
    private PlayerStack _stack = null!;
    private float _since = ThinkSeconds;
    private float _onGoal;
    private Behaviour? _goal;
    private SceneObject? _bin;

    /// <summary>What it is walking to now (a field, a station, a stand), for the curious.</summary>
    public string Doing { get; private set; } = "";

    protected override void Start()
    {
        _pilot = GetComponent<Pilot>() ?? throw new InvalidOperationException("Autoplay needs a pilot.");
        _stack = GetComponent<PlayerStack>() ?? throw new InvalidOperationException("Autoplay needs a stack.");
    }

    protected override void Update()
    {
        _since += World.Time.DeltaTime;
        _onGoal += World.Time.DeltaTime;
        if (_since < ThinkSeconds) return;
        _since = 0;
        if (_goal != null && !Done(_goal) && _onGoal < GiveUpSeconds) return;
        _goal = Next();
        _onGoal = 0;
        if (_goal == null)
        {
            // Carrying what nobody takes now: into the bin with it, rather than standing about.
            _bin ??= World.FindWithTag(CollisionHandler.BinTag);
            if (_stack.HasObject && _bin != null)
            {
                Doing = "bin";
                _pilot.GoTo(Centre(_bin));
                return;
            }
            _pilot.Stop();
            Doing = "waiting";
            return;
        }
        Doing = _goal.SceneObject.Name;
        _pilot.GoTo(Centre(_goal.SceneObject));
    }

    /// <summary>A goal is done when there is nothing more to do there.</summary>
    private bool Done(Behaviour goal)
    {
        if (!goal.SceneObject.ActiveInHierarchy) return true;
        var handler = _stack.CollisionHandler;
        return goal switch
        {
            TransformationService station => !Carries(k => TakesNow(station, k)) || ((Reached(station) || _pilot.HasArrived) && !_stack.IsDropping && !Carries(k => TakesNow(station, k))),
            NPCSystem.Desk desk => desk.GetNpcQueue().Count == 0 || desk.IsWorkerAtDesk,
            Stand stand => !Carries(k => k == stand.type) || ((Reached(stand) || _pilot.HasArrived) && !stand.Repo.HasSpace()),
            ICollectSource source => _stack.IsFull || (!source.Repo.HasItem() && (handler.IsInRangeOf(source) || _pilot.HasArrived)),
            _ => _pilot.HasArrived,
        };
    }

    private bool Reached(IItemService target) => _stack.CollisionHandler.IsTouching(target);

    private Behaviour? Next()
    {
        var kinds = _stack.CollectedObjects.Select(o => o.GetComponent<CollectObject>()!.type).Distinct().ToList();
        // Customers waiting to pay and no cashier: sell first (after delivering, unless the line grows long).
        var desk = Open<NPCSystem.Desk>().FirstOrDefault(d => d.GetNpcQueue().Count > 0 && !d.IsWorkerAtDesk);
        if (desk != null && (kinds.Count == 0 || desk.GetNpcQueue().Count >= 3)) return desk;
        if (kinds.Count > 0)
        {
            // Products first to their stand; produce to a station that takes it, else to its stand.
            foreach (var kind in kinds)
            {
                var station = Open<TransformationService>().FirstOrDefault(s => TakesNow(s, kind));
                if (station != null && !IsProductOfAnyStation(kind)) return station;
                var stand = Open<Stand>().FirstOrDefault(s => s.type == kind && s.Repo.HasSpace());
                if (stand != null) return stand;
                if (station != null) return station;
            }
            return null;
        }
        // Pick up only what somebody will take.
        var output = Open<Transformation>().FirstOrDefault(t => t.Repo.HasItem() && t.GetService() is { } s && Wanted(s.GetProductType()));
        if (output != null) return output;
        return Open<ObjectSpawningSystem.IObjectSpawner>().Where(s => s.Repo.HasItem() && Wanted(KindOf(s)))
            .OrderByDescending(s => s.Repo.GetAll().Count()).OfType<Behaviour>().FirstOrDefault();
    }

    /// <summary>The station has an input for <paramref name="kind"/> with room in it.</summary>
    private static bool TakesNow(TransformationService s, ItemType kind)
    {
        for (var i = 0; i < s.requiredItemType.Count && i < s.ConsumedRepositories.Count; i++)
            if (s.requiredItemType[i] == kind && s.ConsumedRepositories[i].HasSpace()) return true;
        return false;
    }

    private bool Wanted(ItemType? kind) =>
        kind is ItemType k && (Open<TransformationService>().Any(s => TakesNow(s, k)) || Open<Stand>().Any(s => s.type == k && s.Repo.HasSpace()));

    private static ItemType? KindOf(ObjectSpawningSystem.IObjectSpawner spawner) =>
        spawner.Repo.GetAll().FirstOrDefault()?.GetComponent<CollectObject>()?.type;

    private bool IsProductOfAnyStation(ItemType kind) => Open<TransformationService>().Any(s => s.GetProductType() == kind);

    private bool Carries(Func<ItemType, bool> kind) => _stack.CollectedObjects.Any(o => kind(o.GetComponent<CollectObject>()!.type));

    private IEnumerable<T> Open<T>() where T : class => World.FindObjectsOfType<T>();

    private static Vector3 Centre(SceneObject o)
    {
        foreach (var box in o.GetComponentsInChildren<BoxCollider>())
            if (box.IsTrigger) return box.Transform.TransformPoint(box.Center) with { Y = 0 };
        return o.Transform.Position;
    }
}
