/*
 * Stands in for the online backend so that tests need no network beyond the machine itself. The
 * constructor starts listening and launches ServeAsync, which accepts requests and gives each one
 * to HandleAsync on a task of its own. HandleAsync records the request, applies the current
 * Behaviour, checks the credentials and replies. Tests steer it through its settable properties
 * and read Requests, Events, IssuedTokens and the counts while it runs, so the shared state is
 * held in concurrent collections. Stop or the end of the lifetime cancels the one token source on
 * which accepting and slow replies wait.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Bakery.Tests.Backend;

/// <summary>
/// A game backend on 127.0.0.1 that speaks the few calls the game makes (device sign-in, session
/// refresh, account, health check, the analytics batch RPC) the way the Nakama client expects.
/// It can be told to be slow, to refuse (401), or to fail (500); "absent" is a port where nothing
/// listens (<see cref="FreePort"/>). It serves a bounded number of requests and stops by itself
/// after <see cref="Lifetime"/>, so a test that forgets it leaves nothing running.
/// </summary>
public sealed class LoopbackBackend : IDisposable
{
    public const string ServerKey = "Tk9LoopbackKey42";
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(2);
    private const int MaxRequests = 20_000;

    private readonly HttpListener _listener = new();
    /// <summary>
    /// Cancels itself after Lifetime, counted from construction, which is what stops a forgotten
    /// server.
    /// </summary>
    private readonly CancellationTokenSource _stop = new(Lifetime);
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly ConcurrentQueue<ReceivedEvent> _events = new();
    /// <summary>
    /// Used as a set: the keys are the tokens issued, the byte values carry nothing.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte> _tokens = new();
    private int _served;
    private int _tokenCount;

    public LoopbackBackend(int? port = null)
    {
        Port = port ?? FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        // Listening begins before the constructor returns, so a client may connect at once, even
        // if ServeAsync has not run yet.
        _listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }
    /// <summary>
    /// Read anew for each request, so a test can switch it while the server runs.
    /// </summary>
    public Mode Behaviour { get; set; } = Mode.Normal;
    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(3);

    /// <summary>How long the tokens it hands out are valid.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromDays(7);

    /// <summary>At most this many events of a batch are acknowledged (the rest must come again).</summary>
    public int MaxAcksPerBatch { get; set; } = int.MaxValue;

    public IReadOnlyCollection<string> Requests => _requests;
    public IReadOnlyCollection<ReceivedEvent> Events => _events;
    /// <summary>
    /// Keys is typed as ICollection, hence the cast; what it returns is a snapshot, so tokens
    /// issued later are not in it.
    /// </summary>
    public IReadOnlyCollection<string> IssuedTokens => (IReadOnlyCollection<string>)_tokens.Keys;
    /// <summary>
    /// Entries look like "POST /v2/account/session/refresh", so the text may match anywhere, and
    /// "/session/refresh" is enough to find that one.
    /// </summary>
    public int Count(string pathStart) => _requests.Count(r => r.Contains(pathStart, StringComparison.Ordinal));
    /// <summary>
    /// Counts attempts, not successes: a request is recorded before the behaviour decides on its
    /// answer.
    /// </summary>
    public int DeviceSignIns => Count("/v2/account/authenticate/device");

    /// <summary>A token as the server would issue one, expiring at <paramref name="expires"/>.</summary>
    public string IssueToken(DateTimeOffset expires, string user = "user-1")
    {
        // The number goes into the token's payload, so two tokens for the same user and expiry
        // still differ there. Handlers run in parallel, hence the interlocked increment.
        var n = Interlocked.Increment(ref _tokenCount);
        // The issue time is derived from the expiry and not from the clock: an expiry of 1000
        // gives 940.
        var token = Jwt($"{{\"tid\":\"t{n}\",\"uid\":\"{user}\",\"usn\":\"baker\",\"exp\":{expires.ToUnixTimeSeconds()},\"iat\":{expires.ToUnixTimeSeconds() - 60}}}");
        _tokens[token] = 0;
        return token;
    }

    /// <summary>A loopback port with nothing listening on it (the backend is absent).</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is read back before the listener is
        // stopped and the port released.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        // The counter goes up before each accept, so at most MaxRequests requests are taken; then
        // the loop ends and the server stops.
        while (!_stop.IsCancellationRequested && Interlocked.Increment(ref _served) <= MaxRequests)
        {
            HttpListenerContext context;
            // GetContextAsync takes no cancellation token, so WaitAsync is what lets Stop or the
            // lifetime end the wait. Any failure here is taken as the end of serving.
            try { context = await _listener.GetContextAsync().WaitAsync(_stop.Token); }
            catch (Exception) { break; }
            // Not awaited, so a request held up by Slow does not keep others from being accepted.
            _ = Task.Run(() => HandleAsync(context));
        }
        Stop();
    }

    private async Task HandleAsync(HttpListenerContext c)
    {
        try
        {
            var path = c.Request.Url!.AbsolutePath;
            string body;
            using (var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            // Recorded before any delay or refusal, so a test can count requests that are still
            // waiting for an answer.
            _requests.Enqueue($"{c.Request.HttpMethod} {path}");
            // Slow only postpones the normal answer, and it holds for the health check too.
            // Stopping the server cancels the delay, and the catch below then aborts the response.
            if (Behaviour == Mode.Slow) await Task.Delay(SlowDelay, _stop.Token);
            // The health check answers whenever the server is up, so the poller sees it as reachable.
            if (Behaviour == Mode.Error500 && path != "/healthcheck") { await Reply(c, 500, "{\"error\":\"internal\",\"code\":13}"); return; }
            if (Behaviour == Mode.Refuse && path != "/healthcheck") { await Reply(c, 401, "{\"error\":\"refused\",\"code\":16}"); return; }
            var auth = c.Request.Headers["Authorization"] ?? "";
            switch (path)
            {
                case "/healthcheck":
                    await Reply(c, 200, "{}");
                    return;
                case "/v2/account/authenticate/device":
                case "/v2/account/session/refresh":
                    // Basic credentials with the server key as user name and an empty password,
                    // which is why the colon ends the text.
                    if (auth != "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(ServerKey + ":"))) { await Reply(c, 401, "{\"error\":\"bad server key\",\"code\":16}"); return; }
                    // A device sign-in gets a user id made from the device id in the body, so the
                    // same device is always the same user; a refresh gets a fixed id that tests
                    // can tell apart.
                    var user = path.EndsWith("device", StringComparison.Ordinal)
                        ? "user-" + Short(JsonDocument.Parse(body).RootElement.GetProperty("id").GetString()!)
                        : "user-refreshed";
                    // The refresh token lives 30 days longer than the session token, with the
                    // default lifetime 37 days against 7.
                    var expires = DateTimeOffset.UtcNow + TokenLifetime;
                    await Reply(c, 200, JsonSerializer.Serialize(new Dictionary<string, object>
                    {
                        ["created"] = true,
                        ["token"] = IssueToken(expires, user),
                        ["refresh_token"] = IssueToken(expires + TimeSpan.FromDays(30), user),
                    }));
                    return;
            }
            // All calls past this point need a token from IssueToken, whether a sign-in or the
            // test itself asked for it. Being in the set is the only test; the expiry is not
            // looked at here.
            if (!auth.StartsWith("Bearer ", StringComparison.Ordinal) || !_tokens.ContainsKey(auth["Bearer ".Length..]))
            {
                await Reply(c, 401, "{\"error\":\"bad token\",\"code\":16}");
                return;
            }
            switch (path)
            {
                case "/v2/account":
                    await Reply(c, 200, "{\"user\":{\"id\":\"" + UserOf(auth["Bearer ".Length..]) + "\",\"username\":\"baker\"}}");
                    return;
                case "/v2/rpc/analytics_batch":
                    // The client sends the payload as a JSON string.
                    var payload = JsonDocument.Parse(body).RootElement.GetString()!;
                    var acked = new List<string>();
                    foreach (var e in JsonDocument.Parse(payload).RootElement.GetProperty("events").EnumerateArray())
                    {
                        // Checked before the event is recorded, so events over the limit are
                        // neither stored nor acknowledged: with a limit of 2, a batch of 5 leaves
                        // 3 for the client to send again.
                        if (acked.Count >= MaxAcksPerBatch) break;
                        var id = e.GetProperty("id").GetString()!;
                        // Each parameter arrives as a two-element array, so ["n","1"] becomes
                        // "n=1".
                        var ps = e.GetProperty("params").EnumerateArray().Select(p => p[0].GetString() + "=" + p[1].GetString());
                        _events.Enqueue(new ReceivedEvent(id, e.GetProperty("name").GetString()!, string.Join(",", ps)));
                        acked.Add(id);
                    }
                    // Serialized twice on purpose: the RPC reply carries its payload as a JSON
                    // string, so the inner object has to be text first.
                    var answer = JsonSerializer.Serialize(new Dictionary<string, object> { ["acked"] = acked });
                    await Reply(c, 200, JsonSerializer.Serialize(new Dictionary<string, string> { ["id"] = "analytics_batch", ["payload"] = answer }));
                    return;
                default:
                    await Reply(c, 404, "{\"error\":\"not found\",\"code\":5}");
                    return;
            }
        }
        catch (Exception)
        {
            // Aborting drops the connection, so the client sees a failed request at once and does
            // not wait for an answer. The response may already be closed, so errors from the abort
            // are ignored.
            try { c.Response.Abort(); } catch (Exception) { }
        }
    }

    private static string Short(string id) => id.Length > 8 ? id[..8] : id;

    private static string UserOf(string token)
    {
        // Undoes the changes made in Jwt: base64url characters go back to plain base64, and the
        // padding is restored to a multiple of 4. A length of 10 gets (4 - 2) % 4 = 2 signs, a
        // length of 12 gets none thanks to the outer % 4.
        var payload = token.Split('.')[1].Replace('-', '+').Replace('_', '/');
        payload = payload.PadRight(payload.Length + (4 - payload.Length % 4) % 4, '=');
        return JsonDocument.Parse(Convert.FromBase64String(payload)).RootElement.GetProperty("uid").GetString()!;
    }

    private static async Task Reply(HttpListenerContext c, int status, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        c.Response.StatusCode = status;
        c.Response.ContentType = "application/json";
        // The length in bytes, not characters, and it must be set before the body is written.
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    }

    private static string Jwt(string payload)
    {
        static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // The third part is random text in the place of a signature, so a client can split and
        // read the token but could not verify it.
        return B64("{\"alg\":\"HS256\",\"typ\":\"JWT\"}") + "." + B64(payload) + "." + B64(Guid.NewGuid().ToString("N"));
    }

    /// <summary>
    /// May run more than once, from Dispose, from a test and from ServeAsync when its loop ends.
    /// The last of these can come after Dispose has closed the listener, hence the caught
    /// ObjectDisposedException.
    /// </summary>
    public void Stop()
    {
        _stop.Cancel();
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        Stop();
        _listener.Close();
    }

    /// <summary>
    /// Refuse and Error500 leave the health check working, Slow delays every path, and Normal
    /// changes nothing.
    /// </summary>
    public enum Mode { Normal, Slow, Refuse, Error500 }

    /// <summary>
    /// One acknowledged event, with its parameters joined as "key=value" and separated by commas,
    /// in the order received.
    /// </summary>
    public sealed record ReceivedEvent(string Id, string Name, string Parameters);
}
