using Hearth.Diagnostics;

namespace Core;

/// <summary>The social SDK has no desktop build: the system says so and completes.</summary>
public sealed class SocialSdkAdapter(EngineLog log) : IBackendSystem
{
    public string Name => "SocialSdk";

    public Task InitializeAsync(CancellationToken ct)
    {
        log.Info($"{Name}: not available on the desktop.");
        return Task.CompletedTask;
    }
}
