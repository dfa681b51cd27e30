/*
 * Ten times over, starts a child process that writes settings, kills it after a random delay and
 * loads the file in the test process. The rounds share one directory, so each child starts on what
 * the killed one left. The child's line "writing" tells the test when the delay may begin.
 */
using System.Diagnostics;

namespace Bakery.Tests.Pause;

/// <summary>The game killed while it writes settings.json: the next start reads the old settings or the new ones, never a broken file.</summary>
public class SettingsCrashTests
{
    [Fact]
    public void Killing_the_game_while_it_writes_settings_never_leaves_a_file_the_next_start_cannot_read()
    {
        using var dir = new TempDir();
        var child = typeof(ChildProgram).Assembly.Location;
        var path = Path.Combine(dir.Path, GameSettings.UserFileName);
        // The fixed seed repeats the same delays in each test run; where in a write the kill lands
        // still varies.
        var rng = new Random(4321);
        var kills = 0;
        for (var round = 0; round < 10; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { child, "settings-writer", dir.Path }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var writing = new ManualResetEventSlim();
            p.OutputDataReceived += (_, e) => { if (e.Data == "writing") writing.Set(); };
            // Reading the error stream, even to drop it, keeps the child from blocking on a full
            // pipe.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            writing.Wait(TimeSpan.FromSeconds(30));
            Thread.Sleep(rng.Next(0, 250));
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                kills++;
            }
            p.WaitForExit();

            var problems = new List<string>();
            var settings = GameSettings.Load(dir.Path, [], problems);
            Assert.True(problems.Count == 0, $"round {round}: {string.Join("; ", problems)}");
            // One whole write or the one before it: the two volumes always belong together.
            Assert.Contains(settings.Audio.MasterVolume, new[] { 0.25f, 0.75f });
            // Valid pairs are 0.25 with 0.75 and fullscreen on, or 0.75 with 0.25 and fullscreen
            // off. Two equal volumes would mean a mixture of two writes.
            Assert.Equal(1f - settings.Audio.MasterVolume, settings.Audio.SfxVolume, 3);
            Assert.Equal(settings.Audio.MasterVolume == 0.25f, settings.Window.Fullscreen);
            Assert.Empty(Directory.GetFiles(dir.Path, "*damaged*"));
        }
        // Rounds in which the child ended by itself prove nothing, so at most one is accepted.
        Assert.True(kills >= 9, $"only {kills} of 10 runs were killed");
    }
}
