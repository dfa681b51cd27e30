using Hearth.Diagnostics;

namespace Core;

/// <summary>How the attribution SDK would be set up.</summary>
public sealed record AttributionOptions(bool Sandbox = true, string LogLevel = "info", bool SendInBackground = false,
    bool EventBuffering = false, bool LaunchDeferredDeepLinks = true);

/// <summary>
/// Attribution has no desktop SDK. Like the SDK it needs the session's user id (its external
/// device id), so it does not start without one; otherwise it says it is not available and completes.
/// </summary>
public sealed class AttributionAdapter(IUserIdentity user, EngineLog log, string appToken, AttributionOptions options) : IBackendSystem
{
    public string Name => "Attribution";
    public AttributionOptions Options => options;
    public bool HasToken => !string.IsNullOrEmpty(appToken);

    public Task InitializeAsync(CancellationToken ct)
    {
        if (string.IsNullOrEmpty(user.UserId)) throw new InvalidOperationException("no user id: the backend session did not start");
        log.Info($"{Name}: not available on the desktop; nothing is tracked.");
        return Task.CompletedTask;
    }
}
