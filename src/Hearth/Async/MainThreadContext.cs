using System.Collections.Concurrent;

namespace Hearth.Async;

/// <summary>
/// The synchronization context of the game thread. Continuations posted from any thread are
/// queued and run in the async phase of the frame loop, so game code after an await is always
/// back on the game thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Action<Exception> _onFault;

    internal MainThreadContext(Action<Exception> onFault) => _onFault = onFault;

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("The game thread does not take synchronous sends.");

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next drain.</summary>
    internal void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { _onFault(e); }
        }
    }
}
