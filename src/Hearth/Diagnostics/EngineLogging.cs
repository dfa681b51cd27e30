using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Hearth.Diagnostics;

/// <summary>
/// Builds the logger factory the program hands to the world: one-line console output and, when a
/// path is given, the log file in the data folder. Settings values (keys, tokens) are never logged.
/// </summary>
public static class EngineLogging
{
    public static ILoggerFactory CreateFactory(string? logFilePath, LogLevel minimum, bool console = true) =>
        LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(minimum);
            if (console)
            {
                // No timestamps on the console: the file has them, and the console stays short.
                builder.AddSimpleConsole(o =>
                {
                    o.SingleLine = true;
                    o.TimestampFormat = null;
                    o.IncludeScopes = false;
                    o.ColorBehavior = LoggerColorBehavior.Default;
                });
            }
            // Registered through a factory so that disposing the logger factory closes the file.
            if (!string.IsNullOrWhiteSpace(logFilePath))
                builder.Services.AddSingleton<ILoggerProvider>(_ => new FileLoggerProvider(logFilePath));
        });
}
