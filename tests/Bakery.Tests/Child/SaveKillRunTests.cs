using System.Diagnostics;
using Core;
using DataModels;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.Child;

/// <summary>
/// The game killed again and again just as it saves, restarted after each kill: progress survives every
/// cycle, the backup is never empty and temporary files never pile up.
/// </summary>
public class SaveKillRunTests
{
    private const int Kills = 200;
    private const int Lanes = 8;
    private const int Wallet = 918_273_645;
    private const int ExtraRecords = 20_000;

    [Fact]
    public void Two_hundred_kills_while_saving_never_lose_the_progress_or_the_backup()
    {
        var clock = Stopwatch.StartNew();
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var killed = 0;
        // Separate folders in parallel keep the run short; each lane is one player's folder.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            using var dir = new TempDir();
            var data = DefaultGameDataCreator.Create();
            data.money = Wallet;
            data.ObjectDatas[2].isOpened = true;
            // Records this build does not know are kept as they are; they make each write (and backup) long
            // enough that kills land inside it.
            for (var i = 0; i < ExtraRecords; i++) data.ObjectDatas.Add(new ObjectData { id = 1000 + i, name = "Old Oven " + i, openAmounts = [10, 20, 30] });
            GameRun.WriteSave(dir.Path, data);
            var rng = new Random(1000 + lane);
            var save = Path.Combine(dir.Path, SaveManager.SaveFileName);
            for (var cycle = 0; cycle < Kills / Lanes; cycle++)
            {
                var problem = Cycle(dir.Path, save, rng, ref killed);
                if (problem != null)
                {
                    failures.Enqueue($"lane {lane} cycle {cycle}: {problem}");
                    return;
                }
            }
            // A last clean start clears what the final kill left.
            var (exit, output) = GameProcess.Run(["--headless", "--quit-after", "2", "--time-scale", "50", "--data-dir", dir.Path]);
            if (exit != 0) failures.Enqueue($"lane {lane} last run: exit {exit}: {output}");
            if (Temps(dir.Path) is { Length: > 0 } left) failures.Enqueue($"lane {lane}: temporary files left after a clean run: {string.Join(", ", left)}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        Assert.Equal(Kills, killed);
        Console.WriteLine($"{killed} kills in {clock.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>One start, a kill soon after a save is seen, and the checks; null when all is well.</summary>
    private static string? Cycle(string dir, string save, Random rng, ref int killed)
    {
        var before = File.GetLastWriteTimeUtc(save);
        using (var game = GameProcess.Start(["--headless", "--quit-after", "100000", "--time-scale", "50", "--data-dir", dir]))
        {
            var wait = Stopwatch.StartNew();
            while (File.GetLastWriteTimeUtc(save) <= before && !game.HasExited && wait.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(2);
            if (game.HasExited) return "the game ended by itself: " + game.Output;
            if (wait.Elapsed >= TimeSpan.FromSeconds(30)) return "no save was seen: " + game.Output;
            // Saves come every frame or two at this speed: any moment now is mid-save or close to it.
            Thread.Sleep(rng.Next(0, 40));
            game.Kill();
            Interlocked.Increment(ref killed);
            var output = game.Output;
            foreach (var bad in new[] { "could not be read", "No save at", "starting a new game", "Saving failed" })
                if (output.Contains(bad, StringComparison.Ordinal)) return $"the run said \"{bad}\": {output}";
        }

        string? check = Check(save, "save") ?? Check(save + ".bak", "backup");
        if (check != null) return check;
        // One write may be cut short by the kill (the save's temp file and the backup's); the next start clears them.
        var temps = Temps(dir);
        return temps.Length > 2 ? $"{temps.Length} temporary files: {string.Join(", ", temps)}" : null;
    }

    private static string? Check(string path, string what)
    {
        if (!File.Exists(path)) return $"no {what}";
        var text = File.ReadAllText(path);
        if (text.Length == 0) return $"the {what} is empty";
        try
        {
            var data = SaveJson.Deserialize<GameData>(text);
            if (data.money != Wallet) return $"the {what} holds {data.money} coins, not {Wallet}";
            if (!data.ObjectDatas[2].isOpened) return $"the {what} lost an opened object";
        }
        catch (System.Text.Json.JsonException e)
        {
            return $"the {what} does not read: {e.Message}";
        }
        return null;
    }

    private static string[] Temps(string dir) => Directory.GetFiles(dir, "*.tmp").Select(Path.GetFileName).OfType<string>().ToArray();
}
