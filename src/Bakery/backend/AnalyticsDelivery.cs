using System.Text;
using System.Text.Json;
using Hearth.Diagnostics;

namespace Core;

/// <summary>
/// Sends the outbox to the backend in batches, oldest first, while signed in and online, and
/// removes from the outbox only the events the backend acknowledged; the rest are sent again
/// next time. A failed round leaves everything in place and is logged once until one succeeds.
/// </summary>
public sealed class AnalyticsDelivery(AnalyticsOutbox outbox, BackendSessionSystem session, NetworkMonitor monitor, EngineLog log,
    TimeSpan interval, TimeProvider? clock = null)
{
    public const int BatchSize = 50;
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private bool _failing;

    public int Delivered { get; private set; }

    public async Task RunAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            var more = false;
            if (monitor.IsOnline)
            {
                try
                {
                    more = await DeliverBatchAsync(ct);
                    if (_failing) log.Info("Analytics: delivery works again.");
                    _failing = false;
                }
                catch (OperationCanceledException) when (ct.IsCancellationRequested)
                {
                    return;
                }
                catch (Exception e)
                {
                    if (!_failing) log.Warning($"Analytics: delivery failed ({e.GetType().Name}: {BackendAnswers.ForLog(e.Message)}); the events wait in the outbox.");
                    _failing = true;
                }
            }
            if (!more) await Task.Delay(interval, _clock, ct);
        }
    }

    /// <summary>Sends one batch; true when a full batch went through and more may be waiting.</summary>
    public async Task<bool> DeliverBatchAsync(CancellationToken ct)
    {
        var entries = await outbox.PeekAsync(BatchSize);
        if (entries.Count == 0) return false;
        var current = await session.CurrentSessionAsync(ct) ?? throw new InvalidOperationException("not signed in");
        var acked = await session.Client.DeliverEventsAsync(current, BatchJson(entries), ct);
        var sent = new HashSet<string>(StringComparer.Ordinal);
        foreach (var e in entries) sent.Add(e.Id);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in acked) if (sent.Contains(id)) taken.Add(id);
        await outbox.RemoveAsync(taken);
        Delivered += taken.Count;
        return entries.Count == BatchSize && taken.Count > 0;
    }

    private static string BatchJson(IReadOnlyList<OutboxEntry> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("events");
            foreach (var e in entries) e.WriteTo(w);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
