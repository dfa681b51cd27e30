using Core;
using DataModels;
using Hearth.Mathematics;
using Hearth.Platform;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;
using Tinlark.Scripts.EventSystem;

/// <summary>
/// The working day. <see cref="CurrentState"/> is the time of day that customers, the spawner and
/// the desk poll; this cycle is its only writer. Not saved: every launch starts in the day.
/// </summary>
/// <remarks>
/// A day lasts <see cref="DayDuration"/> seconds of game time and darkens in its last quarter; at
/// nightfall the day count goes up and the end-of-day pop-up sums the day up. The night lasts until
/// the pop-up has been closed and "Day Start" arrives from the start-next-day area. The sequences
/// live in the other parts of this class: the day, the night, the pop-up and the colours.
/// </remarks>
public sealed partial class NightDayCycle : Behaviour, IEventListener
{
    static NightDayCycle() => Core.GameWorld.RegisterReset(() => CurrentState = DayState.DayStart);

    /// <summary>Open for business or closed for the night. Without a cycle in the scene it stays open.</summary>
    public static DayState CurrentState { get; internal set; } = DayState.DayStart;

    /// <summary>Seconds of game time from a day's start to nightfall; every timing of the day is a fraction of it.</summary>
    public const float DayDuration = 90f;

    // ---- set in the scene ----

    /// <summary>Shown during the night, hidden during the day.</summary>
    public SceneObject? groundObject;

    /// <summary>Progress of the day: 0 at its start, 1 at nightfall.</summary>
    public UiSlider? dayNightSlider;

    public UiLabel? dayCycleTextOnSlider;
    public UiLabel? dayCycleTextOnPopUp;
    public UiLabel? happyCostumersText;
    public UiLabel? sadCustomersText;
    public UiLabel? dailyCashAmount;
    public SceneObject? endOfDayPopUp;

    /// <summary>The pop-up's opacity.</summary>
    public UiCanvasGroup? canvasGroup;

    public SpotLightSetter? spotLightSetter;

    /// <summary>The sun; white by day.</summary>
    public DirectionalLight? directionalLight;

    public Color nightLightColor = new(0.35f, 0.4f, 0.75f);
    public Color _dayColor = Color.White;
    public Color _nightColor = new(0.2f, 0.22f, 0.4f);

    // ---- passed by the builder ----

    /// <summary>The live save; its <c>dayCount</c> goes up at each nightfall.</summary>
    public GameData? gameData;

    /// <summary>Where the ambient sky colour lives.</summary>
    public RenderSettings? renderSettings;

    /// <summary>Where "end_of_day" goes; null skips it.</summary>
    public IEventAnalyticsAdapter? analytics;

    /// <summary>Whether the device sees a network; null counts as reachable.</summary>
    public IReachability? reachability;

    /// <summary>The wallet; without one the saved money is read.</summary>
    public Func<float>? wallet;

    /// <summary>How many money bundles lie on the pile; without one, none.</summary>
    public Func<int>? moneyPileCount;

    /// <summary>Switches customer spawning on and off (wired to the customer controller's flag).</summary>
    public Action<bool>? setSpawnCustomer;

    /// <summary>
    /// True once every customer still out at nightfall has left and been counted; null means there is
    /// nobody to wait for. The pop-up's sad count is read only after it (or <see cref="nightSweepTimeout"/>).
    /// </summary>
    public Func<bool>? nightSweepDone;

    /// <summary>Longest wait, in game seconds, for the night sweep before the pop-up opens anyway.</summary>
    public float nightSweepTimeout = 10f;

    // ---- state ----

    private enum Phase { None, Dawn, Day, Night }

    private Phase _phase;
    private bool _popupOpen;
    private bool _popupClosedTonight;
    private bool _listening;

    /// <summary>Whether a day is starting or running (a "Day Start" now is ignored).</summary>
    public bool IsDayRunning => _phase is Phase.Dawn or Phase.Day;

    /// <summary>Whether the end-of-day pop-up is open.</summary>
    public bool PopupOpen => _popupOpen;

    /// <summary>Night, and the pop-up has been seen and closed: a "Day Start" now begins the next day.</summary>
    public bool CanStartDay => _phase == Phase.Night && _popupClosedTonight;

    /// <summary>Days started since the cycle was created (the first one included).</summary>
    public int DaysStarted { get; private set; }

    protected override void Awake()
    {
        EventManager.Instance.AddListener(GameEvents.DayStart, this);
        EventManager.Instance.AddListener(GameEvents.NightStart, this);
        _listening = true;
        CurrentState = DayState.DayStart;
    }

    protected override void Start()
    {
        EventManager.Instance.TriggerEvent(GameEvents.DayStart, null);
        SetDayLabel();
    }

    protected override void OnDestroy()
    {
        if (_listening && EventManager.HasInstance)
        {
            var bus = EventManager.Instance;
            if (bus.HasListener(GameEvents.DayStart)) bus.RemoveListener(GameEvents.DayStart, this);
            if (bus.HasListener(GameEvents.NightStart)) bus.RemoveListener(GameEvents.NightStart, this);
        }
        _listening = false;
        // A pop-up that goes with the scene must not keep the player frozen.
        if (GameManager.HasInstance) GameManager.Instance.SetJoystick(true, this);
    }

    public void OnEvent(string eventType, object? eventData)
    {
        switch (eventType)
        {
            case GameEvents.DayStart:
                // One day at a time: a second start while a day runs (or before tonight's pop-up was
                // closed) would bring two nightfalls and count the day twice.
                if (_phase != Phase.None && !CanStartDay) return;
                BeginDay();
                break;
            case GameEvents.NightStart:
                if (_phase != Phase.Day) return;
                BeginNight();
                break;
        }
    }

    private int DayCount => gameData?.dayCount ?? 0;

    private void SetDayLabel()
    {
        if (dayCycleTextOnSlider != null) ShowDay(dayCycleTextOnSlider, "DAY ", DayCount);
    }

    // "DAY 12" put together on the stack: a new day's label makes no string.
    private static void ShowDay(UiLabel label, string caption, int day)
    {
        Span<char> text = stackalloc char[caption.Length + 11];
        caption.AsSpan().CopyTo(text);
        day.TryFormat(text[caption.Length..], out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        label.SetText(text[..(caption.Length + n)]);
    }
}
