/*
 * Collects log entries from every logger it creates into one concurrent queue, so different
 * categories share a single order and threads may log at once. Queries read that queue directly,
 * and entries stay until Clear.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Hearth.Diagnostics;

/// <summary>A logger provider that keeps the lines in memory (tests, the in-game console).</summary>
public sealed class MemoryLog : ILoggerProvider
{
    private readonly ConcurrentQueue<LogLine> _lines = new();

    public IReadOnlyCollection<LogLine> Lines => _lines;

    /// <summary>
    /// Matches the level exactly, not as a minimum; null takes all levels. The query is lazy, so
    /// each enumeration sees the lines present by then.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel? level = null) =>
        _lines.Where(l => level == null || l.Level == level).Select(l => l.Message);

    public bool Contains(string fragment, LogLevel? level = null) =>
        Messages(level).Any(m => m.Contains(fragment, StringComparison.Ordinal));

    public void Clear() => _lines.Clear();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    /// <summary>
    /// Leaves the lines in place, so they can still be read after disposal.
    /// </summary>
    public void Dispose() { }

    public readonly record struct LogLine(LogLevel Level, string Category, string Message);

    private sealed class Logger(MemoryLog owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            var text = formatter(state, exception);
            // Appending the exception lets Contains find its type, message or stack trace too.
            if (exception != null) text += Environment.NewLine + exception;
            owner._lines.Enqueue(new LogLine(logLevel, category, text));
        }
    }
}
