using System.Buffers;

namespace Core;

/// <summary>
/// The event-analytics adapter the game sends its events to. Every event becomes one line of the
/// local outbox at once, whether or not there is a backend; delivery (when signed in) reads from
/// the outbox, so an event survives being offline, a restart or a crash.
/// The event's time is the wall clock in UTC, not game time: the lines are read by people across
/// runs and days, and game time starts again at 0 every run and stands still while paused.
/// </summary>
public sealed class EventAnalyticsAdapter : IEventAnalyticsAdapter, IBackendSystem, IUserAware, IDisposable
{
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly TimeProvider _clock;
    private System.Text.Json.Utf8JsonWriter? _writer;

    public EventAnalyticsAdapter(AnalyticsOutbox outbox, TimeProvider? clock = null)
    {
        Outbox = outbox ?? throw new ArgumentNullException(nameof(outbox));
        _clock = clock ?? TimeProvider.System;
    }

    public AnalyticsOutbox Outbox { get; }

    public string Name => "EventAnalytics";

    /// <summary>The user the events belong to, once the backend session has one.</summary>
    public string? UserId { get; private set; }

    /// <summary>Sends the outbox to the backend once a user is known; none without a backend.</summary>
    public AnalyticsDelivery? Delivery { get; private set; }

    /// <summary>Set by the coordinator that built the container; cancelled when it goes.</summary>
    /// <param name="crashes">Where a fault that escapes delivery goes (it handles the network's own); null logs it.</param>
    public void UseDelivery(AnalyticsDelivery delivery, Hearth.Diagnostics.EngineLog log, CancellationToken ct, Hearth.Diagnostics.CrashHandler? crashes = null)
    {
        _crashes = crashes;
        Delivery = delivery;
        _deliveryLog = log;
        _deliveryToken = ct;
    }

    public const string RemoteConfigResource = "DefaultRemoteConfig";
    public static readonly TimeSpan MinimumFetchInterval = TimeSpan.FromHours(12);

    /// <summary>The remote-configuration defaults (key to text); the game reads none of them yet.</summary>
    public IReadOnlyDictionary<string, string> RemoteConfig { get; private set; } = new Dictionary<string, string>();

    /// <summary>
    /// Loads the remote-configuration defaults. The desktop has no remote-configuration service,
    /// so nothing is fetched and the defaults are what holds; the outbox already takes events.
    /// </summary>
    public Task InitializeAsync(CancellationToken ct)
    {
        using var stream = typeof(EventAnalyticsAdapter).Assembly.GetManifestResourceStream(RemoteConfigResource)
            ?? throw new InvalidOperationException($"The resource '{RemoteConfigResource}' is missing.");
        using var doc = System.Text.Json.JsonDocument.Parse(stream);
        if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
            throw new InvalidOperationException($"'{RemoteConfigResource}' is not a JSON object.");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
            values[p.Name] = p.Value.ValueKind == System.Text.Json.JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
        RemoteConfig = values;
        return Task.CompletedTask;
    }

    public void SetUser(string userId)
    {
        UserId = userId;
        if (Delivery == null || _delivering) return;
        _delivering = true;
        var run = Delivery.RunAsync(_deliveryToken);
        if (_crashes != null) _crashes.Watch(run, "the analytics delivery");
        else Hearth.Async.TaskExtensions.Forget(run, _deliveryLog!, "Analytics delivery");
    }

    private Hearth.Diagnostics.CrashHandler? _crashes;

    private Hearth.Diagnostics.EngineLog? _deliveryLog;
    private CancellationToken _deliveryToken;
    private bool _delivering;

    /// <summary>Called on the game thread; the line is handed to the outbox's writer, the disk is never waited for.</summary>
    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        _buffer.ResetWrittenCount();
        Span<char> id = stackalloc char[32];
        Guid.NewGuid().TryFormat(id, out _, "N");
        var w = _writer ??= new System.Text.Json.Utf8JsonWriter(_buffer);
        w.Reset(_buffer);
        OutboxEntry.Write(w, id, _clock.GetUtcNow(), name, parameters);
        w.Flush();
        Outbox.Append(_buffer.WrittenSpan);
    }

    public void Dispose()
    {
        _writer?.Dispose();
        Outbox.Dispose();
    }
}
