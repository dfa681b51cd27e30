using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hearth.Diagnostics;

/// <summary>The engine's log at the three levels the game uses, over Microsoft.Extensions.Logging.</summary>
public sealed class EngineLog
{
    private readonly ILogger _logger;

    public EngineLog(ILoggerFactory? factory, string category = "Hearth")
    {
        Factory = factory ?? NullLoggerFactory.Instance;
        _logger = Factory.CreateLogger(category);
    }

    public ILoggerFactory Factory { get; }

    /// <summary>Detail for whoever chases a problem; hidden at the default information level.</summary>
    // Each level is asked first: a hidden line costs nothing (no argument array) on the per-frame paths.
    public void Debug(string message) { if (_logger.IsEnabled(LogLevel.Debug)) _logger.LogDebug("{Message}", message); }
    public void Info(string message) { if (_logger.IsEnabled(LogLevel.Information)) _logger.LogInformation("{Message}", message); }

    /// <summary>Whether debug lines are written, for callers that would build one first.</summary>
    public bool IsDebugEnabled => _logger.IsEnabled(LogLevel.Debug);

    public void Warning(string message) => _logger.LogWarning("{Message}", message);

    /// <summary>
    /// Writes an error. The same error again (same text, as a fault thrown every frame gives) is only
    /// counted: a line at its 10th, 100th, 1000th... time, and the rest at <see cref="ReportRepeats"/>.
    /// </summary>
    public void Error(string message)
    {
        if (FirstOrCounted(message)) _logger.LogError("{Message}", message);
    }

    public void Error(Exception e, string message)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (FirstOrCounted(message + "\n" + e)) _logger.LogError(e, "{Message}", message);
    }

    /// <summary>Writes how often each repeated error came since its last count line; call once at the end of a run.</summary>
    public void ReportRepeats()
    {
        List<(string Text, long Count)> left = [];
        lock (_repeats)
        {
            foreach (var (text, seen) in _repeats)
                if (seen.Count > seen.Reported) left.Add((text, seen.Count));
            _repeats.Clear();
        }
        foreach (var (text, count) in left)
            _logger.LogError("{Message}", $"Repeated {count.ToString(CultureInfo.InvariantCulture)} times in all: {Headline(text)}");
    }

    private sealed class Seen
    {
        public long Count;
        public long Reported = 1;
        public long NextReport = 10;
    }

    // Bounded: a run that makes ever new error texts starts counting afresh instead of growing this.
    private const int MaxRepeatKinds = 64;
    private readonly Dictionary<string, Seen> _repeats = new(StringComparer.Ordinal);

    /// <summary>True when the error is new (write it); otherwise counts it and writes a count line when one is due.</summary>
    private bool FirstOrCounted(string text)
    {
        long due;
        lock (_repeats)
        {
            if (!_repeats.TryGetValue(text, out var seen))
            {
                if (_repeats.Count >= MaxRepeatKinds) _repeats.Clear();
                _repeats[text] = new Seen { Count = 1 };
                return true;
            }
            seen.Count++;
            if (seen.Count < seen.NextReport) return false;
            due = seen.Count;
            seen.Reported = due;
            seen.NextReport = due >= long.MaxValue / 10 ? long.MaxValue : due * 10;
        }
        _logger.LogError("{Message}", $"Repeated {due.ToString(CultureInfo.InvariantCulture)} times so far (not each written): {Headline(text)}");
        return false;
    }

    private static string Headline(string text)
    {
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        var first = end < 0 ? text : text[..end];
        return first.Length <= 300 ? first : first[..300] + "…";
    }

    public EngineLog ForCategory(string category) => new(Factory, category);
}
