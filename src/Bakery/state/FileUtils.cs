using Hearth.Platform;
using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Threading.Tasks.Sources;

namespace Tinlark.Scripts.Core.Files;

/// <summary>
/// A JSON file of one T in the persistent data folder. Writes go through a temporary file and a rename, so a
/// crash mid-write never leaves a cut-off file; the file being replaced is kept as "&lt;name&gt;.bak".
/// </summary>
public class FileUtils<T> : FileOperations<T>, IThreadPoolWorkItem, IValueTaskSource
{
    private readonly string _path;

    // One buffer for the periodic writes, so a save a second allocates nothing on the game thread.
    // Busy from the snapshot until the write's result has been read; a write asked for meanwhile
    // gets its own array. The buffered write is its own pool work item and its own awaitable.
    private readonly ArrayBufferWriter<byte> _buffer = new(16 * 1024);
    private readonly Utf8JsonWriter _writer;
    private readonly ManualResetEventSlim _idle = new(initialState: true);
    private ManualResetValueTaskSourceCore<bool> _written = new() { RunContinuationsAsynchronously = true };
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
    public bool FlushToDisk { get; set; } = true;

    private string? BackupFor(string path) => !_keepBackup && LooksComplete(path) ? BackupPath : null;


    public override bool FileExists() => File.Exists(_path);

    public bool BackupExists() => File.Exists(BackupPath);

    public override Task<T> LoadFileAsync() => ReadAsync(_path);

    /// <summary>Reads the backup kept by the last write.</summary>
    public Task<T> LoadBackupAsync() => ReadAsync(BackupPath);

    public override Task WriteToFileAsync(T obj) => WriteSnapshotAsync(obj).AsTask();

    /// <summary>
    /// Takes the snapshot here, on the caller's thread (later changes belong to the next write), and
    /// writes it on a pool thread. Allocates nothing while no other write holds the buffer. Await the
    /// result once, as with any ValueTask: that frees the buffer for the next write.
    /// </summary>
    public ValueTask WriteSnapshotAsync(T obj)
    {
        if (Interlocked.CompareExchange(ref _bufferBusy, 1, 0) != 0)
            return new ValueTask(WriteCopyAsync(obj));
        try
        {
            JsonFields.SerializeToUtf8(obj, _buffer, _writer);
        }
        catch (Exception e)
        {
            Volatile.Write(ref _bufferBusy, 0);
            return ValueTask.FromException(e);
        }
        _written.Reset();
        _idle.Reset();
        // Off the game thread: the flush to disk blocks. A plain blocking write on one pool thread is
        // cheaper than an async file stream hopping between threads.
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return new ValueTask(this, _written.Version);
    }

    /// <summary>Waits for a buffered write on its way to the disk, if one is; false on time-out.</summary>
    public bool WaitForWrite(TimeSpan timeout) => _idle.Wait(timeout);

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            AtomicFile.WriteAllBytesAtomic(_path, _buffer.WrittenSpan, BackupFor(_path), FlushToDisk);
            _idle.Set();
            _written.SetResult(true);
        }
        catch (Exception e)
        {
            _idle.Set();
            _written.SetException(e);
        }
    }

    ValueTaskSourceStatus IValueTaskSource.GetStatus(short token) => _written.GetStatus(token);

    void IValueTaskSource.OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
        _written.OnCompleted(continuation, state, token, flags);

    void IValueTaskSource.GetResult(short token)
    {
        // The buffer stays ours until the result is read: a new write resets the awaitable.
        var finished = token == _written.Version && _written.GetStatus(token) != ValueTaskSourceStatus.Pending;
        try
        {
            _written.GetResult(token);
        }
        finally
        {
            if (finished) Volatile.Write(ref _bufferBusy, 0);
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
