/*
 * Checks that pausing the world clock freezes tweens, routines, async delays and physics on game
 * time, while work on real time goes on. Everything is started together, run for one second,
 * paused by two holders in turn, then resumed. The values recorded just before the pause are what
 * the later assertions compare against.
 */
using System.Collections;
using System.Numerics;
using Hearth.Physics;
using Hearth.Routines;
using Hearth.Scenes;
using Hearth.Tweening;

namespace Hearth.Tests.Timing;

public class ClockPauseTests
{
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Yields the given wait once, so done runs only when that wait is over.
    /// </summary>
    private static IEnumerator After(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void A_pause_stops_everything_on_game_time_and_resuming_carries_on_from_where_it_stood()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        var box = t.World.CreateObject("box");
        var tween = t.World.Tweens().Move(box.Transform, new Vector3(10, 0, 0), 2f).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on real time; the one above stays on game time.
        var realTween = t.World.Tweens().Move(h.Transform, new Vector3(10, 0, 0), 2f).SetEase(Ease.Linear).SetUpdate(true);
        var routineDone = false;
        var realDone = false;
        h.StartRoutine(After(new WaitForSeconds(1.5f), () => routineDone = true));
        h.StartRoutine(After(new WaitForSecondsRealtime(1.5f), () => realDone = true));
        var delay = t.World.Async.DelaySeconds(1.5);
        var body = t.World.CreateObject("body").AddComponent<Rigidbody>();
        body.Velocity = new Vector3(1, 0, 0);

        t.Host.StepSeconds(1.0);
        var time = t.World.Time.TimeAsDouble;
        var x = box.Transform.Position.X;
        var bodyX = body.Transform.Position.X;

        var menu = new object();
        t.World.Time.Pause(menu);
        t.World.Time.Pause(menu); // one pause, however often it is asked for
        Assert.True(t.World.Time.IsPaused);
        // These frames must cover the 0.5 s left of the realtime wait and the last second of the
        // real-time tween.
        t.Host.StepFrames(180);
        Assert.Equal(time, t.World.Time.TimeAsDouble);
        Assert.Equal(x, box.Transform.Position.X);
        Assert.Equal(bodyX, body.Transform.Position.X);
        Assert.False(routineDone);
        Assert.False(delay.IsCompleted);
        // Real time (the UI's time) went on.
        Assert.True(realDone);
        Assert.Equal(10f, h.Transform.Position.X, 3);

        // A second holder keeps the clock stopped after the first lets go.
        var focus = new object();
        t.World.Time.Pause(focus);
        t.World.Time.Resume(menu);
        t.Host.StepFrames(10);
        Assert.Equal(time, t.World.Time.TimeAsDouble);
        // Menu asked twice but resumed once; the clock running after this line shows that one
        // Resume was enough.
        t.World.Time.Resume(focus);
        Assert.False(t.World.Time.IsPaused);

        // Game time reaches 1.45 s, just short of the 1.5 s waits; the next step takes it to 1.55
        // s.
        t.Host.StepSeconds(0.45);
        Assert.False(routineDone);
        t.Host.StepSeconds(0.1);
        Assert.True(routineDone);
        Assert.True(delay.IsCompleted);
        Assert.True(tween.IsActive);
        // A linear move of 10 over 2 s stands at 7.75 after 1.55 s; the range leaves room for
        // frame rounding.
        Assert.InRange(box.Transform.Position.X, 7.4f, 7.9f);
        Assert.True(body.Transform.Position.X > bodyX);
    }
}
