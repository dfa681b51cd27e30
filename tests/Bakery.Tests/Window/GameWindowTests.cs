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
                    var colours = new HashSet<int>();
                    for (var y = 0; y < image.Height; y += 4)
                        for (var x = 0; x < image.Width; x += 4)
                        {
                            var p = pixels[y * image.Width + x];
                            colours.Add((p.R >> 3) << 10 | (p.G >> 3) << 5 | (p.B >> 3));
                        }
                    Assert.True(colours.Count > 40, $"{name} looks blank ({colours.Count} colours)");
                }
                finally { RL.UnloadImageColors(pixels); }
            }
            finally { RL.UnloadImage(image); }
        }
        var log = File.ReadAllText(Path.Combine(dir.Path, BakeryGame.LogFileName));
        Assert.DoesNotContain(" ERROR ", log);
    }

    private static (int Exit, string Output) RunGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(BakeryGame).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
