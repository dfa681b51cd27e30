using Core;
using DataModels;
using Hearth;
using Hearth.Scenes;
using NPCSystem;
using ObjectSpawnSystem;
using StackSystem;
using TransformationSystem;

namespace Bakery.Report;

/// <summary>
/// Watches a game as it plays and notes what a designer tunes by: when each world object opened and
/// for what price, and per day the coins earned and spent, the customers and why the sad ones were
/// sad, the sales of each product, the stands that ran empty, the stations short of an input or full,
/// how full the fields stayed and how busy each helper was. It only reads the game; call
/// <see cref="Sample"/> once a frame (it looks every <see cref="SampleSeconds"/> of game time).
/// </summary>
public sealed class BalanceLog
{
    /// <summary>How often the shares (stands empty, stations short, fields, helpers) are sampled, in game seconds.</summary>
    public const double SampleSeconds = 0.25;

    private readonly List<ObjectOpening> _openings = new();
    private readonly List<DayEnd> _days = new();
    private readonly List<double> _earnedPerMinute = new();
    private bool[]? _open;
    private bool _popUpShown;
    private double _startTime = double.NaN;
    private double _lastSample = double.NegativeInfinity;
    private float _lastCash;
    private DayState _lastState = DayState.DayStart;

    // The scene's parts, found once the game scene is up.
    private bool _found;
    private GameData? _data;
    private readonly List<Stand> _stands = new();
    private readonly List<TransformationService> _stations = new();
    private readonly List<SpawnerChecker> _fields = new();
    private readonly List<Worker> _workers = new();
    private Transform? _customers;
    private readonly HashSet<NPCController> _seen = new();
    private int[] _plots = [0, 0, 0];
    private int[][]? _levels;

    // The day being played.
    private DayTally _day = new();

    public IReadOnlyList<ObjectOpening> Openings => _openings;

    /// <summary>Game seconds into the run of the first sale at the desk, if there was one.</summary>
    public double? FirstSale { get; private set; }
    public IReadOnlyList<DayEnd> Days => _days;

    /// <summary>Coins the sales put on the pile in each game minute of the run.</summary>
    public IReadOnlyList<double> EarnedPerMinute => _earnedPerMinute;

    public void Sample(World world)
    {
        if (!SaveManager.HasInstance || SaveManager.Instance.gameData is not { } data) return;
        // The bakery is built behind the loading bar, asleep and out of searches: it counts from its switch in.
        if (world.Scenes.ActiveScene.BuildIndex != GameScenes.Game) return;
        if (world.Services.Get<Scenes.DayNight>() is not { } day) return;
        var now = world.Time.TimeAsDouble;
        if (double.IsNaN(_startTime)) _startTime = now;
        var played = now - _startTime;
        if (!_found) Find(world, data);

        var objects = data.ObjectDatas;
        if (_open == null)
        {
            _open = new bool[objects.Count];
            // What the game starts with counts as open at time 0.
            for (var i = 0; i < objects.Count; i++)
                if (objects[i].isOpened) Note(i, objects[i], 0, data.dayCount + 1, spend: false);
        }
        for (var i = 0; i < objects.Count && i < _open.Length; i++)
            if (objects[i].isOpened && !_open[i]) Note(i, objects[i], played, data.dayCount + 1, spend: true);
        if (FirstSale == null && StaticProporties.HappyCustomerCount > 0) FirstSale = played;
        Spending(data);
        Earnings(played);
        Customers();

        // Nightfall: whoever has not paid goes home sad; note where each of them was.
        var state = NightDayCycle.CurrentState;
        if (state == DayState.NightStart && _lastState != DayState.NightStart) SadReasons();
        _lastState = state;

        if (played - _lastSample >= SampleSeconds)
        {
            var dt = double.IsNegativeInfinity(_lastSample) ? SampleSeconds : played - _lastSample;
            _lastSample = played;
            if (state == DayState.DayStart) Shares(dt);
        }

        var shown = day.Cycle.endOfDayPopUp is { ActiveSelf: true };
        if (shown && !_popUpShown) EndDay(played);
        _popUpShown = shown;
    }

    private void Find(World world, GameData data)
    {
        _found = true;
        _data = data;
        world.FindObjectsOfType(_stands, includeInactive: true);
        world.FindObjectsOfType(_stations, includeInactive: true);
        world.FindObjectsOfType(_fields, includeInactive: true);
        world.FindObjectsOfType(_workers, includeInactive: true);
        _stands.Sort((a, b) => a.Id.CompareTo(b.Id));
        _stations.Sort((a, b) => a.Id.CompareTo(b.Id));
        _fields.Sort((a, b) => a.Id.CompareTo(b.Id));
        _workers.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        _customers = world.FindObjectOfType<CustomerController>(includeInactive: true)?.Transform;
        foreach (var desk in world.FindObjectsOfType<Desk>(includeInactive: true))
        {
            var d = desk;
            d.OnMakingSell += () => Sold(d);
        }
        _plots = [data.WheatSpawnerCount, data.BeetSpawnerCount, data.LemonSpawnerCount];
        _levels = data.charactersDatas.Select(c => new[] { c.SpeedLevel, c.StackLevel }).ToArray();
    }

    private void Note(int id, ObjectData o, double time, int day, bool spend)
    {
        _open![id] = true;
        var price = o.openAmounts is { Length: > 0 } a ? a[0] : 0;
        _openings.Add(new ObjectOpening(id, o.name ?? "#" + id, time, day, price));
        // A field's first plot opens the field: that price is the field's, not a plot's.
        if (spend) _day.SpentUnlocks += price;
    }

    private void Spending(GameData data)
    {
        var counts = new[] { data.WheatSpawnerCount, data.BeetSpawnerCount, data.LemonSpawnerCount };
        var ids = new[] { 2, 16, 26 };
        for (var f = 0; f < 3; f++)
        {
            // The first plot is the field's opening, already counted there.
            for (var n = Math.Max(_plots[f], 1); n < counts[f]; n++)
                if (data.ObjectDatas[ids[f]].openAmounts is { } prices && n < prices.Length) _day.SpentPlots += prices[n];
            _plots[f] = counts[f];
        }
        if (_levels == null) return;
        for (var c = 0; c < data.charactersDatas.Count && c < _levels.Length; c++)
        {
            var ch = data.charactersDatas[c];
            for (var l = _levels[c][0] + 1; l <= ch.SpeedLevel && l < ch.SpeedCosts.Length; l++) _day.SpentUpgrades += ch.SpeedCosts[l];
            for (var l = _levels[c][1] + 1; l <= ch.StackLevel && l < ch.StackCosts.Length; l++) _day.SpentUpgrades += ch.StackCosts[l];
            _levels[c][0] = ch.SpeedLevel;
            _levels[c][1] = ch.StackLevel;
        }
    }

    private void Earnings(double played)
    {
        var cash = StaticProporties.DailyCashAmount;
        // The counter starts again each day.
        var gained = cash >= _lastCash ? cash - _lastCash : cash;
        _lastCash = cash;
        if (gained <= 0) return;
        var minute = (int)(played / 60.0);
        while (_earnedPerMinute.Count <= minute) _earnedPerMinute.Add(0);
        _earnedPerMinute[minute] += gained;
    }

    private void Customers()
    {
        if (_customers == null) return;
        foreach (var child in _customers.Children)
        {
            if (child.SceneObject.GetComponent<NPCController>() is not { } c) continue;
            var inVisit = c.Stage != CustomerStage.Out;
            if (inVisit && _seen.Add(c)) _day.Arrived++;
        }
        // Those back in the pool start a new visit next time they come.
        _seen.RemoveWhere(c => c.Stage == CustomerStage.Out);
    }

    private void SadReasons()
    {
        if (_customers == null) return;
        foreach (var child in _customers.Children)
        {
            if (child.SceneObject.GetComponent<NPCController>() is not { } c || c.isSucced) continue;
            switch (c.Stage)
            {
                case CustomerStage.Queued: _day.SadQueue++; break;
                case CustomerStage.AtStand when c.CurrentStand is { } stand && !stand.Repo.HasItem(): _day.SadStand++; break;
                // Walking, or taking from a stand that has stock: the day ended before the visit could.
                case CustomerStage.ToStand or CustomerStage.AtStand or CustomerStage.ToDesk: _day.SadWalking++; break;
            }
        }
    }

    private void Sold(Desk desk)
    {
        if (desk.GetNpcQueue().Count == 0) return;
        foreach (var item in desk.GetNpcQueue().Peek().StackObjects)
            if (item.GetComponent<CollectObject>() is { } collect)
                _day.Sales[collect.type] = _day.Sales.GetValueOrDefault(collect.type) + 1;
    }

    private void Shares(double dt)
    {
        _day.SampledSeconds += dt;
        foreach (var s in _stands)
        {
            if (!IsOpen(s.Id)) continue;
            var t = _day.Stand(s.Id);
            t.Open += dt;
            if (!s.Repo.HasItem()) t.Empty += dt;
        }
        foreach (var s in _stations)
        {
            if (!IsOpen(s.Id)) continue;
            var t = _day.Station(s.Id);
            t.Open += dt;
            var shortOf = false;
            foreach (var r in s.ConsumedRepositories) shortOf |= !r.HasItem();
            if (shortOf) t.Short += dt;
            if (!s.ProducedRepository.HasSpace()) t.Full += dt;
        }
        foreach (var f in _fields)
        {
            var held = 0;
            var room = 0;
            foreach (var plot in f.spawners)
            {
                if (!plot.ActiveInHierarchy || plot.GetComponent<ObjectSpawningSystem.IObjectSpawner>() is not { } sp) continue;
                held += sp.Repo.GetMax() - sp.Repo.GetRemainingSpace();
                room += sp.Repo.GetMax();
            }
            if (room == 0 || !IsOpen(f.Id)) continue;
            var t = _day.Field(f.Id);
            t.Open += dt;
            t.Full += dt * held / room;
        }
        foreach (var w in _workers)
        {
            if (!w.SceneObject.ActiveInHierarchy) continue;
            var t = _day.Helper(w.Name);
            t.Open += dt;
            var resting = w.defaultPoint != null && w.StackObjects.Count == 0
                && System.Numerics.Vector3.DistanceSquared(w.Transform.Position with { Y = 0 }, w.defaultPoint.Position with { Y = 0 }) < 1f;
            if (!resting) t.Busy += dt;
        }
    }

    private bool IsOpen(int id) => _data != null && id < _data.ObjectDatas.Count && _data.ObjectDatas[id].isOpened;

    private void EndDay(double played)
    {
        var binned = new Dictionary<string, int>();
        foreach (var w in _workers)
        {
            var before = _day.BinnedBefore.GetValueOrDefault(w.Name);
            binned[w.Name] = w.Binned - before;
        }
        _days.Add(new DayEnd(_days.Count + 1, played, (float)MoneySystem.MoneyManager.coin,
            StaticProporties.HappyCustomerCount, StaticProporties.SadCustomerCount, StaticProporties.DailyCashAmount,
            _day.Arrived, _day.SadStand, _day.SadQueue, _day.SadWalking,
            _day.SpentUnlocks, _day.SpentPlots, _day.SpentUpgrades,
            new Dictionary<ItemType, int>(_day.Sales),
            _day.Stands.ToDictionary(p => p.Key, p => p.Value.Open > 0 ? p.Value.Empty / p.Value.Open : 0),
            _day.Stations.ToDictionary(p => p.Key, p => p.Value.Open > 0 ? p.Value.Short / p.Value.Open : 0),
            _day.Stations.ToDictionary(p => p.Key, p => p.Value.Open > 0 ? p.Value.Full / p.Value.Open : 0),
            _day.Fields.ToDictionary(p => p.Key, p => p.Value.Open > 0 ? p.Value.Full / p.Value.Open : 0),
            _day.Helpers.ToDictionary(p => p.Key, p => p.Value.Open > 0 ? p.Value.Busy / p.Value.Open : 0),
            binned));
        var next = new DayTally();
        foreach (var w in _workers) next.BinnedBefore[w.Name] = w.Binned;
        _day = next;
    }

    /// <summary>What one day adds up while it is played.</summary>
    private sealed class DayTally
    {
        public int Arrived, SadStand, SadQueue, SadWalking, SpentUnlocks, SpentPlots, SpentUpgrades;
        public double SampledSeconds;
        public readonly Dictionary<ItemType, int> Sales = new();
        public readonly SortedDictionary<int, Share> Stands = new();
        public readonly SortedDictionary<int, Share> Stations = new();
        public readonly SortedDictionary<int, Share> Fields = new();
        public readonly SortedDictionary<string, Share> Helpers = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> BinnedBefore = new();

        public Share Stand(int id) => Get(Stands, id);
        public Share Station(int id) => Get(Stations, id);
        public Share Field(int id) => Get(Fields, id);
        public Share Helper(string name) => Get(Helpers, name);

        private static Share Get<TKey>(SortedDictionary<TKey, Share> d, TKey key) where TKey : notnull
        {
            if (!d.TryGetValue(key, out var s)) d[key] = s = new Share();
            return s;
        }
    }

    private sealed class Share
    {
        public double Open, Empty, Short, Full, Busy;
    }
}

/// <summary>A world object that opened, <paramref name="Time"/> game seconds into the run, during day <paramref name="Day"/> (the first day is 1), for <paramref name="Price"/> coins.</summary>
public sealed record ObjectOpening(int Id, string Name, double Time, int Day, int Price);

/// <summary>
/// One day's end: the wallet then, the day's customers (and where the sad ones were at nightfall),
/// cash and spending, sales per product, and the shares of the day's open time that stands stood
/// empty, stations were short of an input or full, fields were full and helpers were busy.
/// </summary>
public sealed record DayEnd(int Day, double Time, float Wallet, int Happy, int Sad, float Cash,
    int Arrived, int SadAtStand, int SadInQueue, int SadWalking,
    int SpentUnlocks, int SpentPlots, int SpentUpgrades,
    IReadOnlyDictionary<ItemType, int> Sales,
    IReadOnlyDictionary<int, double> StandEmpty,
    IReadOnlyDictionary<int, double> StationShort,
    IReadOnlyDictionary<int, double> StationFull,
    IReadOnlyDictionary<int, double> FieldFull,
    IReadOnlyDictionary<string, double> HelperBusy,
    IReadOnlyDictionary<string, int> Binned);
