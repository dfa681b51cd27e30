using System.Collections;
using Hearth.Scenes;

namespace Hearth.Routines;

/// <summary>
/// Steps routines once per frame. A routine may yield null (next frame), a
/// <see cref="WaitForSeconds"/>, <see cref="WaitForSecondsRealtime"/>, <see cref="WaitUntil"/>,
/// <see cref="WaitForPeriod"/>, <see cref="WaitWhile"/>, a nested <see cref="IEnumerator"/> or another <see cref="Routine"/>.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();
    private bool _stepping;
    private long _steps;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>
    /// Most times one routine resumes within a frame because its <see cref="WaitForPeriod"/> was
    /// already due (a long frame): enough for a 50 ms beat in a 1 s frame, and a bound on a loop
    /// that has fallen far behind.
    /// </summary>
    public const int MostBeatsPerFrame = 64;

    // Waits closer than this to their deadline are due: a deadline counted up in steps of a beat
    // must not miss the frame that lands on it by a rounding error.
    private const double Slack = 1e-9;

    public int Count => _routines.Count + _added.Count;

    /// <summary>
    /// Handles made so far, of every owner (a restarted one is not counted): flat once owners that
    /// restart their routines reuse them. <see cref="Behaviour.RoutineHandlesMade"/> counts one owner's.
    /// </summary>
    public int HandlesMade { get; private set; }

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return Begin(Made(new Routine(owner)), body);
    }

    /// <summary>A handle of <paramref name="owner"/> for <paramref name="body"/>, not started: see <see cref="Routine.Restart()"/>.</summary>
    public Routine Create(Behaviour owner, Func<IEnumerator> body, bool stateless = false) => Made(new Routine(owner, body, stateless));

    private Routine Made(Routine r)
    {
        HandlesMade++;
        r.Owner.RoutineHandlesMade++;
        return r;
    }

    /// <summary>
    /// Runs <paramref name="body"/> on <paramref name="r"/> from now, whatever ran on it: a handle still
    /// in this frame's lists is restarted where it stands (and not stepped again this frame), and one
    /// restarted from inside its own step ends that step there.
    /// </summary>
    internal void Restart(Routine r, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        r.Rewind();
        if (!r.Scheduled)
        {
            Begin(r, body);
            return;
        }
        if (!Startable(r)) return;
        if (_stepping) r.RestartedInStep = _steps;
        r.Push(body);
        Advance(r, double.NaN);
    }

    private bool Startable(Routine r)
    {
        var owner = r.Owner;
        if (owner.SceneObject.ActiveInHierarchy && !owner.IsDestroyed) return true;
        _world.Log.Warning($"Routine not started: '{owner.SceneObject.Name}' is inactive.");
        r.IsRunning = false;
        return false;
    }

    private Routine Begin(Routine r, IEnumerator body)
    {
        if (!Startable(r)) return r;
        r.Push(body);
        // Runs to its first yield right away.
        Advance(r, double.NaN);
        if (r.IsRunning)
        {
            r.Scheduled = true;
            if (_stepping) _added.Add(r);
            else _routines.Add(r);
        }
        return r;
    }

    public void Stop(Routine r) => r.IsRunning = false;

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner == owner) r.IsRunning = false;
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _routines) if (r.Owner.SceneObject == obj) r.IsRunning = false;
        foreach (var r in _added) if (r.Owner.SceneObject == obj) r.IsRunning = false;
    }

    internal void Step()
    {
        _stepping = true;
        _steps++;
        try
        {
            var n = _routines.Count;
            for (var i = 0; i < n; i++)
            {
                var r = _routines[i];
                if (!r.IsRunning || r.RestartedInStep == _steps) continue;
                if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy) { r.IsRunning = false; continue; }
                if (IsWaiting(r)) continue;
                // Woken from a game-time wait: the next beat counts from the deadline it was due at.
                Advance(r, r.Waiting is WaitForSeconds or WaitForPeriod ? r.ResumeAt : double.NaN);
            }
        }
        finally
        {
            _stepping = false;
            _routines.RemoveAll(static r =>
            {
                if (r.IsRunning) return false;
                r.Scheduled = false;
                return true;
            });
            _routines.AddRange(_added);
            _added.Clear();
        }
    }

    private bool IsWaiting(Routine r)
    {
        switch (r.Waiting)
        {
            case null:
                return false;
            case WaitForSeconds:
                return _world.Time.TimeAsDouble < r.ResumeAt;
            case WaitForPeriod:
                return _world.Time.TimeAsDouble < r.ResumeAt - Slack;
            case WaitForSecondsRealtime:
                return _world.Time.RealTimeAsDouble < r.ResumeAt;
            case WaitUntil u:
                return !u.Predicate();
            case WaitWhile w:
                return w.Predicate();
            case Routine other:
                return other.IsRunning;
            default:
                return false;
        }
    }

    private void Advance(Routine r, double wokeDue)
    {
        r.Waiting = null;
        var beats = 0;
        var run = r.Runs;
        while (r.IsRunning)
        {
            if (r.Depth == 0) { r.IsRunning = false; return; }
            var top = r.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _world.Log.Error($"Routine of {r.Owner} failed: {e}");
                if (run == r.Runs) r.IsRunning = false;
                return;
            }
            // Restarted from inside that step: the new run has already gone to its first yield.
            if (run != r.Runs) return;
            if (!moved || ReferenceEquals(top.Current, Routine.EndOfRun)) { r.Pop(); continue; }

            switch (top.Current)
            {
                case null:
                    r.Waiting = NextFrame;
                    return;
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case WaitForSeconds w:
                    r.Waiting = w;
                    r.ResumeAt = _world.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForPeriod p:
                {
                    var now = _world.Time.TimeAsDouble;
                    var due = (double.IsNaN(wokeDue) ? now : wokeDue) + p.Seconds;
                    if (p.Seconds > 0f && due <= now + Slack)
                    {
                        if (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)
                        {
                            // Switched off by its own step: it stops as it would at the next frame.
                            r.IsRunning = false;
                            return;
                        }
                        if (++beats < MostBeatsPerFrame)
                        {
                            wokeDue = due;
                            continue;
                        }
                        // Too far behind to catch up: the loop goes on from the present.
                        due = now + p.Seconds;
                    }
                    r.Waiting = p;
                    r.ResumeAt = due;
                    return;
                }
                case WaitForSecondsRealtime w:
                    r.Waiting = w;
                    r.ResumeAt = _world.Time.RealTimeAsDouble + w.Seconds;
                    return;
                case WaitUntil u:
                    if (u.Predicate()) continue;
                    r.Waiting = u;
                    return;
                case WaitWhile w:
                    if (!w.Predicate()) continue;
                    r.Waiting = w;
                    return;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Waiting = other;
                    return;
                default:
                    r.Waiting = NextFrame;
                    return;
            }
        }
    }

    private static readonly object NextFrame = new();
}
