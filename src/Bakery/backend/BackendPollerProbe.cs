namespace Core;

/// <summary>
/// Asks the backend's health check every <see cref="Interval"/> (the request times out after the
/// same span) on a background timer until cancelled; online while the last answer was a success.
/// </summary>
public sealed class BackendPollerProbe : INetworkProbe
{
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromSeconds(5);

    private readonly HttpClient _http;
    private readonly Uri _health;
    private volatile bool _online = true;

    public BackendPollerProbe(Uri backend, CancellationToken ct, TimeSpan? interval = null)
    {
        Interval = interval ?? DefaultInterval;
        _health = new Uri(backend, "/healthcheck");
        // Only the status counts; a body larger than a health check's fails the check.
        _http = BackendAnswers.CappedClient(BackendAnswers.MaxHealthBytes, Interval);
        // On the thread pool: the game thread neither waits for it nor counts it as pending work.
        Polling = Task.Run(() => PollAsync(ct), CancellationToken.None);
    }

    /// <summary>The polling loop; ends when cancelled, so a fault here is a bug (the game's crash handler watches it).</summary>
    public Task Polling { get; }

    public TimeSpan Interval { get; }
    public bool IsOnline => _online;

    /// <summary>How many checks have finished; tests watch it.</summary>
    public int Checks { get; private set; }

    private async Task PollAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(Interval);
        try
        {
            do
            {
                try
                {
                    using var answer = await _http.GetAsync(_health, ct).ConfigureAwait(false);
                    _online = answer.IsSuccessStatusCode;
                }
                catch (Exception e) when (!ct.IsCancellationRequested && e is not OutOfMemoryException)
                {
                    // Whatever went wrong (no answer, a scheme it cannot speak, a bad answer), the
                    // backend is not reachable now; the next tick tries again.
                    _online = false;
                }
                Checks++;
            }
            while (await timer.WaitForNextTickAsync(ct).ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            _http.Dispose();
        }
    }
}
