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

    private readonly Client _client;

    public NakamaBackendClient(BackendSettings settings, BackendRetryProbe retry)
    {
        // A capped client: an answer larger than the protocol needs fails the request.
        var transport = new RetryingHttpAdapter(new HttpRequestAdapter(BackendAnswers.CappedClient(BackendAnswers.MaxBodyBytes)), retry.Pipeline);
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
        return account.User?.Id is { Length: > 0 } id ? id : session.UserId;
    }

    public async Task<IReadOnlyList<string>> DeliverEventsAsync(ISession session, string batchJson, CancellationToken ct)
    {
        var answer = await _client.RpcAsync(session, AnalyticsRpc, batchJson, null, ct).ConfigureAwait(false);
        using var doc = JsonDocument.Parse(string.IsNullOrEmpty(answer.Payload) ? "{}" : answer.Payload);
        var acked = new List<string>();
        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("acked", out var ids) && ids.ValueKind == JsonValueKind.Array)
            foreach (var id in ids.EnumerateArray())
                if (id.ValueKind == JsonValueKind.String) acked.Add(id.GetString()!);
        return acked;
    }
}
