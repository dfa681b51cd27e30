/*
 * Checks how routines run on a behaviour: when a body advances, what it may wait for, what stops
 * it, and when its handle may be used again. Bodies are iterators whose yielded values are the
 * waits, apart from Countdown, which is a hand-written RoutineSteps. StartRoutine runs a body to
 * its first wait, and stepping the host carries it on. Most tests record progress in a log or a
 * counter and compare it after a known stretch of time.
 */
using System.Collections;
using Hearth.Routines;
using Hearth.Scenes;

namespace Hearth.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// An empty behaviour, needed because routines are started on a component and tied to its
    /// object.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Goes through three kinds of wait: the next frame, game seconds and a nested iterator. The
    /// log entries mark how far it has come.
    /// </summary>
    private static IEnumerator Ticks(List<string> log)
    {
        log.Add("start");
        yield return null;
        log.Add("next-frame");
        yield return new WaitForSeconds(1f);
        log.Add("after-1s");
        yield return Nested(log);
        log.Add("end");
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested");
        yield return new WaitForSecondsRealtime(0.5f);
        log.Add("nested-done");
    }

    [Fact]
    public void Routine_runs_to_first_yield_then_follows_its_waits()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        var r = h.StartRoutine(Ticks(log));
        // Already logged before any frame is stepped, as StartRoutine runs the body up to its
        // first yield itself.
        Assert.Equal(new[] { "start" }, log);
        t.Host.StepFrame();
        Assert.Equal("next-frame", log[^1]);
        t.Host.StepSeconds(0.9);
        Assert.Equal("next-frame", log[^1]);
        // 0.9 s falls short of the one-second wait, and 0.9 + 0.15 passes it. The nested body
        // starts in the same step, so its entry is the last.
        t.Host.StepSeconds(0.15);
        Assert.Equal("nested", log[^1]);
        // Longer than the nested wait of 0.5 s, after which the outer body goes on to its end.
        t.Host.StepSeconds(0.6);
        Assert.Equal("end", log[^1]);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Game_waits_follow_time_scale_and_real_waits_do_not()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        var game = false;
        var real = false;
        h.StartRoutine(Flag(new WaitForSeconds(1), () => game = true));
        h.StartRoutine(Flag(new WaitForSecondsRealtime(1), () => real = true));
        t.World.Time.TimeScale = 0;
        // 70 frames are about 1.17 s of real time, while game time stands still at scale 0.
        for (var i = 0; i < 70; i++) t.Host.StepFrame();
        Assert.True(real);
        Assert.False(game);
    }

    /// <summary>
    /// Takes the wait as an object, so one helper serves for seconds, a condition or another
    /// routine's handle.
    /// </summary>
    private static IEnumerator Flag(object wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Routines_stop_with_their_object_but_not_with_a_disabled_component()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        var count = 0;
        IEnumerator Forever() { while (true) { count++; yield return null; } }
        var r = h.StartRoutine(Forever());
        h.Enabled = false;
        t.Host.StepFrames(3);
        // One count from the start itself and one for each of the three frames, although the
        // component is disabled.
        Assert.Equal(4, count);
        h.SceneObject.SetActive(false);
        t.Host.StepFrames(3);
        Assert.Equal(4, count);
        // Deactivating the object ends the routine; it is not merely paused.
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void WaitUntil_and_waiting_on_another_routine()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        var gate = false;
        var inner = h.StartRoutine(Flag(new WaitUntil(() => gate), () => { }));
        var outerDone = false;
        h.StartRoutine(Flag(inner, () => outerDone = true));
        t.Host.StepFrames(5);
        Assert.False(outerDone);
        gate = true;
        // Two frames, so the outer routine has time to notice that the inner one has ended.
        t.Host.StepFrames(2);
        Assert.True(outerDone);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stops()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        // Yields first, so that the exception is thrown while the host steps a frame and not
        // inside StartRoutine.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        var r = h.StartRoutine(Bad());
        t.Host.StepFrames(2);
        Assert.False(r.IsRunning);
        Assert.True(t.Log.Contains("routine broke"));
    }

    [Fact]
    public void A_finished_handle_is_started_again_and_a_live_or_foreign_one_is_not()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        var other = t.World.CreateObject("o").AddComponent<Host>();
        var log = new List<string>();

        // Ends inside a frame's step: the handle is free once that step is over.
        var first = h.StartRoutine(Ticks(log));
        // The waits add up to 1.5 s plus a frame, so the body ends within these 2 s.
        t.Host.StepSeconds(2);
        Assert.False(first.IsRunning);
        log.Clear();
        // The world's count is taken after the first run, so that the later checks measure only
        // what the restarts add.
        var made = t.World.Routines.HandlesMade;
        var again = h.StartRoutine(Ticks(log), first);
        Assert.Same(first, again);
        t.Host.StepSeconds(2);
        Assert.Equal(new[] { "start", "next-frame", "after-1s", "nested", "nested-done", "end" }, log);
        // Nested frames included: the restart made no handle.
        Assert.Equal(made, t.World.Routines.HandlesMade);

        var live = h.StartRoutine(Ticks(log));
        // The handle passed in is still running, so a second one is made and both routines go on.
        Assert.NotSame(live, h.StartRoutine(Ticks(log), live));
        // This handle is finished but was made by h, so the other component does not take it over.
        Assert.NotSame(first, other.StartRoutine(Ticks(log), first));
        // Stopped but still in this frame's list: a new handle, and the stopped one stays stopped.
        h.StopRoutine(live);
        Assert.NotSame(live, h.StartRoutine(Ticks(log), live));
        t.Host.StepFrame();
        Assert.False(live.IsRunning);
        // Four new handles since the count was taken: live, the one made beside it, the one on
        // other, and the one after the stop. Three of these are h's, which with first makes its 4.
        Assert.Equal(made + 4, t.World.Routines.HandlesMade);
        Assert.Equal((4, 1), (h.RoutineHandlesMade, other.RoutineHandlesMade));
    }

    /// <summary>
    /// A body kept as one object and run many times. State says where to go on: 0 is the start, 1
    /// comes after the wait, and -1 is the end.
    /// </summary>
    private sealed class Countdown(List<string> log) : RoutineSteps
    {
        /// <summary>
        /// One wait object serves all the runs, so it has to time a full second anew whenever it is
        /// yielded.
        /// </summary>
        private readonly WaitForSeconds _second = new(1f);

        public Countdown Begin()
        {
            // A finished body has State -1, where MoveNext returns false at once, so it must be
            // rewound before it is started again.
            Rewind();
            return this;
        }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    log.Add("start");
                    State = 1;
                    Current = _second;
                    return true;
                case 1:
                    log.Add("end");
                    State = -1;
                    Current = null;
                    return false;
                default:
                    return false;
            }
        }
    }

    [Fact]
    public void A_kept_body_runs_from_its_start_each_time_it_is_started_on_its_handle()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        var body = new Countdown(log);
        Routine? handle = null;
        for (var run = 0; run < 3; run++)
        {
            handle = h.StartRoutine(body.Begin(), handle);
            // Longer than the one-second wait, so the run is over and its handle free before the
            // next start. The first start gets null and makes the single handle counted below.
            t.Host.StepSeconds(1.5);
        }
        Assert.Equal(["start", "end", "start", "end", "start", "end"], log);
        Assert.Equal(1, h.RoutineHandlesMade);
    }
}
