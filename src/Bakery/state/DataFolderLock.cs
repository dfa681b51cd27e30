using System.Globalization;
using Hearth.Platform;

namespace Core;

/// <summary>
/// Which copy of the game this is on its data folder. The first copy holds "bakery.lock" for the whole run:
/// it alone writes the save and "bakery.log". A copy that finds the lock held plays unsaved and logs to a file
/// of its own ("bakery.2.log", "bakery.3.log"...), so two copies never write over each other's lines.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string LockFileName = "bakery.lock";
    public const string LogStem = "bakery";
    private const int MostCopies = 9;

    private FileLock? _lock;
    private FileLock? _logLock;

    private DataFolderLock(FileLock? saveLock, FileLock? logLock, int copy, string? logPath, string? problem)
    {
        _lock = saveLock;
        _logLock = logLock;
        Copy = copy;
        LogPath = logPath;
        Problem = problem;
    }

    /// <summary>True for the copy that may write the save.</summary>
    public bool HoldsSave => _lock != null;

    /// <summary>1 for the copy holding the save, 2 and up for the others; 0 when no log file could be had.</summary>
    public int Copy { get; }

    /// <summary>This copy's log file; null when there is none to have (every copy's name taken).</summary>
    public string? LogPath { get; }

    /// <summary>Why the save's lock could not be taken, when it could not.</summary>
    public string? Problem { get; }

    /// <summary>Takes the save's lock in <paramref name="folder"/>, or else the first free second-copy log.</summary>
    public static DataFolderLock Take(string folder)
    {
        var held = FileLock.TryAcquire(Path.Join(folder, LockFileName), out var problem);
        if (held != null)
            return new DataFolderLock(held, null, 1, Path.Join(folder, LogStem + ".log"), null);
        for (int copy = 2; copy <= MostCopies; copy++)
        {
            string n = copy.ToString(CultureInfo.InvariantCulture);
            var logLock = FileLock.TryAcquire(Path.Join(folder, $"{LogStem}.{n}.lock"), out _);
            if (logLock != null)
                return new DataFolderLock(null, logLock, copy, Path.Join(folder, $"{LogStem}.{n}.log"), problem);
        }
        return new DataFolderLock(null, null, 0, null, problem);
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
        _logLock?.Dispose();
        _logLock = null;
    }
}
