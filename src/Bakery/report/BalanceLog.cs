using Core;
using DataModels;
using Hearth;
using MoneySystem;

namespace Bakery.Report;

/// <summary>
/// Watches a game as it plays and notes what a designer tunes by: the game time at which each world
/// object opened, and at each day's end (when the end-of-day pop-up shows the final counts) the wallet,
/// the happy and sad customers and the day's cash. It only reads; call <see cref="Sample"/> once a frame.
/// </summary>
public sealed class BalanceLog
{
    private readonly List<ObjectOpening> _openings = new();
    private readonly List<DayEnd> _days = new();
    private bool[]? _open;
    private bool _popUpShown;
    private double _startTime = double.NaN;

    public IReadOnlyList<ObjectOpening> Openings => _openings;
    public IReadOnlyList<DayEnd> Days => _days;

    public void Sample(World world)
    {
        if (!SaveManager.HasInstance || SaveManager.Instance.gameData is not { } data) return;
        if (world.Services.Get<Scenes.DayNight>() is not { } day) return;
        var now = world.Time.TimeAsDouble;
        if (double.IsNaN(_startTime)) _startTime = now;
        var played = now - _startTime;
        var objects = data.ObjectDatas;
        if (_open == null)
        {
            _open = new bool[objects.Count];
            // What the game starts with counts as open at time 0.
            for (var i = 0; i < objects.Count; i++)
                if (objects[i].isOpened) Note(i, objects[i], 0, data.dayCount + 1);
        }
        for (var i = 0; i < objects.Count && i < _open.Length; i++)
            if (objects[i].isOpened && !_open[i]) Note(i, objects[i], played, data.dayCount + 1);

        var shown = day.Cycle.endOfDayPopUp is { ActiveSelf: true };
        if (shown && !_popUpShown)
        {
            _days.Add(new DayEnd(_days.Count + 1, played, (float)MoneyManager.coin,
                StaticProporties.HappyCustomerCount, StaticProporties.SadCustomerCount, StaticProporties.DailyCashAmount));
        }
        _popUpShown = shown;
    }

    private void Note(int id, ObjectData o, double time, int day)
    {
        _open![id] = true;
        _openings.Add(new ObjectOpening(id, o.name ?? "#" + id, time, day));
    }
}

/// <summary>A world object that opened, <paramref name="Time"/> game seconds into the run, during day <paramref name="Day"/> (the first day is 1).</summary>
public sealed record ObjectOpening(int Id, string Name, double Time, int Day);

/// <summary>One day's end: the wallet then, and the day's customers and cash.</summary>
public sealed record DayEnd(int Day, double Time, float Wallet, int Happy, int Sad, float Cash);
