/*
 * Starts the real game headless in a child process, kills it after a random delay and then reads
 * the save it left, twelve times over. The rounds share one data folder, so each launch begins
 * with the save that survived the previous kill.
 */
using System.Diagnostics;
using Core;
using DataModels;
using Tinlark.Scripts.Core.Files;

namespace Bakery.Tests.State;

/// <summary>The game killed at random moments while it saves must always leave a save that loads.</summary>
public class SaveCrashTests
{
    [Fact]
    public void Killing_the_game_mid_save_never_leaves_a_save_that_fails_to_load()
    {
        using var dir = new TempDir();
        var game = typeof(BakeryGame).Assembly.Location;
        // The fixed seed repeats the same delays on each run, though the point at which the kill
        // lands still depends on the machine.
        var rng = new Random(1234);
        var path = Path.Combine(dir.Path, SaveManager.SaveFileName);
        var kills = 0;
        for (var round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { game, "--headless", "--quit-after", "100000", "--data-dir", dir.Path }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both pipes are drained, since a child that fills an unread pipe would block on its
            // next write.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Wait until the first save exists, then a random while longer: the game saves as fast as it can step.
            var wait = Stopwatch.StartNew();
            while (!File.Exists(path) && wait.Elapsed < TimeSpan.FromSeconds(30) && !p.HasExited) Thread.Sleep(5);
            Thread.Sleep(rng.Next(0, 400));
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                kills++;
            }
            // Kill only requests the end, so the file is read after the process has really gone.
            p.WaitForExit();

            Assert.True(File.Exists(path), $"round {round}: no save on disk");
            var data = SaveJson.Deserialize<GameData>(File.ReadAllText(path));
            Assert.Equal(28, data.ObjectDatas.Count);
            Assert.Empty(Directory.GetFiles(dir.Path, "*damaged*"));
        }
        // At most two rounds may end without a kill, or the test would prove too little.
        Assert.True(kills >= 10);
    }
}
