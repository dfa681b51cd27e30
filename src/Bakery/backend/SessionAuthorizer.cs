using Hearth.Diagnostics;
using Hearth.Platform;
using Nakama;

namespace Core;

/// <summary>
/// How the session system gets its session: the stored one when it will still be valid a day from
/// now (no request at all), else a fresh sign-in by device id, whose tokens are stored, sealed by
/// the protector, and written to disk at once.
/// </summary>
public sealed class SessionAuthorizer(PreferenceStore preferences, SecretProtector protector, string defaultDeviceId, TimeProvider clock, EngineLog log)
{
    public async Task<ISession> AuthorizeAsync(IBackendClient client, CancellationToken ct)
    {
        var restored = client.RestoreSession(
            protector.Unprotect(preferences.GetString(GameCoordinator.AuthTokenKey)),
            protector.Unprotect(preferences.GetString(GameCoordinator.RefreshTokenKey)));
        if (restored != null && !restored.HasExpired(clock.GetUtcNow().UtcDateTime.AddDays(1)))
        {
            log.Info("Backend: the stored session is still valid; signed in without a request.");
            return restored;
        }
        var deviceId = preferences.GetString(GameCoordinator.DeviceIdKey, defaultDeviceId);
        if (string.IsNullOrWhiteSpace(deviceId)) deviceId = defaultDeviceId;
        var session = await client.AuthenticateDeviceAsync(deviceId, ct);
        Store(session, deviceId);
        log.Info("Backend: signed in by device id.");
        return session;
    }

    /// <summary>Keeps a session's tokens (also after a refresh), sealed, on disk now.</summary>
    public void Store(ISession session, string? deviceId = null)
    {
        preferences.SetString(GameCoordinator.AuthTokenKey, protector.Protect(session.AuthToken ?? ""));
        preferences.SetString(GameCoordinator.RefreshTokenKey, protector.Protect(session.RefreshToken ?? ""));
        if (deviceId != null) preferences.SetString(GameCoordinator.DeviceIdKey, deviceId);
        preferences.Save();
    }
}
