using System.Diagnostics;
using Core;
using Hearth;
using Hearth.Diagnostics;
using Hearth.Hosting;
using Hearth.Platform;
using Microsoft.Extensions.Logging;

namespace Bakery.Tests.Backend;

/// <summary>
/// A small world with the coordinator in it, its preferences and outbox in a data folder, pointed
/// at a loopback port. Network answers take real time, so <see cref="Pump"/> steps frames until a
/// condition holds, with a real-time guard (the frames themselves never wait for the network).
/// </summary>
public sealed class BackendRig : IDisposable
{
    // The shipped placeholders: none of them may ever show up in a log or in clear in a file.
    public const string SessionRecordingKey = "d3a9e1f07b2c48e6a5d0c9b3f1e7a2d4c6b8e0f9";
    public const string AdMediationKey = "Zx4kPq9LmV2wRt7YbN3cHs8DfJ6gUe1AoK5iWv0XyTz_Qp4MnB7rLs2VdC9hGk3FjE6tYu8-OaI1wPx5ZbR0eN";
    public const string AttributionToken = "k2t9wq5zhxfa";

    private readonly ILoggerFactory _factory;
    private readonly IDisposable _thread;

    public BackendRig(string dataDir, int? port, TimeProvider? clock = null, TimeSpan? offlineWindow = null, bool reachable = true)
    {
        DataDir = dataDir;
        Log = new MemoryLog();
        _factory = LoggerFactory.Create(b => b.AddProvider(Log).SetMinimumLevel(LogLevel.Trace));
        World = new World(new WorldOptions { LoggerFactory = _factory });
        _thread = World.EnterGameThread();
        GameWorld.Begin(World);
        Host = new HeadlessHost(World);
        Preferences = new PreferenceStore(Path.Combine(dataDir, PreferenceStore.DefaultFileName), World.Log);
        Analytics = new EventAnalyticsAdapter(new AnalyticsOutbox(Path.Combine(dataDir, AnalyticsOutbox.FileName), World.Log));
        World.Services.Set<IEventAnalyticsAdapter>(Analytics);
        var settings = new BackendSettings
        {
            Scheme = "http",
            Host = port == null ? "" : "127.0.0.1",
            Port = port ?? 443,
            ServerKey = LoopbackBackend.ServerKey,
            SessionRecordingApiKey = SessionRecordingKey,
            AdMediationSdkKey = AdMediationKey,
            AttributionAppToken = AttributionToken,
            DeliverySeconds = 0.05,
        };
        Context = new BackendContext(settings, Preferences, dataDir, "0123456789abcdef0123456789abcdef", Analytics, new FixedReachability(reachable))
        {
            Clock = clock ?? TimeProvider.System,
            RetryBaseDelay = TimeSpan.FromMilliseconds(2),
            OfflineWindow = offlineWindow,
            PollInterval = TimeSpan.FromMilliseconds(100),
        };
    }

    public string DataDir { get; }
    public MemoryLog Log { get; }
    public World World { get; }
    public HeadlessHost Host { get; }
    public PreferenceStore Preferences { get; }
    public EventAnalyticsAdapter Analytics { get; }
    public BackendContext Context { get; }
    public GameCoordinator? Coordinator { get; private set; }

    public GameCoordinator Start()
    {
        Coordinator = GameCoordinator.Create(World, Context);
        Assert.True(Pump(() => Coordinator.Initialization.IsCompleted), "the systems did not finish starting:\n" + string.Join("\n", Log.Messages()));
        return Coordinator;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds or <paramref name="seconds"/> of real time pass.</summary>
    public bool Pump(Func<bool> condition, double seconds = 20) => Pump(Host, condition, seconds);

    /// <summary>
    /// Steps <paramref name="host"/> until <paramref name="condition"/> holds or <paramref name="seconds"/> of real
    /// time pass: the loopback server answers on real time, so these waits cannot run on the virtual clock alone.
    /// </summary>
    public static bool Pump(HeadlessHost host, Func<bool> condition, double seconds)
    {
        var guard = Stopwatch.StartNew();
        while (!condition())
        {
            if (guard.Elapsed.TotalSeconds > seconds) return false;
            host.StepFrame();
            Thread.Sleep(1);
        }
        return true;
    }

    public IEnumerable<string> Messages => Log.Messages();

    /// <summary>The result of outside work, stepping frames meanwhile (awaiting on the game thread would need frames to run).</summary>
    public T Wait<T>(Task<T> task)
    {
        Assert.True(Pump(() => task.IsCompleted), "the work did not finish");
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        World.Dispose();
        GameWorld.End(World);
        _thread.Dispose();
        _factory.Dispose();
    }
}
