namespace Hearth.Raylib.Demo;

/// <summary>What a test-scene run does; the caller parses its own command line.</summary>
public sealed class DemoOptions
{
    /// <summary>Save the last frame here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Close after this much time; a screenshot run without it closes after one second.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>The render scale to draw the 3D scene at; null leaves it to the machine.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Follow every frame with its replay through the plain shader.</summary>
    public bool Replay { get; init; }
}

/// <summary>Opens the engine's test scene in a window.</summary>
public static class DemoProgram
{
    public static int Run(DemoOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var screenshot = options.ScreenshotPath;
        // A screenshot run that never ends would never write its file.
        var quitAfter = options.QuitAfterSeconds ?? (screenshot != null ? 1.0 : null);

        using var world = new World();
        world.TargetFrameRate = 60;
        TestScene.Build(world);
        if (options.RenderScale is float scale) Hearth.Rendering.RenderScale.Of(world).Requested = scale;
        var host = new RaylibHost { Title = "Hearth test scene" };
        var report = host.Run(world, new RunOptions { QuitAfterSeconds = quitAfter, ScreenshotPath = screenshot, Replay = options.Replay });
        Console.WriteLine($"Ran {report.Frames} frames in {report.WallSeconds:0.00} s.");
        Console.WriteLine($"3D drawn at {Hearth.Rendering.RenderScale.Of(world).Current * 100f:0}%.");
        if (host.ReplayStats is { } replays) Console.WriteLine($"Replayed {replays.MeasuredCount} frames: {replays.Run()}.");
        if (screenshot != null)
        {
            if (report.ScreenshotPath == null) { Console.Error.WriteLine("The screenshot was not written."); return 1; }
            Console.WriteLine($"Screenshot: {report.ScreenshotPath}");
        }
        return 0;
    }
}
