using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Hearth.Diagnostics;

namespace Bakery.Crash;

/// <summary>
/// Writes crash-&lt;time&gt;.txt into the data folder: the version, the system, the GL renderer, the
/// fault with its stack, the settings in force and the last lines of the log, so a player can send
/// us one file. Keys and tokens never reach it: secret settings are shown as hidden, and their
/// values are struck from the whole text (a message or a log line could quote one).
/// </summary>
public static class CrashReport
{
    public const string FilePrefix = "crash-";
    public const string Hidden = "(hidden)";

    /// <summary>Beside the reports: the path of the last one, until the next start has told the player.</summary>
    public const string PendingFileName = "last-crash.txt";

    /// <summary>What a report holds, gathered by the game as it crashes.</summary>
    public sealed record Contents(
        string Version,
        string? Renderer,
        CrashHandler.Fault Fault,
        string Saved,
        IReadOnlyList<(string Key, string Value, bool Secret)> Settings,
        IReadOnlyList<string> LogLines,
        IReadOnlyCollection<string> Secrets,
        DateTimeOffset Time);

    public static string FileNameFor(DateTimeOffset time) =>
        FilePrefix + time.UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt";

    /// <summary>The report's text, secrets struck out.</summary>
    public static string Text(Contents c)
    {
        ArgumentNullException.ThrowIfNull(c);
        var inv = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.AppendLine("Hollowbrook Bakery crash report");
        b.Append("Time: ").AppendLine(c.Time.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", inv));
        b.Append("Version: ").AppendLine(c.Version);
        b.Append("OS: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.RuntimeIdentifier)
            .Append("), ").AppendLine(RuntimeInformation.FrameworkDescription);
        b.Append("GL renderer: ").AppendLine(c.Renderer ?? "none (no window)");
        b.Append("Where: ").AppendLine(c.Fault.Where);
        b.Append("Save: ").AppendLine(c.Saved);
        b.AppendLine();
        b.AppendLine("Exception:");
        b.AppendLine(c.Fault.Exception.ToString());
        b.AppendLine();
        b.AppendLine("Settings in force:");
        foreach (var (key, value, secret) in c.Settings)
            b.Append("  ").Append(key).Append(" = ").AppendLine(secret ? (value.Length == 0 ? "(empty)" : Hidden) : value);
        b.AppendLine();
        b.Append("Last ").Append(c.LogLines.Count.ToString(inv)).AppendLine(" log lines:");
        foreach (var line in c.LogLines) b.AppendLine(line);
        return Strike(b.ToString(), c.Secrets);
    }

    /// <summary>Every occurrence of a secret replaced; short values (a port-sized string) are not secrets worth striking.</summary>
    internal static string Strike(string text, IEnumerable<string> secrets)
    {
        // Longest first, so a secret that contains another is struck whole.
        foreach (var secret in secrets.Where(s => s.Length >= 6).Distinct().OrderByDescending(s => s.Length))
            text = text.Replace(secret, Hidden, StringComparison.Ordinal);
        return text;
    }

    /// <summary>Writes the report into <paramref name="folder"/> (the temp folder if that fails) and returns its path.</summary>
    public static string Write(string folder, Contents c)
    {
        var text = Text(c);
        var name = FileNameFor(c.Time);
        try
        {
            return WriteNew(folder, name, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WriteNew(Path.GetTempPath(), name, text);
        }
    }

    private static string WriteNew(string folder, string name, string text)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        // Two crashes in one second keep both reports.
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, Path.GetFileNameWithoutExtension(name) + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt");
        File.WriteAllText(path, text, new UTF8Encoding(false));
        return path;
    }

    /// <summary>Notes the report for the next start.</summary>
    public static void MarkPending(string folder, string reportPath) =>
        File.WriteAllText(Path.Combine(folder, PendingFileName), reportPath);

    /// <summary>The report of a run that crashed and has not been told yet (and forgets it); null when the last run ended well.</summary>
    public static string? TakePending(string folder)
    {
        var marker = Path.Combine(folder, PendingFileName);
        try
        {
            if (!File.Exists(marker)) return null;
            var path = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            return path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
