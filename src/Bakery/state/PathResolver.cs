using System.Diagnostics.CodeAnalysis;

namespace Tinlark.Scripts.Core.Files;

/// <summary>Turns a bare file name into a path inside the persistent data folder.</summary>
public static class PathResolver
{
    private static string? s_persistentDataPath;

    /// <summary>
    /// The persistent data folder, set by the game at start-up (process-wide, like the platform's own).
    /// Setting null unsets it.
    /// </summary>
    [AllowNull]
    public static string PersistentDataPath
    {
        get => s_persistentDataPath
            ?? throw new InvalidOperationException("PathResolver.PersistentDataPath has not been set; the game sets it at start-up.");
        set
        {
            if (value != null && value.Trim().Length == 0)
                throw new ArgumentException("The persistent data folder must not be empty.", nameof(value));
            s_persistentDataPath = value == null ? null : Path.GetFullPath(value);
        }
    }

    /// <summary>The persistent data folder joined with <paramref name="fileName"/>, which must be a bare file name.</summary>
    public static string GetFullPath(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (!IsBareFileName(fileName))
            throw new ArgumentException($"\"{fileName}\" is not a bare file name.", nameof(fileName));
        return Path.Join(PersistentDataPath, fileName);
    }

    private static bool IsBareFileName(string fileName)
    {
        if (fileName.Trim().Length == 0 || fileName == "." || fileName.Contains("..", StringComparison.Ordinal))
            return false;
        if (Path.IsPathRooted(fileName))
            return false;
        // Both separators everywhere, so a name that works on one platform works on all.
        if (fileName.Contains('/', StringComparison.Ordinal) || fileName.Contains('\\', StringComparison.Ordinal))
            return false;
        return fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }
}
