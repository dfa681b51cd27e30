using System.CommandLine.Parsing;
using System.Globalization;

namespace Bakery;

/// <summary>
/// Reading and checking the command line's values: a value that is not a number, or out of its
/// range, is an error with a message that says what is wanted (never an exception), and a file or
/// folder the game would write into at the end is checked before the game starts.
/// </summary>
public static class CommandLineValues
{
    /// <summary>Exit code of a command line the game refuses.</summary>
    public const int UsageExit = 2;

    public const float LeastTimeScale = 0.01f;
    public const float MostTimeScale = 1000f;
    public const int LeastDays = 1;
    public const int MostDays = 200;

    private static string? Token(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : null;

    private static string Shown(string? text) => text == null ? "nothing" : "'" + text + "'";

    public static float TimeScale(ArgumentResult r)
    {
        var text = Token(r);
        // Below a hundredth the game barely moves; above a thousand a frame spans whole minutes of play.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= LeastTimeScale && v <= MostTimeScale)
            return v;
        r.AddError($"--time-scale must be a finite number from 0.01 to 1000 (got {Shown(text)}).");
        return 1f;
    }

    public static double? QuitAfter(ArgumentResult r)
    {
        var text = Token(r);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= 0)
            return v;
        r.AddError($"--quit-after must be a finite number of seconds, 0 or more (got {Shown(text)}).");
        return null;
    }

    public static int Days(ArgumentResult r)
    {
        var text = Token(r);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= LeastDays && v <= MostDays)
            return v;
        r.AddError($"--days must be a whole number from 1 to 200 (got {Shown(text)}).");
        return LeastDays;
    }

    public static int? Seed(ArgumentResult r)
    {
        var text = Token(r);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) return v;
        r.AddError($"--seed must be a whole number from {int.MinValue} to {int.MaxValue} (got {Shown(text)}).");
        return null;
    }

    /// <summary>The report's <c>--seeds 1,2,3</c>: one or more whole numbers, each played once.</summary>
    public static int[]? Seeds(ArgumentResult r)
    {
        var text = Token(r);
        var parts = (text ?? "").Split(',', StringSplitOptions.TrimEntries);
        var seeds = new List<int>();
        foreach (var part in parts)
        {
            if (!int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || seeds.Contains(v))
            {
                r.AddError($"--seeds must be different whole numbers separated by commas, such as 1,2,3 (got {Shown(text)}).");
                return null;
            }
            seeds.Add(v);
        }
        if (seeds.Count <= MostSeeds) return seeds.ToArray();
        r.AddError($"--seeds plays at most {MostSeeds} seeds (got {seeds.Count}).");
        return null;
    }

    public const int MostSeeds = 10;

    /// <summary>A folder option: an empty value would silently mean the default folder, so it is an error.</summary>
    public static string? Folder(ArgumentResult r, string option)
    {
        var text = Token(r);
        if (!string.IsNullOrWhiteSpace(text)) return text;
        r.AddError($"{option} needs a folder (got {Shown(text)}).");
        return null;
    }

    /// <summary>
    /// Settings a run with <c>--quit-after</c> plays with: it must end on time, so a window that loses
    /// the focus does not pause it (a pause stops the game clock that the quit counts on).
    /// </summary>
    public static KeyValuePair<string, string?>[] TimedRunSettings(double? quitAfter) =>
        quitAfter != null ? [new("Window:PauseWhenUnfocused", "false")] : [];

    /// <summary>Null when the report's folder and the frame-stats file (either may be absent) can be written; else why not.</summary>
    public static string? CannotWriteOutputs(string? reportFolder, string? frameStatsFile) =>
        (reportFolder != null ? CannotWriteFolder("--report", reportFolder) : null)
        ?? (frameStatsFile != null ? CannotWriteFile("--frame-stats", frameStatsFile) : null);

    /// <summary>
    /// Null when <paramref name="folder"/> is, or can be made, a folder the game can write a file in;
    /// else why not. Made here if missing, as the report would make it.
    /// </summary>
    public static string? CannotWriteFolder(string option, string folder)
    {
        try
        {
            if (File.Exists(folder)) return $"{option}: '{folder}' is a file, not a folder.";
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option}: cannot write into '{folder}' ({e.Message}).";
        }
    }

    /// <summary>Null when the game can write the file <paramref name="file"/> (its folder made if missing); else why not.</summary>
    public static string? CannotWriteFile(string option, string file)
    {
        try
        {
            if (string.IsNullOrWhiteSpace(file)) return $"{option} needs a file name.";
            if (Directory.Exists(file)) return $"{option}: '{file}' is a folder, not a file.";
            var folder = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            var existed = File.Exists(file);
            using (new FileStream(file, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(file);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option}: cannot write '{file}' ({e.Message}).";
        }
    }
}
