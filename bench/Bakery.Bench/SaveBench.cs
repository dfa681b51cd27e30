/*
 * Times saving one game state, with everything opened, in three ways: serialising to a new byte
 * array, taking a snapshot through FileUtils, and a whole write waited for to its end. The three
 * share the same data and a temporary folder, which is deleted even when a step throws.
 */
using System.Diagnostics;
using Core;
using DataModels;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Bench;

/// <summary>What one periodic save costs: the snapshot taken on the game thread, and the safe write.</summary>
public static class SaveBench
{
    public static void Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "bakery-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            PathResolver.PersistentDataPath = dir;
            var data = DefaultGameDataCreator.Create();
            foreach (var o in data.ObjectDatas) { o.isOpened = true; o.ProducedItemCount = 5; }
            var file = new FileUtils<GameData>(SaveManager.SaveFileName);

            for (var i = 0; i < 200; i++) SaveJson.SerializeToUtf8Bytes(data); // warm-up
            const int snapshots = 5000;
            // Holds the counter's starting value here and the difference after the loop.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            byte[] last = [];
            for (var i = 0; i < snapshots; i++) last = SaveJson.SerializeToUtf8Bytes(data);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            Console.WriteLine($"save: {last.Length} bytes of JSON; snapshot on the game thread {sw.Elapsed.TotalMilliseconds * 1000 / snapshots:F1} us, {bytes / snapshots} bytes allocated");

            // The periodic save's own path: the snapshot into the file's reused buffer on this thread,
            // the write on a pool thread. Only what this thread allocates counts against a frame.
            long periodicBytes = 0, periodicTicks = 0;
            for (var i = 0; i < 220; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                file.WriteSnapshot(data);
                var t1 = Stopwatch.GetTimestamp();
                // The first 20 rounds are left out as warm-up, which leaves the 200 that the
                // averages below divide by.
                if (i >= 20)
                {
                    periodicBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    periodicTicks += t1 - t0;
                }
                // The wait is outside the timed span and keeps the next snapshot from overlapping
                // this write. A failure on the pool thread is rethrown here, so a broken write
                // ends the bench.
                file.WaitForWrite(TimeSpan.FromSeconds(30));
                if (file.Snapshots.TakeWrites().Failure is { } failure) throw failure;
            }
            // Ticks become microseconds per snapshot: at 10,000,000 ticks a second, 400,000 ticks
            // over 200 rounds print as 200 us.
            Console.WriteLine($"save: the periodic snapshot into the reused buffer {periodicTicks * 1e6 / Stopwatch.Frequency / 200:F1} us, {periodicBytes / 200} bytes allocated on the game thread");

            // One untimed write first, so first-call costs stay out of the mean.
            file.WriteToFileAsync(data).GetAwaiter().GetResult();
            const int writes = 200;
            sw.Restart();
            for (var i = 0; i < writes; i++) file.WriteToFileAsync(data).GetAwaiter().GetResult();
            sw.Stop();
            Console.WriteLine($"save: whole safe write (temp file, flush to disk, backup, rename) {sw.Elapsed.TotalMilliseconds / writes:F2} ms mean, off the game thread");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
