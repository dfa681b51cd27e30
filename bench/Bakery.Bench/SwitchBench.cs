using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;

namespace Bakery.Bench;

/// <summary>
/// The frames around the switch from the loading screen to the bakery (everything bought), on the
/// headless host: what the loading screen's frames, the frame that opens the bakery and the few after
/// it cost to step and allocate, for a first start in a fresh process (what a player gets: nothing
/// is compiled or built ahead but what the loading screen does itself) and for a second one in the
/// same process (the difference is what the runtime's first compilation of the code costs).
/// </summary>
public static class SwitchBench
{
    public static void Run()
    {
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
            var prepared = false;
            for (var i = 0; i < 600 && (switched < 0 || i < switched + 6); i++)
            {
                var wasGame = game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game;
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var t = Stopwatch.GetTimestamp();
                host.StepFrame();
                frames.Add((Stopwatch.GetElapsedTime(t).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes));
                if (!wasGame && game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game) switched = i;
                else if (!wasGame) prepared = game.World.Scenes.IsPrepared;
            }
            if (switched < 0) throw new InvalidOperationException("The bakery did not load.");
            var worst = 0;
            for (var i = 1; i < switched; i++)
                if (frames[i].Ms > frames[worst].Ms) worst = i;
            var others = 0.0;
            for (var i = 0; i < switched; i++)
                if (i != worst) others = Math.Max(others, frames[i].Ms);
            var after = string.Join(", ", frames.Skip(switched).Take(6).Select(f => $"{f.Ms:F1} ms ({f.Bytes / 1024.0 / 1024.0:F1} MB)"));
            var built = prepared ? "built behind the bar" : "built at the switch";
            Console.WriteLine($"switch, {label}: loading frames up to {frames[worst].Ms:F1} ms (frame {worst} of {switched}; the others up to {others:F1} ms); the bakery {built}; the switch and the five frames after it: {after}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
