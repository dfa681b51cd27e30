using System.Collections;

namespace Hearth.Routines;

/// <summary>
/// A routine body that its owner keeps and starts again, on its last handle
/// (<see cref="Scenes.Behaviour.StartRoutine(IEnumerator, Routine?)"/>), instead of calling an
/// iterator method anew: a routine that runs every visit, cycle or night then makes nothing. It is
/// written as a state machine: <see cref="State"/> says where <see cref="MoveNext"/> picks up.
/// A derived class's <c>Begin</c> sets its own fields, calls <see cref="Rewind"/> and returns itself.
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    /// <summary>Where the next <see cref="MoveNext"/> picks up: 0 at the start.</summary>
    protected int State;

    /// <summary>What the routine waits on (see <see cref="RoutineScheduler"/>); null for the next frame.</summary>
    public object? Current { get; protected set; }

    public abstract bool MoveNext();

    /// <summary>Back to the start for the next run.</summary>
    protected void Rewind()
    {
        State = 0;
        Current = null;
    }

    /// <summary>Back to the start, as <c>Begin</c> leaves it; a body with more to reset than its state overrides it.</summary>
    public virtual void Reset() => Rewind();
}
