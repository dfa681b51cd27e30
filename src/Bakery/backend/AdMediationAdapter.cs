using Hearth.Diagnostics;

namespace Core;

/// <summary>
/// Ads have no desktop SDK. The system still needs the session's user id, as the SDK would, so it
/// does not start when the backend session failed; otherwise it says it is not available and completes.
/// </summary>
public sealed class AdMediationAdapter(EngineLog log, string sdkKey, IUserIdentity user, TimeSpan? startWait = null) : IBackendSystem
{
    public static readonly TimeSpan DefaultStartWait = TimeSpan.FromSeconds(5);

    public string Name => "AdMediation";
    public TimeSpan StartWait { get; } = startWait ?? DefaultStartWait;
    public bool HasKey => !string.IsNullOrEmpty(sdkKey);

    public Task InitializeAsync(CancellationToken ct)
    {
        if (string.IsNullOrEmpty(user.UserId)) throw new InvalidOperationException("no user id: the backend session did not start");
        log.Info($"{Name}: not available on the desktop; no ads are shown.");
        return Task.CompletedTask;
    }
}
