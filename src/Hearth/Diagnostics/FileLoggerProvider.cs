using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Hearth.Diagnostics;

/// <summary>
/// Appends log lines to a file: "yyyy-MM-ddTHH:mm:ss.fff LEVEL [category] message", local time.
/// Each line is flushed as it is written so a crash keeps everything before it. A file already
/// over the limit at start is rolled over to "name.1" (replacing an older one). Safe to use from
/// any thread. This is the one place in Hearth that reads the wall clock: the stamps are for people.
/// </summary>
public sealed class FileLoggerProvider : ILoggerProvider
{
    public const long DefaultRollOverBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly TimeProvider _clock;
    private StreamWriter? _writer;

    public FileLoggerProvider(string path, long rollOverBytes = DefaultRollOverBytes, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfNegative(rollOverBytes);
        Path = System.IO.Path.GetFullPath(path);
        _clock = clock ?? TimeProvider.System;

        var dir = System.IO.Path.GetDirectoryName(Path);
        if (dir != null) Directory.CreateDirectory(dir);
        var existing = new FileInfo(Path);
        if (existing.Exists && existing.Length > rollOverBytes)
            File.Move(Path, Path + ".1", overwrite: true);

        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { NewLine = "\n" };
    }

    public string Path { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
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

    private void Write(LogLevel level, string category, string message, Exception? exception)
    {
        var stamp = _clock.GetLocalNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var line = $"{stamp} {LevelName(level)} [{category}] {message}";
        if (exception != null) line += "\n" + exception;
        lock (_gate)
        {
            // Lines logged after shutdown are dropped rather than thrown at the caller.
            if (_writer == null) return;
            _writer.WriteLine(line);
            _writer.Flush();
        }
    }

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
