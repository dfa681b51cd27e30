using Hearth.Timing;

namespace Hearth.Platform;

/// <summary>
/// Reachability read once and then refreshed in the background: asking the OS for its network
/// interfaces costs tens of kilobytes and a system call, too much for the game thread at the
/// moment a day ends. A read answers the last known state at once; when that is older than
/// <c>maxAgeSeconds</c> of real time it also asks the thread pool for a fresh one, so a network
/// that comes or goes shows within that age plus one read.
/// </summary>
public sealed class CachedReachability : IReachability, IThreadPoolWorkItem
{
    private readonly IReachability _inner;
    private readonly GameTime _time;
    private readonly double _maxAge;
    private double _readAt;
    private volatile bool _reachable;
    private int _refreshing;

    public CachedReachability(IReachability inner, GameTime time, double maxAgeSeconds)
    {
        _inner = inner;
        _time = time;
        _maxAge = maxAgeSeconds;
        // The first answer is read here, where the scene is still being built.
        _reachable = inner.IsInternetReachable;
        _readAt = time.RealTimeAsDouble;
    }

    public bool IsInternetReachable
    {
        get
        {
            var now = _time.RealTimeAsDouble;
            if (now - _readAt >= _maxAge && Interlocked.Exchange(ref _refreshing, 1) == 0)
            {
                _readAt = now;
                // The work item is this object: queuing it allocates nothing.
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
            return _reachable;
        }
    }

    /// <summary>True while a background refresh is still running.</summary>
    public bool IsRefreshing => Volatile.Read(ref _refreshing) != 0;

    void IThreadPoolWorkItem.Execute()
    {
        try { _reachable = _inner.IsInternetReachable; }
        finally { Volatile.Write(ref _refreshing, 0); }
    }
}
