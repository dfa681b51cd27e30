using System.Numerics;
using Areas;
using Core;
using MoneySystem;
using DataModels;
using Hearth.Physics;
using Hearth.Scenes;
using StackSystem;
using TransformationSystem;

/// <summary>
/// Plays by itself through the <see cref="Pilot"/>: it picks up the start money, collects the money
/// pile, stands still on the next pad the wallet can pay for, and otherwise plays the carry loop
/// (harvest a field, feed a station that takes the harvest, carry its products to their stand). It
/// looks only at what a player can see and only steers.
/// </summary>
public sealed class Autoplay : Behaviour
{
    public const float ThinkSeconds = 0.25f;

    /// <summary>How long it sells at a stretch before it looks at the money again.</summary>
    public const float DeskShiftSeconds = 8f;

    /// <summary>A goal not done by then is given up (something stands in the way, or it filled up).</summary>
    public const float GiveUpSeconds = 20f;

    /// <summary>A goal given up is not chosen again for this long, so it tries something else meanwhile.</summary>
    public const float SkipSeconds = 30f;

    private Pilot _pilot = null!;
    private PlayerStack _stack = null!;
    private float _since = ThinkSeconds;
    private float _onGoal;
    private Behaviour? _goal;
    private SceneObject? _bin;
    private Vector3 _goalSpot;
    private readonly Dictionary<Behaviour, float> _skipUntil = new();
    private readonly List<Behaviour> _pads = new();
    private StartGame? _startMoney;
    private MoneyAnimator? _pile;
    private DayNightArea? _dayArea;
    private float _clock;

    /// <summary>
    /// Buttons it presses as soon as they can be pressed, as a player would (a pop-up's continue
    /// button that holds the joystick). Whoever builds such a button adds it here.
    /// </summary>
    public readonly List<Hearth.UI.UiButton> pressWhenShown = new();

    /// <summary>What it is walking to now (a field, a station, a stand), for the curious.</summary>
    public string Doing { get; private set; } = "";

    protected override void Start()
    {
        _pilot = GetComponent<Pilot>() ?? throw new InvalidOperationException("Autoplay needs a pilot.");
        _stack = GetComponent<PlayerStack>() ?? throw new InvalidOperationException("Autoplay needs a stack.");
        // Every pad and the money places are built with the scene; looked up once.
        foreach (var pad in World.FindObjectsOfType<ISpendArea>(includeInactive: true))
            if (pad is Behaviour b) _pads.Add(b);
        _startMoney = World.FindObjectOfType<StartGame>(includeInactive: true);
        _pile = World.FindObjectOfType<MoneyAnimator>(includeInactive: true);
        _dayArea = World.FindObjectOfType<DayNightArea>(includeInactive: true);
    }

    protected override void Update()
    {
        _since += World.Time.DeltaTime;
        _onGoal += World.Time.DeltaTime;
        _clock += World.Time.DeltaTime;
        if (_since < ThinkSeconds) return;
        _since = 0;
        foreach (var button in pressWhenShown)
            if (button.IsInteractable) button.Click();
        // Night has come: whatever it was doing can wait, the next day comes first.
        var night = _dayArea != null && _dayArea.SceneObject.ActiveInHierarchy && !ReferenceEquals(_goal, _dayArea) && !Skipped(_dayArea);
        if (_goal != null && !night && !Done(_goal))
        {
            if (_onGoal < GiveUpSeconds) return;
            // Given up: leave it alone for a while, or it would be chosen again at once and hang there.
            _skipUntil[_goal] = _clock + SkipSeconds;
        }
        _goal = Money() ?? Next();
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
        _goalSpot = Centre(_goal.SceneObject);
        _pilot.GoTo(_goalSpot);
    }

    private bool Skipped(Behaviour goal) => _skipUntil.TryGetValue(goal, out var until) && until > _clock;

    /// <summary>The money goals come first: the start of the next day, the start money, a pad the wallet covers, the pile.</summary>
    private Behaviour? Money()
    {
        // Shown at night: nothing sells until the next day, so start it.
        if (_dayArea != null && _dayArea.SceneObject.ActiveInHierarchy && !Skipped(_dayArea)) return _dayArea;
        if (_startMoney != null && !_startMoney.IsDestroyed && _startMoney.SceneObject.ActiveInHierarchy && !_startMoney.IsPicked && !Skipped(_startMoney))
            return _startMoney;
        Behaviour? cheapest = null;
        var best = float.MaxValue;
        foreach (var pad in _pads)
        {
            if (!pad.SceneObject.ActiveInHierarchy || Skipped(pad)) continue;
            var owed = ((ISpendArea)pad).RemainingCost;
            if (owed > 0f && owed <= MoneyManager.coin + 1e-3f && owed < best)
            {
                best = owed;
                cheapest = pad;
            }
        }
        if (cheapest != null) return cheapest;
        if (_pile != null && _pile.SceneObject.ActiveInHierarchy && MoneyManager.HasInstance && MoneyManager.Instance.MoneyStackCount > 0 && !Skipped(_pile))
            return _pile;
        return null;
    }

    /// <summary>A goal is done when there is nothing more to do there.</summary>
    private bool Done(Behaviour goal)
    {
        if (!goal.SceneObject.ActiveInHierarchy) return true;
        var handler = _stack.CollisionHandler;
        return goal switch
        {
            StartGame start => start.IsPicked,
            DayNightArea => false, // done when it hides with the night
            // A field's buy area moves on to the next plot when paid: then this goal is done too.
            ISpendArea pad => Vector3.DistanceSquared(Centre(goal.SceneObject), _goalSpot) > 0.01f || (MoneyManager.coin <= 0f && _pilot.HasArrived),
            MoneyAnimator pile => MoneyManager.Instance.MoneyStackCount == 0 && (pile.IsPlayerInRange || _pilot.HasArrived),
            TransformationService station => !Carries(k => TakesNow(station, k)) || ((Reached(station) || _pilot.HasArrived) && !_stack.IsDropping && !Carries(k => TakesNow(station, k))),
            // A shift at the desk, then a look at the money and the pads; it comes back while customers queue.
            NPCSystem.Desk desk => desk.GetNpcQueue().Count == 0 || desk.IsWorkerAtDesk || _onGoal > DeskShiftSeconds,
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
                var station = Open<TransformationService>().FirstOrDefault(s => TakesNow(s, kind) && !Skipped(s));
                if (station != null && !IsProductOfAnyStation(kind)) return station;
                var stand = Open<Stand>().FirstOrDefault(s => s.type == kind && s.Repo.HasSpace() && !Skipped(s));
                if (stand != null) return stand;
                if (station != null) return station;
            }
            return null;
        }
        // Pick up only what somebody will take.
        var output = Open<Transformation>().FirstOrDefault(t => t.Repo.HasItem() && !Skipped(t) && t.GetService() is { } s && Wanted(s.GetProductType()));
        if (output != null) return output;
        return Open<ObjectSpawningSystem.IObjectSpawner>().Where(s => s.Repo.HasItem() && Wanted(KindOf(s)))
            .OrderByDescending(s => s.Repo.GetAll().Count()).OfType<Behaviour>().FirstOrDefault(b => !Skipped(b));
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
