using Core;
using DataModels;
using Extensions;
using Hearth.Platform;
using Tinlark.Scripts.EventSystem;

/// <summary>
/// The area that starts the next working day: standing still in it at night fills its bar, and
/// full it raises "Day Start". It fills only while a full bar would start the day (at night, once
/// <see cref="canStartDay"/> says yes), so a player who waits on it for the end-of-day card to
/// close starts the day one fill after the close.
/// </summary>
public sealed class DayNightArea : IdleArea<TriggerHandler>
{
    public const string TutorialId = "DayNightArea";

    /// <summary>At night this is the one way on (nothing sells until the next day), so it comes before every other target.</summary>
    public const int TutorialPriority = 0;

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

    protected override bool CanFill => CanStartDay;

    /// <summary>
    /// A player still being shown the game (the day never started from here yet, or the first
    /// walk-through not done) is pointed here every night: otherwise a night after the first would
    /// leave the guidance on places where nothing happens until morning.
    /// </summary>
    private bool Guides => !isTutorialEnd || Data is { IsFirstTaskCompleted: false };

    // Shown with the night ground, hidden with it at dawn: the target lives as long as the pad shows.
    protected override void OnEnable()
    {
        if (Guides && TutorialManager.HasInstance)
            TutorialManager.Instance.AddTarget(new FTUETarget(Transform, TutorialId, TutorialPriority));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Retire();
    }

    private static void Retire()
    {
        if (!TutorialManager.HasInstance) return;
        var guidance = TutorialManager.Instance;
        foreach (var t in guidance.targets)
        {
            if (t._id != TutorialId) continue;
            guidance.EndFtue(TutorialId);
            return;
        }
    }

    public override Task OnComplete()
    {
        // By day a full bar starts nothing; the player can come back at night.
        if (!CanStartDay) return Task.CompletedTask;
        EventManager.Instance.TriggerEvent(GameEvents.DayStart, null);
        Retire();
        if (!isTutorialEnd)
        {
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
