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
    public void Error(string message) => _logger.LogError("{Message}", message);
    public void Error(Exception e, string message) => _logger.LogError(e, "{Message}", message);

    public EngineLog ForCategory(string category) => new(Factory, category);
}
