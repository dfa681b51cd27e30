using Hearth.Platform;
using System.Text;
using System.Text.Json;

namespace Tinlark.Scripts.Core.Files;

/// <summary>
/// A JSON file of one T in the persistent data folder. Writes go through a temporary file and a rename, so a
/// crash mid-write never leaves a cut-off file; the file being replaced is kept as "&lt;name&gt;.bak".
/// </summary>
public class FileUtils<T> : FileOperations<T>
{
    private readonly string _path;

    // The periodic writes: snapshots into the writer's reused buffers, so a save a second allocates
    // nothing on the game thread, and written on a pool thread, the newest first.
    private readonly SnapshotFileWriter _snapshots;
    private readonly Utf8JsonWriter _json;

    /// <param name="path">A bare file name inside the persistent data folder.</param>
    public FileUtils(string path)
    {
        _path = PathResolver.GetFullPath(path);
        _snapshots = new SnapshotFileWriter(_path, () => BackupFor(_path), 16 * 1024);
        _json = JsonFields.CreateWriter(_snapshots.Begin());
    }

    /// <summary>The periodic writes on their way to the disk, and what became of them.</summary>
    public SnapshotFileWriter Snapshots => _snapshots;

    /// <summary>The full path of the file.</summary>
    public string FullPath => _path;

    /// <summary>The previous good file, kept by every write.</summary>
    public string BackupPath => _path + ".bak";

    private volatile bool _keepBackup;

    /// <summary>
    /// While set, writes replace the file but leave the backup as it is: what is in the file has not proved
    /// itself yet (a save mended at load), so the last good save stays the one to fall back on.
    /// </summary>
    public bool KeepBackup
    {
        get => _keepBackup;
        set => _keepBackup = value;
    }

    /// <summary>
    /// Whether each write waits until it is on the disk, so a power cut cannot take it; true unless the
    /// game is a throwaway one (see <see cref="Core.SaveManager.Throwaway"/>). A crash of the game never
    /// leaves a half-written file either way.
    /// </summary>
    public bool FlushToDisk
    {
        get => _snapshots.FlushToDisk;
        set => _snapshots.FlushToDisk = value;
    }

    private string? BackupFor(string path) => !_keepBackup && LooksComplete(path) ? BackupPath : null;


    public override bool FileExists() => File.Exists(_path);

    public bool BackupExists() => File.Exists(BackupPath);

    public override Task<T> LoadFileAsync() => ReadAsync(_path);

    /// <summary>Reads the backup kept by the last write.</summary>
    public Task<T> LoadBackupAsync() => ReadAsync(BackupPath);

    /// <summary>Takes the snapshot here, on the caller's thread, and writes it on a pool thread; faults if the write fails.</summary>
    public override Task WriteToFileAsync(T obj)
    {
        byte[] bytes;
        try
        {
            bytes = SaveJson.SerializeToUtf8Bytes(obj);
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
        return Task.Run(() => WriteBytesAsync(bytes));
    }

    /// <summary>
    /// Takes the snapshot here, on the caller's thread (later changes belong to the next one), and hands it
    /// to <see cref="Snapshots"/>, which writes it on a pool thread unless a newer snapshot comes first.
    /// Never waits for the disk and allocates nothing; one thread takes the snapshots.
    /// </summary>
    public void WriteSnapshot(T obj)
    {
        JsonFields.SerializeToUtf8(obj, _snapshots.Begin(), _json);
        _snapshots.Submit();
    }

    /// <summary>Waits for the periodic writes on their way to the disk, if any are; false on time-out.</summary>
    public bool WaitForWrite(TimeSpan timeout) => _snapshots.WaitForIdle(timeout);

    /// <summary>The file's text as it is, for a reader that mends what it cannot parse.</summary>
    public Task<string> ReadTextAsync() => File.ReadAllTextAsync(_path, Encoding.UTF8);

    /// <summary>The backup's text as it is.</summary>
    public Task<string> ReadBackupTextAsync() => File.ReadAllTextAsync(BackupPath, Encoding.UTF8);

    /// <summary>Writes a snapshot at once on this thread, the same way as <see cref="WriteToFileAsync"/> (for the last save at quit).</summary>
    public void WriteNow(T obj) =>
        AtomicFile.WriteAllBytesAtomic(_path, SaveJson.SerializeToUtf8Bytes(obj), BackupFor(_path), FlushToDisk);

    /// <summary>Removes temp files a killed run left beside the file and its backup; only while no other run writes them.</summary>
    public int RemoveStaleTemps() => AtomicFile.RemoveStaleTemps(_path, BackupPath);

    private static async Task<T> ReadAsync(string path)
    {
        string text = await File.ReadAllTextAsync(path, Encoding.UTF8).ConfigureAwait(false);
        return SaveJson.Deserialize<T>(text);
    }

    private Task WriteBytesAsync(byte[] bytes) =>
        // Temp file, flush to disk, rename over the save; the previous good save becomes the backup.
        AtomicFile.WriteAllBytesAtomicAsync(_path, bytes, BackupFor(_path));

    /// <summary>A cheap guard so a cut-off file never replaces the backup: non-empty and ending in '}'.</summary>
    private static bool LooksComplete(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            long length = stream.Length;
            for (long i = length - 1; i >= 0 && i >= length - 64; i--)
            {
                stream.Position = i;
                int b = stream.ReadByte();
                if (b is ' ' or '\t' or '\r' or '\n')
                    continue;
                return b == '}';
            }
            return false;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (DirectoryNotFoundException)
        {
            return false;
        }
    }
}
