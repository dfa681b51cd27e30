using Hearth.Platform;
using System.Buffers;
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

    // One buffer for the periodic writes, so a save a second allocates nothing on the game thread.
    // Busy from the snapshot until its write has finished; a write asked for meanwhile gets its own array.
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private readonly Utf8JsonWriter _writer;
    private int _bufferBusy;

    /// <param name="path">A bare file name inside the persistent data folder.</param>
    public FileUtils(string path)
    {
        _path = PathResolver.GetFullPath(path);
        _writer = JsonFields.CreateWriter(_buffer);
    }

    /// <summary>The full path of the file.</summary>
    public string FullPath => _path;

    /// <summary>The previous good file, kept by every write.</summary>
    public string BackupPath => _path + ".bak";


    public override bool FileExists() => File.Exists(_path);

    public bool BackupExists() => File.Exists(BackupPath);

    public override Task<T> LoadFileAsync() => ReadAsync(_path);

    /// <summary>Reads the backup kept by the last write.</summary>
    public Task<T> LoadBackupAsync() => ReadAsync(BackupPath);

    public override Task WriteToFileAsync(T obj)
    {
        if (Interlocked.CompareExchange(ref _bufferBusy, 1, 0) != 0)
            return WriteCopyAsync(obj);
        try
        {
            // The snapshot is taken here, on the caller's thread: later changes belong to the next write.
            JsonFields.SerializeToUtf8(obj, _buffer, _writer);
        }
        catch (Exception e)
        {
            Volatile.Write(ref _bufferBusy, 0);
            return Task.FromException(e);
        }
        // Off the game thread: the flush to disk blocks. A plain blocking write on one pool thread is
        // cheaper than an async file stream hopping between threads.
        return Task.Factory.StartNew(static s => ((FileUtils<T>)s!).WriteBufferAndRelease(), this,
            CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
    }

    private void WriteBufferAndRelease()
    {
        try
        {
            AtomicFile.WriteAllBytesAtomic(_path, _buffer.WrittenSpan, LooksComplete(_path) ? BackupPath : null);
        }
        finally
        {
            Volatile.Write(ref _bufferBusy, 0);
        }
    }

    private Task WriteCopyAsync(T obj)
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

    /// <summary>The file's text as it is, for a reader that mends what it cannot parse.</summary>
    public Task<string> ReadTextAsync() => File.ReadAllTextAsync(_path, Encoding.UTF8);

    /// <summary>The backup's text as it is.</summary>
    public Task<string> ReadBackupTextAsync() => File.ReadAllTextAsync(BackupPath, Encoding.UTF8);

    /// <summary>Writes a snapshot at once on this thread, the same way as <see cref="WriteToFileAsync"/> (for the last save at quit).</summary>
    public void WriteNow(T obj) =>
        AtomicFile.WriteAllBytesAtomic(_path, SaveJson.SerializeToUtf8Bytes(obj), LooksComplete(_path) ? BackupPath : null);

    /// <summary>Removes temp files a killed run left beside the file and its backup; only while no other run writes them.</summary>
    public int RemoveStaleTemps() => AtomicFile.RemoveStaleTemps(_path, BackupPath);

    private static async Task<T> ReadAsync(string path)
    {
        string text = await File.ReadAllTextAsync(path, Encoding.UTF8).ConfigureAwait(false);
        return SaveJson.Deserialize<T>(text);
    }

    private Task WriteBytesAsync(byte[] bytes) =>
        // Temp file, flush to disk, rename over the save; the previous good save becomes the backup.
        AtomicFile.WriteAllBytesAtomicAsync(_path, bytes, LooksComplete(_path) ? BackupPath : null);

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
