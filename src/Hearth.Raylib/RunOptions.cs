namespace Hearth.Raylib;

/// <summary>How long a window run lasts and what it leaves behind.</summary>
public sealed class RunOptions
{
    /// <summary>Close after this much game time; null runs until the window is closed.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>Close after this many frames; null for no limit.</summary>
    public int? QuitAfterFrames { get; init; }

    /// <summary>Save the last frame as a PNG here before closing.</summary>
    public string? ScreenshotPath { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>
    /// 4x multisampling; smooth edges, but costly on a software renderer. Null chooses: on with a
    /// hardware GPU, off on a software renderer (told by the GL renderer string).
    /// </summary>
    public bool? Antialiasing { get; init; }

    /// <summary>Write one CSV row per frame here (step, submit, present, draw calls, triangles, bytes).</summary>
    public string? FrameStatsPath { get; init; }

    /// <summary>Which frames count toward the closing frame-time line; null counts every frame.</summary>
    public Func<World, bool>? MeasureFrame { get; init; }

    /// <summary>Said in brackets after the closing frame-time line (which frames it covers).</summary>
    public string? MeasureLabel { get; init; }

    /// <summary>
    /// The yardstick: every measured frame is followed by a replay of what it submitted (the same
    /// meshes, instances and camera) with the plainest shader and no UI, the world not stepped; the
    /// replays are timed apart and close the run with a "Replay frame time:" line beside the frame's.
    /// </summary>
    public bool Replay { get; init; }

    /// <summary>
    /// Triangles between two hand-overs to the rasteriser: null leaves it to the renderer (every
    /// <see cref="Rendering.RaylibRenderer.SoftwareHandOffTriangles"/> on a software renderer, only
    /// at the swap on a GPU), 0 hands the whole frame over at the swap.
    /// </summary>
    public int? HandOffEveryTriangles { get; init; }
}

/// <summary>What a window run did.</summary>
public sealed record RunReport(int Frames, double WallSeconds, string? ScreenshotPath, bool ClosedByUser);
