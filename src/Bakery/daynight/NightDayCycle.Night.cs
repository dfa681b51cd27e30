using System.Collections;
using DataModels;
using Extensions;
using Hearth.Routines;

public sealed partial class NightDayCycle
{
    /// <summary>Seconds from nightfall to the pop-up (at the earliest: it also waits for the night sweep).</summary>
    public const float PopUpDelay = 0.5f;

    private Routine? _nightRoutine;

    private void BeginNight()
    {
        _phase = Phase.Night;
        StopRoutine(_dayRoutine);
        SetMusicToNight();
        // The count stops at its largest rather than wrapping to a negative day.
        if (gameData != null && gameData.dayCount < int.MaxValue) gameData.dayCount++;
        CurrentState = DayState.NightStart;
        groundObject?.SetActive(true);
        RestartRoutine(ref _nightRoutine, Night());
    }

    /// <summary>
    /// The night up to the pop-up: a short wait, then until every customer still out at nightfall has
    /// left (or the sweep's time is up), then the pop-up and "end_of_day".
    /// </summary>
    private IEnumerator Night()
    {
        yield return new WaitForSeconds(PopUpDelay);
        // Customers still out at nightfall leave on their own next poll and count themselves sad;
        // the day's sums are read once they all have, so nobody is missed or counted late.
        var until = World.Time.TimeAsDouble + Math.Max(0f, nightSweepTimeout - PopUpDelay);
        while (nightSweepDone != null && !nightSweepDone() && World.Time.TimeAsDouble < until) yield return null;
        EndNightWait();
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
    }
}
