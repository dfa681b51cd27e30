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

    /// <summary>How it plays, in a line, for the balance report's header.</summary>
    public const string Policy = "the autoplay: start each day at once, pick up the money pile, buy the cheapest next step (the next pad, or the baker's next upgrade while it costs at most half that pad, one between two openings; once all is open, the cheapest upgrade of the baker or a helper; plots only where their field is picked bare) when the wallet covers it, else carry: the scarcest station input first";

    /// <summary>The baker's next upgrade is bought while it costs at most this share of the next pad.</summary>
    public const float UpgradeShareOfNextPad = 0.5f;

    /// <summary>A field whose bought plots hold more than this share of what they can is not picked bare: another plot there buys nothing.</summary>
    public const float FieldFullForPlots = 0.5f;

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
    private readonly List<UpgradePad> _upgradePads = new();
    private readonly List<Transformation> _outputs = new();
    private StartGame? _startMoney;
    private MoneyAnimator? _pile;
    private DayNightArea? _dayArea;
    private float _clock;

    // Filled afresh at each decision (the finders fill a caller's list), so deciding allocates nothing.
    private readonly List<ItemType> _kinds = new();
    private readonly List<NPCSystem.Desk> _desks = new();
    private readonly List<TransformationService> _stations = new();
    private readonly List<Stand> _stands = new();
    private readonly List<ObjectSpawningSystem.IObjectSpawner> _spawners = new();
    private readonly List<BoxCollider> _boxes = new();
    // Every desk, station, stand and field, shut ones too: like the pads, built with the scene.
    private readonly List<NPCSystem.Desk> _allDesks = new();
    private readonly List<TransformationService> _allStations = new();
    private readonly List<Stand> _allStands = new();
    private readonly List<ObjectSpawningSystem.IObjectSpawner> _allSpawners = new();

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
        foreach (var pad in World.FindObjectsOfType<UpgradePad>(includeInactive: true))
            if (pad.upgradesUI != null) _upgradePads.Add(pad);
        _startMoney = World.FindObjectOfType<StartGame>(includeInactive: true);
        _pile = World.FindObjectOfType<MoneyAnimator>(includeInactive: true);
        _dayArea = World.FindObjectOfType<DayNightArea>(includeInactive: true);
        _outputs.AddRange(World.FindObjectsOfType<Transformation>(includeInactive: true));
        World.FindObjectsOfType(_allDesks, includeInactive: true);
        World.FindObjectsOfType(_allStations, includeInactive: true);
        World.FindObjectsOfType(_allStands, includeInactive: true);
        World.FindObjectsOfType(_allSpawners, includeInactive: true);
        foreach (var station in _allStations) NoteOpenPart(station);
        foreach (var stand in _allStands) NoteOpenPart(stand);
    }

    // The next object to buy stands as a see-through preview that takes nothing: only its working parts
    // (the drop or pick-up area) say it is open.
    private readonly Dictionary<Behaviour, SceneObject> _openParts = new();

    private void NoteOpenPart(Behaviour b)
    {
        if (b.GetComponentInParent<OpenMachine>(includeInactive: true) is { } machine)
            _openParts[b] = Bakery.Scenes.WorldObjectBuilder.OpenPart(machine.SceneObject);
    }

    private bool IsOpen(Behaviour b) => b.SceneObject.ActiveInHierarchy && (!_openParts.TryGetValue(b, out var part) || part.ActiveInHierarchy);

    protected override void Update()
    {
        _since += World.Time.DeltaTime;
        // While the stick is held (a camera visit, a pop-up) nobody can get anywhere: that time is not
        // held against the goal. (Camera visits run on real time, so at a high time scale they are long.)
        if (_pilot.joystick is not { IsVisible: false }) _onGoal += World.Time.DeltaTime;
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
        // The cheapest next step, a pad or the baker's next upgrade: bought when the wallet covers it, else saved for.
        Behaviour? cheapest = null;
        var best = float.MaxValue;
        foreach (var pad in _pads)
        {
            if (!pad.SceneObject.ActiveInHierarchy || Skipped(pad)) continue;
            if (pad is BuySpawnArea plot && !PlotWanted(plot)) continue;
            var owed = ((ISpendArea)pad).RemainingCost;
            if (owed > 0f && owed < best)
            {
                best = owed;
                cheapest = pad;
            }
        }
        // The cheapest upgrade of the baker (of a hired helper too once all is open), while it costs at most half the next pad and
        // one at most between two openings: it pays for itself in carrying, but a run of them, or a dear
        // one, would hold the next opening back. Once everything is open, upgrades are all there is to buy.
        if (cheapest == null || OpenedCount() != _openedAtUpgrade)
        {
            UpgradePad? chosen = null;
            var cost = int.MaxValue;
            foreach (var pad in _upgradePads)
            {
                // The helpers' upgrades wait until everything is open: the baker's carry the most for their price.
                if (!pad.SceneObject.ActiveInHierarchy || Skipped(pad) || (cheapest != null && pad.upgradesUI?.characterData is not { Id: 0 })
                    || NextUpgrade(pad) is not { } up || up.Cost >= cost) continue;
                cost = up.Cost;
                chosen = pad;
            }
            if (chosen != null && (cheapest == null || cost <= best * UpgradeShareOfNextPad))
            {
                best = cost;
                cheapest = chosen;
            }
        }
        if (cheapest != null && best <= MoneyManager.coin + 1e-3f) return cheapest;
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
            UpgradePad pad => Bought(pad),
            TransformationService station => !CarriesFor(station) || ((Reached(station) || _pilot.HasArrived) && !_stack.IsDropping && !CarriesFor(station)),
            // A shift at the desk, then a look at the money and the pads; it comes back while customers queue.
            NPCSystem.Desk desk => desk.GetNpcQueue().Count == 0 || desk.IsWorkerAtDesk || _onGoal > DeskShiftSeconds,
            Stand stand => !Carries(stand.type) || ((Reached(stand) || _pilot.HasArrived) && !stand.Repo.HasSpace()),
            ICollectSource source => _stack.IsFull || HasEnoughFrom(source) || (!source.Repo.HasItem() && (handler.IsInRangeOf(source) || _pilot.HasArrived)),
            _ => _pilot.HasArrived,
        };
    }

    private bool Reached(IItemService target) => _stack.CollisionHandler.IsTouching(target);

    /// <summary>
    /// Holding as many of what <paramref name="source"/> gives as the roomiest place that takes them:
    /// more would only be carried to the bin, a long walk for nothing.
    /// </summary>
    private bool HasEnoughFrom(ICollectSource source)
    {
        ItemType? kind = source is Transformation t ? t.GetService()?.GetProductType() : source is ObjectSpawningSystem.IObjectSpawner s ? KindOf(s) : null;
        if (kind is not ItemType k) return false;
        var room = 0;
        if (OpenStandOf(k) is { } stand) room = stand.Repo.GetRemainingSpace();
        foreach (var station in _stations)
            if (station.InputFor(k) is { } input) room = Math.Max(room, input.GetRemainingSpace());
        return room > 0 && Held(k) >= room;
    }

    private int Held(ItemType kind)
    {
        var n = 0;
        var carried = _stack.CollectedObjects;
        for (var i = 0; i < carried.Count; i++)
            if (carried[i].GetComponent<CollectObject>()!.type == kind) n++;
        return n;
    }

    /// <summary>The cheaper of a character's next speed and next stack level, or null when both are maxed.</summary>
    private static (UpgradesUI.UpgradesRowData Row, int Cost)? NextUpgrade(UpgradePad pad)
    {
        if (pad.upgradesUI is not { characterData: { } d } ui) return null;
        (UpgradesUI.UpgradesRowData Row, int Cost)? next = null;
        if (!UpgradesUI.IsMaxed(d.SpeedLevel, d.SpeedCosts.Length, d.SpeedAmounts.Length)) next = (ui.speedData, d.SpeedCosts[d.SpeedLevel + 1]);
        if (!UpgradesUI.IsMaxed(d.StackLevel, d.StackCosts.Length, d.StackAmounts.Length) && (next == null || d.StackCosts[d.StackLevel + 1] < next.Value.Cost))
            next = (ui.stackData, d.StackCosts[d.StackLevel + 1]);
        return next;
    }

    /// <summary>On the pad with its panel up: presses the cheaper upgrade's button, as a player would. Done once pressed or out of reach.</summary>
    private bool Bought(UpgradePad pad)
    {
        if (NextUpgrade(pad) is not { } up || up.Cost > MoneyManager.coin + 1e-3f) return true;
        if (!pad.IsOccupied || pad.upgradesUI is not { IsShown: true }) return false;
        if (UpgradesUI.LooksAffordable(up.Row) && up.Row.BuyButton.Click()) _openedAtUpgrade = OpenedCount();
        return true;
    }

    private int _openedAtUpgrade = -1;

    /// <summary>How many world objects are open (what the player sees standing in the world).</summary>
    private static int OpenedCount()
    {
        if (!SaveManager.HasInstance || SaveManager.Instance.gameData is not { } data) return 0;
        var n = 0;
        foreach (var o in data.ObjectDatas) if (o.isOpened) n++;
        return n;
    }

    /// <summary>
    /// Whether a field's next plot is worth its price: the plot that opens the field always is (the
    /// world opens through it); a further one only while something open takes the field's produce and
    /// the plots it has are picked nearly bare.
    /// </summary>
    private bool PlotWanted(BuySpawnArea pad)
    {
        if (pad.spawnerChecker is not { } field || field.GetCount() == 0) return true;
        ItemType? kind = null;
        var held = 0;
        var room = 0;
        foreach (var plot in field.spawners)
        {
            if (!plot.ActiveInHierarchy || plot.GetComponent<ObjectSpawningSystem.IObjectSpawner>() is not { } spawner) continue;
            held += spawner.Repo.GetMax() - spawner.Repo.GetRemainingSpace();
            room += spawner.Repo.GetMax();
            kind ??= KindOf(spawner);
        }
        if (room > 0 && held > room * FieldFullForPlots) return false;
        if (kind is not ItemType k) return true;
        foreach (var station in _allStations)
            if (IsOpen(station) && Takes(station, k)) return true;
        foreach (var stand in _allStands)
            if (stand.type == k && IsOpen(stand)) return true;
        return false;
    }

    private static bool Takes(TransformationService s, ItemType kind)
    {
        foreach (var t in s.requiredItemType)
            if (t == kind) return true;
        return false;
    }

    private Behaviour? Next()
    {
        var kinds = _kinds;
        kinds.Clear();
        var carried = _stack.CollectedObjects;
        for (var i = 0; i < carried.Count; i++)
        {
            var type = carried[i].GetComponent<CollectObject>()!.type;
            if (!kinds.Contains(type)) kinds.Add(type);
        }
        Open(_desks, _allDesks);
        Open(_stations, _allStations);
        Open(_stands, _allStands);
        // Customers waiting to pay and no cashier: sell first (after delivering, unless the line grows long).
        NPCSystem.Desk? desk = null;
        foreach (var d in _desks)
            if (d.GetNpcQueue().Count > 0 && !d.IsWorkerAtDesk) { desk = d; break; }
        if (desk != null && (kinds.Count == 0 || desk.GetNpcQueue().Count >= 3)) return desk;
        if (kinds.Count > 0)
        {
            // To the stand or the station where it is missed most: customers waiting at an empty stand
            // first, else the emptiest stand down the line. (Always the first station that takes wheat
            // would leave the wheat stand and every later chain empty, their customers waiting all day.)
            Behaviour? best = null;
            var bestScore = -1;
            foreach (var kind in kinds)
            {
                var stand = OpenStandOf(kind);
                if (stand != null && stand.Repo.HasSpace() && !Skipped(stand) && Demand(kind, 0) > bestScore)
                {
                    best = stand;
                    bestScore = Demand(kind, 0);
                }
                foreach (var station in _stations)
                {
                    if (Skipped(station) || !TakesNow(station, kind)) continue;
                    var score = FeedScore(station, kind);
                    if (score > bestScore)
                    {
                        best = station;
                        bestScore = score;
                    }
                }
            }
            return best;
        }
        // Pick up only what somebody will take, the most missed first.
        Transformation? output = null;
        var outputScore = 0;
        foreach (var t in _outputs)
        {
            if (!t.SceneObject.ActiveInHierarchy || !t.Repo.HasItem() || Skipped(t) || t.GetService() is not { } service) continue;
            var kind = service.GetProductType();
            if (!Wanted(kind)) continue;
            var score = Demand(kind, 0) + 1;
            if (score > outputScore)
            {
                output = t;
                outputScore = score;
            }
        }
        if (output != null) return output;
        // The field whose produce is missed most (the scarcest input it feeds), the fullest plot of equals.
        Behaviour? fullest = null;
        var most = -1;
        var wanted = -1;
        foreach (var s in Open(_spawners, _allSpawners))
        {
            if (!s.Repo.HasItem() || KindOf(s) is not ItemType kind || !Wanted(kind) || s is not Behaviour b || Skipped(b)) continue;
            var missed = Missed(kind);
            var count = s.Repo.GetMax() - s.Repo.GetRemainingSpace();
            if (missed > wanted || (missed == wanted && count > most))
            {
                wanted = missed;
                most = count;
                fullest = b;
            }
        }
        return fullest;
    }

    /// <summary>Each item an input lacks counts this much against the demand for what the station makes.</summary>
    public const int ScarcityWeight = 2;

    /// <summary>How much a station wants <paramref name="kind"/> now: what its product is missed, and how bare that input is.</summary>
    private int FeedScore(TransformationService station, ItemType kind)
    {
        var room = 0;
        for (var i = 0; i < station.requiredItemType.Count && i < station.ConsumedRepositories.Count; i++)
            if (station.requiredItemType[i] == kind) room = Math.Max(room, station.ConsumedRepositories[i].GetRemainingSpace());
        return Demand(station.GetProductType(), 1) + ScarcityWeight * room;
    }

    /// <summary>How much <paramref name="kind"/> is missed where it can go now: the best of its stand and the stations that take it.</summary>
    private int Missed(ItemType kind)
    {
        var stand = OpenStandOf(kind);
        var best = stand != null && stand.Repo.HasSpace() ? Demand(kind, 0) : 0;
        foreach (var station in _stations)
            if (TakesNow(station, kind)) best = Math.Max(best, FeedScore(station, kind));
        return best;
    }

    /// <summary>An open stand of <paramref name="kind"/>, or null.</summary>
    private Stand? OpenStandOf(ItemType kind)
    {
        foreach (var stand in _stands)
            if (stand.type == kind) return stand;
        return null;
    }

    /// <summary>
    /// How much <paramref name="kind"/> is missed: customers waiting at its stand count three times a free
    /// slot; a kind with no stand is missed as much as what the stations that take it make.
    /// </summary>
    private int Demand(ItemType kind, int depth)
    {
        var stand = OpenStandOf(kind);
        var demand = 0;
        if (stand != null)
        {
            foreach (var claimed in stand._npcDictionary.Values) if (claimed) demand += 3;
            demand += stand.Repo.GetRemainingSpace();
        }
        if (depth >= 2) return demand;
        foreach (var station in _stations)
        {
            if (!TakesNow(station, kind)) continue;
            demand = Math.Max(demand, Demand(station.GetProductType(), depth + 1));
        }
        return demand;
    }

    /// <summary>The station has an input for <paramref name="kind"/> with room in it.</summary>
    private static bool TakesNow(TransformationService s, ItemType kind)
    {
        for (var i = 0; i < s.requiredItemType.Count && i < s.ConsumedRepositories.Count; i++)
            if (s.requiredItemType[i] == kind && s.ConsumedRepositories[i].HasSpace()) return true;
        return false;
    }

    // Reads the station and stand lists the current decision filled.
    private bool Wanted(ItemType? kind)
    {
        if (kind is not ItemType k) return false;
        foreach (var s in _stations)
            if (TakesNow(s, k)) return true;
        foreach (var s in _stands)
            if (s.type == k && s.Repo.HasSpace()) return true;
        return false;
    }

    private static ItemType? KindOf(ObjectSpawningSystem.IObjectSpawner spawner) =>
        spawner.Repo.GetAll().FirstOrDefault()?.GetComponent<CollectObject>()?.type;


    /// <summary>Carries something <paramref name="station"/> takes now.</summary>
    private bool CarriesFor(TransformationService station)
    {
        var carried = _stack.CollectedObjects;
        for (var i = 0; i < carried.Count; i++)
            if (TakesNow(station, carried[i].GetComponent<CollectObject>()!.type)) return true;
        return false;
    }

    private bool Carries(ItemType kind) => Held(kind) > 0;

    // What a search of the open objects would find, in its order, without walking the scene at every decision.
    private List<T> Open<T>(List<T> into, List<T> all) where T : class
    {
        into.Clear();
        for (var i = 0; i < all.Count; i++)
            if (all[i] is Behaviour b && IsOpen(b)) into.Add(all[i]);
        return into;
    }

    private Vector3 Centre(SceneObject o)
    {
        _boxes.Clear();
        o.GetComponentsInChildren(_boxes);
        foreach (var box in _boxes)
            if (box.IsTrigger) return box.Transform.TransformPoint(box.Center) with { Y = 0 };
        return o.Transform.Position;
    }
}
