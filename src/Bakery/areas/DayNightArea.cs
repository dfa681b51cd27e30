using Core;
using DataModels;
using Extensions;
using Hearth.Platform;
using Tinlark.Scripts.EventSystem;

/// <summary>
/// The area that starts the next working day: standing still in it at night fills its bar, and
/// full it raises "Day Start". By day (or while <see cref="canStartDay"/> says no) it starts nothing.
/// </summary>
public sealed class DayNightArea : IdleArea<TriggerHandler>
{
    public const string TutorialId = "DayNightArea";
    public const int TutorialPriority = 1;

    public bool isTutorialEnd;

    /// <summary>
    /// A further condition for starting the day (the end-of-day pop-up has closed); null adds none.
    /// The day is only ever started at night.
    /// </summary>
    public Func<bool>? canStartDay;

    /// <summary>Set by the builder: where the end of the night is reported.</summary>
    public IEventAnalyticsAdapter? analytics;

    /// <summary>Set by the builder: whether the device can reach the internet (none: reachable).</summary>
    public IReachability? reachability;

    private static GameData? Data => SaveManager.HasInstance ? SaveManager.Instance.gameData : null;

    /// <summary>Whether a full bar would start the day now.</summary>
    public bool CanStartDay => NightDayCycle.CurrentState == DayState.NightStart && (canStartDay == null || canStartDay());

    protected override void Awake()
    {
        base.Awake();
        isTutorialEnd = Data?.isDayNightTutorialFinished ?? false;
    }

    protected override void Start()
    {
        if (!isTutorialEnd && TutorialManager.HasInstance)
            TutorialManager.Instance.AddTarget(new FTUETarget(Transform, TutorialId, TutorialPriority));
    }

    public override Task OnComplete()
    {
        // By day a full bar starts nothing; the player can come back at night.
        if (!CanStartDay) return Task.CompletedTask;
        EventManager.Instance.TriggerEvent(GameEvents.DayStart, null);
        if (!isTutorialEnd)
        {
            if (TutorialManager.HasInstance) TutorialManager.Instance.EndFtue(TutorialId);
            isTutorialEnd = true;
            if (Data is { } data) data.isDayNightTutorialFinished = true;
        }
        var pile = MoneySystem.MoneyManager.HasInstance ? MoneySystem.MoneyManager.Instance.MoneyStackCount : 0;
        var offline = reachability != null && !reachability.IsInternetReachable;
        GameplayAnalyticsExtension.EndOfNight(analytics, GameplayAnalyticsExtension.Truncate(MoneySystem.MoneyManager.coin), pile, offline);
        return Task.CompletedTask;
    }

    public override void ResetData() => UpdateSlider(0, 1);
}
