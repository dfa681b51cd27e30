namespace Hearth.Async;

/// <summary>
/// A cancellation that starts over: cancel the current run, then <see cref="Renew"/> it for the next,
/// with nothing made either time. A character's work cancelled every night and renewed every
/// morning needs no new token source a day. The scheduler's waits on a run's token link themselves
/// here instead of registering, and <see cref="Cancel"/> wakes them at once. A token keeps the run
/// it was taken from: once that run is cancelled it stays cancelled, whatever runs come after, so
/// nothing of one run reaches another. Game thread only.
/// </summary>
public sealed class RunCancellation
{
    private int _run;
    private bool _cancelled;
    private RunWaiter? _head;

    /// <summary>The current run's token.</summary>
    public RunToken Token => new(this, _run);

    /// <summary>Whether the current run was cancelled (until renewed).</summary>
    public bool IsCancellationRequested => _cancelled;

    /// <summary>
    /// Cancels the current run: its pending waits end (each as cancelled) in the order a token
    /// source would run their callbacks, the newest first. A second call does nothing.
    /// </summary>
    public void Cancel()
    {
        if (_cancelled) return;
        _cancelled = true;
        while (_head is { } w)
        {
            Unlink(w);
            w.OnRunCancelled();
        }
    }

    /// <summary>Starts a new run once the current one was cancelled; a run nobody cancelled goes on as it is.</summary>
    public void Renew()
    {
        if (!_cancelled) return;
        _cancelled = false;
        _run++;
    }

    internal bool IsCancelled(int run) => _cancelled || run != _run;

    internal void Link(RunWaiter w)
    {
        w.Owner = this;
        w.Prev = null;
        w.Next = _head;
        if (_head != null) _head.Prev = w;
        _head = w;
    }

    internal void Unlink(RunWaiter w)
    {
        if (w.Owner != this) return;
        if (w.Prev != null) w.Prev.Next = w.Next;
        else _head = w.Next;
        if (w.Next != null) w.Next.Prev = w.Prev;
        w.Owner = null;
        w.Prev = w.Next = null;
    }
}

/// <summary>Something pending on a run (a scheduler's wait), kept in the run's list with no node of its own.</summary>
internal abstract class RunWaiter
{
    internal RunCancellation? Owner;
    internal RunWaiter? Prev, Next;

    internal abstract void OnRunCancelled();
}
