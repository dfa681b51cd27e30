/*
 * Turns each log call into one text entry and stores it in a ring that overwrites its oldest entry
 * once full. Loggers hold only a category and a reference back to their provider, so entries of
 * every category share one ring, in the order they are added. Formatting runs on the calling
 * thread before the lock is taken; the lock covers only the ring update and the copy that Lines
 * returns.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Hearth.Diagnostics;

/// <summary>
/// A logger provider that keeps the last lines written, so a crash report can say what led up to
/// the fault. Bounded; safe to write from any thread.
/// </summary>
public sealed class LogTail : ILoggerProvider
{
    public const int DefaultCapacity = 200;

    /// <summary>
    /// Doubles as the lock for itself, _next and _count, which must change together.
    /// </summary>
    private readonly string[] _lines;
    private readonly TimeProvider _clock;
    private int _next;
    private int _count;

    public LogTail(int capacity = DefaultCapacity, TimeProvider? clock = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _lines = new string[capacity];
        _clock = clock ?? TimeProvider.System;
    }

    public int Capacity => _lines.Length;

    /// <summary>The kept lines, oldest first.</summary>
    public string[] Lines()
    {
        lock (_lines)
        {
            var result = new string[_count];
            // _next is the slot written next, so _count steps back lies the oldest entry; adding
            // the length keeps the remainder from going negative. With 5 slots, _next 1 and _count
            // 3, start is 3 and the slots read are 3, 4, 0.
            var start = (_next - _count + _lines.Length) % _lines.Length;
            for (var i = 0; i < _count; i++) result[i] = _lines[(start + i) % _lines.Length];
            return result;
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Leaves the ring intact, so Lines still works after disposal.
    /// </summary>
    public void Dispose() { }

    private void Add(string line)
    {
        lock (_lines)
        {
            _lines[_next] = line;
            _next = (_next + 1) % _lines.Length;
            if (_count < _lines.Length) _count++;
        }
    }

    private sealed class Logger(LogTail owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var text = formatter(state, exception);
            // An exception adds line breaks, yet the whole text takes one slot.
            if (exception != null) text += Environment.NewLine + exception;
            var time = owner._clock.GetUtcNow().ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
            owner.Add($"{time} {Level(logLevel)} {category}: {text}");
        }

        private static string Level(LogLevel level) => level switch
        {
            LogLevel.Trace => "trce",
            LogLevel.Debug => "dbug",
            LogLevel.Information => "info",
            LogLevel.Warning => "warn",
            LogLevel.Error => "fail",
            _ => "crit",
        };
    }
}
