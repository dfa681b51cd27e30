using System.Collections;

namespace Hearth.Routines;

/// <summary>
/// A routine body that runs again and again on one enumerator: a plain iterator method written as an
/// endless loop whose every run ends with <c>yield return Routine.EndOfRun</c>. <see cref="Begin"/>
/// starts a run where the last one ended, at the loop's top, so runs make nothing. A run that was cut
/// short (its routine stopped, or a restart mid-run) cannot be rewound: its enumerator is dropped and
/// the method called anew. A body that simply ends is called anew at the next run too.
/// Usable as a routine of its own or nested inside another (a step that a routine runs every cycle).
/// A <c>stateless</c> body keeps nothing from one yield to the next (a loop of one step and a wait,
/// such as a tick): the point after any of its yields is as good as its start, so a cut run is
/// simply picked up there.
/// </summary>
public sealed class RoutineLoop : IEnumerator
{
    private readonly Func<IEnumerator> _make;
    private IEnumerator? _body;
    private readonly bool _stateless;
    private bool _midRun;

    public RoutineLoop(Func<IEnumerator> body, bool stateless = false)
    {
        _make = body ?? throw new ArgumentNullException(nameof(body));
        _stateless = stateless;
    }

    /// <summary>Times the method was called: one for good when every run ends at the loop's end.</summary>
    public int BodiesMade { get; private set; }

    public object? Current { get; private set; }

    /// <summary>Ready for a run from the loop's top; returns itself to be started or yielded.</summary>
    public IEnumerator Begin()
    {
        if (_midRun && !_stateless)
        {
            _body = null;
            _midRun = false;
        }
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        if (_body == null)
        {
            _body = _make();
            BodiesMade++;
        }
        var body = _body;
        _midRun = true;
        var moved = body.MoveNext();
        // Begun again from inside its own step: that run is already under way, this step's answer is moot.
        if (!ReferenceEquals(body, _body)) return moved;
        if (!moved)
        {
            _body = null;
            return End();
        }
        if (ReferenceEquals(body.Current, Routine.EndOfRun)) return End();
        Current = body.Current;
        return true;
    }

    private bool End()
    {
        _midRun = false;
        Current = null;
        return false;
    }

    public void Reset() => Begin();
}
