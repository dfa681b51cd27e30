using System.Buffers;

namespace Core;

/// <summary>
/// The event-analytics adapter the game sends its events to. Every event becomes one line of the
/// local outbox at once, whether or not there is a backend; delivery (when signed in) reads from
/// the outbox, so an event survives being offline, a restart or a crash.
/// The event's time is the wall clock in UTC, not game time: the lines are read by people across
/// runs and days, and game time starts again at 0 every run and stands still while paused.
/// </summary>
public sealed class EventAnalyticsAdapter : IEventAnalyticsAdapter, IDisposable
{
    private readonly ArrayBufferWriter<byte> _buffer = new(512);
    private readonly TimeProvider _clock;

    public EventAnalyticsAdapter(AnalyticsOutbox outbox, TimeProvider? clock = null)
    {
        Outbox = outbox ?? throw new ArgumentNullException(nameof(outbox));
        _clock = clock ?? TimeProvider.System;
    }

    public AnalyticsOutbox Outbox { get; }

    /// <summary>Called on the game thread; the line is handed to the outbox's writer, the disk is never waited for.</summary>
    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        _buffer.ResetWrittenCount();
        OutboxEntry.Write(_buffer, Guid.NewGuid().ToString("N"), _clock.GetUtcNow(), name, parameters);
        Outbox.Append(_buffer.WrittenSpan.ToArray());
    }

    public void Dispose() => Outbox.Dispose();
}
