using Hearth.Diagnostics;

namespace Core;

/// <summary>The session-recording service has no desktop SDK: the system says so and completes.</summary>
public sealed class SessionRecordingAdapter(EngineLog log, string apiKey) : IBackendSystem
{
    public string Name => "SessionRecording";
    public bool HasKey => !string.IsNullOrEmpty(apiKey);

    public Task InitializeAsync(CancellationToken ct)
    {
        log.Info($"{Name}: not available on the desktop; nothing is recorded.");
        return Task.CompletedTask;
    }
}
