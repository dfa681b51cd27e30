namespace Bakery;

/// <summary>Whether a window can open at all; the window library crashes the process when there is no display.</summary>
public static class DisplayCheck
{
    /// <summary>A message for the player when there is plainly no display; null when a window may open.</summary>
    public static string? Missing() => Missing(Environment.GetEnvironmentVariable);

    public static string? Missing(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        // Windows and macOS always have a desktop to open on; other systems need an X display.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        if (!string.IsNullOrWhiteSpace(variable("DISPLAY")))
            return null;
        return "No display found (DISPLAY is not set), so the game window cannot open. " +
               "Run without a window with --headless, or on a virtual display with xvfb-run, " +
               "e.g. xvfb-run -a dotnet run --project src/Bakery";
    }
}
