/*
 * Drives the tween system through a headless world, stepping frames by hand and reading the target
 * after them. The test framework builds a new instance of the class for each test, so the world,
 * its tween system and the box are fresh and are released in Dispose. Tests that need exact points
 * in time set FrameDelta first; the others step well past the moment they check. Together they
 * cover motion, loops, delays, ownership, killing, pooled handles, awaiting and failing callbacks.
 */
using System.Collections;
using System.Numerics;
using Hearth.Mathematics;
using Hearth.Scenes;
using Hearth.Tweening;

namespace Hearth.Tests.Tweening;

public class TweenTests : IDisposable
{
    private readonly TestWorld _tw = new();
    private readonly TweenSystem _tweens;
    private readonly SceneObject _obj;

    public TweenTests()
    {
        _tweens = _tw.World.Tweens();
        _obj = _tw.World.CreateObject("box");
    }

    public void Dispose() => _tw.Dispose();

    private Transform T => _obj.Transform;

    /// <summary>
    /// Both rows last 0.25 s. Fifteen frames have no frame at the midpoint, so the highest sample
    /// falls a little short of the peak and gets the wider tolerance; with ten frames the fifth
    /// lands right on it.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 15, 0.01f)]
    [InlineData(1f / 40f, 10, 1e-4f)]
    public void Jump_lands_exactly_on_its_target_and_peaks_at_its_power_mid_way(float frame, int frames, float peakTolerance)
    {
        _tw.Host.FrameDelta = frame;
        var end = new Vector3(2f, 1f, 4f);
        // Made before any frame has run, so the world's time used below is also the tween's own
        // time.
        var jump = _tweens.Jump(T, end, 1.5f, 1, 0.25f);
        var peak = float.MinValue;
        var stepped = 0;
        // The cap of 100 frames turns a jump that never ends into a failed frame count.
        while (jump.IsActive && stepped < 100)
        {
            _tw.Host.StepFrame();
            stepped++;
            // Height above the straight line from start (y 0) to end (y 1), which is followed in time.
            var line = (float)(_tw.World.Time.TimeAsDouble / 0.25) * end.Y;
            peak = MathF.Max(peak, T.Position.Y - line);
        }
        Assert.Equal(frames, stepped);
        Assert.Equal(end, T.Position);
        Assert.InRange(peak, 1.5f - peakTolerance, 1.5f + 1e-4f);
    }

    [Fact]
    public void Jump_hops_the_given_number_of_times_and_local_jump_works_under_a_parent()
    {
        var parent = _tw.World.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        T.SetParent(parent.Transform, keepWorld: false);
        _tw.Host.FrameDelta = 0.01f;
        // Three hops in 0.3 s are ten frames each. The positions are local: the end (0, 0, 3)
        // becomes (10, 0, 3) in the world through the parent's offset.
        var jump = _tweens.LocalJump(T, new Vector3(0, 0, 3), 1f, 3, 0.3f).SetEase(Ease.Linear);
        var landings = 0;
        var wasUp = false;
        while (jump.IsActive)
        {
            _tw.Host.StepFrame();
            var up = T.LocalPosition.Y > 0.05f;
            // A landing is the change from above the threshold to not above it, so resting on the
            // ground for several frames still counts once.
            if (wasUp && !up) landings++;
            wasUp = up;
        }
        Assert.Equal(3, landings);
        Assert.Equal(new Vector3(0, 0, 3), T.LocalPosition);
        Assert.Equal(new Vector3(10, 0, 3), T.Position);
    }

    /// <summary>
    /// A loop is eight frames. A quarter into the second one, Restart is at 0.25 again, Yoyo is on
    /// its way back at 0.75, and Incremental starts from 1 and stands at 1.25. After two loops they
    /// end at 1, back at 0, and at 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 0.75f, 0f)]
    [InlineData(LoopType.Incremental, 1.25f, 2f)]
    public void Loops_restart_yoyo_or_add_the_change(LoopType type, float atQuarterOfSecondLoop, float atEnd)
    {
        _tw.Host.FrameDelta = 0.0625f;
        var steps = 0;
        var t = _tweens.LocalMove(T, Vector3.UnitX, 0.5f).SetEase(Ease.Linear).SetLoops(2, type).OnStepComplete(() => steps++);
        _tw.Host.StepFrames(10); // 0.625 s: a quarter into the second loop
        Assert.Equal(atQuarterOfSecondLoop, T.LocalPosition.X, 4);
        _tw.Host.StepFrames(6);
        Assert.False(t.IsActive);
        Assert.Equal(atEnd, T.LocalPosition.X);
        // The step callback runs at the end of each loop, the last one included.
        Assert.Equal(2, steps);
    }

    [Fact]
    public void Incremental_loops_keep_adding_the_change_for_ever()
    {
        _tw.Host.FrameDelta = 0.0625f;
        // A loop count of -1 never runs out. After 3.5 loops the change (1, 0, 2) has been added
        // 3.5 times, which gives X 3.5 and Z 7, with three loops counted as completed.
        var t = _tweens.Move(T, new Vector3(1, 0, 2), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        _tw.Host.StepFrames(8 * 3 + 4); // three loops and a half
        Assert.True(t.IsActive);
        Assert.Equal(3.5f, T.Position.X, 4);
        Assert.Equal(7f, T.Position.Z, 4);
        Assert.Equal(3, t.CompletedLoops);
    }

    [Fact]
    public void Killed_tween_stops_where_it_is()
    {
        int completes = 0, kills = 0;
        var t = _tweens.Move(T, new Vector3(10, 0, 0), 1f).OnComplete(() => completes++).OnKill(() => kills++);
        _tw.Host.StepFrames(20);
        var where = T.Position;
        // Makes sure the kill comes in mid-flight; at either end, standing still afterwards would
        // prove nothing.
        Assert.InRange(where.X, 0.1f, 9.9f);
        t.Kill();
        Assert.False(t.IsActive);
        Assert.False(t.IsPlaying);
        // Runs well past the tween's planned end, so a tween that was only hidden from its handle
        // would still show up as movement.
        _tw.Host.StepFrames(60);
        Assert.Equal(where, T.Position);
        Assert.Equal(0, completes);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Kill_with_complete_lands_at_the_end_and_completes_once()
    {
        var completes = 0;
        var t = _tweens.Scale(T, 3f, 1f).SetDelay(0.5f).OnComplete(() => completes++);
        _tw.Host.StepFrames(2);
        // The kill comes while the delay is still running, and the scale must jump to its end all
        // the same. The second call meets a tween that has already ended and must not run
        // OnComplete again.
        t.Kill(complete: true);
        t.Kill(complete: true);
        Assert.Equal(new Vector3(3f), T.LocalScale);
        _tw.Host.StepFrames(90);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive);
        Assert.Equal(0, _tweens.ActiveCount);
    }

    [Fact]
    public void Delay_is_honoured_and_the_start_is_read_when_it_ends()
    {
        _tw.Host.FrameDelta = 0.05f;
        var t = _tweens.Move(T, new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
        _tw.Host.StepFrames(4);
        Assert.Equal(Vector3.Zero, T.Position);
        // Moved at 0.2 s, inside the 0.25 s delay. Had the start been read when the tween was
        // made, the box would stand at 1 and not 5.5 after the next two frames.
        T.Position = new Vector3(5, 0, 0);
        _tw.Host.StepFrames(2); // 0.3 s: a tenth into the tween, from where the box was when the delay ended
        Assert.Equal(5.5f, T.Position.X, 3);
        // Brings the time to 0.75 s, the delay plus the full duration.
        _tw.Host.StepFrames(9);
        Assert.False(t.IsActive);
        Assert.Equal(new Vector3(10, 0, 0), T.Position);
    }

    [Fact]
    public void Delayed_call_runs_after_its_delay()
    {
        _tw.Host.FrameDelta = 0.1f;
        double? at = null;
        _tweens.DelayedCall(0.5f, () => at = _tw.World.Time.TimeAsDouble);
        _tw.Host.StepFrames(10);
        // The call is due on the fifth of ten frames. A second call would overwrite the stamp with
        // a later time, and no call at all would leave it null and throw here.
        Assert.Equal(0.5, at!.Value, 3);
    }

    [Fact]
    public void Real_time_tween_ignores_a_time_scale_of_zero()
    {
        _tw.World.Time.TimeScale = 0f;
        var other = _tw.World.CreateObject("other");
        // SetUpdate(true) puts this tween on real time. The other one follows game time, which
        // stands still at a scale of zero, so it stays active at its start.
        var real = _tweens.Move(T, Vector3.One, 0.5f).SetUpdate(true);
        var game = _tweens.Move(other.Transform, Vector3.One, 0.5f);
        _tw.Host.StepFrames(31);
        Assert.False(real.IsActive);
        Assert.Equal(Vector3.One, T.Position);
        Assert.True(game.IsActive);
        Assert.Equal(Vector3.Zero, other.Transform.Position);
    }

    public static TheoryData<string> OwnerEndings => new() { "destroy object", "deactivate object", "deactivate parent", "destroy component", "disable component" };

    /// <summary>
    /// The owner is a different object from the tween's target, so the box itself lives on and only
    /// the loss of the owner can stop the movement.
    /// </summary>
    [Theory]
    [MemberData(nameof(OwnerEndings))]
    public void Tween_stops_without_completing_when_its_owner_goes(string ending)
    {
        var root = _tw.World.CreateObject("root");
        var owner = _tw.World.CreateObject("owner", root);
        var component = owner.AddComponent<Probe>();
        var completed = false;
        // The wording of the case picks the kind of owner: names with "component" tie the tween to
        // the probe, the rest to the object. A new case has to follow that and needs its own
        // branch in the switch.
        var byComponent = ending.Contains("component", StringComparison.Ordinal);
        var t = _tweens.Move(T, new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        if (byComponent) t.SetOwner(component);
        else t.SetOwner(owner);
        var task = t.AsTask();
        _tw.Host.StepFrames(10);
        switch (ending)
        {
            case "destroy object": owner.Destroy(); break;
            case "deactivate object": owner.SetActive(false); break;
            case "deactivate parent": root.SetActive(false); break;
            case "destroy component": _tw.World.Destroy(component); break;
            case "disable component": component.Enabled = false; break;
        }
        // One frame is allowed for the tween system to notice that the owner has gone; the resting
        // place is read only after it.
        _tw.Host.StepFrame();
        var where = T.Position;
        Assert.False(t.IsActive);
        // Whoever awaits the tween is released even though it did not complete, or the await would
        // hang for good.
        Assert.True(task.IsCompleted);
        _tw.Host.StepFrames(60);
        Assert.Equal(where, T.Position);
        Assert.False(completed);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_stops()
    {
        var t = _tweens.Scale(T, 2f, 1f);
        _tw.Host.StepFrames(5);
        // No owner was set here: losing the target is reason enough to stop.
        _obj.Destroy();
        _tw.Host.StepFrame();
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Kill_tweens_of_finds_them_by_target_or_owner()
    {
        var other = _tw.World.CreateObject("other");
        var a = _tweens.Move(T, Vector3.One, 1f);
        var b = _tweens.Scale(T, 2f, 1f);
        var c = _tweens.Move(other.Transform, Vector3.One, 1f).SetOwner(_obj);
        var d = _tweens.Move(other.Transform, Vector3.One, 1f);
        // a and b match by their target, the box's transform, and c by its owner, so three are
        // killed. d has neither link to the box and goes on.
        Assert.Equal(3, _tweens.KillTweensOf(_obj));
        Assert.False(a.IsActive || b.IsActive || c.IsActive);
        Assert.True(d.IsActive);
        // Only d is left on this transform, since c is already dead. Completing it moves the
        // object to its end value at once.
        Assert.Equal(1, _tweens.KillTweensOf(other.Transform, complete: true));
        Assert.Equal(Vector3.One, other.Transform.Position);
    }

    /// <summary>
    /// Fast takes the shorter way round, so 350 to 10 turns +20 and 720 turns nothing.
    /// FastBeyond360 follows the plain numbers, 10 - 350 = -340. The two Add modes treat the value
    /// as the turn itself, whatever the starting yaw.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 350f, 10f, 20f)]
    [InlineData(RotateMode.Fast, 10f, 350f, -20f)]
    [InlineData(RotateMode.Fast, 0f, 720f, 0f)]
    [InlineData(RotateMode.FastBeyond360, 0f, 720f, 720f)]
    [InlineData(RotateMode.FastBeyond360, 350f, 10f, -340f)]
    [InlineData(RotateMode.WorldAxisAdd, 30f, 720f, 720f)]
    [InlineData(RotateMode.LocalAxisAdd, 30f, -360f, -360f)]
    public void Rotate_modes_turn_the_expected_way(RotateMode mode, float startYaw, float value, float expectedTurn)
    {
        T.EulerAngles = new Vector3(0, startYaw, 0);
        var t = _tweens.Rotate(T, new Vector3(0, value, 0), 1f, mode).SetEase(Ease.Linear);
        var turned = 0f;
        var prev = T.EulerAngles.Y;
        while (t.IsActive)
        {
            _tw.Host.StepFrame();
            var y = T.EulerAngles.Y;
            // A yaw reading wraps round and cannot show 720, so the small signed steps are summed.
            // This holds while a single frame turns less than 180 degrees.
            turned += DeltaAngle(prev, y);
            prev = y;
        }
        Assert.Equal(expectedTurn, turned, 1);
        // Compared as an angle difference, so whole turns drop out.
        Assert.Equal(0f, DeltaAngle(startYaw + expectedTurn, T.EulerAngles.Y), 2);
    }

    [Fact]
    public void Beyond_360_goes_straight_through_the_euler_values()
    {
        _tw.Host.FrameDelta = 0.05f;
        var t = _tweens.LocalRotate(T, new Vector3(60, 90, 30), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        // Half of the second has passed, so each angle should be half its end value. A blend along
        // the shortest arc would reach the same end but pass through other angles here.
        _tw.Host.StepFrames(10);
        var mid = T.LocalEulerAngles;
        Assert.Equal(30f, mid.X, 1);
        Assert.Equal(45f, mid.Y, 1);
        Assert.Equal(15f, mid.Z, 1);
        t.Complete();
        Assert.Equal(60f, T.LocalEulerAngles.X, 2);
        Assert.Equal(90f, T.LocalEulerAngles.Y, 2);
        Assert.Equal(30f, T.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Shake_returns_to_the_original_scale_and_repeats_with_the_same_seed()
    {
        T.LocalScale = new Vector3(2f, 1f, 1f);
        var first = RecordShake(_tw, T);
        Assert.Equal(new Vector3(2f, 1f, 1f), T.LocalScale);
        // Makes sure the scale really shook; a tween that did nothing would pass the other checks.
        Assert.Contains(first, s => Vector3.Distance(s, new Vector3(2f, 1f, 1f)) > 0.1f);
        Assert.All(first, s => Assert.InRange(s.X, 2f - 0.5f, 2f + 0.5f));

        // A second TestWorld gets the same default random seed, so the same shake must give an
        // identical list, frame by frame and without tolerance.
        using var again = new TestWorld();
        var o = again.World.CreateObject("box");
        o.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        Assert.Equal(first, RecordShake(again, o.Transform));
    }

    [Fact]
    public void Squash_flattens_then_stretches_keeping_the_volume_and_settles_on_the_start_scale()
    {
        _tw.Host.FrameDelta = 0.01f;
        var start = new Vector3(2f, 1f, 0.5f);
        T.LocalScale = start;
        // The volume is 1 here, so a height of 0.8 must widen both X and Z by the square root of 1
        // / 0.8, about 1.12.
        var volume = start.X * start.Y * start.Z;
        var squash = _tweens.Squash(T, 0.3f, 0.6f, swings: 3);
        // One height per frame, about 60 in all, so a position in the list stands for a point in
        // time.
        var heights = new List<float>();
        while (squash.IsActive)
        {
            _tw.Host.StepFrame();
            var s = T.LocalScale;
            heights.Add(s.Y);
            Assert.Equal(volume, s.X * s.Y * s.Z, 3);
            // Widened alike on both sides: the footprint keeps its shape.
            Assert.Equal(start.X / start.Z, s.X / s.Z, 3);
        }
        Assert.Equal(start, T.LocalScale);
        // Flattest early (the first half-swing peaks a sixth of the way in), then a stretch past the start height.
        var flattest = heights.IndexOf(heights.Min());
        Assert.InRange(flattest, 5, 15);
        Assert.InRange(heights.Min(), 0.7f, 0.85f);
        Assert.True(heights.Skip(flattest).Max() > 1.05f, "no stretch after the squash");
        // The swings die away: the last half-swing moves less than the first.
        Assert.True(1f - heights.Min() > 2f * MathF.Abs(1f - heights.Skip(45).Min()));
    }

    /// <summary>
    /// Shakes the scale to its end and keeps the value after each frame; the last entry is the
    /// settled one.
    /// </summary>
    private static List<Vector3> RecordShake(TestWorld tw, Transform t)
    {
        var shake = tw.World.Tweens().ShakeScale(t, 0.5f, 0.5f, vibrato: 12f);
        var seen = new List<Vector3>();
        while (shake.IsActive)
        {
            tw.Host.StepFrame();
            seen.Add(t.LocalScale);
        }
        return seen;
    }

    [Fact]
    public void Value_tweens_drive_floats_ints_vectors_and_colours()
    {
        _tw.Host.FrameDelta = 0.0625f;
        float f = 2f;
        int n = 0;
        Vector3 v = Vector3.Zero;
        Color c = Color.Black;
        _tweens.To(() => f, x => f = x, 4f, 1f).SetEase(Ease.Linear);
        _tweens.To(() => n, x => n = x, 10, 1f).SetEase(Ease.Linear);
        _tweens.To(() => v, x => v = x, new Vector3(0, 8, 0), 1f).SetEase(Ease.Linear);
        _tweens.To(() => c, x => c = x, Color.White, 1f).SetEase(Ease.Linear);
        // Six frames are 0.375 s of a one-second tween: the float goes from 2 to 2 + 0.375 × 2 =
        // 2.75, and the vector's Y to 0.375 × 8 = 3.
        _tw.Host.StepFrames(6);
        Assert.Equal(2.75f, f, 4);
        Assert.Equal(4, n); // 3.75 rounds up
        Assert.Equal(3f, v.Y, 4);
        Assert.Equal(0.375f, c.G, 4);
        _tw.Host.StepFrames(10);
        Assert.Equal((4f, 10, new Vector3(0, 8, 0), Color.White), (f, n, v, c));
    }

    [Fact]
    public void Colour_and_alpha_tweens_drive_their_targets()
    {
        var swatch = new Swatch { Color = Color.Blue, Alpha = 1f };
        var tint = new Swatch { Color = Color.FromHex("#336699") };
        _tweens.Color(swatch, Color.Red, 0.5f);
        _tweens.Fade(swatch, 0f, 0.5f);
        // Fades the alpha inside the colour and must leave its red, green and blue alone, while
        // Fade above drives the separate Alpha property.
        _tweens.FadeColor(tint, 0.25f, 0.5f);
        _tw.Host.StepFrames(10);
        Assert.InRange(swatch.Color.R, 0.01f, 0.99f);
        _tw.Host.StepFrames(30);
        Assert.Equal(Color.Red, swatch.Color);
        Assert.Equal(0f, swatch.Alpha);
        Assert.Equal(Color.FromHex("#336699").WithAlpha(0.25f), tint.Color);
    }

    [Fact]
    public void Stale_handle_never_touches_the_tween_that_reuses_its_object()
    {
        var first = _tweens.Move(T, Vector3.One, 0.1f);
        _tw.Host.StepFrames(10);
        Assert.False(first.IsActive);
        // The finished tween's object has gone back to the pool, where the next tween picks it up.
        Assert.Equal(1, _tweens.PooledCount);

        var lateCallback = false;
        var second = _tweens.Move(T, new Vector3(5, 0, 0), 1f).SetEase(Ease.Linear);
        Assert.Same(first.Core, second.Core);
        // The handles share a Core but must not be equal; that difference is how an old handle can
        // be told from the new tween's.
        Assert.NotEqual(first, second);

        // From here to the sequence, calls through the old handle must do nothing. If one got
        // through, second would be killed, paused, delayed or looped. Its task is already
        // complete, so awaiting a stale handle does not hang.
        first.Kill();
        first.Kill(complete: true);
        first.Pause();
        first.SetLoops(-1).SetDelay(3f).OnComplete(() => lateCallback = true);
        _tweens.Sequence().Append(first);
        Assert.True(first.AsTask().IsCompleted);
        Assert.False(first.IsActive);

        Assert.True(second.IsPlaying);
        Assert.Equal(1, second.Loops);
        Assert.Equal(0f, second.Delay);
        _tw.Host.StepFrames(60);
        Assert.False(second.IsActive);
        Assert.Equal(new Vector3(5, 0, 0), T.Position);
        Assert.False(lateCallback);
    }

    [Fact]
    public void Awaiting_completion_ends_on_complete_kill_or_world_disposal()
    {
        var done = _tweens.Move(T, Vector3.One, 0.2f);
        var killed = _tweens.Scale(T, 2f, 1f);
        var doneTask = done.AsTask();
        var killedTask = killed.AsTask();
        Assert.False(doneTask.IsCompleted);
        killed.Kill();
        // The task ends within Kill itself, with no frame stepped in between.
        Assert.True(killedTask.IsCompleted);
        _tw.Host.StepFrames(13);
        Assert.True(doneTask.IsCompletedSuccessfully);

        var endless = _tweens.Move(T, Vector3.Zero, 1f).SetLoops(-1).AsTask();
        _tw.Host.StepFrames(3);
        Assert.False(endless.IsCompleted);
        // Disposing the world ends the endless tween's task as a success, not as a cancellation,
        // so the awaiting code goes on without an exception. The class's own Dispose disposes the
        // world again afterwards, so a second call must be harmless.
        _tw.World.Dispose();
        Assert.True(endless.IsCompletedSuccessfully);
    }

    [Fact]
    public void Routine_can_wait_for_a_tween()
    {
        var probe = _obj.AddComponent<Probe>();
        var tween = _tweens.Move(T, Vector3.One, 0.25f);
        double? resumed = null;
        probe.StartRoutine(WaitThenStamp());
        _tw.Host.StepFrames(30);
        Assert.NotNull(resumed);
        // The routine may resume a little after the tween's end, up to two and a half frames of a
        // sixtieth of a second, but not before it.
        Assert.InRange(resumed!.Value, 0.25, 0.25 + 2.5 / 60);

        IEnumerator WaitThenStamp()
        {
            yield return tween.WaitForCompletion();
            resumed = _tw.World.Time.TimeAsDouble;
        }
    }

    [Fact]
    public void Paused_tween_holds_still_until_played()
    {
        _tw.Host.FrameDelta = 0.1f;
        var t = _tweens.LocalMove(T, Vector3.UnitX, 1f).SetEase(Ease.Linear);
        _tw.Host.StepFrames(3);
        t.Pause();
        Assert.False(t.IsPlaying);
        _tw.Host.StepFrames(5);
        Assert.Equal(0.3f, T.LocalPosition.X, 4);
        t.Play();
        // Time spent paused is not made up: 0.3 plus two frames gives 0.5. Had the five paused
        // frames counted, the box would be at its end.
        _tw.Host.StepFrames(2);
        Assert.Equal(0.5f, T.LocalPosition.X, 4);
    }

    [Fact]
    public void Failing_callback_is_logged_and_kills_only_its_tween()
    {
        var other = _tw.World.CreateObject("other");
        // Throws at the end of the first of three loops. The 40 frames fall short of all three, so
        // only the failure explains why the tween is inactive, and they also leave the good tween
        // still running.
        var bad = _tweens.Move(T, Vector3.One, 0.5f).SetLoops(3).OnStepComplete(() => throw new InvalidOperationException("boom"));
        var good = _tweens.Move(other.Transform, Vector3.One, 1f);
        _tw.Host.StepFrames(40);
        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.True(_tw.Log.Contains("boom"));
    }

    [Fact]
    public void Tween_made_during_a_frame_gets_no_time_from_that_frame()
    {
        var starter = _obj.AddComponent<Starter>();
        _tw.Host.StepFrame();
        var made = _tw.World.Time.TimeAsDouble;
        Assert.Equal(Vector3.Zero, T.Position);
        Assert.True(_tw.Host.RunUntil(() => !starter.Tween.IsActive, 1.0));
        // The duration is counted from the time of the frame that made the tween; had that frame's
        // own delta been credited to it, it would end a frame early.
        Assert.Equal(0.25, _tw.World.Time.TimeAsDouble - made, 4);
        Assert.Equal(Vector3.One, T.Position);
    }

    private sealed class Starter : Behaviour
    {
        public Tween Tween;

        protected internal override void Update()
        {
            // A default handle means no tween has been made yet. A finished tween's handle is
            // still not default, so the move is started only once.
            if (Tween == default) Tween = World.Tweens().Move(Transform, Vector3.One, 0.25f);
        }
    }

    /// <summary>
    /// Gives the signed turn between two angles, from -180 to 180. For 350 to 10 the remainder is
    /// -340, which becomes +20; 10 to 350 gives -20.
    /// </summary>
    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// Has no behaviour of its own: it serves as a component that can own a tween or run a routine.
    /// </summary>
    private sealed class Probe : Behaviour
    {
    }

    private sealed class Swatch : IColorTarget, IAlphaTarget
    {
        public Color Color { get; set; }
        public float Alpha { get; set; }
    }
}
