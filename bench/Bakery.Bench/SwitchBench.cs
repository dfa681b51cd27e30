using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;

namespace Bakery.Bench;

/// <summary>
/// The frames around the switch from the loading screen to the bakery (everything bought), on the
/// headless host: what the frame that builds the bakery and the few after it cost to step and
/// allocate, for a first start in a fresh process and for a second one in the same process (the
/// difference is what the runtime's first compilation of the scene's code costs).
/// </summary>
public static class SwitchBench
{
    /// <param name="warm">First compile the game's code ahead, as a window does behind the loading bar.</param>
    public static void Run(bool warm)
    {
        if (warm)
        {
            var clock = Stopwatch.StartNew();
            var methods = Hearth.Platform.CodeWarmup.Compile([typeof(BakeryGame).Assembly, typeof(Hearth.World).Assembly]);
            Console.WriteLine($"switch: compiled {methods} methods ahead in {clock.Elapsed.TotalSeconds:F2} s");
        }
        Once("first start in the process");
        Once("second start in the process");
    }

    private static void Once(string label)
    {
        var dir = Path.Combine(Path.GetTempPath(), "bakery-switch-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            FullLoadSave.Write(dir);
            using var game = new BakeryGame(new BakeryGameOptions { DataDirectory = dir, LoggerFactory = NullLoggerFactory.Instance, RandomSeed = 1 });
            using var gameThread = game.World.EnterGameThread();
            game.Start();
            var host = HeadlessPace.Host(game.World, 1f);
            game.World.FramesDrawn = true;
            var frames = new List<(double Ms, long Bytes)>();
            var switched = -1;
            for (var i = 0; i < 600 && (switched < 0 || i < switched + 6); i++)
            {
                var wasGame = game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t = Stopwatch.GetTimestamp();
                host.StepFrame();
                frames.Add((Stopwatch.GetElapsedTime(t).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes));
                if (!wasGame && game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game) switched = i;
            }
            if (switched < 0) throw new InvalidOperationException("The bakery did not load.");
            var loading = frames.Take(switched).Select(f => f.Ms).Order().ToList();
            var after = string.Join(", ", frames.Skip(switched).Take(6).Select(f => $"{f.Ms:F1} ms ({f.Bytes / 1024.0 / 1024.0:F1} MB)"));
            Console.WriteLine($"switch, {label}: loading frames up to {loading[^1]:F1} ms; the switch and the five frames after it: {after}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
