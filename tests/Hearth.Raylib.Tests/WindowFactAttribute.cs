namespace Hearth.Raylib.Tests;

/// <summary>A test that needs a display: skipped, saying why, when neither X11 nor Wayland is there.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!HasDisplay) Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset); run under xvfb-run to include window tests.";
    }

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
