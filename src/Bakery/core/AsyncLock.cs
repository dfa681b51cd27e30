namespace Core;

/// <summary>
/// A one-holder lock for asynchronous routines that interleave on the game thread. Waiters are
/// admitted first come, first served, and a release hands the lock over at once: the next holder's
/// continuation is queued on the caller's context (the game thread) instead of going through the
/// thread pool, so the hand-over takes no extra time and a headless run stays repeatable.
/// </summary>
public sealed class AsyncLock : IDisposable
{
    private readonly LinkedList<Waiter> _waiters = new();
    private bool _held;

    /// <summary>Completes when the caller holds the lock; cancelled while waiting, it faults with the cancellation.</summary>
    public Task WaitAsync(CancellationToken cancellationToken = default)
    {
        if (cancellationToken.IsCancellationRequested) return Task.FromCanceled(cancellationToken);
        lock (_waiters)
        {
            if (!_held)
            {
                _held = true;
                return Task.CompletedTask;
            }
            return Enqueue(cancellationToken);
        }
    }

    // Apart from WaitAsync, so the free lock (the usual case) makes no closure for the cancellation.
    private Task Enqueue(CancellationToken cancellationToken)
    {
        var waiter = new Waiter();
        var node = _waiters.AddLast(waiter);
        if (cancellationToken.CanBeCanceled)
            waiter.Registration = cancellationToken.Register(() => Cancel(node, cancellationToken));
        return waiter.Source.Task;
    }

    private void Cancel(LinkedListNode<Waiter> node, CancellationToken token)
    {
        lock (_waiters)
        {
            if (node.List == null) return; // already admitted
            _waiters.Remove(node);
        }
        node.Value.Source.TrySetCanceled(token);
    }

    /// <summary>Frees the lock, or hands it to the longest waiter; call exactly once per successful wait.</summary>
    public void Release()
    {
        Waiter next;
        lock (_waiters)
        {
            if (!_held) throw new InvalidOperationException("The lock is not held.");
            if (_waiters.First == null)
            {
                _held = false;
                return;
            }
            next = _waiters.First.Value;
            _waiters.RemoveFirst();
        }
        next.Registration.Dispose();
        next.Source.TrySetResult();
    }

    public void Dispose()
    {
        lock (_waiters)
        {
            foreach (var w in _waiters) w.Registration.Dispose();
            _waiters.Clear();
        }
    }

    private sealed class Waiter
    {
        public readonly TaskCompletionSource Source = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public CancellationTokenRegistration Registration;
    }
}
