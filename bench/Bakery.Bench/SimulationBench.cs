using System.Diagnostics;
using Core;
using NPCSystem;
using Hearth.Hosting;
using Microsoft.Extensions.Logging.Abstractions;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Bench;

/// <summary>
/// The whole bakery with everything bought, the baker playing by itself, on the headless host:
/// how fast the simulation runs and what a steady frame allocates.
/// </summary>
public static class SimulationBench
{
    public static void Run(int frames = 3000, bool still = true, bool autoplay = true, double warmUpSeconds = 30)
    {
        if (still) Run(autoplay: false, frames, warmUpSeconds);
        if (autoplay) Run(autoplay: true, frames, warmUpSeconds);
    }

    private static void Run(bool autoplay, int frames, double warmUpSeconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bakery-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var data = DefaultGameDataCreator.Create();
            foreach (var o in data.ObjectDatas)
            {
                o.isOpened = true;
                // Stands full, so customers come up to their cap; the stand keeps what its slots hold.
                if (o.name != null && o.name.Contains(CustomerController.StandMark, StringComparison.Ordinal)) o.ProducedItemCount = 1000;
            }
            data.WheatSpawnerCount = 2;
            data.BeetSpawnerCount = 6;
            data.LemonSpawnerCount = 2;
            File.WriteAllText(Path.Combine(dir, SaveManager.SaveFileName), SaveJson.Serialize(data));

            using var game = new BakeryGame(new BakeryGameOptions { DataDirectory = dir, LoggerFactory = NullLoggerFactory.Instance, Autoplay = autoplay, RandomSeed = 1 });
            using var gameThread = game.World.EnterGameThread();
            game.Start();
            var host = new HeadlessHost(game.World);
            if (!host.RunUntil(() => game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game, 30))
                throw new InvalidOperationException("The bakery did not load.");
            // Warm-up: JIT, pools and buffers at their working size, customers coming in. The day lasts
            // 90 s and nobody starts the next one while the baker stands still, so measure inside it
            // (with the autoplay the days go on: a long warm-up shows the bakery once its pools are full).
            host.StepSeconds(warmUpSeconds);

            var frameBytes = new long[frames];
            GC.Collect();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            // Frame by frame, to tell how many frames allocate nothing at all.
            var clean = 0;
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                host.StepFrames(1);
                frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                if (frameBytes[i] == 0) clean++;
            }
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var ms = sw.Elapsed.TotalMilliseconds / frames;
            var customers = game.World.FindObjectOfType<CustomerController>();
            var cap = CustomerController.Cap(SaveManager.Instance.gameData!);
            Console.WriteLine($"sim: whole bakery, {(autoplay ? "autoplay" : "standing still")}, {customers?.ActiveCustomerCount ?? 0} of {cap} customers out: after {warmUpSeconds:F0} s: {ms:F3} ms per frame ({1000 / ms:F0} frames a second, {1000 / ms / 60:F0}x real time at 60 fps), {(double)bytes / frames:F0} bytes allocated per frame, {100.0 * clean / frames:F1}% of frames allocate nothing");
            if (Environment.GetEnvironmentVariable("BAKERY_BENCH_FRAME_BYTES") is { Length: > 0 } dump)
                File.WriteAllLines(dump + (autoplay ? "-autoplay.txt" : "-still.txt"), frameBytes.Select(b => b.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
