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

    /// <summary>4x multisampling; smooth edges, but costly on a software renderer.</summary>
    public bool Antialiasing { get; init; } = true;
}

/// <summary>What a window run did.</summary>
public sealed record RunReport(int Frames, double WallSeconds, string? ScreenshotPath, bool ClosedByUser);
