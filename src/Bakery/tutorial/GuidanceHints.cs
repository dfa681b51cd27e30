using System.Collections;
using Areas;
using Core;
using DataModels;
using Hearth.Routines;
using Hearth.Scenes;
using MoneySystem;
using NPCSystem;
using StackSystem;
using TransformationSystem;

/// <summary>
/// Guidance after the first walk-through, for a player who only follows the marker: at night the
/// pad that starts the next day; by day, while the wallet cannot pay the pad on offer, the desk when
/// customers queue, the money pile, and the errands that keep the stands stocked, empty ones first
/// (the field or the station output that holds what a stand sells, then the stand; what a station
/// needs to make it, then the station; the repair pad of a broken one). Buying wins whenever the
/// wallet can pay, since then none of these show and the pads' own targets do.
/// It looks every half second of game time and changes its target only when the answer changes;
/// at most one of its targets is listed at a time, the first row of <see cref="_hints"/> that holds.
/// </summary>
public sealed class GuidanceHints : Behaviour
{
    public const float PollSeconds = 0.5f;

    public const string NextDayId = "NextDay";
    public const string SellId = "SellAtDesk";
    public const string MoneyId = "CollectMoney";
    public const string RepairId = "RepairStation";
    public const string TakeId = "TakeStock";
    public const string BringId = "BringStock";

    /// <summary>At night the day pad is the one way on, like the first night's own target.</summary>
    public const int NextDayPriority = 0;

    /// <summary>Before every pad (2 and 3): these show only while the wallet cannot pay the pad anyway.</summary>
    public const int HintPriority = 1;

    /// <summary>How many stations deep an errand looks for what a stand sells (a cake needs sponge and cream).</summary>
    public const int MostStationsDeep = 2;

    /// <summary>A stand to keep stocked, and where the baker stands to stock it.</summary>
    public sealed class StandLine
    {
        public Stand stand = null!;
        public SceneObject dropArea = null!;
        public Transform dropSpot = null!;
    }

    /// <summary>Where an item kind is picked up: a field plot, or a station's output.</summary>
    public sealed class Source
    {
        public ItemType kind;
        public ICollectSource source = null!;
        public SceneObject area = null!;
        public Transform spot = null!;
    }

    /// <summary>A station: where its inputs go in, and its wear and repair pad.</summary>
    public sealed class Maker
    {
        public TransformationService station = null!;
        public ItemType product;
        public SceneObject dropArea = null!;
        public Transform dropSpot = null!;
        public RepairAreaController? wear;
        public ISpendArea? repair;
    }

    /// <summary>One row of the table: what it is called, how urgent, where it points now (null: it does not hold), and its targets by place.</summary>
    private sealed class Hint(string id, int priority, Func<Transform?> where)
    {
        public readonly string Id = id;
        public readonly Func<Transform?> Where = where;
        private readonly Dictionary<Transform, FTUETarget> _targets = new();

        /// <summary>The target at <paramref name="spot"/>: one per place, made once (the hints go round the same few places all day).</summary>
        public FTUETarget At(Transform spot)
        {
            if (!_targets.TryGetValue(spot, out var target))
            {
                target = new FTUETarget(spot, Id, priority, visitWhenOffScreen: false);
                _targets.Add(spot, target);
            }
            return target;
        }
    }

    // Set by the builder.
    public TutorialManager guidance = null!;
    public GameData data = null!;
    public MoneyManager money = null!;
    public MoneyAnimator pile = null!;
    public Desk desk = null!;
    public Transform sellerSpot = null!;
    public DayNightArea dayArea = null!;
    public PlayerStack baker = null!;
    public List<StandLine> stands = new();
    public List<Source> sources = new();
    public List<Maker> makers = new();

    private Hint[] _hints = [];
    private WaitForPeriod? _wait;
    private FTUETarget? _shown;
    private int _shownRow = -1;

    // Worked out at most once a look, and only when a row asks.
    private bool _lookedAtWallet;
    private bool _walletShort;
    private bool _planned;
    private string? _errandId;
    private Transform? _errandSpot;

    private int _standInTurn;
    private bool _collecting;

    /// <summary>The hint listed now (its id), or null.</summary>
    public string? ShownId => _shown?._id;

    protected override void Awake()
    {
        Hint nextDay = new(NextDayId, NextDayPriority, NextDay), sell = new(SellId, HintPriority, Sell), collect = new(MoneyId, HintPriority, Money),
            repair = new(RepairId, HintPriority, () => Errand(RepairId)), take = new(TakeId, HintPriority, () => Errand(TakeId)), bring = new(BringId, HintPriority, () => Errand(BringId));
        // In order: the first that holds is shown.
        _hints = [nextDay, sell, collect, repair, take, bring];
        // Every place a hint can point at is known now: its target is made before play.
        nextDay.At(dayArea.Transform);
        sell.At(sellerSpot);
        collect.At(pile.Transform);
        foreach (var m in makers)
        {
            if (m.repair is Behaviour pad) repair.At(pad.Transform);
            bring.At(m.dropSpot);
        }
        foreach (var source in sources) take.At(source.spot);
        foreach (var line in stands) bring.At(line.dropSpot);
    }

    protected override void OnEnable() => StartRoutine(Poll());

    protected override void OnDisable() => Show(-1, null);

    // A place switched off (the day pad at dawn, a repair pad once paid) is given up at once,
    // before the guidance could pick it again: the marker never stands where nothing works.
    protected override void Update()
    {
        if (_shown != null && !_shown._target.SceneObject.ActiveInHierarchy) Look();
    }

    private IEnumerator Poll()
    {
        while (true)
        {
            Look();
            yield return WaitForPeriod.Cached(ref _wait, PollSeconds);
        }
    }

    /// <summary>Picks the first row that holds and lists its target, if that changed.</summary>
    public void Look()
    {
        _lookedAtWallet = false;
        _planned = false;
        if (money.MoneyStackCount == 0) _collecting = false;
        for (var i = 0; i < _hints.Length; i++)
        {
            if (_hints[i].Where() is { } spot)
            {
                Show(i, spot);
                return;
            }
        }
        Show(-1, null);
    }

    private void Show(int row, Transform? spot)
    {
        if (row == _shownRow && ReferenceEquals(spot, _shown?._target)) return;
        if (_shown != null && !guidance.IsDestroyed && guidance.HasTarget(_shown._id)) guidance.EndFtue(_shown._id);
        _shown = null;
        _shownRow = row;
        if (row < 0 || spot == null || guidance.IsDestroyed) return;
        _shown = _hints[row].At(spot);
        guidance.AddTarget(_shown);
    }

    private static bool IsDay => NightDayCycle.CurrentState == DayState.DayStart;

    /// <summary>By day, once the player has been shown round; and only while the wallet cannot buy what is on offer.</summary>
    private bool DayHintsHold => IsDay && data.IsFirstTaskCompleted && WalletShort();

    private Transform? NextDay() => dayArea.SceneObject.ActiveInHierarchy && dayArea.CanStartDay ? dayArea.Transform : null;

    private Transform? Sell() =>
        desk.SceneObject.ActiveInHierarchy && desk.GetNpcQueue().Count > 0 && !desk.IsWorkerAtDesk && DayHintsHold ? sellerSpot : null;

    // Once on the way, the pile is taken whole: the wallet reaching the price halfway leaves nothing behind.
    private Transform? Money()
    {
        if (money.MoneyStackCount == 0 || !pile.SceneObject.ActiveInHierarchy) return null;
        if (!IsDay || !data.IsFirstTaskCompleted) return null;
        if (!_collecting && !WalletShort()) return null;
        _collecting = true;
        return pile.Transform;
    }

    /// <summary>
    /// Whether the wallet falls short of the pad the guidance marks without these hints (the most
    /// urgent listed target that is a pad). With nothing on offer there is nothing to save for, so it
    /// counts as short.
    /// </summary>
    private bool WalletShort()
    {
        if (_lookedAtWallet) return _walletShort;
        _lookedAtWallet = true;
        FTUETarget? best = null;
        ISpendArea? bestPad = null;
        foreach (var t in guidance.targets)
        {
            if (ReferenceEquals(t, _shown) || (best != null && t._priority >= best._priority)) continue;
            var o = t._target.SceneObject;
            if (!o.ActiveInHierarchy || o.GetComponent<ISpendArea>() is not { } pad) continue;
            best = t;
            bestPad = pad;
        }
        // A pad not started yet has not read what is owed.
        var owed = bestPad == null ? float.PositiveInfinity : bestPad.RemainingCost > 0f ? bestPad.RemainingCost : bestPad.Cost;
        _walletShort = MoneyManager.coin + 1e-3f < owed;
        return _walletShort;
    }

    private Transform? Errand(string id)
    {
        if (!_planned)
        {
            _planned = true;
            _errandId = null;
            _errandSpot = null;
            if (DayHintsHold) Plan();
        }
        return _errandId == id ? _errandSpot : null;
    }

    /// <summary>
    /// The next step of stocking a stand: the stand being stocked first, then the others in
    /// turn, so one line that empties often does not starve the rest. Failing that, whatever the baker
    /// carries goes where it is taken.
    /// </summary>
    private void Plan()
    {
        var n = stands.Count;
        // Empty stands first (customers may be waiting at them), then any with room: a full stand
        // serves the next customer at once, and a newcomer with nothing else to do keeps them full.
        for (var pass = 0; pass < 2; pass++)
        for (var k = 0; k < n; k++)
        {
            var i = (_standInTurn + k) % n;
            var line = stands[i];
            if (!line.dropArea.ActiveInHierarchy) continue;
            var repo = line.stand.Repo;
            if (pass == 0 ? repo.HasItem() : !repo.HasSpace()) continue;
            if (!Supply(line.stand.type, line.dropSpot, 0)) continue;
            _standInTurn = i;
            return;
        }
        // Nothing to do for any: the next stand comes first next time.
        if (n > 0) _standInTurn = (_standInTurn + 1) % n;
        PutAway();
    }

    /// <summary>Finds how to get <paramref name="kind"/> to <paramref name="dropSpot"/>; false when nothing can be done now.</summary>
    private bool Supply(ItemType kind, Transform dropSpot, int depth)
    {
        var carries = Carries(kind);
        var source = Holding(kind);
        // Hands full, or nothing more to pick up: take it where it is wanted.
        if (carries && (baker.IsFull || source == null)) return Step(BringId, dropSpot);
        if (source != null && baker.CanCollect) return Step(TakeId, source.spot);
        if (carries) return Step(BringId, dropSpot);
        if (depth >= MostStationsDeep) return false;
        foreach (var m in makers)
        {
            if (m.product != kind || !m.dropArea.ActiveInHierarchy) continue;
            if (m.wear is { IsBroke: true })
            {
                if (m.repair is { } pad && pad is Behaviour b && b.SceneObject.ActiveInHierarchy && MoneyManager.coin + 1e-3f >= Owed(pad))
                    return Step(RepairId, b.Transform);
                continue;
            }
            var station = m.station;
            for (var i = 0; i < station.requiredItemType.Count && i < station.ConsumedRepositories.Count; i++)
            {
                if (!station.ConsumedRepositories[i].HasSpace()) continue;
                if (Supply(station.requiredItemType[i], m.dropSpot, depth + 1)) return true;
            }
        }
        return false;
    }

    /// <summary>What the baker carries and nobody is short of now still goes to a stand or station with room for it.</summary>
    private void PutAway()
    {
        var carried = baker.CollectedObjects;
        for (var c = 0; c < carried.Count; c++)
        {
            if (carried[c].GetComponent<CollectObject>() is not { } item) continue;
            foreach (var line in stands)
                if (line.stand.type == item.type && line.dropArea.ActiveInHierarchy && line.stand.Repo.HasSpace())
                {
                    Step(BringId, line.dropSpot);
                    return;
                }
            foreach (var m in makers)
            {
                if (!m.dropArea.ActiveInHierarchy || m.wear is { IsBroke: true } || m.station.InputFor(item.type) is not { } input || !input.HasSpace()) continue;
                Step(BringId, m.dropSpot);
                return;
            }
        }
    }

    private bool Step(string id, Transform spot)
    {
        _errandId = id;
        _errandSpot = spot;
        return true;
    }

    private static float Owed(ISpendArea pad) => pad.RemainingCost > 0f ? pad.RemainingCost : pad.Cost;

    /// <summary>The open source holding the most of <paramref name="kind"/>, or null when none holds any.</summary>
    private Source? Holding(ItemType kind)
    {
        Source? best = null;
        var most = 0;
        foreach (var s in sources)
        {
            if (s.kind != kind || !s.area.ActiveInHierarchy) continue;
            var repo = s.source.Repo;
            var held = repo.GetMax() - repo.GetRemainingSpace();
            if (held <= most) continue;
            most = held;
            best = s;
        }
        return best;
    }

    private bool Carries(ItemType kind)
    {
        var carried = baker.CollectedObjects;
        for (var i = 0; i < carried.Count; i++)
            if (carried[i].GetComponent<CollectObject>() is { } item && item.type == kind) return true;
        return false;
    }
}
