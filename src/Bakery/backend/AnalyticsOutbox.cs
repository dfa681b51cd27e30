using System.Collections.Concurrent;
using Hearth.Diagnostics;
using Hearth.Platform;

namespace Core;

/// <summary>
/// The analytics events not yet delivered: one JSON line each in a file of the data folder.
/// One background thread owns the file, so the game thread only hands over a line and never waits
/// on the disk. Each line is written with one write call and flushed to the OS, so killing the game
/// can at most tear the line being written; a torn last line is cut off when the file is opened
/// again. The file stays under <see cref="MaxBytes"/>: when a line would pass it, the oldest lines
/// are dropped (and counted in the log). Lines are removed by id once the backend has taken them;
/// every rewrite is temp file + rename, so a crash keeps either the old or the new content.
/// </summary>
public sealed class AnalyticsOutbox : IDisposable
{
    public const string FileName = "analytics-outbox.jsonl";
    public const long DefaultMaxBytes = 512 * 1024;

    // A queued line travels in a buffer from _spare (newline included) and goes back once written,
    // so a steady stream of events allocates nothing on the game thread.
    private readonly BlockingCollection<Work> _work = new();
    private readonly ConcurrentQueue<byte[]> _spare = new();
    private const int MaxSpare = 32;
    private readonly Thread _thread;
    private readonly EngineLog _log;
    private FileStream? _stream;
    private long _droppedThisRun;
    private bool _failed;
    private readonly bool _removeStaleTemps;

    /// <param name="removeStaleTemps">Clear rewrite temps a killed run left; only the copy that owns the data folder may.</param>
    public AnalyticsOutbox(string path, EngineLog log, long maxBytes = DefaultMaxBytes, bool removeStaleTemps = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        FilePath = Path.GetFullPath(path);
        _log = log;
        MaxBytes = maxBytes;
        _removeStaleTemps = removeStaleTemps;
        _thread = new Thread(Run) { IsBackground = true, Name = "Analytics outbox" };
        _thread.Start();
        _work.Add(new Work(Open));
    }

    private readonly record struct Work(Action? Run, byte[]? Line = null, int Length = 0);

    public string FilePath { get; }
    public long MaxBytes { get; }

    /// <summary>Queues one line (UTF-8 JSON without the newline) for the end of the file.</summary>
    public void Append(byte[] line)
    {
        ArgumentNullException.ThrowIfNull(line);
        Append(line.AsSpan());
    }

    /// <summary>Queues one line (UTF-8 JSON without the newline); the bytes are copied, the span may be reused at once.</summary>
    public void Append(ReadOnlySpan<byte> line)
    {
        if (_work.IsAddingCompleted) return;
        var length = line.Length + 1;
        if (!_spare.TryDequeue(out var buffer) || buffer.Length < length) buffer = new byte[Math.Max(512, length)];
        line.CopyTo(buffer);
        buffer[line.Length] = (byte)'\n';
        try { _work.Add(new Work(null, buffer, length)); }
        catch (InvalidOperationException) { } // closed at quit: nothing more is written
    }

    /// <summary>The complete lines at the start of the file, at most <paramref name="max"/>, oldest first.</summary>
    public Task<IReadOnlyList<OutboxEntry>> PeekAsync(int max) => Submit<IReadOnlyList<OutboxEntry>>(() =>
    {
        var entries = new List<OutboxEntry>();
        foreach (var line in ReadLines())
        {
            if (entries.Count >= max) break;
            if (OutboxEntry.TryParse(line, out var e)) entries.Add(e);
        }
        return entries;
    });

    /// <summary>Removes the lines whose ids are given (what the backend acknowledged); the rest stay in order.</summary>
    public Task RemoveAsync(IReadOnlyCollection<string> ids) => Submit(() =>
    {
        if (ids.Count == 0) return 0;
        var set = ids as ISet<string> ?? new HashSet<string>(ids, StringComparer.Ordinal);
        Rewrite(line => OutboxEntry.TryParse(line, out var e) && !set.Contains(e.Id));
        return 0;
    });

    /// <summary>Completes once everything queued before it is on its way to the disk.</summary>
    public Task FlushAsync() => Submit(() => 0);

    private Task<T> Submit<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        try
        {
            _work.Add(new Work(() =>
            {
                try { done.TrySetResult(work()); }
                catch (Exception e) { done.TrySetException(e); }
            }));
        }
        catch (InvalidOperationException)
        {
            done.TrySetException(new ObjectDisposedException(nameof(AnalyticsOutbox)));
        }
        return done.Task;
    }

    private void Run()
    {
        foreach (var work in _work.GetConsumingEnumerable())
        {
            try
            {
                if (work.Line is { } line) Write(line, work.Length);
                else work.Run!();
            }
            catch (Exception e)
            {
                // A disk that fails is reported once; the game goes on without analytics.
                if (!_failed) _log.Warning($"Analytics outbox at {FilePath} failed ({e.Message}); events may be lost.");
                _failed = true;
                CloseStream();
            }
        }
        CloseStream();
    }

    private void Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        if (_removeStaleTemps)
        {
            var stale = AtomicFile.RemoveStaleTemps(FilePath);
            if (stale > 0) _log.Info($"Analytics outbox: removed {stale} temporary files left by an interrupted rewrite.");
        }
        // Unbuffered: every line goes out in one write call, so nothing waits in our own buffer.
        _stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        var length = _stream.Length;
        if (length == 0) return;
        _stream.Position = length - 1;
        if (_stream.ReadByte() == '\n')
        {
            _stream.Position = length;
            return;
        }
        // The last run was killed mid-line: cut the tear so the next line starts clean.
        var keep = LastNewlineEnd(_stream, length);
        _stream.SetLength(keep);
        _stream.Position = keep;
        _log.Warning("Analytics outbox: a torn last line from an interrupted run was dropped.");
    }

    /// <summary>Writes <paramref name="length"/> bytes of <paramref name="buffer"/>: one line with its newline.</summary>
    private void Write(byte[] buffer, int length)
    {
        try
        {
            if (length > MaxBytes / 2)
            {
                _log.Warning($"Analytics outbox: an event of {length - 1} bytes is too large to keep and was dropped.");
                return;
            }
            var stream = _stream ??= ReopenAtEnd();
            if (stream.Length + length > MaxBytes) TrimForRoom(length);
            stream = _stream!;
            var start = stream.Length;
            try
            {
                stream.Write(buffer, 0, length);
                stream.Flush();
            }
            catch (IOException)
            {
                // A full disk may take part of the line: cut it, so the next line does not run on from it.
                try { stream.SetLength(start); }
                catch (IOException) { }
                throw;
            }
        }
        finally
        {
            if (_spare.Count < MaxSpare) _spare.Enqueue(buffer);
        }
    }

    /// <summary>
    /// Drops the oldest lines, one by one, until what is left and the incoming line fill at most half the bound
    /// (so trimming stays rare). A line too large to keep at all (left by a run with a larger bound) goes on
    /// its own, wherever it is, rather than taking every older line with it.
    /// </summary>
    private void TrimForRoom(int incoming)
    {
        var lines = ReadLines();
        var half = MaxBytes / 2;
        var budget = half - incoming;
        var kept = new List<byte[]>(lines.Count);
        long size = 0;
        foreach (var line in lines)
        {
            if (line.Length + 1 > half) continue;
            kept.Add(line);
            size += line.Length + 1;
        }
        var first = 0;
        while (first < kept.Count && size > budget)
        {
            size -= kept[first].Length + 1;
            first++;
        }
        var dropped = lines.Count - (kept.Count - first);
        WriteLines(kept, first);
        _droppedThisRun += dropped;
        _log.Warning($"Analytics outbox is full: the {dropped} oldest events were dropped ({_droppedThisRun} this run).");
    }

    private void Rewrite(Func<byte[], bool> keep)
    {
        var lines = ReadLines();
        var kept = new List<byte[]>(lines.Count);
        foreach (var line in lines) if (keep(line)) kept.Add(line);
        WriteLines(kept, 0);
    }

    private void WriteLines(List<byte[]> lines, int from)
    {
        CloseStream();
        using var buffer = new MemoryStream();
        for (var i = from; i < lines.Count; i++)
        {
            buffer.Write(lines[i]);
            buffer.WriteByte((byte)'\n');
        }
        AtomicFile.WriteAllBytesAtomic(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        _stream = ReopenAtEnd();
    }

    /// <summary>Every complete line of the file, without newlines; empty lines left out.</summary>
    private List<byte[]> ReadLines()
    {
        var stream = _stream ??= ReopenAtEnd();
        var length = stream.Length;
        var bytes = new byte[length];
        stream.Position = 0;
        stream.ReadExactly(bytes);
        stream.Position = length;
        var lines = new List<byte[]>();
        var start = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != '\n') continue;
            if (i > start) lines.Add(bytes[start..i]);
            start = i + 1;
        }
        return lines;
    }

    private FileStream ReopenAtEnd()
    {
        var s = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        s.Position = s.Length;
        return s;
    }

    private static long LastNewlineEnd(FileStream stream, long length)
    {
        var chunk = new byte[4096];
        var end = length;
        while (end > 0)
        {
            var start = Math.Max(0, end - chunk.Length);
            var n = (int)(end - start);
            stream.Position = start;
            stream.ReadExactly(chunk, 0, n);
            for (var i = n - 1; i >= 0; i--) if (chunk[i] == '\n') return start + i + 1;
            end = start;
        }
        return 0;
    }

    private void CloseStream()
    {
        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>Writes out what is queued, then stops the thread.</summary>
    public void Dispose()
    {
        if (_work.IsAddingCompleted) return;
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
    }
}
