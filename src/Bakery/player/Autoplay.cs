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

    private Pilot _pilot = null!;
    private PlayerStack _stack = null!;
    private float _since = ThinkSeconds;
    private Behaviour? _goal;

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
        if (_since < ThinkSeconds) return;
        _since = 0;
        if (_goal != null && !Done(_goal)) return;
        _goal = Next();
        if (_goal == null)
        {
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
        return goal switch
        {
            ICollectSource source when goal is not TransformationService => _stack.IsFull || (!source.Repo.HasItem() && _pilot.HasArrived),
            TransformationService station => !Carries(k => station.requiredItemType.Contains(k)) || (_pilot.HasArrived && !HasRoom(station)),
            Stand stand => !Carries(k => k == stand.type) || (_pilot.HasArrived && !stand.Repo.HasSpace()),
            _ => _pilot.HasArrived,
        };
    }

    private Behaviour? Next()
    {
        var kinds = _stack.CollectedObjects.Select(o => o.GetComponent<CollectObject>()!.type).Distinct().ToList();
        if (kinds.Count > 0)
        {
            // Products first to their stand; produce to a station that takes it, else to its stand.
            foreach (var kind in kinds)
            {
                var station = Open<TransformationService>().FirstOrDefault(s => s.requiredItemType.Contains(kind) && HasRoom(s));
                if (station != null && !IsProductOfAnyStation(kind)) return station;
                var stand = Open<Stand>().FirstOrDefault(s => s.type == kind && s.Repo.HasSpace());
                if (stand != null) return stand;
                if (station != null) return station;
            }
            return null;
        }
        var output = Open<Transformation>().FirstOrDefault(t => t.Repo.HasItem());
        if (output != null) return output;
        return Open<ObjectSpawningSystem.IObjectSpawner>().Where(s => s.Repo.HasItem())
            .OrderByDescending(s => s.Repo.GetAll().Count()).OfType<Behaviour>().FirstOrDefault();
    }

    private static bool HasRoom(TransformationService s) => s.ConsumedRepositories.Any(r => r.HasSpace());

    private bool IsProductOfAnyStation(ItemType kind) => Open<TransformationService>().Any(s => s.GetProductType() == kind);

    private bool Carries(Func<ItemType, bool> kind) => _stack.CollectedObjects.Any(o => kind(o.GetComponent<CollectObject>()!.type));

    private IEnumerable<T> Open<T>() where T : class => World.FindObjectsOfType<T>();

    private static Vector3 Centre(SceneObject o)
    {
        foreach (var box in o.GetComponents<BoxCollider>())
            if (box.IsTrigger) return o.Transform.TransformPoint(box.Center) with { Y = 0 };
        return o.Transform.Position;
    }
}
