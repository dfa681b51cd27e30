using System.Collections;
using Hearth.Scenes;

namespace Hearth.Tweening;

/// <summary>
/// Handle of a sequence: tweens, callbacks and gaps laid out on one timeline and driven together.
/// <see cref="Append"/> puts a tween at the end, <see cref="Join"/> starts it with the last one added,
/// <see cref="Insert"/> at a given time. Build it in the frame it is made: it cannot change once it has
/// started playing. Nested tweens must be fresh (not yet playing) and may not loop for ever. Callbacks
/// run when the play head passes them going forwards (not in the backward half of a yoyo). Loops
/// restart or yoyo; <see cref="LoopType.Incremental"/> restarts. Converts to <see cref="Tween"/>, so a
/// sequence can be nested in another.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(TweenCore core) => _tween = new Tween(core);

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    public Tween ToTween() => _tween;

    public bool IsActive => _tween.IsActive;
    public bool IsPlaying => _tween.IsPlaying;

    /// <summary>Seconds of one loop: the end of the last entry or interval.</summary>
    public float Duration => _tween.Duration;

    public float Elapsed => _tween.Elapsed;

    public Sequence Append(Tween tween)
    {
        if (_tween.Live is { } seq) Add(seq, seq.Duration, tween);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the entry added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (_tween.Live is { } seq) Add(seq, seq.LastEntryStart, tween);
        return this;
    }

    public Sequence Insert(float time, Tween tween)
    {
        if (_tween.Live is { } seq) Add(seq, Math.Max(0f, time), tween);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (_tween.Live is { } seq) AddCallback(seq, seq.Duration, callback);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        if (_tween.Live is { } seq) AddCallback(seq, Math.Max(0f, time), callback);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (_tween.Live is { } seq)
        {
            RequireUnstarted(seq);
            seq.Duration += Math.Max(0f, seconds);
        }
        return this;
    }

    public Sequence SetEase(Ease ease) { _tween.SetEase(ease); return this; }
    public Sequence SetDelay(float seconds) { _tween.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { _tween.SetLoops(loops, type); return this; }
    public Sequence SetUpdate(bool realTime) { _tween.SetUpdate(realTime); return this; }
    public Sequence SetOwner(SceneObject owner) { _tween.SetOwner(owner); return this; }
    public Sequence SetOwner(Behaviour owner) { _tween.SetOwner(owner); return this; }
    public Sequence SetTarget(object? target) { _tween.SetTarget(target); return this; }
    public Sequence OnComplete(Action? callback) { _tween.OnComplete(callback); return this; }
    public Sequence OnStepComplete(Action? callback) { _tween.OnStepComplete(callback); return this; }
    public Sequence OnKill(Action? callback) { _tween.OnKill(callback); return this; }
    public Sequence Pause() { _tween.Pause(); return this; }
    public Sequence Play() { _tween.Play(); return this; }
    public void Kill(bool complete = false) => _tween.Kill(complete);
    public void Complete() => _tween.Complete();
    public Task AsTask() => _tween.AsTask();
    public IEnumerator WaitForCompletion() => _tween.WaitForCompletion();

    private static void Add(TweenCore seq, double time, Tween tween)
    {
        RequireUnstarted(seq);
        // A stale tween is a no-op, as every call on a stale handle is.
        if (tween.Live is not { } child) return;
        if (child.System != seq.System) throw new ArgumentException("The tween belongs to another world.", nameof(tween));
        for (var p = seq; p != null; p = p.Parent)
            if (p == child) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (child.Parent != null) throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (child.Started || child.Position > 0) throw new ArgumentException("The tween has already started playing.", nameof(tween));
        if (child.EffectiveLoops < 0) throw new ArgumentException("A tween that loops for ever cannot be nested.", nameof(tween));

        child.Parent = seq;
        child.ChildStart = time;
        seq.Children.Add(child);
        seq.LastEntryStart = time;
        seq.Duration = (float)Math.Max(seq.Duration, time + child.Span);
    }

    private static void AddCallback(TweenCore seq, double time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireUnstarted(seq);
        var c = seq.System.Rent(TweenKind.Callback, 0f, register: false);
        c.CompleteCallback = callback;
        c.Parent = seq;
        c.ChildStart = time;
        seq.Children.Add(c);
        seq.LastEntryStart = time;
        seq.Duration = (float)Math.Max(seq.Duration, time);
    }

    private static void RequireUnstarted(TweenCore seq)
    {
        if (seq.Started || seq.Position > 0) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
    }

    public bool Equals(Sequence other) => _tween.Equals(other._tween);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _tween.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
