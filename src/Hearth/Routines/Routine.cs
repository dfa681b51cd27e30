using System.Collections;
using Hearth.Scenes;

namespace Hearth.Routines;

/// <summary>
/// Handle of a frame-stepped routine. A handle made with <see cref="Behaviour.NewRoutine"/> is its
/// owner's for good: <see cref="Restart()"/>, <see cref="Start"/> and <see cref="Stop"/> run its body
/// again and again on the same handle, so a routine that runs every visit, cycle or night needs one
/// field and makes no new handle.
/// </summary>
public sealed class Routine
{
    /// <summary>
    /// Yield from a routine's endless loop to end one run there: the routine stops, and its next start
    /// carries on from that point, the top of the loop, on the same enumerator (see <see cref="RoutineLoop"/>).
    /// Yielded by a routine started directly, or nested in one, it ends that body's part as its end would.
    /// </summary>
    public static readonly object EndOfRun = new();

    // The running enumerator and those it nested in, innermost last. Most routines never nest, so the
    // stack for nested ones is made only when one does: starting a routine costs one object less.
    private IEnumerator? _outermost;
    private Stack<IEnumerator>? _nested;
    private readonly RoutineLoop? _body;

    internal int Depth => _outermost == null ? 0 : 1 + (_nested?.Count ?? 0);

    internal void Push(IEnumerator e)
    {
        if (_outermost == null) _outermost = e;
        else (_nested ??= new Stack<IEnumerator>()).Push(e);
    }

    internal IEnumerator Peek() => _nested is { Count: > 0 } ? _nested.Peek() : _outermost!;

    internal void Pop()
    {
        if (_nested is { Count: > 0 }) _nested.Pop();
        else _outermost = null;
    }
    internal object? Waiting;
    internal double ResumeAt;

    // In the scheduler's lists; a finished routine leaves them at the end of the step that ended it.
    internal bool Scheduled;

    // Counts the starts on this handle, so a step cut off by a restart from inside itself stops there.
    internal int Runs;

    // The scheduler's step in which it was restarted where it stood, not to be stepped again in it.
    internal long RestartedInStep = -1;

    // Made ready to run again.
    internal void Rewind()
    {
        _outermost = null;
        _nested?.Clear();
        Waiting = null;
        ResumeAt = 0;
        IsRunning = true;
        Runs++;
    }

    internal Routine(Behaviour owner) => Owner = owner;

    internal Routine(Behaviour owner, Func<IEnumerator> body, bool stateless)
    {
        Owner = owner;
        _body = new RoutineLoop(body, stateless);
        IsRunning = false;
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Bodies made for this handle so far: one for good when its body is an endless loop of runs.</summary>
    public int BodiesMade => _body?.BodiesMade ?? 0;

    /// <summary>
    /// Runs the handle's body from its start now (up to its first yield), stopping the run in progress:
    /// the same handle, restarted in place.
    /// </summary>
    public void Restart() =>
        Restart(_body?.Begin() ?? throw new InvalidOperationException("This routine was started with a body of its own: restart it with one."));

    /// <summary>Runs <paramref name="body"/> on this handle from now, stopping what ran on it.</summary>
    public void Restart(IEnumerator body) => Owner.World.Routines.Restart(this, body);

    /// <summary>Runs the handle's body from its start unless it is running already.</summary>
    public void Start()
    {
        if (!IsRunning) Restart();
    }

    public void Stop() => IsRunning = false;
}

/// <summary>Yield to wait a number of game seconds (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;

    /// <summary>
    /// The wait kept in <paramref name="cache"/> when it is for <paramref name="seconds"/>, else a new one
    /// kept there: a routine that waits the same time again and again allocates once.
    /// </summary>
    public static WaitForSeconds Cached(ref WaitForSeconds? cache, float seconds)
    {
        if (cache == null || cache.Seconds != seconds) cache = new WaitForSeconds(seconds);
        return cache;
    }
}

/// <summary>
/// Yield to wait a number of game seconds as one beat of a repeating loop (paying, filling, selling,
/// spawning): when the routine has just woken from a game-time wait, the next deadline counts from
/// the deadline it was due at, not from the frame that noticed it, so a frame's overshoot does not
/// add up and the loop keeps its rate at any frame rate. A beat that is already due when it is
/// yielded (frames longer than the beat) resumes the routine at once, in the same frame, up to
/// <see cref="RoutineScheduler.MostBeatsPerFrame"/> times; past that the loop counts from the
/// present again. Otherwise (the first wait of a loop, or after a frame wait) it counts from now.
/// </summary>
public sealed class WaitForPeriod(float seconds)
{
    public float Seconds { get; } = seconds;

    /// <summary>The wait kept in <paramref name="cache"/> when it is for <paramref name="seconds"/>, else a new one kept there.</summary>
    public static WaitForPeriod Cached(ref WaitForPeriod? cache, float seconds)
    {
        if (cache == null || cache.Seconds != seconds) cache = new WaitForPeriod(seconds);
        return cache;
    }
}

/// <summary>Yield to wait a number of real seconds, ignoring the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield to wait until the predicate holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Yield to wait while the predicate holds (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}
