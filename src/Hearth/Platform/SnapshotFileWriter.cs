using System.Buffers;
using Hearth.Async;

namespace Hearth.Platform;

/// <summary>What a <see cref="SnapshotFileWriter"/> did since it was last asked.</summary>
/// <param name="Written">Snapshots that reached the file.</param>
/// <param name="Failed">Writes that failed.</param>
/// <param name="Skipped">Snapshots replaced by a newer one before their write began.</param>
/// <param name="Failure">Why the latest write that ended failed; null when it succeeded (or none ended).</param>
public readonly record struct SnapshotWrites(int Written, int Failed, int Skipped, Exception? Failure);

/// <summary>
/// Writes whole snapshots of one file through <see cref="AtomicFile"/>, one write at a time on a pool
/// thread, so the thread that takes them never waits for the disk. A snapshot handed over while a write is
/// running waits for it; a newer one replaces it unwritten. So the file always ends as the newest snapshot,
/// and a disk slower than the snapshots come skips the ones between rather than falling behind. Three
/// buffers take turns (being filled, waiting, being written): steady use allocates nothing.
/// </summary>
public sealed class SnapshotFileWriter : IOverlappingWork, IThreadPoolWorkItem
{
    private readonly string _path;
    private readonly Func<string?>? _backupPath;
    private readonly object _gate = new();
    private readonly ManualResetEventSlim _idle = new(initialState: true);
    private ArrayBufferWriter<byte> _filling;
    private ArrayBufferWriter<byte> _waiting;
    private ArrayBufferWriter<byte> _writing;
    private bool _hasWaiting;
    private bool _running;
    private int _written, _failed, _skipped;
    private Exception? _failure;

    /// <param name="path">The file every snapshot replaces.</param>
    /// <param name="backupPath">
    /// Asked before each write, on the writer's thread: where the file being replaced is kept, or null for no backup.
    /// </param>
    /// <param name="capacity">The starting size of each buffer, in bytes.</param>
    public SnapshotFileWriter(string path, Func<string?>? backupPath = null, int capacity = 4096)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        _path = path;
        _backupPath = backupPath;
        _filling = new ArrayBufferWriter<byte>(capacity);
        _waiting = new ArrayBufferWriter<byte>(capacity);
        _writing = new ArrayBufferWriter<byte>(capacity);
    }

    /// <summary>Whether each write waits until it is on the disk (see <see cref="AtomicFile.WriteAllBytesAtomic"/>).</summary>
    public bool FlushToDisk { get; set; } = true;

    /// <summary>Whether a snapshot is being written or waiting to be.</summary>
    public bool IsBusy => Volatile.Read(ref _running);

    /// <summary>
    /// The buffer for the next snapshot, emptied. Fill it, then <see cref="Submit"/>; one thread takes the
    /// snapshots. Filling it without submitting writes nothing.
    /// </summary>
    public ArrayBufferWriter<byte> Begin()
    {
        _filling.ResetWrittenCount();
        return _filling;
    }

    /// <summary>Hands the filled buffer to the writer; it replaces a snapshot still waiting for its write.</summary>
    public void Submit()
    {
        lock (_gate)
        {
            (_filling, _waiting) = (_waiting, _filling);
            if (_hasWaiting) _skipped++;
            _hasWaiting = true;
            if (_running) return;
            _running = true;
            _idle.Reset();
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    public bool WaitForIdle(TimeSpan timeout) => _idle.Wait(timeout);

    /// <summary>What was written, failed or skipped since the last call, and the latest failure.</summary>
    public SnapshotWrites TakeWrites()
    {
        lock (_gate)
        {
            var writes = new SnapshotWrites(_written, _failed, _skipped, _failure);
            _written = _failed = _skipped = 0;
            _failure = null;
            return writes;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            lock (_gate)
            {
                if (!_hasWaiting)
                {
                    _running = false;
                    _idle.Set();
                    return;
                }
                (_waiting, _writing) = (_writing, _waiting);
                _hasWaiting = false;
            }
            Exception? failure = null;
            try
            {
                AtomicFile.WriteAllBytesAtomic(_path, _writing.WrittenSpan, _backupPath?.Invoke(), FlushToDisk);
            }
            catch (Exception e)
            {
                failure = e;
            }
            lock (_gate)
            {
                if (failure == null) _written++;
                else _failed++;
                _failure = failure;
            }
        }
    }
}
