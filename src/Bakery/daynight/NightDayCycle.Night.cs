using System.Collections;
using DataModels;
using Extensions;
using Hearth.Routines;

public sealed partial class NightDayCycle
{
    /// <summary>Seconds from nightfall to the pop-up (at the earliest: it also waits for the night sweep).</summary>
    public const float PopUpDelay = 0.5f;

    private Routine? _nightRoutine;
    private Routine? _nightHandle; // started again the next night rather than a new one made
    private WaitForSeconds? _popUpWait;

    private void BeginNight()
    {
        _phase = Phase.Night;
        if (_dayRoutine != null) StopRoutine(_dayRoutine);
        _dayRoutine = null;
        SetMusicToNight();
        // The count stops at its largest rather than wrapping to a negative day.
        if (gameData != null && gameData.dayCount < int.MaxValue) gameData.dayCount++;
        CurrentState = DayState.NightStart;
        groundObject?.SetActive(true);
        if (_nightRoutine != null) StopRoutine(_nightRoutine);
        _nightRoutine = _nightHandle = StartRoutine((_nightSteps ??= new NightSteps(this)).Begin(), _nightHandle);
    }

    private NightSteps? _nightSteps;

    /// <summary>
    /// The night up to the pop-up, reusable: a short wait, then until every customer still out at
    /// nightfall has left (or the sweep's time is up), then the pop-up and "end_of_day".
    /// </summary>
    private sealed class NightSteps(NightDayCycle cycle) : RoutineSteps
    {
        private double _until;

        public NightSteps Begin()
        {
            Rewind();
            return this;
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    State = 1;
                    Current = WaitForSeconds.Cached(ref cycle._popUpWait, PopUpDelay);
                    return true;
                case 1:
                    // Customers still out at nightfall leave on their own next poll and count themselves sad;
                    // the day's sums are read once they all have, so nobody is missed or counted late.
                    _until = cycle.World.Time.TimeAsDouble + Math.Max(0f, cycle.nightSweepTimeout - PopUpDelay);
                    State = 2;
                    goto case 2;
                case 2:
                    Current = null;
                    var sweepDone = cycle.nightSweepDone;
                    if (sweepDone != null && !sweepDone() && cycle.World.Time.TimeAsDouble < _until) return true;
                    State = -1;
                    cycle.EndNightWait();
                    return false;
                default:
                    return false;
            }
        }
    }

    private void EndNightWait()
    {
        if (nightSweepDone != null && !nightSweepDone())
            World.Log.Warning("End of day: customers were still leaving after " + nightSweepTimeout.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s; the pop-up shows the counts so far.");

        SetEndOfDayPopUp(true);
        // Same frame as the pop-up opens, before its count-up clears the day's counters.
        GameplayAnalyticsExtension.EndOfDay(analytics,
            GameplayAnalyticsExtension.Truncate(wallet?.Invoke() ?? gameData?.money ?? 0),
            moneyPileCount?.Invoke() ?? 0,
            internetConnection: !(reachability?.IsInternetReachable ?? true),
            StaticProporties.HappyCustomerCount,
            StaticProporties.SadCustomerCount);
        _nightRoutine = null;
    }
}
