/*
 * Carries the game's backend calls to a Nakama server and turns the answers into the game's own
 * types. Requests go through one client built in the constructor, whose transport runs them inside
 * the pipeline of the retry probe passed in. A caller first gets a session by restoring stored
 * tokens or signing in, then passes it to the account, analytics, save and link calls; no session
 * is kept here. Stale save writes and refused email calls become BackendRefusedException, while
 * other failures reach the caller as the library raised them.
 */
using System.Text.Json;
using Nakama;

namespace Core;

/// <summary>
/// The backend client over Nakama (an open-source, self-hostable game server): device sign-in,
/// session refresh, the account, and analytics batches through the "analytics_batch" RPC, whose
/// answer lists the ids the server took (<c>{"acked":["id",…]}</c>).
/// </summary>
public sealed class NakamaBackendClient : IBackendClient
{
    public const string AnalyticsRpc = "analytics_batch";

    /// <summary>Where the save lives in the account's storage: one object, owner-only.</summary>
    public const string SaveCollection = "save";
    /// <summary>
    /// Reads and writes share this collection and key, so changing either makes ReadSaveAsync
    /// return null for accounts that already have a save.
    /// </summary>
    public const string SaveKey = "game";

    /// <summary>The version that means "only if no object exists yet".</summary>
    public const string NoObjectVersion = "*";

    private readonly Client _client;

    public NakamaBackendClient(BackendSettings settings, BackendRetryProbe retry)
    {
        // A capped client: an answer larger than the protocol needs fails the request.
        var transport = new RetryingHttpAdapter(new HttpRequestAdapter(BackendAnswers.CappedClient(BackendAnswers.MaxBodyBytes)), retry.Pipeline);
        // The last argument turns off the library's automatic session refresh, so tokens change
        // only through RefreshSessionAsync and the caller can store the new ones. The 10-second
        // timeout applies to each attempt, because the retry wraps the inner send; a call with
        // retries can take longer.
        _client = new Client(settings.Scheme, settings.Host, settings.Port, settings.ServerKey, transport, false)
        {
            Timeout = 10,
        };
        BaseUri = new UriBuilder(settings.Scheme, settings.Host, settings.Port).Uri;
    }

    public Uri BaseUri { get; }

    /// <summary>What our retry policy treats as worth another try: no answer, a time-out, or a server error.</summary>
    public static bool IsTransient(Exception e) => e switch
    {
        ApiResponseException api => api.StatusCode >= 500 || api.StatusCode == -1,
        HttpRequestException or TaskCanceledException or TimeoutException or IOException => true,
        _ => false,
    };

    /// <summary>
    /// Makes no request and does not check expiry: an expired token that parses still gives a
    /// session, so SessionAuthorizer tests HasExpired itself.
    /// </summary>
    public ISession? RestoreSession(string authToken, string refreshToken)
    {
        if (string.IsNullOrEmpty(authToken)) return null;
        try { return Session.Restore(authToken, string.IsNullOrEmpty(refreshToken) ? null : refreshToken); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null; // not a token we can read
        }
    }

    public Task<ISession> AuthenticateDeviceAsync(string deviceId, CancellationToken ct) =>
        _client.AuthenticateDeviceAsync(deviceId, null, true, null, null, ct);

    public Task<ISession> RefreshSessionAsync(ISession session, CancellationToken ct) =>
        _client.SessionRefreshAsync(session, null, null, ct);

    public async Task<string> LoadAccountAsync(ISession session, CancellationToken ct)
    {
        var account = await _client.GetAccountAsync(session, null, ct).ConfigureAwait(false);
        // A missing or empty id in the answer falls back to the user id carried by the session.
        return account.User?.Id is { Length: > 0 } id ? id : session.UserId;
    }

    public async Task<IReadOnlyList<string>> DeliverEventsAsync(ISession session, string batchJson, CancellationToken ct)
    {
        var answer = await _client.RpcAsync(session, AnalyticsRpc, batchJson, null, ct).ConfigureAwait(false);
        // An empty payload is read as an empty object, so it acknowledges nothing; malformed JSON
        // throws to the caller instead.
        using var doc = JsonDocument.Parse(string.IsNullOrEmpty(answer.Payload) ? "{}" : answer.Payload);
        var acked = new List<string>();
        // Each level's kind is checked before use, so an unexpected shape gives an empty list and
        // non-string ids are skipped: {"acked":["a",5,"b"]} yields a and b.
        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("acked", out var ids) && ids.ValueKind == JsonValueKind.Array)
            foreach (var id in ids.EnumerateArray())
                if (id.ValueKind == JsonValueKind.String) acked.Add(id.GetString()!);
        return acked;
    }

    public async Task<CloudObject?> ReadSaveAsync(ISession session, CancellationToken ct)
    {
        var ids = new IApiReadStorageObjectId[] { new StorageObjectId { Collection = SaveCollection, Key = SaveKey, UserId = session.UserId } };
        var answer = await _client.ReadStorageObjectsAsync(session, ids, null, ct).ConfigureAwait(false);
        // A stored object with no value still returns a CloudObject with empty text, which keeps
        // it distinct from null, meaning no save exists.
        foreach (var o in answer.Objects)
            if (o.Collection == SaveCollection && o.Key == SaveKey) return new CloudObject(o.Value ?? "", o.Version ?? "");
        return null;
    }

    public async Task<string> WriteSaveAsync(ISession session, string json, string? basedOn, CancellationToken ct)
    {
        // Owner read, owner write: the save is nobody else's business.
        var write = new WriteStorageObject
        {
            Collection = SaveCollection, Key = SaveKey, Value = json, Version = basedOn ?? NoObjectVersion,
            PermissionRead = 1, PermissionWrite = 1,
        };
        try
        {
            var acks = await _client.WriteStorageObjectsAsync(session, [write], null, ct).ConfigureAwait(false);
            foreach (var ack in acks.Acks) return ack.Version;
            // Without an acknowledgement there is no version to base the next write on, so the
            // call fails rather than return one.
            throw new InvalidDataException("The server acknowledged no write.");
        }
        catch (ApiResponseException e) when (e.StatusCode is 400 or 409 or 412 && e.Message.Contains("version", StringComparison.OrdinalIgnoreCase))
        {
            // Reached only when the status matches and the message mentions the version. With
            // basedOn null and a save already stored, the "*" condition fails and ends here too; a
            // 400 for another reason passes through unchanged.
            throw new BackendRefusedException(BackendRefusal.StaleVersion, "the server holds a newer save", e);
        }
    }

    public async Task LinkEmailAsync(ISession session, string email, string password, CancellationToken ct)
    {
        // The filter catches only statuses that Refusal maps: 409 becomes EmailInUse, while a 503
        // maps to null and leaves as the original ApiResponseException.
        try { await _client.LinkEmailAsync(session, email, password, null, ct).ConfigureAwait(false); }
        catch (ApiResponseException e) when (Refusal(e) is { } r) { throw new BackendRefusedException(r, RefusalText(r), e); }
    }

    public async Task<ISession> AuthenticateEmailAsync(string email, string password, CancellationToken ct)
    {
        // The false argument forbids creating an account, so an unknown email is refused instead
        // of starting an empty one.
        try { return await _client.AuthenticateEmailAsync(email, password, null, false, null, null, ct).ConfigureAwait(false); }
        catch (ApiResponseException e) when (Refusal(e) is { } r) { throw new BackendRefusedException(r, RefusalText(r), e); }
    }

    public Task LinkDeviceAsync(ISession session, string deviceId, CancellationToken ct) =>
        _client.LinkDeviceAsync(session, deviceId, null, ct);

    // The server's status codes for the answers a player can act on.
    private static BackendRefusal? Refusal(ApiResponseException e) => e.StatusCode switch
    {
        409 => BackendRefusal.EmailInUse,
        401 or 404 => BackendRefusal.WrongCredentials,
        400 => BackendRefusal.Invalid,
        _ => null,
    };

    private static string RefusalText(BackendRefusal r) => r switch
    {
        BackendRefusal.EmailInUse => "the email belongs to an account already",
        BackendRefusal.WrongCredentials => "no account has this email and password",
        _ => "the server did not take the email or password",
    };
}
