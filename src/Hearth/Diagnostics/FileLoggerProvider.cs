using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Hearth.Diagnostics;

/// <summary>
/// Appends log lines to a file: "yyyy-MM-ddTHH:mm:ss.fff LEVEL [category] message", local time.
/// Each line is flushed as it is written so a crash keeps everything before it. A file over the
/// limit is rolled over to "name.1" (replacing an older one), at start and whenever a line would
/// pass the limit. Safe to use from any thread. This is the one place in Hearth that reads the wall
/// clock: the stamps are for people.
/// Writing a log line never throws: a line the disk will not take (full, gone, read-only) is dropped
/// and counted, and the count is written as soon as a line fits again. Whatever else the log goes to
/// (the console) still gets it.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    public const long DefaultRollOverBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private readonly long _rollOverBytes;
    private readonly Func<string, Stream> _open;
    private Stream? _stream;
    private byte[] _bytes = new byte[1024];
    private bool _disposed;
    private long _dropped;
    private string? _dropReason;

    /// <param name="open">Opens the file for writing (tests pass one whose writes fail); a plain file stream when null.</param>
    public FileLoggerProvider(string path, long rollOverBytes = DefaultRollOverBytes, TimeProvider? clock = null,
        Func<string, Stream>? open = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfNegative(rollOverBytes);
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock ?? TimeProvider.System;
        _rollOverBytes = rollOverBytes;
        _open = open ?? OpenFile;

        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (dir != null) Directory.CreateDirectory(dir);
            var existing = new FileInfo(Path);
            if (existing.Exists && existing.Length > rollOverBytes) RollOver();
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            // The next line tries again; until the disk lets us, lines are counted as dropped.
        }
        lock (_gate) TryOpen(out _);
    }

    public string Path { get; }

    /// <summary>Lines that could not be written and have not been reported in the file yet.</summary>
    public long DroppedLines
    {
        get { lock (_gate) return _dropped; }
    }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseQuietly();
        }
    }

    internal static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "TRACE",
        LogLevel.Debug => "DEBUG",
        LogLevel.Information => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        LogLevel.Critical => "CRIT",
        _ => level.ToString().ToUpperInvariant(),
    };

    private string Stamp() => _clock.GetLocalNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture);

    private void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var line = $"{Stamp()} {LevelName(level)} [{category}] {message}";
        if (exception != null) line += "\n" + exception;
        line += "\n";
        lock (_gate)
        {
            // Lines logged after shutdown are dropped rather than thrown at the caller.
            if (_disposed) return;
            if (_dropped > 0)
            {
                var note = $"{Stamp()} WARN [{nameof(FileLoggerProvider)}] {_dropped.ToString(CultureInfo.InvariantCulture)} log lines could not be written to this file ({_dropReason}) and are missing here; the console had them.\n";
                if (!TryAppend(note)) { Drop(); return; }
                _dropped = 0;
                _dropReason = null;
            }
            if (!TryAppend(line)) Drop();
        }
    }

    private void Drop() => _dropped++;

    /// <summary>Writes one whole line or nothing: a line cut off by a full disk is taken back off the file.</summary>
    private bool TryAppend(string text)
    {
        if (_stream == null && !TryOpen(out var why))
        {
            _dropReason = why;
            return false;
        }
        var count = Utf8.GetByteCount(text);
        if (_bytes.Length < count) _bytes = new byte[Math.Max(count, _bytes.Length * 2)];
        Utf8.GetBytes(text, 0, text.Length, _bytes, 0);

        long start = 0;
        try
        {
            if (_stream!.Length > 0 && _stream.Length + count > _rollOverBytes)
            {
                CloseQuietly();
                RollOver();
                if (!TryOpen(out var reopen))
                {
                    _dropReason = reopen;
                    return false;
                }
            }
            start = _stream!.Length;
            _stream.Write(_bytes, 0, count);
            _stream.Flush();
            return true;
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            _dropReason = e.Message;
            try
            {
                // A part of the line may have landed; cut it so the file holds whole lines only.
                _stream?.SetLength(start);
            }
            catch (Exception cut) when (IsDiskFault(cut))
            {
            }
            // Opened afresh for the next line: a stream that failed may still hold part of this one.
            CloseQuietly();
            return false;
        }
    }

    private bool TryOpen(out string? problem)
    {
        try
        {
            _stream = _open(Path);
            _stream.Position = _stream.Length;
            problem = null;
            return true;
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            _stream = null;
            problem = e.Message;
            return false;
        }
    }

    private void RollOver() => File.Move(Path, Path + ".1", overwrite: true);

    private void CloseQuietly()
    {
        var stream = _stream;
        _stream = null;
        try { stream?.Dispose(); }
        catch (Exception e) when (IsDiskFault(e)) { }
    }

    // Unbuffered, so a line goes out in one write call and nothing of a failed one lingers in a buffer.
    private static Stream OpenFile(string path) =>
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private static bool IsDiskFault(Exception e) => e is IOException or UnauthorizedAccessException or ObjectDisposedException;

    private sealed class FileLogger(FileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        // The factory's filters decide the minimum level.
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            ArgumentNullException.ThrowIfNull(formatter);
            owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
