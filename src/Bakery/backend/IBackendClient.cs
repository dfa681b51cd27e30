using Nakama;

namespace Core;

/// <summary>The calls the game makes to its backend, and nothing more.</summary>
public interface IBackendClient
{
    /// <summary>A session from stored tokens, or null when they do not form one (either may be empty).</summary>
    ISession? RestoreSession(string authToken, string refreshToken);

    /// <summary>Signs in by device id, creating the account on first use.</summary>
    Task<ISession> AuthenticateDeviceAsync(string deviceId, CancellationToken ct);

    Task<ISession> RefreshSessionAsync(ISession session, CancellationToken ct);

    /// <summary>Loads the account; its user id.</summary>
    Task<string> LoadAccountAsync(ISession session, CancellationToken ct);

    /// <summary>Sends one batch of analytics (JSON); the ids of the events the backend took.</summary>
    Task<IReadOnlyList<string>> DeliverEventsAsync(ISession session, string batchJson, CancellationToken ct);
}
