using Hearth.Timing;

namespace Hearth.Async;

/// <summary>Which clock a wait counts on.</summary>
public enum TimeBase
{
    Game,
    Real,
}

/// <summary>
/// Awaitable waits on the world's clocks. They complete in the async phase of a frame and their
/// continuations run on the game thread. Each ends with <see cref="OperationCanceledException"/>
/// when its token is cancelled.
/// </summary>
public sealed class AsyncScheduler
{
    private readonly World _world;
    private readonly List<PendingWait> _waits = new();
    private readonly List<PendingWait> _due = new();
    private readonly List<Task> _io = new();
    private int _ioCount;

    internal AsyncScheduler(World world, MainThreadContext context)
    {
        _world = world;
        Context = context;
    }

    public MainThreadContext Context { get; }
    public int PendingWaits => _waits.Count;

    /// <summary>Tracked outside work whose continuation has not run on the game thread yet.</summary>
    public bool HasPendingIo => Volatile.Read(ref _ioCount) > 0;

    /// <summary>
    /// Marks <paramref name="task"/> as outside work (disk, network) and returns a task to await in
    /// its place. The window host lets frames run on meanwhile; the headless host, whose clocks are
    /// virtual, waits for it before the next frame, so such work takes no game time and headless
    /// runs stay repeatable. The work counts as pending until the code awaiting it is back on the
    /// game thread. Call it on the game thread; <paramref name="task"/> must not need the game
    /// thread to finish (run it on the thread pool).
    /// </summary>
    public Task TrackIo(Task task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) return task;
        Begin(task);
        return Track(task);
    }

    public Task<T> TrackIo<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) return task;
        Begin(task);
        return Track(task);
    }

    private void Begin(Task task)
    {
        Interlocked.Increment(ref _ioCount);
        lock (_io) _io.Add(task);
    }

    private async Task Track(Task task)
    {
        try { await task.ConfigureAwait(true); }
        finally { Interlocked.Decrement(ref _ioCount); }
    }

    private async Task<T> Track<T>(Task<T> task)
    {
        try { return await task.ConfigureAwait(true); }
        finally { Interlocked.Decrement(ref _ioCount); }
    }

    /// <summary>
    /// Blocks until every tracked piece of work has finished and handed its continuation to the
    /// game thread's queue, or <paramref name="timeout"/> has passed; false on time-out.
    /// </summary>
    public bool WaitForPendingIo(TimeSpan timeout)
    {
        // Real time on purpose: this guards against a hung disk; it never touches the game's clocks.
        var start = Environment.TickCount64;
        var spins = new SpinWait();
        while (HasPendingIo && Context.Pending == 0)
        {
            Task[] running;
            lock (_io)
            {
                _io.RemoveAll(static t => t.IsCompleted);
                running = _io.ToArray();
            }
            var left = timeout - TimeSpan.FromMilliseconds(Environment.TickCount64 - start);
            if (left <= TimeSpan.Zero) return false;
            if (running.Length > 0)
            {
                try { Task.WaitAll(running, left); }
                catch (AggregateException) { } // faults are the awaiting code's business
            }
            else
            {
                // Finished, but its continuation is still on its way to the game thread's queue.
                spins.SpinOnce();
            }
        }
        return true;
    }

    public Task Delay(int milliseconds, CancellationToken ct = default, TimeBase timeBase = TimeBase.Game) =>
        DelaySeconds(milliseconds / 1000.0, ct, timeBase);

    public Task Delay(TimeSpan span, CancellationToken ct = default, TimeBase timeBase = TimeBase.Game) =>
        DelaySeconds(span.TotalSeconds, ct, timeBase);

    public Task DelaySeconds(double seconds, CancellationToken ct = default, TimeBase timeBase = TimeBase.Game)
    {
        var now = timeBase == TimeBase.Game ? _world.Time.TimeAsDouble : _world.Time.RealTimeAsDouble;
        return Add(new PendingWait { Kind = timeBase == TimeBase.Game ? WaitKind.GameTime : WaitKind.RealTime, Due = now + seconds }, ct);
    }

    /// <summary>Completes in the next frame's async phase.</summary>
    public Task NextFrame(CancellationToken ct = default) =>
        Add(new PendingWait { Kind = WaitKind.Frame, Frame = _world.Time.FrameCount }, ct);

    /// <summary>Completes in the first async phase in which <paramref name="predicate"/> holds.</summary>
    public Task WaitUntil(Func<bool> predicate, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return Add(new PendingWait { Kind = WaitKind.Until, Predicate = predicate }, ct);
    }

    private Task Add(PendingWait w, CancellationToken ct)
    {
        if (ct.IsCancellationRequested) return Task.FromCanceled(ct);
        w.Source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (ct.CanBeCanceled)
        {
            w.Registration = ct.Register(static s =>
            {
                var (wait, token) = ((PendingWait, CancellationToken))s!;
                wait.Source!.TrySetCanceled(token);
            }, (w, ct));
        }
        _waits.Add(w);
        return w.Source.Task;
    }

    internal void Step()
    {
        Context.Drain();
        var time = _world.Time;
        _due.Clear();
        for (var i = _waits.Count - 1; i >= 0; i--)
        {
            var w = _waits[i];
            if (w.Source!.Task.IsCompleted || IsDue(w, time))
            {
                _waits.RemoveAt(i);
                _due.Add(w);
            }
        }
        // Complete in the order they were made.
        for (var i = _due.Count - 1; i >= 0; i--)
        {
            var w = _due[i];
            w.Registration.Dispose();
            w.Source!.TrySetResult();
        }
        Context.Drain();
    }

    private bool IsDue(PendingWait w, GameTime time)
    {
        switch (w.Kind)
        {
            case WaitKind.GameTime: return time.TimeAsDouble >= w.Due - 1e-9;
            case WaitKind.RealTime: return time.RealTimeAsDouble >= w.Due - 1e-9;
            case WaitKind.Frame: return time.FrameCount > w.Frame;
            case WaitKind.Until:
                try { return w.Predicate!(); }
                catch (Exception e)
                {
                    w.Source!.TrySetException(e);
                    return true;
                }
            default: return true;
        }
    }

    private enum WaitKind { GameTime, RealTime, Frame, Until }

    private sealed class PendingWait
    {
        public WaitKind Kind;
        public double Due;
        public int Frame;
        public Func<bool>? Predicate;
        public TaskCompletionSource? Source;
        public CancellationTokenRegistration Registration;
    }
}
