using System.Numerics;
using Hearth.Mathematics;
using Hearth.Scenes;

namespace Hearth.Tweening;

/// <summary>
/// The pooled state of one tween, sequence or sequence callback. Public code only sees it through a
/// versioned <see cref="Tween"/> handle; <see cref="Version"/> is bumped whenever the tween ends, so
/// old handles go stale before the object is reused.
/// </summary>
internal sealed class TweenCore
{
    // A finite tween within this many seconds of its end counts as finished (float frame deltas
    // summed over many frames rarely hit the end exactly).
    internal const double EndTolerance = 1e-5;

    internal readonly TweenSystem System;
    internal readonly List<TweenCore> Children = new();

    internal int Version;
    internal TweenState State;
    internal TweenKind Kind;
    internal TweenCore? Parent;
    internal int CreatedFrame;

    // Timing.
    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease = Ease.OutQuad;
    internal float EaseParameter = float.NaN;
    internal bool RealTime;
    internal bool Paused;
    internal double Position;
    internal bool Started;
    internal int RenderedLoop;

    // Lifetime.
    internal SceneObject? OwnerObject;
    internal Behaviour? OwnerBehaviour;
    internal object? Target;

    // Callbacks.
    internal Action? CompleteCallback;
    internal Action? StepCompleteCallback;
    internal Action? KillCallback;
    internal TaskCompletionSource? Completion;

    // What a leaf drives and between which values.
    internal Transform? Transform;
    internal object? Subject;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal Vector4 From;
    internal Vector4 To;
    internal Quaternion FromRotation = Quaternion.Identity;
    internal Quaternion ToRotation = Quaternion.Identity;
    internal RotateMode RotateMode;
    internal float JumpPower;
    internal int JumpCount;
    internal float Vibrato;
    internal float Randomness;
    internal bool FadeOut;
    internal uint Seed;

    // Sequences: children in insertion order, each at its start time.
    internal double ChildStart;
    internal double LastEntryStart;
    internal double SequenceTime = -1;

    internal TweenCore(TweenSystem system) => System = system;

    internal bool IsSequence => Kind == TweenKind.Sequence;

    /// <summary>Loops this tween really plays: endless zero-length tweens play once.</summary>
    internal int EffectiveLoops => Loops < 0 && Duration <= 0f ? 1 : Loops;

    /// <summary>Delay plus every loop; infinity for endless tweens.</summary>
    internal double Span
    {
        get
        {
            var loops = EffectiveLoops;
            return loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * loops;
        }
    }

    internal bool OwnerGone =>
        (OwnerObject != null && (OwnerObject.IsDestroyed || !OwnerObject.ActiveInHierarchy))
        || (OwnerBehaviour != null && (OwnerBehaviour.IsDestroyed || OwnerBehaviour.SceneObject is null
            || !OwnerBehaviour.Enabled || !OwnerBehaviour.SceneObject.ActiveInHierarchy))
        || (Transform != null && Transform.SceneObject.IsDestroyed);

    /// <summary>Back to the state of a new object (a test holds the two side by side, so a field forgotten here shows).</summary>
    internal void ResetForReuse()
    {
        Children.Clear();
        Parent = null;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        EaseParameter = float.NaN;
        RealTime = false;
        Paused = false;
        Position = 0;
        Started = false;
        RenderedLoop = 0;
        OwnerObject = null;
        OwnerBehaviour = null;
        Target = null;
        CompleteCallback = null;
        StepCompleteCallback = null;
        KillCallback = null;
        Completion = null;
        Transform = null;
        Subject = null;
        Getter = null;
        Setter = null;
        From = default;
        To = default;
        FromRotation = Quaternion.Identity;
        ToRotation = Quaternion.Identity;
        RotateMode = default;
        JumpPower = 0f;
        JumpCount = 0;
        Vibrato = 0f;
        Randomness = 0f;
        FadeOut = false;
        Seed = 0;
        ChildStart = 0;
        LastEntryStart = 0;
        SequenceTime = -1;
    }

    // ---- time ----

    /// <summary>
    /// Plays the tween to <paramref name="p"/> seconds from its start (delay included). With
    /// <paramref name="fire"/> the callbacks passed on the way run; a callback that kills the tween
    /// stops the rest.
    /// </summary>
    internal void Goto(double p, bool fire)
    {
        if (p < Delay)
        {
            // Only a sequence rewinding its children goes back before the start.
            if (Started) GotoLoop(0, 0, false);
            if (IsSequence) SequenceTime = -1;
            Position = p;
            return;
        }

        var loops = EffectiveLoops;
        var q = p - Delay;
        double d = Duration;
        int loop;
        double lt;
        if (loops > 0 && p >= Span - EndTolerance)
        {
            loop = loops - 1;
            lt = d;
        }
        else if (d <= 0)
        {
            loop = 0;
            lt = 0;
        }
        else
        {
            var whole = Math.Floor(q / d);
            loop = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
            lt = q - whole * d;
        }

        var before = Position;
        var version = Version;
        GotoLoop(loop, lt, fire);
        if (Version != version) return;
        Position = p;

        // Nested tweens report their own end; a root tween's end is reported by the system.
        if (fire && loops > 0 && before < Span - EndTolerance && p >= Span - EndTolerance)
        {
            StepCompleteCallback?.Invoke();
            if (Version != version) return;
            if (Parent != null) CompleteCallback?.Invoke();
        }
    }

    /// <summary>Renders loop <paramref name="loop"/> at <paramref name="lt"/> seconds into it, passing the loops in between.</summary>
    internal void GotoLoop(int loop, double lt, bool fire)
    {
        var version = Version;
        if (!Started)
        {
            Started = true;
            RenderedLoop = 0;
            CaptureStart();
            if (IsSequence) SequenceTime = -1;
        }

        if (loop > RenderedLoop && !IsSequence && StepCompleteCallback == null)
        {
            // Nothing to report between the loops of a plain tween: skip straight there.
            RenderedLoop = loop;
        }
        while (RenderedLoop < loop)
        {
            RenderLoop(RenderedLoop, Duration, fire);
            if (Version != version) return;
            if (fire)
            {
                StepCompleteCallback?.Invoke();
                if (Version != version) return;
            }
            RenderedLoop++;
            if (IsSequence && LoopType != LoopType.Yoyo)
            {
                // Restarting: rewind the children, then let the callbacks at time 0 run again.
                RenderSequence(0, false);
                SequenceTime = -1;
            }
        }
        if (RenderedLoop > loop) RenderedLoop = loop;
        RenderLoop(loop, lt, fire);
    }

    private void RenderLoop(int loop, double lt, bool fire)
    {
        var backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        if (IsSequence)
        {
            double d = Duration;
            double e;
            if (Ease == Ease.Linear) e = backwards ? d - lt : lt;
            else
            {
                var f = d > 0 ? (float)(lt / d) : 1f;
                if (backwards) f = 1f - f;
                e = Math.Clamp(Easing.Evaluate(Ease, f, EaseParameter) * d, 0, d);
            }
            RenderSequence(e, fire);
            return;
        }
        if (Kind == TweenKind.Callback) return;

        var t = Duration > 0f ? (float)(lt / Duration) : 1f;
        if (backwards) t = 1f - t;
        var eased = Easing.Evaluate(Ease, t, EaseParameter);
        var increments = LoopType == LoopType.Incremental ? loop : 0;
        Apply(t, eased, increments);
    }

    private void RenderSequence(double t, bool fire)
    {
        var prev = SequenceTime;
        var version = Version;
        if (t >= prev)
        {
            for (var i = 0; i < Children.Count; i++)
            {
                var c = Children[i];
                // Start times are floats summed into doubles: give them the same slack as a tween's end.
                var s = c.ChildStart - EndTolerance;
                if (c.Kind == TweenKind.Callback)
                {
                    // Callbacks run when the play head passes them going forwards.
                    if (fire && prev < s && s <= t)
                    {
                        c.CompleteCallback?.Invoke();
                        if (Version != version) return;
                    }
                    continue;
                }
                if (t < s) continue;
                var local = Math.Clamp(t - c.ChildStart, 0, c.Span);
                if (c.Started && local == c.Position) continue;
                c.Goto(local, fire);
                if (Version != version) return;
            }
        }
        else
        {
            // Backwards, later children first so the earliest one has the last word on a shared target.
            for (var i = Children.Count - 1; i >= 0; i--)
            {
                var c = Children[i];
                if (c.Kind == TweenKind.Callback || !c.Started) continue;
                var local = Math.Clamp(t - c.ChildStart, 0, c.Span);
                if (local == c.Position) continue;
                c.Goto(local, false);
            }
            // Back at the start: the callbacks at time 0 are due again on the next forward pass.
            if (t <= 0) t = -1;
        }
        SequenceTime = t;
    }

    // ---- values ----

    private void CaptureStart()
    {
        switch (Kind)
        {
            case TweenKind.Move:
            case TweenKind.Jump:
                From = new Vector4(Transform!.Position, 0f);
                break;
            case TweenKind.LocalMove:
            case TweenKind.LocalJump:
            case TweenKind.ShakePosition:
                From = new Vector4(Transform!.LocalPosition, 0f);
                break;
            case TweenKind.Scale:
            case TweenKind.ShakeScale:
            case TweenKind.Squash:
                From = new Vector4(Transform!.LocalScale, 0f);
                break;
            case TweenKind.Rotate:
            case TweenKind.LocalRotate:
                CaptureRotation(Kind == TweenKind.Rotate);
                break;
            case TweenKind.Color:
                From = ((IColorTarget)Subject!).Color.ToVector4();
                break;
            case TweenKind.ColorAlpha:
                From = new Vector4(((IColorTarget)Subject!).Color.A, 0, 0, 0);
                break;
            case TweenKind.Alpha:
                From = new Vector4(((IAlphaTarget)Subject!).Alpha, 0, 0, 0);
                break;
            case TweenKind.FloatValue:
                From = new Vector4(((Func<float>)Getter!)(), 0, 0, 0);
                break;
            case TweenKind.IntValue:
                From = new Vector4(((Func<int>)Getter!)(), 0, 0, 0);
                break;
            case TweenKind.Vector3Value:
                From = new Vector4(((Func<Vector3>)Getter!)(), 0f);
                break;
            case TweenKind.ColorValue:
                From = ((Func<Color>)Getter!)().ToVector4();
                break;
        }
    }

    private void CaptureRotation(bool world)
    {
        var tr = Transform!;
        var rot = world ? tr.Rotation : tr.LocalRotation;
        FromRotation = rot;
        switch (RotateMode)
        {
            case RotateMode.Fast:
                ToRotation = EulerMath.FromEuler(To.X, To.Y, To.Z);
                break;
            case RotateMode.FastBeyond360:
                From = new Vector4(world ? tr.EulerAngles : tr.LocalEulerAngles, 0f);
                break;
        }
    }

    private void Apply(float t, float e, int increments)
    {
        switch (Kind)
        {
            case TweenKind.Move:
                Transform!.Position = LerpVector(e, increments);
                break;
            case TweenKind.LocalMove:
                Transform!.LocalPosition = LerpVector(e, increments);
                break;
            case TweenKind.Scale:
                Transform!.LocalScale = LerpVector(e, increments);
                break;
            case TweenKind.Jump:
                Transform!.Position = JumpPoint(t, e, increments);
                break;
            case TweenKind.LocalJump:
                Transform!.LocalPosition = JumpPoint(t, e, increments);
                break;
            case TweenKind.ShakeScale:
                Transform!.LocalScale = ShakePoint(e);
                break;
            case TweenKind.ShakePosition:
                Transform!.LocalPosition = ShakePoint(e);
                break;
            case TweenKind.Squash:
                Transform!.LocalScale = SquashPoint(e);
                break;
            case TweenKind.Rotate:
                Transform!.Rotation = RotationAt(e, increments);
                break;
            case TweenKind.LocalRotate:
                Transform!.LocalRotation = RotationAt(e, increments);
                break;
            case TweenKind.Color:
                ((IColorTarget)Subject!).Color = Color.FromVector4(LerpVector4(e, increments));
                break;
            case TweenKind.ColorAlpha:
            {
                var target = (IColorTarget)Subject!;
                target.Color = target.Color.WithAlpha(LerpScalar(e, increments));
                break;
            }
            case TweenKind.Alpha:
                ((IAlphaTarget)Subject!).Alpha = LerpScalar(e, increments);
                break;
            case TweenKind.FloatValue:
                ((Action<float>)Setter!)(LerpScalar(e, increments));
                break;
            case TweenKind.IntValue:
                ((Action<int>)Setter!)((int)MathF.Round(LerpScalar(e, increments), MidpointRounding.AwayFromZero));
                break;
            case TweenKind.Vector3Value:
                ((Action<Vector3>)Setter!)(LerpVector(e, increments));
                break;
            case TweenKind.ColorValue:
                ((Action<Color>)Setter!)(Color.FromVector4(LerpVector4(e, increments)));
                break;
        }
    }

    // Written as a*(1-e) + b*e so the ends are exact.
    private Vector4 LerpVector4(float e, int increments)
    {
        var v = From * (1f - e) + To * e;
        return increments == 0 ? v : v + (To - From) * increments;
    }

    private Vector3 LerpVector(float e, int increments)
    {
        var v = LerpVector4(e, increments);
        return new Vector3(v.X, v.Y, v.Z);
    }

    private float LerpScalar(float e, int increments) => From.X * (1f - e) + To.X * e + (To.X - From.X) * increments;

    /// <summary>
    /// Across the ground the jump follows the ease; up and down it follows the straight line from start
    /// to end in time, plus <see cref="JumpCount"/> parabolic hops of <see cref="JumpPower"/>.
    /// </summary>
    private Vector3 JumpPoint(float t, float e, int increments)
    {
        var ground = LerpVector(e, increments);
        var lineY = LerpVector(t, increments).Y;
        var phase = t * JumpCount;
        var frac = phase - MathF.Floor(phase);
        return new Vector3(ground.X, lineY + JumpPower * 4f * frac * (1f - frac), ground.Z);
    }

    /// <summary>
    /// A damped sine of the squash amount: positive flattens (height down, width up by the square
    /// root, so the volume stays), negative stretches; zero at both ends.
    /// </summary>
    private Vector3 SquashPoint(float e)
    {
        var start = new Vector3(From.X, From.Y, From.Z);
        if (e <= 0f || e >= 1f) return start;
        var s = To.X * MathF.Sin(MathF.PI * JumpCount * e) * (1f - e);
        var wide = 1f / MathF.Sqrt(1f - s);
        return new Vector3(start.X * wide, start.Y * (1f - s), start.Z * wide);
    }

    /// <summary>
    /// A shake passes through a row of keyframes, zero at both ends, alternating in sign and mixed with
    /// seeded noise by <see cref="Randomness"/>, so the same world seed shakes the same way.
    /// </summary>
    private Vector3 ShakePoint(float e)
    {
        var start = new Vector3(From.X, From.Y, From.Z);
        if (e <= 0f || e >= 1f) return start;
        var strength = new Vector3(To.X, To.Y, To.Z);
        var segments = Math.Max(2, (int)MathF.Round(Vibrato * Duration));
        var x = e * segments;
        var k = (int)MathF.Floor(x);
        var w = x - k;
        return start + Vector3.Lerp(ShakeKey(k, segments, strength), ShakeKey(k + 1, segments, strength), w);
    }

    private Vector3 ShakeKey(int k, int segments, Vector3 strength)
    {
        if (k <= 0 || k >= segments) return Vector3.Zero;
        var sign = (k & 1) == 1 ? 1f : -1f;
        var mix = Math.Clamp(Randomness, 0f, 180f) / 180f;
        var amp = FadeOut ? 1f - (float)k / segments : 1f;
        var dir = new Vector3(
            sign + (Noise(k, 0) - sign) * mix,
            sign + (Noise(k, 1) - sign) * mix,
            sign + (Noise(k, 2) - sign) * mix);
        return dir * strength * amp;
    }

    private float Noise(int k, int axis)
    {
        // A small integer hash: the same seed, key and axis always give the same value in [-1, 1].
        var h = Seed ^ (uint)(k * 0x9E3779B1) ^ (uint)(axis * 0x85EBCA77);
        h ^= h >> 16;
        h *= 0x7FEB352D;
        h ^= h >> 15;
        h *= 0x846CA68B;
        h ^= h >> 16;
        return h / (float)uint.MaxValue * 2f - 1f;
    }

    private Quaternion RotationAt(float e, int increments)
    {
        var delta = new Vector3(To.X, To.Y, To.Z);
        switch (RotateMode)
        {
            case RotateMode.Fast:
            {
                var q = e >= 1f ? ToRotation : e <= 0f ? FromRotation : Quaternion.Slerp(FromRotation, ToRotation, e);
                return increments == 0 ? q : Power(ToRotation * Quaternion.Inverse(FromRotation), increments) * q;
            }
            case RotateMode.FastBeyond360:
                return EulerMath.FromEuler(LerpVector(e, increments));
            case RotateMode.WorldAxisAdd:
                return EulerMath.FromEuler(delta * (e + increments)) * FromRotation;
            default:
                return FromRotation * EulerMath.FromEuler(delta * (e + increments));
        }
    }

    private static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        var w = Math.Clamp(q.W, -1f, 1f);
        var half = MathF.Acos(w);
        var s = MathF.Sin(half);
        if (s < 1e-6f) return Quaternion.Identity;
        var axis = new Vector3(q.X, q.Y, q.Z) / s;
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }
}
