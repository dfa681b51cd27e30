/*
 * Checks how tween-driven animation components behave on a simulated clock: which clock they
 * follow, when their task and OnComplete finish, and what reset, activation, deactivation and
 * destruction do to them. Make puts one animation on an inactive object, activates it and returns
 * a Rig whose Value reads the animated property as progress, so theories can share assertions
 * across kinds. Tests then start the animation, step the host frame by frame and read that
 * progress. Unless FrameDelta is changed a frame lasts 1/60 s, so 30 frames are half of a default
 * one-second pass.
 */
using System.Numerics;
using Hearth.Scenes;
using Hearth.Tweening;
using Hearth.UI;

namespace Bakery.Tests.Presentation;

public class AnimationTests
{
    public enum Kind { CanvasGroup, Fade, GrowIn, Move, MoveRealTime, Spin }

    /// <summary>One animation on its own object, not started, with a way to read its animated value (0 = start, 1 = target).</summary>
    private sealed record Rig(SceneObject Obj, AnimationCore Anim, Func<float> Value);

    /// <summary>
    /// The object stays inactive until the animation is fully configured, because activation is
    /// what reads startOnEnable. The kind picks both the component and the matching reader, so a
    /// new kind needs a case that sets the two together.
    /// </summary>
    private static Rig Make(GameTestWorld t, Kind kind, Action<AnimationCore>? configure = null)
    {
        var obj = t.World.CreateObject(kind.ToString(), active: false);
        AnimationCore anim;
        Func<float> value;
        switch (kind)
        {
            case Kind.CanvasGroup:
                var group = obj.AddComponent<UiCanvasGroup>();
                anim = new CanvasGroupAnimation { startValue = 0f, targetValue = 1f };
                value = () => group.Alpha;
                break;
            case Kind.Fade:
                var image = obj.AddComponent<UiImage>();
                anim = new FadeAnimation { startColor = new Hearth.Mathematics.Color(1f, 0.5f, 0.25f, 1f), targetValue = 0f };
                // The fade runs alpha from 1 down to 0, so it is inverted to give rising progress
                // like the other kinds.
                value = () => 1f - image.Color.A;
                break;
            case Kind.GrowIn:
                anim = new GrowInAnimation { startScale = Vector3.Zero, endScale = Vector3.One };
                value = () => obj.Transform.LocalScale.X;
                break;
            case Kind.Move:
            case Kind.MoveRealTime:
                anim = new MoveAnimation { startPos = Vector3.Zero, targetPos = Vector3.UnitX, SetUpdate = kind == Kind.MoveRealTime };
                value = () => obj.Transform.LocalPosition.X;
                break;
            default:
                anim = new SpinAnimation { StartRotation = Quaternion.Identity, TargetRotation = new Vector3(0f, 90f, 0f) };
                // The target is 90 degrees about Y, so dividing by 90 gives the fraction of one
                // turn: 22.5 degrees reads as 0.25.
                value = () => obj.Transform.LocalEulerAngles.Y / 90f;
                break;
        }
        anim.ease = Ease.Linear;
        anim.time = 1f;
        anim.startOnEnable = false;
        // Runs after the shared defaults so a test can override them, and before activation so
        // that startOnEnable = true takes effect on the SetActive below.
        configure?.Invoke(anim);
        obj.AddComponent(anim);
        obj.SetActive(true);
        return new Rig(obj, anim, value);
    }

    // At half speed, after one real second of a 1 s pass delayed by 0.25 s: real-time tweens are
    // 0.75 of the way, game-time ones 0.25; either way the task is done after one pass, not the delay.
    [Theory]
    [InlineData(Kind.CanvasGroup, false)]
    [InlineData(Kind.Fade, false)]
    [InlineData(Kind.GrowIn, true)]
    [InlineData(Kind.Move, false)]
    [InlineData(Kind.MoveRealTime, true)]
    public void Each_animation_runs_on_its_clock_and_its_task_takes_one_pass_of_real_time(Kind kind, bool realTime)
    {
        using var t = new GameTestWorld();
        t.World.Time.TimeScale = 0.5f;
        var rig = Make(t, kind, a => a.delay = 0.25f);
        var completes = 0;
        rig.Anim.OnComplete += () => completes++;

        rig.Anim.ResetAnimations();
        Assert.Equal(0f, rig.Value(), 3);
        var task = rig.Anim.Animation();

        t.Host.StepFrames(54); // 0.9 s
        Assert.False(task.IsCompleted);
        t.Host.StepFrames(6); // 1.0 s
        Assert.True(task.IsCompletedSuccessfully);
        // Real time: 1.0 - 0.25 delay = 0.75. Game time: 1.0 * 0.5 = 0.5 s elapsed, less the 0.25
        // s delay = 0.25.
        Assert.Equal(realTime ? 0.75f : 0.25f, rig.Value(), 2);
        Assert.Equal(0, completes);

        // Three more real seconds bring the game clock to 2.0 s, past the 1.25 s that delay and
        // pass need, so both clocks have finished.
        t.Host.StepFrames(180);
        Assert.Equal(1f, rig.Value(), 3);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void The_task_waits_whole_milliseconds_truncated()
    {
        using var t = new GameTestWorld();
        // Half-millisecond frames are fine enough to tell a 25 ms wait from the tween's 25.9 ms.
        t.Host.FrameDelta = 0.0005f;
        var rig = Make(t, Kind.Move, a => a.time = 0.0259f); // 25 ms
        var task = rig.Anim.Animation();
        t.Host.StepFrames(49); // 24.5 ms
        Assert.False(task.IsCompleted);
        t.Host.StepFrames(2); // 25.5 ms: done, although the tween itself needs 25.9
        Assert.True(task.IsCompleted);
        Assert.True(((MoveAnimation)rig.Anim).Tween.IsActive);
    }

    [Fact]
    public void Extra_loops_do_not_lengthen_the_task_but_delay_OnComplete()
    {
        using var t = new GameTestWorld();
        var rig = Make(t, Kind.Move, a => { a.loopCount = 3; a.loopType = LoopType.Yoyo; });
        var completes = 0;
        rig.Anim.OnComplete += () => completes++;
        var task = rig.Anim.Animation();
        // 62 frames are about 1.03 s, just over one pass. The 120 below bring the total to about
        // 3.03 s, just over the three passes that OnComplete waits for.
        t.Host.StepFrames(62);
        Assert.True(task.IsCompleted);
        Assert.Equal(0, completes);
        t.Host.StepFrames(120);
        Assert.Equal(1, completes);
        Assert.Equal(1f, rig.Value(), 3); // out, back, out
    }

    [Fact]
    public void A_canvas_group_reset_mid_fade_stops_the_fade_and_puts_back_the_start_opacity()
    {
        using var t = new GameTestWorld();
        var rig = Make(t, Kind.CanvasGroup, a => ((CanvasGroupAnimation)a).startValue = 0.2f);
        var completes = 0;
        rig.Anim.OnComplete += () => completes++;
        rig.Anim.Animation();
        t.Host.StepFrames(30);
        // Half way from 0.2 to 1 is 0.2 + 0.8 * 0.5 = 0.6.
        Assert.InRange(rig.Value(), 0.5f, 0.7f);

        rig.Anim.ResetAnimations();
        Assert.Equal(0.2f, rig.Value());
        // Ninety frames would be enough for the whole fade to run out, so an unchanged opacity and
        // no OnComplete show that the reset ended the tween without completing it.
        t.Host.StepFrames(90);
        Assert.Equal(0.2f, rig.Value());
        Assert.Equal(0, completes);
    }

    [Fact]
    public void A_canvas_group_animation_restarts_from_its_start_value()
    {
        using var t = new GameTestWorld();
        var rig = Make(t, Kind.CanvasGroup);
        ((CanvasGroupAnimation)rig.Anim).StartAnimation();
        t.Host.StepFrames(45);
        ((CanvasGroupAnimation)rig.Anim).StartAnimation();
        Assert.Equal(0f, rig.Value());
        // The first fade would have reached 1 by now, 75 frames after its start, so a reading of
        // 0.5 can only come from the second one.
        t.Host.StepFrames(30);
        Assert.Equal(0.5f, rig.Value(), 2); // one fade, not two fighting
    }

    /// <summary>
    /// The canvas group is the kind whose tween carries on while its object is inactive: about 0.33
    /// after 20 frames, then about 0.67 after 20 more. The others must hold exactly the value they
    /// had when switched off.
    /// </summary>
    [Theory]
    [InlineData(Kind.CanvasGroup, false)]
    [InlineData(Kind.Fade, true)]
    [InlineData(Kind.GrowIn, true)]
    [InlineData(Kind.Move, true)]
    [InlineData(Kind.Spin, true)]
    public void Deactivation_stops_the_tween_where_it_is(Kind kind, bool stops)
    {
        using var t = new GameTestWorld();
        var rig = Make(t, kind);
        rig.Anim.ResetAnimations();
        rig.Anim.Animation();
        t.Host.StepFrames(20);
        rig.Obj.SetActive(false);
        var at = rig.Value();
        Assert.InRange(at, 0.2f, 0.5f);
        t.Host.StepFrames(20);
        if (stops) Assert.Equal(at, rig.Value());
        else Assert.True(rig.Value() > at + 0.2f);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void Activation_resets_when_asked_then_starts(bool willStartWithStartValue, float firstValue)
    {
        using var t = new GameTestWorld();
        var obj = t.World.CreateObject("Grow", active: false);
        // Half size is neither the start nor the end scale, so the first value after activation
        // tells a reset (0) from a start at the current scale (0.5).
        obj.Transform.LocalScale = new Vector3(0.5f);
        var grow = new GrowInAnimation { startScale = Vector3.Zero, endScale = Vector3.One, time = 1f, ease = Ease.Linear, willStartWithStartValue = willStartWithStartValue };
        obj.AddComponent(grow);
        Assert.Equal(0.5f, obj.Transform.LocalScale.X); // nothing before activation

        obj.SetActive(true);
        Assert.Equal(firstValue, obj.Transform.LocalScale.X);
        Assert.True(grow.Tween.IsActive);
        t.Host.StepFrames(70);
        Assert.Equal(1f, obj.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Without_startOnEnable_activation_leaves_the_animation_alone()
    {
        using var t = new GameTestWorld();
        var rig = Make(t, Kind.Move);
        // An off-start position shows up both a reset, which would give 0, and a running tween,
        // which would move it on.
        rig.Obj.Transform.LocalPosition = new Vector3(0.3f, 0f, 0f);
        rig.Obj.SetActive(false);
        rig.Obj.SetActive(true);
        t.Host.StepFrames(10);
        Assert.Equal(0.3f, rig.Value());
        Assert.False(((MoveAnimation)rig.Anim).Tween.IsActive);
    }

    [Fact]
    public void A_fade_prefers_the_label_of_its_object()
    {
        using var t = new GameTestWorld();
        var obj = t.World.CreateObject("Both");
        var image = obj.AddComponent<UiImage>();
        var label = obj.AddComponent<UiLabel>();
        var fade = obj.AddComponent(new FadeAnimation { startColor = Hearth.Mathematics.Color.Red, targetValue = 0f, time = 0.5f, startOnEnable = false });
        // The choice between image and label is already made when AddComponent returns, as the
        // object is active.
        Assert.False(fade.isImage);
        fade.Animation();
        Assert.Equal(Hearth.Mathematics.Color.Red, label.Color);
        // 40 frames are about 0.67 s, beyond the 0.5 s fade. Alpha alone changes: red stays 1, and
        // the image keeps its white.
        t.Host.StepFrames(40);
        Assert.Equal(0f, label.Color.A);
        Assert.Equal(1f, label.Color.R);
        Assert.Equal(Hearth.Mathematics.Color.White, image.Color);
    }

    [Fact]
    public void A_spin_starts_at_once_loops_for_ever_and_its_task_counts_the_delay()
    {
        using var t = new GameTestWorld();
        t.World.Time.TimeScale = 0f; // real time only
        var rig = Make(t, Kind.Spin, a => { a.delay = 0.5f; a.time = 1f; });
        var completes = 0;
        rig.Anim.OnComplete += () => completes++;
        // Turns the object away from the start rotation so that the reset has something to undo.
        rig.Obj.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);
        rig.Anim.ResetAnimations();
        Assert.Equal(Quaternion.Identity, rig.Obj.Transform.Rotation);

        var task = rig.Anim.Animation();
        t.Host.StepFrames(15);
        Assert.InRange(rig.Value(), 0.2f, 0.3f); // no delay on the tween
        // 85 frames in total are about 1.42 s and 92 are about 1.53 s, either side of the task's
        // 0.5 s delay plus 1 s pass.
        t.Host.StepFrames(70); // ~1.42 s
        Assert.False(task.IsCompleted);
        t.Host.StepFrames(7); // ~1.53 s
        Assert.True(task.IsCompletedSuccessfully);
        // Five more seconds cover several further turns; an endless loop stays active and never
        // raises OnComplete.
        t.Host.StepFrames(300);
        Assert.True(((SpinAnimation)rig.Anim).Tween.IsActive);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void A_destroyed_animation_cancels_its_task()
    {
        using var t = new GameTestWorld();
        var rig = Make(t, Kind.GrowIn);
        var task = rig.Anim.Animation();
        rig.Obj.Destroy();
        // Gives the world frames in which to carry out the destruction and cancel the wait.
        t.Host.StepFrames(2);
        Assert.True(task.IsCanceled);
    }

    // A panel shown again and again (an upgrade pad stepped on) starts its animations without a
    // task, a wait or a box: once warm, showing and hiding it allocates nothing.
    [Theory]
    [InlineData(Kind.CanvasGroup)]
    [InlineData(Kind.Fade)]
    [InlineData(Kind.GrowIn)]
    [InlineData(Kind.Move)]
    [InlineData(Kind.Spin)]
    public void Showing_an_animated_object_again_allocates_nothing_once_warm(Kind kind)
    {
        using var t = new GameTestWorld();
        var rig = Make(t, kind, a => a.startOnEnable = true);
        void ShowAndHide()
        {
            for (var i = 0; i < 4; i++)
            {
                rig.Obj.SetActive(false);
                rig.Obj.SetActive(true);
                t.Host.StepFrames(30);
            }
        }
        // The warm-up round lets one-time costs, such as JIT compilation and first-use buffers,
        // fall outside the measurement.
        ShowAndHide();
        Assert.InRange(rig.Value(), 0.3f, 0.7f); // each showing starts again from the start value

        // Keeps the lowest of up to three rounds and stops at the first zero, so a stray one-off
        // allocation does not fail the test while a cost paid on each showing still does.
        var fewest = long.MaxValue;
        for (var round = 0; round < 3 && fewest > 0; round++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            ShowAndHide();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        Assert.Equal(0, t.World.Async.PendingWaits);
    }
}
