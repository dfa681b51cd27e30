using System.Globalization;
using Hearth;
using Hearth.Async;
using Hearth.Diagnostics;
using Hearth.Scenes;

namespace Core;

/// <summary>
/// Builds the backend's container of systems when it is created and initialises them in the
/// background while the game plays; one per process, kept across scene loads. Nothing here
/// ever makes a frame wait: requests run as untracked tasks, and the headless host does not wait
/// for them either. It leaves the frame rate alone: the host's target (60 or vsync) holds.
/// </summary>
public sealed class GameCoordinator : Behaviour
{
    public const string AuthTokenKey = "session.AuthToken";
    public const string RefreshTokenKey = "session.RefreshToken";
    public const string DeviceIdKey = "session.DeviceId";
    public const string ContainerName = "HollowbrookSystems";

    private static GameCoordinator? _instance;
    private readonly CancellationTokenSource _cts = new();
    private EngineLog _log = new(null);

    static GameCoordinator() => GameWorld.RegisterReset(() => _instance = null);

    public static GameCoordinator? Instance => _instance is { IsDestroyed: false } c ? c : null;

    /// <summary>Given by the builder before the object wakes.</summary>
    public BackendContext? Context { get; set; }

    /// <summary>Empty until built, so a lookup before then finds nothing.</summary>
    public SystemsContainer Systems { get; private set; } = SystemsContainer.Empty(new EngineLog(null));

    /// <summary>The save kept on the backend; null without a backend or a save.</summary>
    public CloudSave? CloudSave { get; private set; }

    /// <summary>Joins this device to the player's other devices by email; null without a backend.</summary>
    public AccountLink? AccountLink { get; private set; }

    /// <summary>Completes when every system has had its turn (tests wait on it; the game never does).</summary>
    public Task Initialization { get; private set; } = Task.CompletedTask;

    public static GameCoordinator Create(World world, BackendContext context)
    {
        var obj = world.CreateObject("GameCoordinator", (Transform?)null, active: false);
        var coordinator = obj.AddComponent<GameCoordinator>();
        coordinator.Context = context;
        obj.SetActive(true);
        return coordinator;
    }

    protected override void Awake()
    {
        if (Instance is { } other && !ReferenceEquals(other, this))
        {
            World.Destroy(SceneObject);
            return;
        }
        _instance = this;
        World.MarkPersistent(SceneObject);
        World.ApplicationPauseChanged += OnApplicationPause;
        _log = World.Log.ForCategory("Backend");
        Systems = SystemsContainer.Empty(_log);
        try
        {
            Systems = CreateSystems();
        }
        catch (Exception e)
        {
            SystemsInitializeFailed(e);
            return;
        }
        Initialization = InitializeAsync();
        // Start-up handles the backend's own failures; what escapes it is a bug, and a crash.
        World.Crashes.Watch(Initialization, "the backend start-up");
    }

    public SystemsContainer CreateSystems()
    {
        var ctx = Context ?? throw new InvalidOperationException("The coordinator was made without its backend context.");
        var settings = ctx.Settings;
        var analytics = ctx.Analytics;
        if (!settings.Enabled)
        {
            _log.Info("Backend: no host is set, so the game plays offline; analytics wait in the outbox.");
            var offline = new SystemsContainer(ContainerName, null, _log);
            if (analytics != null) offline.Add(analytics);
            return offline;
        }
        _log.Info($"Backend: {settings}");

        var retry = new BackendRetryProbe(NakamaBackendClient.IsTransient, ctx.RetryBaseDelay, ctx.OfflineWindow, ctx.Clock);
        var client = ctx.ClientFactory?.Invoke(settings, retry) ?? new NakamaBackendClient(settings, retry);
        var authorizer = new SessionAuthorizer(ctx.Preferences, new SecretProtector(ctx.DataFolder, _log), ctx.DeviceId, ctx.Clock, _log);
        var session = new BackendSessionSystem(client, authorizer.AuthorizeAsync, s => authorizer.Store(s), ctx.Clock);
        var poller = new BackendPollerProbe(new UriBuilder(settings.Scheme, settings.Host, settings.Port).Uri, _cts.Token, ctx.PollInterval);
        World.Crashes.Watch(poller.Polling, "the backend health check");
        var monitor = new NetworkMonitor(new ReachabilityProbe(ctx.Reachability), retry, poller);
        monitor.ConnectivityChanged += online => _log.Info(string.Format(CultureInfo.InvariantCulture, "Network is online: {0}", online));

        var container = new SystemsContainer(ContainerName, monitor, _log);
        if (analytics != null)
        {
            var every = TimeSpan.FromSeconds(Math.Max(0.05, settings.DeliverySeconds));
            analytics.UseDelivery(new AnalyticsDelivery(analytics.Outbox, session, monitor, _log, every, ctx.Clock), _log, _cts.Token, World.Crashes);
            container.Add(analytics);
        }
        container
            .Add(new SessionRecordingAdapter(_log, settings.SessionRecordingApiKey))
            .Add(new SocialSdkAdapter(_log))
            .Add(session)
            .Add(new AdMediationAdapter(_log, settings.AdMediationSdkKey, session))
            .Add(new AttributionAdapter(session, _log, settings.AttributionAppToken, new AttributionOptions()));
        if (ctx.Save is { } save)
        {
            // Last, so nothing waits on the save's round trips.
            CloudSave = new CloudSave(session, save, ctx.DataFolder, _log, ctx.Clock, () => save.Clock.GetLocalNow().DateTime)
            {
                UploadGap = TimeSpan.FromSeconds(Math.Max(0.05, settings.CloudUploadSeconds)),
                CheckEvery = TimeSpan.FromSeconds(Math.Max(0.05, settings.CloudCheckSeconds)),
            };
            container.Add(CloudSave);
        }
        AccountLink = new AccountLink(session, authorizer, CloudSave, _log);
        return container;
    }

    public void SystemsInitializeFailed(Exception e) => _log.Error($"Backend: the systems could not start ({e.GetType().Name}: {BackendAnswers.ForLog(e.Message)})");

    private async Task InitializeAsync()
    {
        try
        {
            await Systems.InitializeAsync(_cts.Token);
            // Read once, so a start-up that found the backend unreachable says so in the log.
            _ = Systems.Monitor?.IsOnline;
        }
        catch (OperationCanceledException) when (_cts.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            SystemsInitializeFailed(e);
        }
    }

    /// <summary>The application went to the background or came back (the host tells the world); the systems hear of it.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) Systems.Pause();
        else Systems.Resume();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(_instance, this)) return;
        World.ApplicationPauseChanged -= OnApplicationPause;
        Systems.Quit();
        _cts.Cancel();
        _instance = null;
    }
}
