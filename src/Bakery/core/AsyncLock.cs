namespace Core;

/// <summary>A one-holder lock for asynchronous routines that interleave on the game thread.</summary>
public sealed class AsyncLock : IDisposable
{
    private readonly SemaphoreSlim _semaphore = new(1, 1);

    /// <summary>Completes when the caller holds the lock; cancelled while waiting, it faults with the cancellation.</summary>
    public Task WaitAsync(CancellationToken cancellationToken = default) => _semaphore.WaitAsync(cancellationToken);

    /// <summary>Frees the lock; call exactly once per successful wait.</summary>
    public void Release() => _semaphore.Release();

    public void Dispose() => _semaphore.Dispose();
}
