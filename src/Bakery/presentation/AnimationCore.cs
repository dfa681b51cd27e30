using Hearth.Async;
using Hearth.Scenes;
using Hearth.Tweening;

/// <summary>
/// Base of the small reusable animations configured in the scene. Each one plays a single tween;
/// the task <see cref="Animation"/> returns waits the length of one pass on real time, not the
/// delay or extra loops, so a chain of animations overlaps by design.
/// </summary>
public abstract class AnimationCore : Behaviour
{
    public Ease ease = Ease.Linear;
    public LoopType loopType = LoopType.Restart;

    /// <summary>Number of passes; -1 for ever.</summary>
    public int loopCount = 1;

    /// <summary>Seconds of one pass.</summary>
    public float time = 1f;

    /// <summary>Seconds before the tween starts.</summary>
    public float delay;

    /// <summary>True: the tween ignores the time scale (read by the animations that offer the choice).</summary>
    public bool SetUpdate;

    /// <summary>Start the animation whenever the object becomes active.</summary>
    public bool startOnEnable = true;

    /// <summary>Put the start value back before starting on activation.</summary>
    public bool willStartWithStartValue = true;

    private CancellationTokenSource? _life;
    private Action? _raiseComplete;
    private string? _label;

    /// <summary>Raised when a tween of this animation has played all its loops.</summary>
    public event Action? OnComplete;

    /// <summary>Starts the tween; the task completes after one pass (see the class remarks).</summary>
    public abstract Task Animation();

    /// <summary>Puts the start value back and stops a running tween where it is.</summary>
    public abstract void ResetAnimations();

    /// <summary>
    /// Starts the tween as <see cref="Animation"/> does, for a start nobody waits on (activation):
    /// the animations that can start without their task override it, so a panel shown again and
    /// again makes no task and no wait.
    /// </summary>
    protected virtual void Play() => Animation().Forget(World.Log, _label ??= ToString());

    protected override void OnEnable()
    {
        if (!startOnEnable) return;
        if (willStartWithStartValue) ResetAnimations();
        Play();
    }

    protected override void OnDestroy()
    {
        _life?.Cancel();
        _life?.Dispose();
        _life = null;
    }

    /// <summary>The callback a tween is given so that its completion raises <see cref="OnComplete"/>.</summary>
    protected Action CompleteCallback => _raiseComplete ??= () => OnComplete?.Invoke();

    /// <summary>Waits <paramref name="seconds"/> of real time, counted in whole milliseconds (truncated).</summary>
    protected Task WaitPass(float seconds)
    {
        _life ??= new CancellationTokenSource();
        return World.Async.Delay((int)(seconds * 1000f), _life.Token, TimeBase.Real).AsTask();
    }

    /// <summary>Applies the shared settings (ease, delay, loops) to a freshly made tween.</summary>
    protected Tween Configure(Tween tween, bool withDelay = true)
    {
        tween.SetEase(ease).SetLoops(loopCount, loopType).OnComplete(CompleteCallback);
        if (withDelay) tween.SetDelay(delay);
        return tween;
    }
}
