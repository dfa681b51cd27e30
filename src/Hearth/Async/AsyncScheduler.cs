using System.Threading.Tasks.Sources;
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
/// when its token is cancelled, except the <c>Try</c> waits, which report it as their result: code
/// that is cancelled every day (a character's errand at nightfall) returns quietly, with no error
/// thrown and none made.
/// </summary>
public sealed class AsyncScheduler
{
    private readonly World _world;
    private readonly List<PendingWait> _waits = new();
    private readonly List<PendingWait> _due = new();
    private readonly List<Task> _io = new();
    private readonly Stack<PendingWait> _pool = new();
    private int _ioCount;
    private bool _stepping;
    private bool _beatDue;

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
    /// A game-time wait beside outside work that runs on its own (a save written while the next second
    /// plays): it completes at the first frame <paramref name="overlapSeconds"/> later, whatever the work
    /// is doing. A host that waits for overdue work (the headless host, see <see cref="WaitsForOverdueIo"/>)
    /// blocks at that frame until the work is idle, so what it did by then is the same every run; any other
    /// host goes on, and the work's owner reads its results when it likes (a writer folds a newer snapshot
    /// into a write still running). Either way the frame it completes in is set by game time alone. Call it
    /// on the game thread.
    /// </summary>
    public ValueTask TrackIo(IOverlappingWork work, double overlapSeconds)
    {
        ArgumentNullException.ThrowIfNull(work);
        var w = Rent();
        w.Kind = WaitKind.Work;
        w.Work = work;
        w.Due = _world.Time.TimeAsDouble + Math.Max(0, overlapSeconds);
        return Add(w, default);
    }

    /// <summary>
    /// Whether a frame that reaches the due time of overlapping work still running (see
    /// <see cref="TrackIo(IOverlappingWork, double)"/>) waits for it. The headless host sets it, so
    /// tests see each write end before the next; a window, or a headless run that only wants the game
    /// played fast, leaves the work running.
    /// </summary>
    public bool WaitsForOverdueIo { get; set; }

    /// <summary>How long a frame waits for overdue work before it goes on without it.</summary>
    public TimeSpan OverdueIoTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Blocks until every piece of overlapping work being waited beside is idle (its wait still completes
    /// at its due frame), or <paramref name="timeout"/> has passed; false on time-out. Game thread only.
    /// </summary>
    public bool WaitForOverlappingIo(TimeSpan timeout)
    {
        var finished = true;
        foreach (var w in _waits)
        {
            if (w.Kind == WaitKind.Work && w.Work is { IsBusy: true } work && !work.WaitForIdle(timeout)) finished = false;
        }
        return finished;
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

    public ValueTask Delay(int milliseconds, CancellationToken ct = default, TimeBase timeBase = TimeBase.Game) =>
        DelaySeconds(milliseconds / 1000.0, ct, timeBase);

    public ValueTask Delay(TimeSpan span, CancellationToken ct = default, TimeBase timeBase = TimeBase.Game) =>
        DelaySeconds(span.TotalSeconds, ct, timeBase);

    // The waits return pooled value tasks: a loop that waits every few frames allocates nothing.
    // As with any ValueTask, await each one once (or call AsTask() to keep it).

    public ValueTask DelaySeconds(double seconds, CancellationToken ct = default, TimeBase timeBase = TimeBase.Game)
    {
        if (ct.IsCancellationRequested) return ValueTask.FromCanceled(ct);
        var now = timeBase == TimeBase.Game ? _world.Time.TimeAsDouble : _world.Time.RealTimeAsDouble;
        var w = Rent();
        w.Kind = timeBase == TimeBase.Game ? WaitKind.GameTime : WaitKind.RealTime;
        w.Due = now + seconds;
        return Add(w, ct);
    }

    /// <summary>Most beats of one <see cref="Cadence"/> that complete within a frame because they were already due.</summary>
    public const int MostBeatsPerFrame = 64;

    /// <summary>
    /// A game-time wait that is one beat of a repeating loop: it counts from the deadline of the
    /// loop's last beat when that came due in this frame, else from now (see <see cref="Cadence"/>).
    /// </summary>
    public ValueTask Delay(int milliseconds, Cadence cadence, CancellationToken ct = default) =>
        DelaySeconds(milliseconds / 1000.0, cadence, ct);

    public ValueTask DelaySeconds(double seconds, Cadence cadence, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(cadence);
        if (ct.IsCancellationRequested) return ValueTask.FromCanceled(ct);
        var time = _world.Time;
        var now = time.TimeAsDouble;
        var frame = time.FrameCount;
        if (cadence.BeatsFrame != frame)
        {
            cadence.BeatsFrame = frame;
            cadence.BeatsThisFrame = 0;
        }
        var from = cadence.LastFrame == frame && !double.IsNaN(cadence.LastDue) ? cadence.LastDue : now;
        var due = from + Math.Max(0, seconds);
        if (due <= now + Slack && seconds > 0 && ++cadence.BeatsThisFrame >= MostBeatsPerFrame)
        {
            // Too far behind to catch up: the loop goes on from the present.
            due = now + seconds;
        }
        var w = Rent();
        w.Kind = WaitKind.GameTime;
        w.Due = due;
        w.Cadence = cadence;
        if (_stepping && due <= now + Slack) _beatDue = true;
        return Add(w, ct);
    }

    // Waits closer than this to their deadline are due.
    private const double Slack = 1e-9;

    /// <summary>
    /// Like <see cref="Delay(int, CancellationToken, TimeBase)"/>, but a cancellation (already, or
    /// during the wait) is its result rather than an error: true once the time has passed, false
    /// when cancelled first.
    /// </summary>
    public ValueTask<bool> TryDelay(int milliseconds, CancellationToken ct = default, TimeBase timeBase = TimeBase.Game) =>
        TryDelaySeconds(milliseconds / 1000.0, ct, timeBase);

    public ValueTask<bool> TryDelaySeconds(double seconds, CancellationToken ct = default, TimeBase timeBase = TimeBase.Game)
    {
        if (ct.IsCancellationRequested) return new ValueTask<bool>(false);
        var w = RentDelay(seconds, timeBase);
        w.Quiet = true;
        Add(w, ct);
        return new ValueTask<bool>(w, w.Version);
    }

    /// <summary>
    /// The same on a run's token: true once the time has passed, false when the run is (or gets)
    /// cancelled first. The wait links itself to the run, so it registers nothing and allocates
    /// nothing however often the run is cancelled and renewed.
    /// </summary>
    public ValueTask<bool> TryDelay(int milliseconds, RunToken run, TimeBase timeBase = TimeBase.Game) =>
        TryDelaySeconds(milliseconds / 1000.0, run, timeBase);

    public ValueTask<bool> TryDelaySeconds(double seconds, RunToken run, TimeBase timeBase = TimeBase.Game)
    {
        if (run.IsCancellationRequested) return new ValueTask<bool>(false);
        var w = RentDelay(seconds, timeBase);
        w.Quiet = true;
        run.Source?.Link(w);
        _waits.Add(w);
        return new ValueTask<bool>(w, w.Version);
    }

    private PendingWait RentDelay(double seconds, TimeBase timeBase)
    {
        var now = timeBase == TimeBase.Game ? _world.Time.TimeAsDouble : _world.Time.RealTimeAsDouble;
        var w = Rent();
        w.Kind = timeBase == TimeBase.Game ? WaitKind.GameTime : WaitKind.RealTime;
        w.Due = now + seconds;
        return w;
    }

    /// <summary>Completes in the next frame's async phase.</summary>
    public ValueTask NextFrame(CancellationToken ct = default)
    {
        if (ct.IsCancellationRequested) return ValueTask.FromCanceled(ct);
        var w = Rent();
        w.Kind = WaitKind.Frame;
        w.Frame = _world.Time.FrameCount;
        return Add(w, ct);
    }

    /// <summary>Completes in the first async phase in which <paramref name="predicate"/> holds.</summary>
    public ValueTask WaitUntil(Func<bool> predicate, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        if (ct.IsCancellationRequested) return ValueTask.FromCanceled(ct);
        var w = Rent();
        w.Kind = WaitKind.Until;
        w.Predicate = predicate;
        return Add(w, ct);
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> waits pending at once, so a crowd that has never been
    /// that busy still makes none in play. Game thread only.
    /// </summary>
    public void Reserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _waits.EnsureCapacity(count);
        _due.EnsureCapacity(count);
        _pool.EnsureCapacity(count);
        while (_pool.Count + WaitsOut < count) _pool.Push(new PendingWait(this));
    }

    /// <summary>Waits handed out and not yet back in the pool (for tests of the pool).</summary>
    internal int WaitsOut { get; private set; }

    private PendingWait Rent()
    {
        WaitsOut++;
        return _pool.Count > 0 ? _pool.Pop() : new PendingWait(this);
    }

    // Back to the pool only once both the frame loop and the awaiting code are done with it, so a
    // recycled wait is never still in the list or read by a stale await. Both happen on the game thread.
    private void TryRecycle(PendingWait w)
    {
        if (!w.Removed || !w.Consumed) return;
        w.Reset();
        WaitsOut--;
        _pool.Push(w);
    }

    private ValueTask Add(PendingWait w, CancellationToken ct)
    {
        if (ct.CanBeCanceled)
        {
            w.Token = ct;
            w.Registration = ct.Register(static s => ((PendingWait)s!).TryComplete(PendingWait.Canceled, null), w);
        }
        _waits.Add(w);
        return new ValueTask(w, w.Version);
    }

    internal void Step()
    {
        Context.Drain();
        _stepping = true;
        try
        {
            CompleteDue(beatsOnly: false);
            // Beats made by those continuations that were already due (frames longer than a beat)
            // complete in this frame too, so a loop keeps its rate however long the frame.
            for (var pass = 0; _beatDue && pass < MostBeatsPerFrame; pass++)
            {
                _beatDue = false;
                CompleteDue(beatsOnly: true);
            }
            _beatDue = false;
        }
        finally { _stepping = false; }
    }

    private void CompleteDue(bool beatsOnly)
    {
        var time = _world.Time;
        _due.Clear();
        for (var i = _waits.Count - 1; i >= 0; i--)
        {
            var w = _waits[i];
            if (beatsOnly && w.Cadence == null) continue;
            if (w.IsCompleted || IsDue(w, time))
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
            w.Registration = default;
            w.Owner?.Unlink(w);
            if (w.Cadence is { } beat && !w.IsCompleted)
            {
                // The loop's next beat, made in this frame, counts from this deadline.
                beat.LastDue = w.Due;
                beat.LastFrame = time.FrameCount;
            }
            w.TryComplete(PendingWait.Succeeded, null);
            w.Removed = true;
            TryRecycle(w);
        }
        _due.Clear();
        Context.Drain();
    }

    private bool IsDue(PendingWait w, GameTime time)
    {
        switch (w.Kind)
        {
            case WaitKind.GameTime: return time.TimeAsDouble >= w.Due - Slack;
            case WaitKind.RealTime: return time.RealTimeAsDouble >= w.Due - 1e-9;
            case WaitKind.Frame: return time.FrameCount > w.Frame;
            case WaitKind.Until:
                try { return w.Predicate!(); }
                catch (Exception e)
                {
                    w.TryComplete(PendingWait.Faulted, e);
                    return true;
                }
            case WaitKind.Work:
                if (time.TimeAsDouble < w.Due - 1e-9) return false;
                if (WaitsForOverdueIo && w.Work!.IsBusy) w.Work.WaitForIdle(OverdueIoTimeout);
                return true;
            default: return true;
        }
    }

    private enum WaitKind { GameTime, RealTime, Frame, Until, Work }

    /// <summary>
    /// One wait, reused. Completes once (due, cancelled from any thread, or faulted by its predicate);
    /// its continuation is always posted to the game thread's queue, as a task's would be.
    /// </summary>
    private sealed class PendingWait : RunWaiter, IValueTaskSource, IValueTaskSource<bool>
    {
        public const int Pending = 0, Succeeded = 1, Canceled = 2, Faulted = 3;

        private static readonly Action<object?> Completed = static _ => { };
        private static readonly SendOrPostCallback Invoke = static s => ((PendingWait)s!).RunContinuation();

        private readonly AsyncScheduler _owner;
        private Action<object?>? _continuation;
        private Action<object?>? _toRun;
        private object? _state;
        private ExecutionContext? _executionContext;
        private Exception? _exception;
        private int _status;

        public PendingWait(AsyncScheduler owner) => _owner = owner;

        public short Version;
        public WaitKind Kind;
        public double Due;
        public int Frame;
        public Func<bool>? Predicate;
        public Cadence? Cadence;
        public IOverlappingWork? Work;
        public CancellationToken Token;
        public CancellationTokenRegistration Registration;
        public bool Removed;
        public bool Consumed;

        /// <summary>A cancellation is the result (false), not an error.</summary>
        public bool Quiet;

        public bool IsCompleted => Volatile.Read(ref _status) != Pending;

        internal override void OnRunCancelled() => TryComplete(Canceled, null);

        public void TryComplete(int status, Exception? exception)
        {
            if (Interlocked.CompareExchange(ref _status, status, Pending) != Pending) return;
            _exception = exception;
            var previous = Interlocked.Exchange(ref _continuation, Completed);
            if (previous != null) Schedule(previous);
        }

        private void Schedule(Action<object?> continuation)
        {
            _toRun = continuation;
            _owner.Context.Post(Invoke, this);
        }

        private void RunContinuation()
        {
            var run = _toRun!;
            var state = _state;
            var ec = _executionContext;
            _toRun = null;
            if (ec == null) run(state);
            else ExecutionContext.Run(ec, static s => { var (r, st) = ((Action<object?>, object?))s!; r(st); }, (run, state));
        }

        public ValueTaskSourceStatus GetStatus(short token)
        {
            Check(token);
            return Volatile.Read(ref _status) switch
            {
                Pending => ValueTaskSourceStatus.Pending,
                Succeeded => ValueTaskSourceStatus.Succeeded,
                Canceled => Quiet ? ValueTaskSourceStatus.Succeeded : ValueTaskSourceStatus.Canceled,
                _ => ValueTaskSourceStatus.Faulted,
            };
        }

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags)
        {
            Check(token);
            _state = state;
            if ((flags & ValueTaskSourceOnCompletedFlags.FlowExecutionContext) != 0) _executionContext = ExecutionContext.Capture();
            // Wherever it was awaited, the continuation runs on the game thread.
            var previous = Interlocked.CompareExchange(ref _continuation, continuation, null);
            if (previous == null) return;
            if (!ReferenceEquals(previous, Completed)) throw new InvalidOperationException("A wait can be awaited only once.");
            Schedule(continuation);
        }

        public void GetResult(short token)
        {
            if (!Finish(token, out var ct, out var exception)) throw new OperationCanceledException(ct);
            if (exception != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(exception);
        }

        bool IValueTaskSource<bool>.GetResult(short token)
        {
            if (!Finish(token, out _, out var exception)) return false;
            if (exception != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(exception);
            return true;
        }

        // Hands the wait back and tells how it ended: false if cancelled, else its fault if any.
        private bool Finish(short token, out CancellationToken ct, out Exception? exception)
        {
            Check(token);
            var status = Volatile.Read(ref _status);
            if (status == Pending) throw new InvalidOperationException("The wait has not completed yet.");
            exception = status == Faulted ? _exception : null;
            ct = Token;
            Consumed = true;
            _owner.TryRecycle(this);
            return status != Canceled;
        }

        public void Reset()
        {
            Owner?.Unlink(this);
            Version++;
            _continuation = null;
            _toRun = null;
            _state = null;
            _executionContext = null;
            _exception = null;
            Predicate = null;
            Cadence = null;
            Work = null;
            Token = default;
            Registration = default;
            Removed = false;
            Consumed = false;
            Quiet = false;
            Volatile.Write(ref _status, Pending);
        }

        private void Check(short token)
        {
            if (token != Version) throw new InvalidOperationException("This wait has already been awaited; a ValueTask is awaited once.");
        }
    }
}
