namespace Hearth.Raylib;

/// <summary>
/// Keeps a requested window size sane: too small (or negative) and too large sizes crash the window
/// library or the display server, so sizes are clamped to at least <see cref="MinWidth"/> x
/// <see cref="MinHeight"/> and at most the monitor.
/// </summary>
public static class WindowSize
{
    public const int MinWidth = 320;
    public const int MinHeight = 200;

    /// <summary>The largest window opened before the monitor's size is known; it is resized once it is.</summary>
    public const int OpeningMaxWidth = 1920;
    public const int OpeningMaxHeight = 1080;

    /// <summary>The size clamped into [min, max]; a max of 0 or less (unknown) is taken as the opening limit.</summary>
    public static (int Width, int Height) Fit(int width, int height, int maxWidth, int maxHeight)
    {
        if (maxWidth <= 0) maxWidth = OpeningMaxWidth;
        if (maxHeight <= 0) maxHeight = OpeningMaxHeight;
        return (Math.Clamp(width, MinWidth, Math.Max(MinWidth, maxWidth)), Math.Clamp(height, MinHeight, Math.Max(MinHeight, maxHeight)));
    }
}
