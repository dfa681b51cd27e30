using System.Collections;
using Hearth.Scenes;

namespace Hearth.Tweening;

/// <summary>
/// Handle of a pooled tween (or sequence). It remembers the version of the tween it was given for:
/// once that tween completes or is killed the handle goes stale, <see cref="IsActive"/> turns false
/// and every other call does nothing, even after the pooled object has been reused by another tween.
/// Setters return the handle, so calls chain. A tween inside a sequence is driven by the sequence:
/// kill, pause and time settings act on the outermost sequence, and <see cref="SetDelay"/>/<see cref="SetLoops"/>
/// must be called before the tween is added.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        Core = core;
        _version = core.Version;
    }

    internal TweenCore? Live => Core != null && Core.Version == _version && Core.State == TweenState.Active ? Core : null;

    /// <summary>False once the tween has completed or been killed (and for a default handle).</summary>
    public bool IsActive => Live != null;

    /// <summary>Active and not paused (a tween waiting on its delay is playing).</summary>
    public bool IsPlaying
    {
        get
        {
            for (var c = Live; c != null; c = c.Parent)
                if (c.Paused) return false;
            return Live != null;
        }
    }

    /// <summary>Whether this tween is part of a sequence.</summary>
    public bool IsNested => Live?.Parent != null;

    /// <summary>Seconds of one loop; 0 for a stale handle.</summary>
    public float Duration => Live?.Duration ?? 0f;

    public float Delay => Live?.Delay ?? 0f;

    public int Loops => Live?.Loops ?? 0;

    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => (float)(Live?.Position ?? 0);

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Live is { Started: true } c ? c.RenderedLoop : 0;

    /// <summary>Sets the ease (tweens default to <see cref="Ease.OutQuad"/>, shakes and sequences to <see cref="Ease.Linear"/>).</summary>
    public Tween SetEase(Ease ease) => SetEase(ease, float.NaN);

    /// <summary>Sets the ease with its overshoot (back curves) or flash count (flash curves).</summary>
    public Tween SetEase(Ease ease, float parameter)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.EaseParameter = parameter;
        }
        return this;
    }

    /// <summary>Seconds to wait before playing; the start value is read when it is over.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c)
        {
            RequireUnnested(c);
            c.Delay = Math.Max(0f, seconds);
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1 for ever); a yoyo counts each way as one loop.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            RequireUnnested(c);
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>With <paramref name="realTime"/> the tween runs on unscaled real time, ignoring the time scale.</summary>
    public Tween SetUpdate(bool realTime)
    {
        if (Live is { } c) c.RealTime = realTime;
        return this;
    }

    /// <summary>
    /// Binds the tween to <paramref name="owner"/>: it is killed, without completing, once the object is
    /// deactivated or destroyed. Checked at each step, so an owner that is inactive then stops it at once.
    /// </summary>
    public Tween SetOwner(SceneObject owner)
    {
        if (Live is { } c) c.OwnerObject = owner;
        return this;
    }

    /// <summary>Binds the tween to <paramref name="owner"/>: it is killed, without completing, once the component is disabled, deactivated or destroyed.</summary>
    public Tween SetOwner(Behaviour owner)
    {
        if (Live is { } c) c.OwnerBehaviour = owner;
        return this;
    }

    /// <summary>The object <see cref="TweenSystem.KillTweensOf"/> finds this tween by (by default what it drives).</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.Target = target;
        return this;
    }

    /// <summary>
    /// Runs once when the tween reaches its end (or is killed with complete); not when killed otherwise.
    /// The handle already reads inactive inside it.
    /// </summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } c) c.CompleteCallback = callback;
        return this;
    }

    /// <summary>Runs each time a loop finishes, the last one included.</summary>
    public Tween OnStepComplete(Action? callback)
    {
        if (Live is { } c) c.StepCompleteCallback = callback;
        return this;
    }

    /// <summary>Runs once whenever the tween ends: completed, killed or stopped with its owner.</summary>
    public Tween OnKill(Action? callback)
    {
        if (Live is { } c) c.KillCallback = callback;
        return this;
    }

    public Tween Pause()
    {
        if (Live is { } c) c.Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Live is { } c) c.Paused = false;
        return this;
    }

    /// <summary>
    /// Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end (the end
    /// of the current loop if it loops for ever) and runs OnComplete. Callbacks inside a sequence are
    /// skipped by the jump. Does nothing on a stale handle or a tween inside a sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { Parent: null } c) c.System.Kill(c, complete);
    }

    /// <summary>Same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>
    /// A task that completes (successfully, never faulted or cancelled) when the tween ends for any
    /// reason: completed, killed, stopped with its owner, or its world disposed. Already complete for a
    /// stale handle, so an await never hangs. Continuations run on the game thread's context.
    /// </summary>
    public Task AsTask()
    {
        if (Live is not { } c) return Task.CompletedTask;
        c.Completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return c.Completion.Task;
    }

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> resumes once the tween is no longer active.</summary>
    public IEnumerator WaitForCompletion() => WaitWhileActive(this);

    private static IEnumerator WaitWhileActive(Tween tween)
    {
        while (tween.IsActive) yield return null;
    }

    private static void RequireUnnested(TweenCore c)
    {
        if (c.Parent != null) throw new InvalidOperationException("Set a tween's delay and loops before adding it to a sequence.");
    }

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && _version == other._version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(Core, _version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
