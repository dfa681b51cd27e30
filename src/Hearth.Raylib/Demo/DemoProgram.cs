using System.Globalization;

namespace Hearth.Raylib.Demo;

/// <summary>Opens the test scene in a window: <c>[--screenshot FILE] [--quit-after SECONDS]</c>.</summary>
public static class DemoProgram
{
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? screenshot = null;
        double? quitAfter = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot" when i + 1 < args.Length:
                    screenshot = args[++i];
                    break;
                case "--quit-after" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s):
                    quitAfter = s;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown or incomplete argument '{args[i]}'. Usage: [--screenshot FILE] [--quit-after SECONDS]");
                    return 2;
            }
        }
        // A screenshot run that never ends would never write its file.
        if (screenshot != null && quitAfter == null) quitAfter = 1.0;

        using var world = new World();
        world.TargetFrameRate = 60;
        TestScene.Build(world);
        var host = new RaylibHost { Title = "Hollowbrook Bakery - test scene" };
        var report = host.Run(world, new RunOptions { QuitAfterSeconds = quitAfter, ScreenshotPath = screenshot });
        Console.WriteLine($"Ran {report.Frames} frames in {report.WallSeconds:0.00} s.");
        if (screenshot != null)
        {
            if (report.ScreenshotPath == null) { Console.Error.WriteLine("The screenshot was not written."); return 1; }
            Console.WriteLine($"Screenshot: {report.ScreenshotPath}");
        }
        return 0;
    }
}
