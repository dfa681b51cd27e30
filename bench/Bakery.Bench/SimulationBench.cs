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
    private static bool drawn;

    /// <param name="frames">Frames to measure.</param>
    /// <param name="still">Measure the baker standing still.</param>
    /// <param name="autoplay">Measure the baker playing by itself.</param>
    /// <param name="warmUpSeconds">Game seconds played before measuring (pools and buffers grow to their working size).</param>
    /// <param name="asDrawn">Count the frames as drawn, as a window would: what skipping picture-only work buys.</param>
    /// <param name="cold">Skip the JIT warm-up: the first, quickly compiled tiers of the code, as a short run sees them.</param>
    public static void Run(int frames = 3000, bool still = true, bool autoplay = true, double warmUpSeconds = 30, bool asDrawn = false, bool cold = false)
    {
        drawn = asDrawn;
        // A throwaway bakery first, played for a few wall-clock seconds, so the measured runs see
        // the code as the runtime's tiered compiler finally leaves it, not its first quick tiers.
        if (!cold) Run(autoplay: true, frames, 30, warmUp: TimeSpan.FromSeconds(3));
        if (still) Run(autoplay: false, frames, warmUpSeconds);
        if (autoplay) Run(autoplay: true, frames, warmUpSeconds);
    }

    /// <summary>
    /// A short fingerprint of where the game stands (the save, the wallet, where every walker is), so
    /// two builds can be checked to play the same game: a speed-up must not change it.
    /// </summary>
    private static string Digest(Hearth.World world)
    {
        var state = new System.Text.StringBuilder();
        state.AppendLine(SaveJson.Serialize(SaveManager.Instance.gameData!));
        state.AppendLine(MoneySystem.MoneyManager.coin.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        foreach (var agent in Hearth.Navigation.NavigationSystem.Of(world).Agents)
            state.AppendLine(agent.Transform.Position.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        if (world.FindObjectOfType<Autoplay>(includeInactive: true) is { } player)
            state.AppendLine(player.Transform.Position.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(state.ToString()));
        return Convert.ToHexString(hash, 0, 6);
    }

    private static void Run(bool autoplay, int frames, double warmUpSeconds, TimeSpan? warmUp = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bakery-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            FullLoadSave.Write(dir);

            using var game = new BakeryGame(new BakeryGameOptions { DataDirectory = dir, LoggerFactory = NullLoggerFactory.Instance, Autoplay = autoplay, RandomSeed = 1 });
            using var gameThread = game.World.EnterGameThread();
            game.Start();
            // As `--headless` plays it: nothing draws the frames (unless asked to count them as drawn).
            var host = HeadlessPace.Host(game.World, 1f);
            game.World.FramesDrawn = drawn;
            if (!host.RunUntil(() => game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game, 30))
                throw new InvalidOperationException("The bakery did not load.");
            // Warm-up: JIT, pools and buffers at their working size, customers coming in. The day lasts
            // 90 s and nobody starts the next one while the baker stands still, so measure inside it
            // (with the autoplay the days go on: a long warm-up shows the bakery once its pools are full).
            host.StepSeconds(warmUpSeconds);
            if (warmUp is TimeSpan wall)
            {
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed < wall) host.StepFrames(60);
                return;
            }

            var tweens = Hearth.Tweening.TweenSystem.Of(game.World);
            var tweensMade = tweens.Made;
            var frameBytes = new long[frames];
            var clean = 0;
            GC.Collect();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            // The host's frame by hand (wait for tracked I/O, then step), so the two halves are timed apart.
            long waiting = 0, stepping = 0;
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                game.World.Async.WaitForPendingIo(host.IoTimeout);
                var t1 = Stopwatch.GetTimestamp();
                game.World.Step(host.FrameDelta);
                stepping += Stopwatch.GetTimestamp() - t1;
                waiting += t1 - t0;
                // Frame by frame, to tell how many frames allocate nothing at all.
                frameBytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                if (frameBytes[i] == 0) clean++;
            }
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var ms = sw.Elapsed.TotalMilliseconds / frames;
            var waitUs = waiting * 1e6 / Stopwatch.Frequency / frames;
            var stepUs = stepping * 1e6 / Stopwatch.Frequency / frames;
            var customers = game.World.FindObjectOfType<CustomerController>();
            var cap = CustomerController.Cap(SaveManager.Instance.gameData!);
            Console.WriteLine($"sim: whole bakery, {(autoplay ? "autoplay" : "standing still")}, {customers?.ActiveCustomerCount ?? 0} of {cap} customers out, after {warmUpSeconds:F0} s: {ms:F3} ms per frame ({1000 / ms:F0} frames a second, {1000 / ms / 60:F0}x real time at 60 fps), {(double)bytes / frames:F0} bytes allocated per frame, {100.0 * clean / frames:F1}% of frames allocate nothing; {stepUs:F1} us stepping, {waitUs:F1} us waiting for I/O{(drawn ? " (frames counted as drawn)" : "")}; {tweens.Made - tweensMade} tweens made (of {tweens.Made}); state {Digest(game.World)}");
            if (Environment.GetEnvironmentVariable("BAKERY_BENCH_FRAME_BYTES") is { Length: > 0 } dump)
                File.WriteAllLines(dump + (autoplay ? "-autoplay.txt" : "-still.txt"), frameBytes.Select(b => b.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
