/*
 * Runs a small HTTP backend inside the test process. ServeAsync accepts requests and hands each to
 * HandleAsync on its own task, which records it, applies Behaviour, checks the credentials and
 * answers by path. Sign-in calls need the server key; the calls after them need a token from
 * IssueToken, whose payload names the user, so no session table is kept. An email can sign in only
 * after a link call has registered it. Tests read the concurrent collections while requests are
 * still running, and storage writes also take a lock because they check before they write.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Bakery.Tests.Backend;

/// <summary>
/// A game backend on 127.0.0.1 that speaks the few calls the game makes (device sign-in, session
/// refresh, account, health check, the analytics batch RPC, the account's storage objects with
/// their versions, email sign-in and linking an email or a device) the way Nakama answers them.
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
    /// Cancels itself when Lifetime has passed. The accept loop and the slow-mode delay both wait
    /// on it, so either ends on time or on Stop.
    /// </summary>
    private readonly CancellationTokenSource _stop = new(Lifetime);
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly ConcurrentQueue<ReceivedEvent> _events = new();
    /// <summary>
    /// Used as a set of the tokens handed out; the byte values mean nothing. A Bearer token is
    /// accepted when it is in here, whatever its expiry says.
    /// </summary>
    private readonly ConcurrentDictionary<string, byte> _tokens = new();
    private readonly ConcurrentDictionary<string, string> _deviceUsers = new();
    /// <summary>
    /// Keyed by the email in lower case, so each lookup has to lower its input too.
    /// </summary>
    private readonly ConcurrentDictionary<string, (string User, string Password)> _emails = new();
    private readonly ConcurrentDictionary<(string User, string Collection, string Key), StoredObject> _storage = new();
    /// <summary>
    /// Held over a whole check-and-write, so that no other write changes a version between the two.
    /// Reads do not take it.
    /// </summary>
    private readonly object _storageGate = new();
    private int _served;
    private int _tokenCount;

    public LoopbackBackend(int? port = null)
    {
        Port = port ?? FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        // The listener is already started at this point, so a test can send requests as soon as
        // the constructor returns.
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }
    /// <summary>
    /// Read while each request is handled, so a test can change it between requests without a new
    /// server.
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
    /// The keys of a ConcurrentDictionary are a snapshot, whereas Requests and Events are the live
    /// queues and go on growing.
    /// </summary>
    public IReadOnlyCollection<string> IssuedTokens => (IReadOnlyCollection<string>)_tokens.Keys;
    /// <summary>
    /// Entries read "METHOD /path", so the text is looked for anywhere in them.
    /// Count("/v2/storage") takes in both PUT and POST.
    /// </summary>
    public int Count(string pathStart) => _requests.Count(r => r.Contains(pathStart, StringComparison.Ordinal));
    public int DeviceSignIns => Count("/v2/account/authenticate/device");
    /// <summary>
    /// Counts attempts: a write that was refused or failed is in here as well.
    /// </summary>
    public int SaveWrites => _requests.Count(r => r == "PUT /v2/storage");

    /// <summary>The account's object, as the server holds it; null when there is none.</summary>
    public StoredObject? Stored(string user, string collection = "save", string key = "game") =>
        _storage.TryGetValue((user, collection, key), out var o) ? o : null;

    /// <summary>Puts an object in place as another device (or a fault) would, bypassing the client's checks.</summary>
    public StoredObject Put(string user, string value, string collection = "save", string key = "game")
    {
        // The lock keeps this write from landing between the version check and the store in
        // Refuse. The value is kept exactly as given, without being parsed.
        lock (_storageGate)
        {
            var o = new StoredObject(value, VersionOf(value));
            _storage[(user, collection, key)] = o;
            return o;
        }
    }

    /// <summary>The user an email belongs to, or null.</summary>
    public string? UserOfEmail(string email) => _emails.TryGetValue(email.ToLowerInvariant(), out var a) ? a.User : null;

    /// <summary>The user a device signs in as.</summary>
    public string UserOfDevice(string deviceId) => _deviceUsers.GetOrAdd(deviceId, id => "user-" + Short(id));

    /// <summary>A token as the server would issue one, expiring at <paramref name="expires"/>.</summary>
    public string IssueToken(DateTimeOffset expires, string user = "user-1")
    {
        var n = Interlocked.Increment(ref _tokenCount);
        // The issue time is taken from the expiry, 60 s before it, and not from the clock. A token
        // made already expired therefore still has its times in order.
        var token = Jwt($"{{\"tid\":\"t{n}\",\"uid\":\"{user}\",\"usn\":\"baker\",\"exp\":{expires.ToUnixTimeSeconds()},\"iat\":{expires.ToUnixTimeSeconds() - 60}}}");
        _tokens[token] = 0;
        return token;
    }

    /// <summary>A loopback port with nothing listening on it (the backend is absent).</summary>
    public static int FreePort()
    {
        // Binds to port 0 to have the system pick a port, reads the number and lets the port go
        // again.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (!_stop.IsCancellationRequested && Interlocked.Increment(ref _served) <= MaxRequests)
        {
            HttpListenerContext context;
            // GetContextAsync takes no cancellation token, so WaitAsync adds one. Stopping,
            // running out of time or a listener error all end the loop here.
            try { context = await _listener.GetContextAsync().WaitAsync(_stop.Token); }
            catch (Exception) { break; }
            // Not awaited, so a request held up in slow mode does not keep others from being
            // accepted.
            _ = Task.Run(() => HandleAsync(context));
        }
        // Reached through the request limit as well, so the port stops listening then instead of
        // leaving clients to wait.
        Stop();
    }

    private async Task HandleAsync(HttpListenerContext c)
    {
        try
        {
            var path = c.Request.Url!.AbsolutePath;
            string body;
            using (var reader = new StreamReader(c.Request.InputStream, Encoding.UTF8)) body = await reader.ReadToEndAsync();
            // Recorded before any delay or refusal, so a test can count a sign-in that is still
            // waiting for its answer.
            _requests.Enqueue($"{c.Request.HttpMethod} {path}");
            // Slow mode delays the health check too, and afterwards the request is answered as
            // usual. Stop cancels the delay, which ends in the catch below and drops the
            // connection.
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
                    // Basic authentication with the server key as user name and an empty password,
                    // hence the colon at the end. No token exists yet at this stage.
                    if (auth != "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(ServerKey + ":"))) { await Reply(c, 401, "{\"error\":\"bad server key\",\"code\":16}"); return; }
                    // A device id always leads to the same user. A refresh does not look at its
                    // body and gives the fixed user "user-refreshed", whose stored objects are
                    // separate from the device user's.
                    var user = path.EndsWith("device", StringComparison.Ordinal)
                        ? UserOfDevice(JsonDocument.Parse(body).RootElement.GetProperty("id").GetString()!)
                        : "user-refreshed";
                    // The refresh token outlives the session token by 30 days: with the default
                    // lifetime, 7 and 37 days.
                    var expires = DateTimeOffset.UtcNow + TokenLifetime;
                    await Reply(c, 200, JsonSerializer.Serialize(new Dictionary<string, object>
                    {
                        ["created"] = true,
                        ["token"] = IssueToken(expires, user),
                        ["refresh_token"] = IssueToken(expires + TimeSpan.FromDays(30), user),
                    }));
                    return;
                case "/v2/account/authenticate/email":
                {
                    if (auth != "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(ServerKey + ":"))) { await Reply(c, 401, "{\"error\":\"bad server key\",\"code\":16}"); return; }
                    var root = JsonDocument.Parse(body).RootElement;
                    var email = root.GetProperty("email").GetString() ?? "";
                    var password = root.GetProperty("password").GetString() ?? "";
                    if (!_emails.TryGetValue(email.ToLowerInvariant(), out var account))
                    {
                        // This client never asks the server to make an account by email.
                        await Reply(c, 404, "{\"error\":\"User account not found.\",\"code\":5,\"message\":\"User account not found.\"}");
                        return;
                    }
                    // An unknown email got 404 above and a wrong password gets 401 here, so the
                    // client can tell the two apart.
                    if (account.Password != password) { await Reply(c, 401, "{\"error\":\"Invalid credentials.\",\"code\":16,\"message\":\"Invalid credentials.\"}"); return; }
                    var until = DateTimeOffset.UtcNow + TokenLifetime;
                    await Reply(c, 200, JsonSerializer.Serialize(new Dictionary<string, object>
                    {
                        ["created"] = false,
                        ["token"] = IssueToken(until, account.User),
                        ["refresh_token"] = IssueToken(until + TimeSpan.FromDays(30), account.User),
                    }));
                    return;
                }
            }
            // Everything below needs a token that this instance issued. An unknown path without
            // one is therefore answered 401, not 404.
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
                        // Events past the limit are neither recorded nor acknowledged. With a
                        // limit of 2 and a batch of 5, two are stored and three are left for the
                        // client to send again.
                        if (acked.Count >= MaxAcksPerBatch) break;
                        var id = e.GetProperty("id").GetString()!;
                        // Each parameter is a pair of strings in an array:
                        // [["day","3"],["shop","a"]] is recorded as "day=3,shop=a".
                        var ps = e.GetProperty("params").EnumerateArray().Select(p => p[0].GetString() + "=" + p[1].GetString());
                        _events.Enqueue(new ReceivedEvent(id, e.GetProperty("name").GetString()!, string.Join(",", ps)));
                        acked.Add(id);
                    }
                    // The answer is serialized by itself and then placed as a string in "payload",
                    // so the client has to parse twice.
                    var answer = JsonSerializer.Serialize(new Dictionary<string, object> { ["acked"] = acked });
                    await Reply(c, 200, JsonSerializer.Serialize(new Dictionary<string, string> { ["id"] = "analytics_batch", ["payload"] = answer }));
                    return;
                case "/v2/storage" when c.Request.HttpMethod == "PUT":
                    await WriteObjectsAsync(c, UserOf(auth["Bearer ".Length..]), body);
                    return;
                case "/v2/storage" when c.Request.HttpMethod == "POST":
                    await ReadObjectsAsync(c, UserOf(auth["Bearer ".Length..]), body);
                    return;
                case "/v2/account/link/email":
                {
                    var root = JsonDocument.Parse(body).RootElement;
                    var email = (root.GetProperty("email").GetString() ?? "").ToLowerInvariant();
                    var password = root.GetProperty("password").GetString() ?? "";
                    // The server's own rules: a plausible email of 10 to 255 characters, a password of at least 8.
                    if (email.Length < 10 || email.Length > 255 || !email.Contains('@', StringComparison.Ordinal)) { await Reply(c, 400, Error(3, "Invalid email address format.")); return; }
                    if (password.Length < 8) { await Reply(c, 400, Error(3, "Password must be at least 8 characters long.")); return; }
                    var me = UserOf(auth["Bearer ".Length..]);
                    // Linking the same email again for the same user succeeds and keeps the
                    // password from the first time. For another user it is a conflict.
                    if (!_emails.TryAdd(email, (me, password)) && _emails[email].User != me) { await Reply(c, 409, Error(6, "Email is already in use.")); return; }
                    await Reply(c, 200, "{}");
                    return;
                }
                case "/v2/account/link/device":
                {
                    var id = JsonDocument.Parse(body).RootElement.GetProperty("id").GetString() ?? "";
                    var me = UserOf(auth["Bearer ".Length..]);
                    // A device that has signed in already belongs to the user made for it, so
                    // linking it to a different user gives 409.
                    if (!_deviceUsers.TryAdd(id, me) && _deviceUsers[id] != me) { await Reply(c, 409, Error(6, "Device ID already in use.")); return; }
                    await Reply(c, 200, "{}");
                    return;
                }
                default:
                    await Reply(c, 404, "{\"error\":\"not found\",\"code\":5}");
                    return;
            }
        }
        catch (Exception)
        {
            // A malformed body, a missing field or a cancelled delay ends here. The client sees a
            // broken connection, not a status code. Abort may fail in turn when the response is
            // already gone.
            try { c.Response.Abort(); } catch (Exception) { }
        }
    }

    // Nakama's storage: the value must be a JSON object (kept as the database re-writes it, so its text
    // may differ from what was sent); a version "*" writes only where there is no object, any other
    // version only over the object that has it. One refused object refuses the whole write.
    private async Task WriteObjectsAsync(HttpListenerContext c, string user, string body)
    {
        var acks = new List<Dictionary<string, string>>();
        var refusal = Refuse(user, body, acks);
        if (refusal != null) await Reply(c, 400, Error(3, refusal));
        else await Reply(c, 200, JsonSerializer.Serialize(new Dictionary<string, object> { ["acks"] = acks }));
    }

    /// <summary>
    /// Returns the reason for a refusal, or null once everything is stored and acks is filled. It
    /// checks all objects first and stores them in a second pass, so if the third is refused, the
    /// first two are not written either.
    /// </summary>
    private string? Refuse(string user, string body, List<Dictionary<string, string>> acks)
    {
        lock (_storageGate)
        {
            var writes = new List<((string, string, string) Id, StoredObject Object)>();
            foreach (var o in JsonDocument.Parse(body).RootElement.GetProperty("objects").EnumerateArray())
            {
                var collection = o.GetProperty("collection").GetString()!;
                var key = o.GetProperty("key").GetString()!;
                var value = o.GetProperty("value").GetString() ?? "";
                string stored;
                try
                {
                    var node = System.Text.Json.Nodes.JsonNode.Parse(value);
                    // Valid JSON that is no object, such as an array, takes the same path as text
                    // that cannot be parsed.
                    if (node is not System.Text.Json.Nodes.JsonObject) throw new JsonException();
                    // The text is written anew, so {"a": 1} is kept as {"a":1}. The version comes
                    // from this form, and a client must use the one in the acknowledgement.
                    stored = node.ToJsonString();
                }
                catch (JsonException)
                {
                    return "Value must be a JSON object.";
                }
                // A missing or null version becomes "", which writes without any condition.
                var version = o.TryGetProperty("version", out var v) ? v.GetString() ?? "" : "";
                var id = (user, collection, key);
                var existing = _storage.TryGetValue(id, out var e) ? e : null;
                // "*" fails when an object exists. A named version fails when the stored one
                // differs, and also when there is no object, since null matches no version.
                // Objects earlier in the same batch are not seen, as nothing is stored yet.
                if ((version == "*" && existing != null) || (version.Length > 0 && version != "*" && existing?.Version != version))
                {
                    return "Storage write rejected - version check failed.";
                }
                writes.Add((id, new StoredObject(stored, VersionOf(stored))));
            }
            foreach (var (id, o) in writes)
            {
                _storage[id] = o;
                acks.Add(new() { ["collection"] = id.Item2, ["key"] = id.Item3, ["version"] = o.Version, ["user_id"] = user });
            }
            return null;
        }
    }

    private async Task ReadObjectsAsync(HttpListenerContext c, string user, string body)
    {
        var found = new List<Dictionary<string, object>>();
        foreach (var id in JsonDocument.Parse(body).RootElement.GetProperty("object_ids").EnumerateArray())
        {
            // Without a user_id the request is for the caller's own object.
            var owner = id.TryGetProperty("user_id", out var u) ? u.GetString() ?? user : user;
            // Owner-read objects: only the owner sees them.
            if (owner != user) continue;
            var collection = id.GetProperty("collection").GetString()!;
            var key = id.GetProperty("key").GetString()!;
            // An absent object is left out, so asking for one that was never saved gives 200 with
            // an empty list.
            if (!_storage.TryGetValue((owner, collection, key), out var o)) continue;
            found.Add(new()
            {
                ["collection"] = collection, ["key"] = key, ["user_id"] = owner, ["value"] = o.Value, ["version"] = o.Version,
                ["permission_read"] = 1, ["permission_write"] = 1,
            });
        }
        await Reply(c, 200, JsonSerializer.Serialize(new Dictionary<string, object> { ["objects"] = found }));
    }

    /// <summary>
    /// The version depends on the text alone: storing the same text again gives the same version,
    /// and any test can predict it.
    /// </summary>
    private static string VersionOf(string value) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(value)));

    private static string Error(int code, string message) =>
        JsonSerializer.Serialize(new Dictionary<string, object> { ["error"] = message, ["code"] = code, ["message"] = message });

    /// <summary>
    /// Keeps at most eight characters. "device-1" and "device-12" both give "device-1" and so the
    /// same user; devices meant as different users must differ within the first eight.
    /// </summary>
    private static string Short(string id) => id.Length > 8 ? id[..8] : id;

    private static string UserOf(string token)
    {
        // The middle part of the token is base64url without padding. Convert needs the standard
        // alphabet and a length divisible by 4: 10 characters get (4 - 2) % 4 = 2 signs, 12 get
        // none.
        var payload = token.Split('.')[1].Replace('-', '+').Replace('_', '/');
        payload = payload.PadRight(payload.Length + (4 - payload.Length % 4) % 4, '=');
        return JsonDocument.Parse(Convert.FromBase64String(payload)).RootElement.GetProperty("uid").GetString()!;
    }

    private static async Task Reply(HttpListenerContext c, int status, string json)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        c.Response.StatusCode = status;
        c.Response.ContentType = "application/json";
        // The length is that of the UTF-8 bytes, which is larger than the character count once the
        // text goes beyond ASCII.
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    }

    private static string Jwt(string payload)
    {
        static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        // The last part is random text, not computed from the others, so even two tokens with
        // equal payloads differ as keys in _tokens.
        return B64("{\"alg\":\"HS256\",\"typ\":\"JWT\"}") + "." + B64(payload) + "." + B64(Guid.NewGuid().ToString("N"));
    }

    public void Stop()
    {
        _stop.Cancel();
        // Stop runs from Dispose and also when the accept loop ends, which may be after Close; the
        // exception from a closed listener is expected then.
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        Stop();
        _listener.Close();
    }

    public enum Mode { Normal, Slow, Refuse, Error500 }

    public sealed record ReceivedEvent(string Id, string Name, string Parameters);

    /// <summary>
    /// Value is the rewritten JSON for a client's write, or the raw text given to Put. Version is
    /// computed from that same text.
    /// </summary>
    public sealed record StoredObject(string Value, string Version);
}
