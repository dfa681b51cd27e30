/*
 * Sends 20,000 analytics events through an adapter and reports the calling thread's time and
 * allocations per event. The adapter's outbox writes to a throwaway directory under the temp path.
 * Both readings are taken before the final flush, so waiting for the outbox is in neither figure.
 */
using System.Diagnostics;
using Core;
using Extensions;
using Hearth.Diagnostics;

namespace Bakery.Bench;

/// <summary>What sending one analytics event costs the game thread (the write itself is on the outbox's thread).</summary>
public static class AnalyticsBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bakery-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var adapter = new EventAnalyticsAdapter(new AnalyticsOutbox(Path.Combine(dir, AnalyticsOutbox.FileName), new EngineLog(null), 64L * 1024 * 1024));
            for (var i = 0; i < 200; i++) GameplayAnalyticsExtension.StandUnlockProgress(adapter, "Cake Stand", i, 10);
            // Waits until the 200 warm-up events are written, so their backlog does not run
            // alongside the measured loop.
            adapter.Outbox.FlushAsync().GetAwaiter().GetResult();
            const int events = 20000;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < events; i++) GameplayAnalyticsExtension.StandUnlockProgress(adapter, "Cake Stand", i, 10);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            adapter.Outbox.FlushAsync().GetAwaiter().GetResult();
            // Milliseconds times 1000 gives microseconds: 50 ms over 20,000 events prints 2.50 us.
            Console.WriteLine($"analytics: one event on the game thread {sw.Elapsed.TotalMilliseconds * 1000 / events:F2} us, {bytes / events} bytes allocated (events are sent on unlocks and at day's end, never per frame)");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
