using Nakama;

namespace Core;

/// <summary>
/// The backend session: at start it asks the authorizer for a session and loads the account, whose
/// user id the systems after it use. Later callers get a session that is refreshed when it is about
/// to run out.
/// </summary>
public sealed class BackendSessionSystem(IBackendClient client, Func<IBackendClient, CancellationToken, Task<ISession>> authorizer,
    Action<ISession>? sessionChanged = null, TimeProvider? clock = null) : IBackendSystem, IUserIdentity
{
    private static readonly TimeSpan RefreshAhead = TimeSpan.FromMinutes(5);
    // A server that hands out sessions shorter than the lead time must not get a refresh per batch.
    private static readonly TimeSpan MinRefreshGap = TimeSpan.FromMinutes(1);
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private DateTimeOffset _refreshedAt = DateTimeOffset.MinValue;

    public string Name => "BackendSession";
    public IBackendClient Client => client;
    public ISession? Session { get; private set; }
    public string? UserId { get; private set; }

    public async Task InitializeAsync(CancellationToken ct)
    {
        var session = await authorizer(client, ct);
        UserId = await client.LoadAccountAsync(session, ct);
        Session = session;
    }

    /// <summary>Goes on as another account (this device was joined to it); its tokens are kept as after a refresh.</summary>
    public void SwitchTo(ISession other, string userId)
    {
        Session = other;
        UserId = userId;
        sessionChanged?.Invoke(other);
    }

    /// <summary>The session, refreshed first when it ends within a few minutes; null before sign-in.</summary>
    public async Task<ISession?> CurrentSessionAsync(CancellationToken ct)
    {
        var session = Session;
        var now = _clock.GetUtcNow();
        if (session == null || !session.HasExpired(now.UtcDateTime + RefreshAhead)) return session;
        if (now - _refreshedAt < MinRefreshGap && !session.HasExpired(now.UtcDateTime)) return session;
        _refreshedAt = now;
        var fresh = session.HasRefreshExpired(_clock.GetUtcNow().UtcDateTime)
            ? await authorizer(client, ct)
            : await client.RefreshSessionAsync(session, ct);
        Session = fresh;
        sessionChanged?.Invoke(fresh);
        return fresh;
    }
}
