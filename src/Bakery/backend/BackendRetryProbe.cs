using Polly;
using Polly.Retry;

namespace Core;

/// <summary>
/// The backend client's retry policy and what it says about the network: a request is tried again
/// after 0-500 ms, 0-1 s, 0-2 s and 0-4 s (exponential backoff, full jitter), at most 4 times. A
/// request that reaches its 4th retry makes this probe report offline for the next
/// <see cref="OfflineWindow"/>, after which it reports online again.
/// </summary>
public sealed class BackendRetryProbe : INetworkProbe
{
    public const int MaxRetries = 4;
    public static readonly TimeSpan DefaultBaseDelay = TimeSpan.FromMilliseconds(500);
    public static readonly TimeSpan DefaultOfflineWindow = TimeSpan.FromSeconds(60);

    private readonly TimeProvider _clock;
    private long _offlineUntilTicks;

    public BackendRetryProbe(Func<Exception, bool> isTransient, TimeSpan? baseDelay = null, TimeSpan? offlineWindow = null, TimeProvider? clock = null)
    {
        ArgumentNullException.ThrowIfNull(isTransient);
        _clock = clock ?? TimeProvider.System;
        BaseDelay = baseDelay ?? DefaultBaseDelay;
        OfflineWindow = offlineWindow ?? DefaultOfflineWindow;
        Pipeline = new ResiliencePipelineBuilder()
            .AddRetry(new RetryStrategyOptions
            {
                MaxRetryAttempts = MaxRetries,
                ShouldHandle = args => ValueTask.FromResult(args.Outcome.Exception is { } e && isTransient(e)),
                // Full jitter: anywhere between 0 and the exponential step.
                DelayGenerator = args => ValueTask.FromResult<TimeSpan?>(
                    BaseDelay * (Math.Pow(2, args.AttemptNumber) * Random.Shared.NextDouble())),
                OnRetry = args =>
                {
                    if (args.AttemptNumber + 1 >= MaxRetries) GoOffline();
                    return ValueTask.CompletedTask;
                },
            })
            .Build();
    }

    public TimeSpan BaseDelay { get; }
    public TimeSpan OfflineWindow { get; }

    /// <summary>Every backend request runs through this.</summary>
    public ResiliencePipeline Pipeline { get; }

    public bool IsOnline => _clock.GetUtcNow().UtcTicks >= Interlocked.Read(ref _offlineUntilTicks);

    private void GoOffline() => Interlocked.Exchange(ref _offlineUntilTicks, (_clock.GetUtcNow() + OfflineWindow).UtcTicks);
}
