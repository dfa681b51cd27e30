using System.Numerics;
using Hearth.Mathematics;
using Hearth.Scenes;

namespace Hearth.Tweening;

/// <summary>
/// The world's tweens, stepped once per frame in <see cref="FramePhase.Tweens"/>. Get it with
/// <see cref="Of"/> (or <c>world.Tweens()</c>); every tween is made here and configured through the
/// returned <see cref="Tween"/> handle:
/// <code>world.Tweens().Move(transform, target, 0.3f).SetEase(Ease.OutBack).SetOwner(this);</code>
/// A tween first advances in the frame after the one it was made in (made between frames: the next
/// frame), so it is never credited with time from before it existed; it reads its start value when
/// its delay is over. Game-time tweens advance by
/// <c>Time.FrameDeltaTime</c>, real-time ones (<see cref="Tween.SetUpdate"/>) by
/// <c>Time.UnscaledDeltaTime</c>. Tween objects are pooled: stepping allocates nothing, and making a
/// tween allocates only when the pool has to grow.
/// </summary>
public sealed class TweenSystem : IFrameSystem, IDisposable
{
    private readonly World _world;
    private readonly List<TweenCore> _active = new();
    private readonly Stack<TweenCore> _pool = new();

    private TweenSystem(World world) => _world = world;

    /// <summary>The world's tween system, created and hooked into the tween phase on first use.</summary>
    public static TweenSystem Of(World world) => world.GetOrAddSystem(FramePhase.Tweens, static w => new TweenSystem(w));

    /// <summary>Top-level tweens and sequences still playing (or waiting on their delay).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var c in _active)
                if (c.State == TweenState.Active && c.Parent == null) n++;
            return n;
        }
    }

    /// <summary>Tween objects waiting in the pool for reuse.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Tween objects made because the pool was empty: flat once play has its working set.</summary>
    public int Made { get; private set; }

    /// <summary>Fills the pool up to <paramref name="count"/> idle tweens, while a scene loads, so play reuses them.</summary>
    public void Prewarm(int count)
    {
        while (_pool.Count < count)
        {
            var c = new TweenCore(this) { State = TweenState.Pooled };
            _pool.Push(c);
        }
    }

    // ---- transforms ----

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public Tween Move(Transform transform, Vector3 to, float duration) => Vector(TweenKind.Move, transform, to, duration);

    public Tween LocalMove(Transform transform, Vector3 to, float duration) => Vector(TweenKind.LocalMove, transform, to, duration);

    /// <summary>
    /// Jumps to the world position <paramref name="to"/>: across the ground with the ease, up and down
    /// in <paramref name="jumpCount"/> hops of <paramref name="jumpPower"/> above the straight line from
    /// start to end. Lands exactly on <paramref name="to"/>.
    /// </summary>
    public Tween Jump(Transform transform, Vector3 to, float jumpPower, int jumpCount, float duration) =>
        JumpTween(TweenKind.Jump, transform, to, jumpPower, jumpCount, duration);

    public Tween LocalJump(Transform transform, Vector3 to, float jumpPower, int jumpCount, float duration) =>
        JumpTween(TweenKind.LocalJump, transform, to, jumpPower, jumpCount, duration);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public Tween Scale(Transform transform, Vector3 to, float duration) => Vector(TweenKind.Scale, transform, to, duration);

    public Tween Scale(Transform transform, float to, float duration) => Scale(transform, new Vector3(to), duration);

    /// <summary>Turns the world rotation; <paramref name="mode"/> says how <paramref name="eulerDegrees"/> is read.</summary>
    public Tween Rotate(Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        RotateTween(TweenKind.Rotate, transform, eulerDegrees, duration, mode);

    public Tween LocalRotate(Transform transform, Vector3 eulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        RotateTween(TweenKind.LocalRotate, transform, eulerDegrees, duration, mode);

    /// <summary>
    /// Shakes the local scale by up to <paramref name="strength"/> about its start, about
    /// <paramref name="vibrato"/> times a second; <paramref name="randomness"/> (0..180) mixes seeded noise
    /// (from the world's random source) into the alternating pulse; <paramref name="fadeOut"/> calms it
    /// towards the end. Ends on the start scale. Linear ease unless set.
    /// </summary>
    public Tween ShakeScale(Transform transform, float duration, Vector3 strength, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakeScale, transform, duration, strength, vibrato, randomness, fadeOut);

    public Tween ShakeScale(Transform transform, float duration, float strength = 1f, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        ShakeScale(transform, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Squashes and stretches the local scale about its start, as a soft thing does when it lands:
    /// flattened by up to <paramref name="amount"/> of its height (and widened to keep its volume), then
    /// stretched, over <paramref name="swings"/> half-swings that die away. Starts and ends on the start
    /// scale, so it can follow a landing without a jump. Linear ease unless set; no randomness.
    /// </summary>
    public Tween Squash(Transform transform, float amount, float duration, int swings = 3)
    {
        var t = Vector(TweenKind.Squash, transform, new Vector3(Math.Clamp(amount, -0.9f, 0.9f), 0f, 0f), duration);
        t.Core!.Ease = Ease.Linear;
        t.Core.JumpCount = Math.Max(1, swings);
        return t;
    }

    /// <summary>Shakes the local position, as <see cref="ShakeScale(Transform, float, Vector3, float, float, bool)"/> shakes the scale.</summary>
    public Tween ShakePosition(Transform transform, float duration, Vector3 strength, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Shake(TweenKind.ShakePosition, transform, duration, strength, vibrato, randomness, fadeOut);

    // ---- colour and alpha ----

    public Tween Color(IColorTarget target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Rent(TweenKind.Color, duration);
        c.Subject = target;
        c.Target = target;
        c.To = to.ToVector4();
        return new Tween(c);
    }

    /// <summary>Fades the alpha of a colour target, leaving its RGB alone.</summary>
    public Tween FadeColor(IColorTarget target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Rent(TweenKind.ColorAlpha, duration);
        c.Subject = target;
        c.Target = target;
        c.To = new Vector4(alpha, 0, 0, 0);
        return new Tween(c);
    }

    public Tween Fade(IAlphaTarget target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var c = Rent(TweenKind.Alpha, duration);
        c.Subject = target;
        c.Target = target;
        c.To = new Vector4(alpha, 0, 0, 0);
        return new Tween(c);
    }

    // ---- values ----

    /// <summary>Tweens whatever <paramref name="getter"/> reads (at the start) and <paramref name="setter"/> writes.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Value(TweenKind.FloatValue, getter, setter, new Vector4(to, 0, 0, 0), duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Value(TweenKind.Vector3Value, getter, setter, new Vector4(to, 0f), duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Value(TweenKind.ColorValue, getter, setter, to.ToVector4(), duration);

    /// <summary>Integer values are rounded to the nearest step (halves away from zero).</summary>
    public Tween To(Func<int> getter, Action<int> setter, int to, float duration) =>
        Value(TweenKind.IntValue, getter, setter, new Vector4(to, 0, 0, 0), duration);

    // ---- sequences and calls ----

    /// <summary>An empty sequence; fill it with <see cref="Sequence.Append"/>, <see cref="Sequence.Join"/>, <see cref="Sequence.Insert"/>.</summary>
    public Sequence Sequence()
    {
        var c = Rent(TweenKind.Sequence, 0f);
        c.Ease = Ease.Linear;
        return new Sequence(c);
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (as the tween's OnComplete).</summary>
    public Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = Rent(TweenKind.Callback, 0f);
        c.Delay = Math.Max(0f, delay);
        c.CompleteCallback = callback;
        return new Tween(c);
    }

    // ---- control ----

    /// <summary>
    /// Kills every top-level tween whose target or owner is <paramref name="targetOrOwner"/> (a
    /// transform's tweens also match its scene object). Returns how many were killed.
    /// </summary>
    public int KillTweensOf(object targetOrOwner, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrOwner);
        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _active[i];
            if (c.State != TweenState.Active || c.Parent != null) continue;
            if (!Matches(c, targetOrOwner)) continue;
            Kill(c, complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every top-level tween.</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _active[i];
            if (c.State != TweenState.Active || c.Parent != null) continue;
            Kill(c, complete);
            n++;
        }
        return n;
    }

    private static bool Matches(TweenCore c, object x) =>
        ReferenceEquals(c.Target, x) || ReferenceEquals(c.OwnerObject, x) || ReferenceEquals(c.OwnerBehaviour, x)
        || ReferenceEquals(c.Transform, x) || (x is SceneObject so && c.Transform != null && ReferenceEquals(c.Transform.SceneObject, so));

    // ---- frame step ----

    public void Run(World world, float deltaTime)
    {
        var frame = world.Time.FrameCount;
        var scaled = world.Time.FrameDeltaTime;
        var real = world.Time.UnscaledDeltaTime;
        try
        {
            // Tweens made by callbacks during this step are appended and start next frame.
            var count = _active.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _active[i];
                if (c.State != TweenState.Active || c.Parent != null || c.CreatedFrame == frame) continue;
                try
                {
                    if (c.OwnerGone) { End(c, completed: false); continue; }
                    if (c.Paused) continue;
                    Advance(c, c.RealTime ? real : scaled);
                }
                catch (Exception e)
                {
                    world.Log.Error($"Tween failed and was killed: {e}");
                    End(c, completed: false);
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    private void Advance(TweenCore c, float dt)
    {
        var version = c.Version;
        var span = c.Span;
        var p = c.Position + dt;
        var finite = !double.IsPositiveInfinity(span);
        if (finite && p >= span - TweenCore.EndTolerance) p = span;
        c.Goto(p, fire: true);
        if (c.Version != version) return;
        if (finite && p >= span) End(c, completed: true);
    }

    internal void Kill(TweenCore c, bool complete)
    {
        if (c.State != TweenState.Active) return;
        if (complete)
        {
            var loops = c.EffectiveLoops;
            // An endless tween completes at the end of the loop it is in.
            var loop = loops > 0 ? loops - 1 : (c.Started ? c.RenderedLoop : 0);
            var version = c.Version;
            c.GotoLoop(loop, c.Duration, fire: false);
            if (c.Version != version) return;
            c.Position = c.Delay + (double)c.Duration * (loop + 1);
        }
        End(c, complete);
    }

    /// <summary>
    /// Ends a top-level tween: handles go stale first, then the callbacks run; the object goes back to
    /// the pool at the end of the next step (never while something may still be iterating it).
    /// </summary>
    private void End(TweenCore c, bool completed)
    {
        if (c.State != TweenState.Active) return;
        c.State = TweenState.Dead;
        c.Version++;
        EndChildren(c);
        try
        {
            if (completed) c.CompleteCallback?.Invoke();
        }
        catch (Exception e)
        {
            _world.Log.Error($"Tween OnComplete failed: {e}");
        }
        try
        {
            c.KillCallback?.Invoke();
        }
        catch (Exception e)
        {
            _world.Log.Error($"Tween OnKill failed: {e}");
        }
        c.Completion?.TrySetResult();
    }

    private static void EndChildren(TweenCore c)
    {
        foreach (var child in c.Children)
        {
            child.State = TweenState.Dead;
            child.Version++;
            EndChildren(child);
            child.Completion?.TrySetResult();
        }
    }

    // Keeps the order of the survivors: later tweens on the same target win, as they were made later.
    private void Compact()
    {
        var w = 0;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _active[i];
            if (c.Parent != null || c.State == TweenState.Pooled) continue;
            if (c.State == TweenState.Dead) { Recycle(c); continue; }
            _active[w++] = c;
        }
        _active.RemoveRange(w, count - w);
    }

    private void Recycle(TweenCore c)
    {
        foreach (var child in c.Children)
        {
            child.Parent = null;
            Recycle(child);
        }
        c.ResetForReuse();
        c.State = TweenState.Pooled;
        _pool.Push(c);
    }

    internal TweenCore Rent(TweenKind kind, float duration, bool register = true)
    {
        TweenCore c;
        if (_pool.Count > 0) c = _pool.Pop();
        else
        {
            c = new TweenCore(this);
            Made++;
        }
        c.ResetForReuse();
        c.State = TweenState.Active;
        c.Kind = kind;
        c.Duration = Math.Max(0f, duration);
        c.CreatedFrame = _world.Time.FrameCount;
        if (register) _active.Add(c);
        return c;
    }

    internal uint NextSeed() => (uint)_world.Random.Next();

    private Tween Vector(TweenKind kind, Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Rent(kind, duration);
        c.Transform = transform;
        c.Target = transform;
        c.To = new Vector4(to, 0f);
        return new Tween(c);
    }

    private Tween JumpTween(TweenKind kind, Transform transform, Vector3 to, float jumpPower, int jumpCount, float duration)
    {
        var t = Vector(kind, transform, to, duration);
        t.Core!.JumpPower = jumpPower;
        t.Core.JumpCount = Math.Max(1, jumpCount);
        return t;
    }

    private Tween RotateTween(TweenKind kind, Transform transform, Vector3 euler, float duration, RotateMode mode)
    {
        var t = Vector(kind, transform, euler, duration);
        t.Core!.RotateMode = mode;
        return t;
    }

    private Tween Shake(TweenKind kind, Transform transform, float duration, Vector3 strength, float vibrato, float randomness, bool fadeOut)
    {
        var t = Vector(kind, transform, strength, duration);
        var c = t.Core!;
        c.Ease = Ease.Linear;
        c.Vibrato = Math.Max(0f, vibrato);
        c.Randomness = randomness;
        c.FadeOut = fadeOut;
        c.Seed = NextSeed();
        return t;
    }

    private Tween Value(TweenKind kind, Delegate getter, Delegate setter, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Rent(kind, duration);
        c.Getter = getter;
        c.Setter = setter;
        c.To = to;
        return new Tween(c);
    }

    /// <summary>Kills whatever is still playing so that anything awaiting a tween is released.</summary>
    public void Dispose()
    {
        KillAll();
        _world.RemoveSystem(FramePhase.Tweens, this);
    }
}
