using System.Diagnostics;

namespace Hearth.Raylib.Tests;

/// <summary>Runs the test scene once in a child process with a window and keeps what it left behind.</summary>
public class TestSceneRun : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "hearth-window-" + Guid.NewGuid().ToString("N"));

    public TestSceneRun() : this(null) { }

    /// <param name="renderScale">Draws the 3D scene at this scale and replays each frame (passed on to the child).</param>
    protected TestSceneRun(string? renderScale)
        : this(renderScale == null ? ["1.5"] : ["1.5", renderScale], WindowChild.Flag) { }

    /// <param name="flag">The child's mode; it is given the screenshot's path and then <paramref name="args"/>.</param>
    protected TestSceneRun(string[] args, string flag)
    {
        if (!WindowFactAttribute.HasDisplay) return;
        Directory.CreateDirectory(_dir);
        ScreenshotPath = Path.Combine(_dir, "test-scene.png");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(WindowChild).Assembly.Location);
        start.ArgumentList.Add(flag);
        start.ArgumentList.Add(ScreenshotPath);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            child.Kill(entireProcessTree: true);
            TimedOut = true;
        }
        child.WaitForExit();
        ExitCode = child.ExitCode;
        Output = stdout.Result + stderr.Result;
    }

    public string? ScreenshotPath { get; }
    public int ExitCode { get; }
    public bool TimedOut { get; }
    public string Output { get; } = "";

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The test scene with its 3D pass at half the window's resolution, each frame replayed through the plain shader.</summary>
public sealed class HalfScaleTestSceneRun() : TestSceneRun("0.5");

/// <summary>The instancing scene, in a window child of its own.</summary>
public sealed class InstancingRun() : TestSceneRun([], WindowChild.InstancingFlag);

/// <summary>The instancing scene handed to the rasteriser after every triangle: before each call but the first.</summary>
public sealed class HandOffInstancingRun() : TestSceneRun(["1"], WindowChild.InstancingFlag);

/// <summary>The UI panels scene, in a window child of its own.</summary>
public sealed class UiPanelsRun() : TestSceneRun([], WindowChild.UiPanelsFlag);
