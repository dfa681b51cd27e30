using System.Globalization;
using Bakery;
using Core;
using Hearth.Async;
using Hearth.Platform;
using Hearth.Scenes;
using Hearth.Tweening;
using Hearth.UI;

/// <summary>
/// The loading screen: shows the version, fills the bar, and opens the game scene once the bar is
/// full and the save has loaded. When the save could not be read the player is told where the
/// damaged copy was kept, and the game opens after they dismiss the notice.
/// </summary>
public sealed class LoadScene : Behaviour
{
    public const int BuildNumber = 27;
    public const string VersionFormat = "V.{0}     <color=white> {1}</color>";
    public const string DamagedSaveNotice = SaveManager.DamagedSaveNotice;
    public const int StartWaitMilliseconds = 500;
    public const float FillSeconds = 2f;

    public UiLabel? versionText;
    public UiSlider? slider;

    /// <summary>Hidden until a damaged save has to be reported.</summary>
    public SceneObject? noticePanel;
    public UiLabel? noticeLabel;
    public UiButton? noticeButton;

    /// <summary>The save to wait for; the scene's save manager when not set.</summary>
    public SaveManager? saveManager;

    private readonly CancellationTokenSource _cts = new();

    /// <summary>Where the loading screen is, for tests and diagnostics.</summary>
    public LoadingStage Stage { get; private set; }

    protected override void Start()
    {
        RunAsync(_cts.Token).Forget(World.Log, "Loading screen");
        PrepareGameAsync(_cts.Token).Forget(World.Log, "Loading screen");
    }

    protected override void OnDestroy()
    {
        _cts.Cancel();
        _cts.Dispose();
    }

    private async Task RunAsync(CancellationToken ct)
    {
        if (versionText != null)
        {
            var version = World.Services.Get<AppInfo>()?.Version ?? AppInfo.EntryAssemblyVersion();
            versionText.Text = string.Format(CultureInfo.InvariantCulture, VersionFormat, version, BuildNumber);
        }

        Stage = LoadingStage.Waiting;
        await World.Async.Delay(StartWaitMilliseconds, ct);

        Stage = LoadingStage.Filling;
        if (slider != null)
        {
            var bar = slider;
            await World.Tweens().To(() => bar.Value, v => bar.Value = v, 1f, FillSeconds)
                .SetEase(Ease.InOutSine).SetOwner(this).AsTask().ConfigureAwait(true);
            ct.ThrowIfCancellationRequested();
        }

        // The game scene reads the live save in its start-up hooks, so it must not open before the load.
        Stage = LoadingStage.WaitingForSave;
        var save = saveManager ?? SaveManager.Instance;
        await World.Async.WaitUntil(() => save.Loaded.IsCompleted, ct);
        if (!save.IsLoaded) World.Log.Error("Loading screen: the save did not load; opening the game anyway.");

        // The last run's crash is told first: its report is what the player may want to send.
        var session = SessionOptions.Of(World);
        var notices = session.LastCrashNotice is { } crashed ? (save.Notice is { } n ? crashed + "\n\n" + n : crashed) : save.Notice;
        if (notices is { } unseen && session.Unattended)
        {
            // No one is there to dismiss it; the log keeps it.
            World.Log.Warning($"{unseen} (no one to dismiss this notice: playing on).");
        }
        else if (notices is { } notice && noticePanel != null)
        {
            Stage = LoadingStage.Notice;
            await ShowNoticeAsync(notice, ct);
        }

        Stage = LoadingStage.Done;
        World.Scenes.LoadScene(GameScenes.Game);
    }

    /// <summary>
    /// Readies the bakery behind the bar once it fills (the screen's first frames load the save,
    /// compile the frame's own code and build the models) and the save and sounds the bakery is made
    /// from are ready: its code is compiled on other threads and the scene built a part a frame. The
    /// frame that opens it then only wakes it, on compiled code.
    /// </summary>
    private async Task PrepareGameAsync(CancellationToken ct)
    {
        var save = saveManager ?? SaveManager.Instance;
        await World.Async.WaitUntil(() => Stage >= LoadingStage.Filling && save.Loaded.IsCompleted, ct);
        _ = CodeWarmup.CompileInBackground([typeof(LoadScene).Assembly, typeof(Hearth.World).Assembly]);
        await World.Async.WaitUntil(() => SoundBank.IsGenerated, ct);
        if (save.gameData != null && World.Scenes.IsRegistered(GameScenes.Game)) World.Scenes.Prepare(GameScenes.Game);
    }

    private async Task ShowNoticeAsync(string notice, CancellationToken ct)
    {
        if (noticeLabel != null) noticeLabel.Text = notice;
        noticePanel!.SetActive(true);
        if (noticeButton == null) return;

        var dismissed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnClicked() => dismissed.TrySetResult();
        noticeButton.Clicked += OnClicked;
        try
        {
            // Cancelled in place rather than through a wrapper task, so the await resumes in the frame loop.
            using var registration = ct.Register(() => dismissed.TrySetCanceled(ct));
            await dismissed.Task.ConfigureAwait(true);
        }
        finally
        {
            noticeButton.Clicked -= OnClicked;
        }
        noticePanel.SetActive(false);
    }
}

/// <summary>The steps of the loading screen, in order.</summary>
public enum LoadingStage
{
    NotStarted,
    Waiting,
    Filling,
    WaitingForSave,
    Notice,
    Done,
}
