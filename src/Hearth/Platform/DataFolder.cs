namespace Hearth.Platform;

/// <summary>
/// The folder where the game keeps what must survive a restart (preferences, the save, the log).
/// An explicit override (from <c>--data-dir</c>) wins; otherwise the usual per-user place of the OS:
/// Linux <c>$XDG_DATA_HOME/app</c> or <c>~/.local/share/app</c>, Windows <c>%APPDATA%\app</c>,
/// macOS <c>~/Library/Application Support/app</c>. The folder is created on construction; when it
/// cannot be created or written, <see cref="Problem"/> says why instead of the constructor throwing,
/// so a game can still run (unsaved) and tell the player.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(string appName, string? overrideDirectory = null, IEnvironmentLookup? environment = null)
    {
        Path = Resolve(appName, overrideDirectory, environment ?? SystemEnvironment.Instance);
        Problem = Prepare(Path);
    }

    /// <summary>The absolute path of the folder.</summary>
    public string Path { get; }

    /// <summary>Why nothing can be written here (the folder cannot be made, or refuses a file); null when it is usable.</summary>
    public string? Problem { get; }

    public bool IsWritable => Problem == null;

    private static string? Prepare(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            // Permissions, read-only mounts and owners all show in one real write.
            var probe = System.IO.Path.Combine(path, $".write-test-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the data folder {path} cannot be written ({e.Message})";
        }
    }

    /// <summary>
    /// The path of a file directly inside the folder. Only a bare file name is accepted: no rooted
    /// paths, no directory separators and no "..", so a name from settings can never escape the folder.
    /// </summary>
    /// <exception cref="ArgumentException">The name is empty or not a bare file name.</exception>
    public string Combine(string fileName)
    {
        ValidateFileName(fileName, nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    /// <summary>Works out the folder's absolute path without touching the disk.</summary>
    public static string Resolve(string appName, string? overrideDirectory, IEnvironmentLookup environment)
    {
        ValidateFileName(appName, nameof(appName));
        ArgumentNullException.ThrowIfNull(environment);

        if (!string.IsNullOrWhiteSpace(overrideDirectory))
            return System.IO.Path.GetFullPath(overrideDirectory);

        var home = environment.HomeDirectory;
        return environment.OS switch
        {
            HostOS.Windows => System.IO.Path.Combine(
                AbsoluteOrNull(environment.GetVariable("APPDATA")) ?? System.IO.Path.Combine(home, "AppData", "Roaming"),
                appName),
            HostOS.MacOS => System.IO.Path.Combine(home, "Library", "Application Support", appName),
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            _ => System.IO.Path.Combine(
                AbsoluteOrNull(environment.GetVariable("XDG_DATA_HOME")) ?? System.IO.Path.Combine(home, ".local", "share"),
                appName),
        };
    }

    private static string? AbsoluteOrNull(string? dir) =>
        !string.IsNullOrWhiteSpace(dir) && System.IO.Path.IsPathRooted(dir) ? dir : null;

    private static void ValidateFileName(string name, string paramName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name, paramName);
        // Both separators are refused on every OS, so a name that is safe here is safe everywhere.
        if (System.IO.Path.IsPathRooted(name)
            || name.Contains("..", StringComparison.Ordinal)
            || name == "."
            || name.IndexOfAny(['/', '\\', '\0', ':']) >= 0)
            throw new ArgumentException($"'{name}' is not a bare file name.", paramName);
    }
}
