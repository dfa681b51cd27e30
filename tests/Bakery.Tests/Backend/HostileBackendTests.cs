/*
 * Tests how the game's network code copes with answers of 8 MiB, address schemes it cannot poll
 * and text that would garble a log. FloodServer is a raw TCP listener that sends one fixed body to
 * whoever connects, and Padded builds the oversized bodies. The tests point a BackendPollerProbe
 * or a NakamaBackendClient at it. Polling runs in the background, so those tests wait with Until
 * and cancel the probe's token at the end. The log tests use no server and call
 * BackendAnswers.ForLog directly.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Core;

namespace Bakery.Tests.Backend;

/// <summary>A backend that answers too much, speaks another scheme or sends garbage: the game stays small, polling goes on, the log stays readable.</summary>
public class HostileBackendTests
{
    /// <summary>
    /// Answers every request on 127.0.0.1 with <paramref name="status"/> and the body from
    /// <paramref name="body"/>, for a bounded number of requests and a bounded time.
    /// </summary>
    private sealed class FloodServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which is only known after Start, so the
        /// constructor reads it then.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(60));

        public FloodServer(byte[] body, int maxRequests = 200)
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            // The accept loop runs in the background, while the listener is already open. A client
            // may therefore connect as soon as the constructor returns.
            _ = Task.Run(async () =>
            {
                for (var i = 0; i < maxRequests && !_stop.IsCancellationRequested; i++)
                {
                    TcpClient client;
                    // Dispose, the 60 s limit and a stopped listener all surface here as an
                    // exception, which ends the loop.
                    try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                    catch (Exception) { return; }
                    // Each connection gets its own task, so a client that is slow to take a large
                    // body does not hold up the next one.
                    _ = Task.Run(async () =>
                    {
                        using (client)
                        {
                            try
                            {
                                var stream = client.GetStream();
                                var buffer = new byte[8192];
                                // Enough of the request to answer it; the answer does not depend on it.
                                _ = await stream.ReadAsync(buffer, _stop.Token);
                                // Content-Length announces the true size before any of the body is
                                // sent. Only one request is read per connection, hence
                                // "Connection: close".
                                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                                await stream.WriteAsync(head, _stop.Token);
                                await stream.WriteAsync(body, _stop.Token);
                            }
                            catch (Exception) { } // the client hung up on an answer too large: as it should
                        }
                    });
                }
            });
        }

        public int Port { get; }
        public Uri Uri => new($"http://127.0.0.1:{Port}/");

        public void Dispose()
        {
            _stop.Cancel();
            _listener.Stop();
        }
    }

    /// <summary>
    /// Drops the closing brace, adds spaces and puts the brace back, so the text must end in "}".
    /// "{}" at 8 &lt;&lt; 20 becomes "{", 8,388,606 spaces and "}", 8,388,608 bytes in all. A size
    /// below the text's own length adds nothing.
    /// </summary>
    private static byte[] Padded(string json, int size)
    {
        // Valid JSON all the same: the size alone must fail it.
        var pad = new string(' ', Math.Max(0, size - json.Length));
        return Encoding.UTF8.GetBytes(json[..^1] + pad + "}");
    }

    private static bool Until(Func<bool> condition, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            if (condition()) return true;
            Thread.Sleep(20);
        }
        // One last look after the deadline, so a condition that came true during the final sleep
        // still counts.
        return condition();
    }

    [Fact]
    public void A_health_check_answer_larger_than_a_health_check_counts_as_offline()
    {
        using var server = new FloodServer(Padded("{}", 8 << 20));
        using var cts = new CancellationTokenSource();
        var probe = new BackendPollerProbe(server.Uri, cts.Token, TimeSpan.FromMilliseconds(200));
        // A second check proves that the poller outlived the first oversized answer.
        Assert.True(Until(() => probe.Checks >= 2, 20), "the poller stopped");
        Assert.False(probe.IsOnline);
        cts.Cancel();
    }

    [Theory]
    [InlineData("ftp://127.0.0.1:1/")]
    [InlineData("gopher://127.0.0.1:1/")]
    public void Any_failure_of_a_poll_counts_as_offline_and_polling_goes_on(string backend)
    {
        using var cts = new CancellationTokenSource();
        var probe = new BackendPollerProbe(new Uri(backend), cts.Token, TimeSpan.FromMilliseconds(50));
        // IsOnline being false cannot tell a poller that goes on from one that died, so the count
        // of checks is tested first.
        Assert.True(Until(() => probe.Checks >= 3, 20), $"polling stopped after {probe.Checks} checks");
        Assert.False(probe.IsOnline);
        cts.Cancel();
    }

    [Fact]
    public async Task A_sign_in_answer_larger_than_the_protocol_needs_fails_the_request()
    {
        using var tokens = new LoopbackBackend();
        // A well-formed token is needed because the same answer, without padding, must sign in at
        // the end of the test.
        var token = tokens.IssueToken(DateTimeOffset.UtcNow.AddDays(7));
        var answer = $"{{\"created\":true,\"token\":\"{token}\",\"refresh_token\":\"{token}\"}}";
        using var server = new FloodServer(Padded(answer, 8 << 20));
        var settings = new BackendSettings { Scheme = "http", Host = "127.0.0.1", Port = server.Port, ServerKey = LoopbackBackend.ServerKey };
        var client = new NakamaBackendClient(settings, new BackendRetryProbe(_ => false, TimeSpan.FromMilliseconds(1)));
        // Taken after the padded body was built, so that body is not part of the difference. The
        // counter covers the whole process, the server's own work included, which is why the bound
        // below is a roomy 64 MiB.
        var before = GC.GetTotalAllocatedBytes();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var failed = false;
        // A failure counts only while the 30 s limit has not run out. After that the filter lets
        // the exception through, so a hang is not mistaken for a refusal.
        try { await client.AuthenticateDeviceAsync("device-1", limit.Token); }
        catch (Exception) when (!limit.IsCancellationRequested) { failed = true; }
        Assert.True(failed, "an 8 MiB answer was taken");
        Assert.True(GC.GetTotalAllocatedBytes() - before < 64L << 20, "the answer was read whole");

        // The same answer at its real size signs in.
        using var small = new FloodServer(Encoding.UTF8.GetBytes(answer));
        // The port is changed before the second client is built, so that client starts out with
        // the small server's address.
        settings.Port = small.Port;
        var ok = new NakamaBackendClient(settings, new BackendRetryProbe(_ => false, TimeSpan.FromMilliseconds(1)));
        Assert.Equal(token, (await ok.AuthenticateDeviceAsync("device-1", CancellationToken.None)).AuthToken);
    }

    public static TheoryData<string, string> LoggedTexts => new()
    {
        { "plain answer", "plain answer" },
        { "bell\u0007and\u001b[2Jescape", "bell\\u0007and\\u001b[2Jescape" },
        { "line\nbreak\rreturn", "line\\u000abreak\\u000dreturn" },
        { "bad \ufffd byte", "bad \\ufffd byte" },
        { "emoji \ud83c\udf70 kept", "emoji \ud83c\udf70 kept" },
    };

    [Theory]
    [MemberData(nameof(LoggedTexts))]
    public void Backend_text_reaches_the_log_printable(string text, string logged) =>
        Assert.Equal(logged, BackendAnswers.ForLog(text));

    [Fact]
    public void Long_backend_text_is_cut_and_says_how_much_was_left_out_and_a_lone_surrogate_is_escaped()
    {
        // Here rather than in the table: test data cannot carry a lone surrogate through to the test.
        Assert.Equal("lone \\ud800 surrogate", BackendAnswers.ForLog("lone " + '\ud800' + " surrogate"));
        var logged = BackendAnswers.ForLog(new string('x', 100_000));
        Assert.StartsWith(new string('x', BackendAnswers.MaxLoggedChars) + "…", logged);
        Assert.Contains((100_000 - BackendAnswers.MaxLoggedChars) + " more characters", logged);
        // The 40 spare characters cover the ellipsis and the note on what was left out, so the
        // note cannot bring the cut text back.
        Assert.True(logged.Length < BackendAnswers.MaxLoggedChars + 40);
    }
}
