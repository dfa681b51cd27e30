/*
 * Starts the built game as a child process with command-line options that make it quit by itself,
 * then judges the run by what it leaves behind: exit code, console output, screenshots, log and
 * frame CSV. Each test uses its own temporary data directory, and those that need an opened bakery
 * write a save there before the launch. RunGame does the launching and collects the output, so a
 * failed exit check can show it.
 */
using System.Diagnostics;
using Core;
using Hearth.Raylib.Tests;
using RL = Raylib_cs.Raylib;

namespace Bakery.Tests.Window;

/// <summary>The game itself in a real window (a child process, as the window needs a process of its own).</summary>
public class GameWindowTests
{
    [WindowFact]
    public unsafe void The_window_opens_on_the_loading_screen_then_shows_the_bakery()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= 4; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        GameRun.WriteSave(dir.Path, data);

        // The loading screen lasts about 2.5 s of game time, so 1.5 s falls within it and 5 s
        // after it. Both runs share the one data directory.
        foreach (var (seconds, name) in new[] { (1.5, "loading.png"), (5.0, "bakery.png") })
        {
            var shot = Path.Combine(dir.Path, name);
            var (exit, output) = RunGame("--data-dir", dir.Path, "--screenshot", shot, "--quit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(exit == 0, $"exit {exit}: {output}");
            var image = RL.LoadImage(shot);
            try
            {
                var pixels = RL.LoadImageColors(image);
                try
                {
                    // Samples every fourth pixel both ways and keeps five bits per channel, so
                    // tiny shade differences do not count as new colours. For example (200, 100,
                    // 50) becomes 25, 12, 6 and packs to 25990.
                    var colours = new HashSet<int>();
                    for (var y = 0; y < image.Height; y += 4)
                        for (var x = 0; x < image.Width; x += 4)
                        {
                            var p = pixels[y * image.Width + x];
                            colours.Add((p.R >> 3) << 10 | (p.G >> 3) << 5 | (p.B >> 3));
                        }
                    // A blank or single-colour picture yields very few distinct values; more than
                    // 40 means something was drawn.
                    Assert.True(colours.Count > 40, $"{name} looks blank ({colours.Count} colours)");
                }
                finally { RL.UnloadImageColors(pixels); }
            }
            finally { RL.UnloadImage(image); }
        }
        var log = File.ReadAllText(Path.Combine(dir.Path, BakeryGame.LogFileName));
        Assert.DoesNotContain(" ERROR ", log);
    }

    [WindowFact]
    public void A_window_run_ends_with_the_frame_time_line_and_writes_one_csv_row_per_frame()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= 4; i++) data.ObjectDatas[i].isOpened = true;
        GameRun.WriteSave(dir.Path, data);
        var csv = Path.Combine(dir.Path, "frames.csv");
        // Four seconds leave time for game scene frames after the loading screen; both kinds are
        // needed below.
        var (exit, output) = RunGame("--data-dir", dir.Path, "--quit-after", "4", "--frame-stats", csv);
        Assert.True(exit == 0, $"exit {exit}: {output}");

        var log = File.ReadAllText(Path.Combine(dir.Path, BakeryGame.LogFileName));
        // Single makes a missing or repeated summary line fail the test.
        var line = log.Split('\n').Single(l => l.Contains("Frame time: ", StringComparison.Ordinal));
        Assert.Matches(@"Frame time: p50 [0-9.]+ ms, p95 [0-9.]+ ms, p99 [0-9.]+ ms, max [0-9.]+ ms over [1-9][0-9]* frames \(game scene only\)", line);

        var rows = File.ReadAllLines(csv);
        Assert.Equal(Hearth.Diagnostics.FrameStatsCsv.Header, rows[0]);
        var cells = rows.Skip(1).Select(r => r.Split(',')).ToList();
        Assert.All(cells, c => Assert.Equal(10, c.Length));
        // The second column is 1 for frames of the game scene and 0 for others. Only the former
        // enter the log's summary, so its frame count must equal the number of these rows.
        var game = cells.Where(c => c[1] == "1").ToList();
        var frames = int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"over (\d+) frames").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(frames, game.Count);
        Assert.Contains(cells, c => c[1] == "0"); // the loading screen
        Assert.All(game, c => Assert.True(int.Parse(c[6], System.Globalization.CultureInfo.InvariantCulture) > 0 && long.Parse(c[8], System.Globalization.CultureInfo.InvariantCulture) > 0, string.Join(',', c)));
    }

    [WindowFact]
    public void The_console_carries_the_games_own_audio_line_and_none_of_the_audio_librarys()
    {
        using var dir = new TempDir();
        var (exit, output) = RunGame("--data-dir", dir.Path, "--quit-after", "1");
        Assert.True(exit == 0, $"exit {exit}: {output}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // One line either way: the device opened, or sound is off.
        Assert.Single(lines, l => l.Contains("Audio: raylib playback device ready.", StringComparison.Ordinal) || l.Contains("Audio: no device, sound is off", StringComparison.Ordinal));
        // raylib's and ALSA's own output ("ALSA lib ...", "WARNING: AUDIO: ...", "INFO: ...") stays in the log.
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal) || l.StartsWith("WARNING:", StringComparison.Ordinal) || l.StartsWith("INFO:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns the exit code with standard output followed by standard error, not interleaved. A
    /// run that overstays gives -1, which fails the callers' check for zero.
    /// </summary>
    private static (int Exit, string Output) RunGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(BakeryGame).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs; if one were left unread, its pipe could fill
        // and block the child before it exits.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            // Takes down any processes the child started too, so no window outlives the test.
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
