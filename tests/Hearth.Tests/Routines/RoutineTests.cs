/*
 * Pins down how routines run on a Behaviour: when a body advances, which clock its waits follow,
 * what stops it and how its handle is reused. Most tests start an enumerator that writes to a log,
 * step the world by frames or seconds through t.Host, and compare the log with the expected order.
 * The later ones restart handles and loops, and read HandlesMade, RoutineHandlesMade and
 * BodiesMade to prove that reuse creates nothing new. Starting a routine runs it to its first
 * yield at once, so first entries appear before any step.
 */
using System.Collections;
using Hearth.Routines;
using Hearth.Scenes;

namespace Hearth.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Routines need an owning component; this one has no behaviour of its own, so only the routine
    /// under test acts.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>
    /// Passes through three kinds of wait in turn: one frame, a second of game time, and a nested
    /// enumerator that must finish before "end" is logged.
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
        Assert.Equal(new[] { "start" }, log);
        t.Host.StepFrame();
        Assert.Equal("next-frame", log[^1]);
        t.Host.StepSeconds(0.9);
        Assert.Equal("next-frame", log[^1]);
        // 0.9 + 0.15 = 1.05 seconds passes the 1 second wait. "after-1s" and "nested" are logged
        // in the same step, because a nested body is entered at once and not a frame later.
        t.Host.StepSeconds(0.15);
        Assert.Equal("nested", log[^1]);
        // 0.6 seconds outlasts the nested 0.5, and the outer body goes on to "end" in the same
        // stretch.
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
        // The scale is set after both waits have begun, so it has to affect waits already in
        // progress. Seventy frames add up to more than one real second but no game time at all.
        t.World.Time.TimeScale = 0;
        for (var i = 0; i < 70; i++) t.Host.StepFrame();
        Assert.True(real);
        Assert.False(game);
    }

    /// <summary>
    /// Turns a wait of whatever kind, including another routine's handle, into a body that calls
    /// done once the wait is over.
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
        // One count comes from the start itself and three from the frames stepped while the
        // component was disabled, which shows that Enabled does not pause a routine.
        Assert.Equal(4, count);
        // Deactivating the object ends the routine for good: the count stays at 4 and the handle
        // reports that it is not running.
        h.SceneObject.SetActive(false);
        t.Host.StepFrames(3);
        Assert.Equal(4, count);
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
        // The outer routine yields the inner one's handle, so it depends on the gate only through
        // inner finishing. Two frames after the gate opens are allowed for both to end.
        h.StartRoutine(Flag(inner, () => outerDone = true));
        t.Host.StepFrames(5);
        Assert.False(outerDone);
        gate = true;
        t.Host.StepFrames(2);
        Assert.True(outerDone);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stops()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        // The yield comes first so that the throw happens during a frame step, not inside
        // StartRoutine. The exception must end in the log and not escape from StepFrames.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        var r = h.StartRoutine(Bad());
        t.Host.StepFrames(2);
        Assert.False(r.IsRunning);
        Assert.True(t.Log.Contains("routine broke"));
    }

    [Fact]
    public void A_finished_handle_is_restarted_in_place_and_a_foreign_one_is_left_to_its_owner()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        var other = t.World.CreateObject("o").AddComponent<Host>();
        var log = new List<string>();

        // Ends inside a frame's step: the handle is free once that step is over.
        Routine? slot = null;
        h.RestartRoutine(ref slot, Ticks(log));
        var first = slot!;
        t.Host.StepSeconds(2);
        Assert.False(first.IsRunning);
        log.Clear();
        // Read after the first full run, so the second is measured against a world that has
        // already made the handles it needs, the one for Nested included.
        var made = t.World.Routines.HandlesMade;
        h.RestartRoutine(ref slot, Ticks(log));
        Assert.Same(first, slot);
        t.Host.StepSeconds(2);
        Assert.Equal(new[] { "start", "next-frame", "after-1s", "nested", "nested-done", "end" }, log);
        // Nested frames included: the restart made no handle.
        Assert.Equal(made, t.World.Routines.HandlesMade);

        // Another owner's handle is never run for us: we get one of our own.
        var foreign = first;
        other.RestartRoutine(ref foreign, Ticks(log));
        Assert.NotSame(first, foreign);
        Assert.Same(other, foreign!.Owner);
        Assert.False(first.IsRunning);
        Assert.Equal((1, 1), (h.RoutineHandlesMade, other.RoutineHandlesMade));
    }

    /// <summary>
    /// A behaviour that keeps one handle for life. Awake creates it with NewRoutine, which does not
    /// start it, so tests decide when Start or Restart is called.
    /// </summary>
    private sealed class Visits : Behaviour
    {
        public readonly List<string> Log = new();
        public Routine Run = null!;
        public bool RestartFromInside;

        protected internal override void Awake() => Run = NewRoutine(Visit);

        // A visit of two steps a second apart; each run carries on from the loop's top.
        private IEnumerator Visit()
        {
            while (true)
            {
                Log.Add("in");
                yield return new WaitForSeconds(1f);
                if (RestartFromInside)
                {
                    // Cleared before Restart, as the new run reads the same flag after its own
                    // wait and would otherwise restart itself again.
                    RestartFromInside = false;
                    Run.Restart();
                    // The old run's yield is dropped: it never moves again.
                    yield return null;
                    Log.Add("never");
                }
                Log.Add("out");
                // Ends the run but not the enumerator. The next start resumes after this yield,
                // returns to the top of the loop and logs "in", so no new body is needed.
                yield return Routine.EndOfRun;
            }
        }
    }

    [Fact]
    public void A_routine_of_one_loop_runs_again_and_again_on_one_handle_and_one_enumerator()
    {
        using var t = new TestWorld();
        var v = t.World.CreateObject("v").AddComponent<Visits>();
        Assert.False(v.Run.IsRunning);
        for (var run = 0; run < 3; run++)
        {
            v.Run.Start();
            Assert.True(v.Run.IsRunning);
            // Running: a second start carries on with it.
            v.Run.Start();
            t.Host.StepSeconds(1.5);
            Assert.False(v.Run.IsRunning);
        }
        Assert.Equal(["in", "out", "in", "out", "in", "out"], v.Log);
        // Three runs, one handle, one enumerator. Had the second Start begun afresh, the log would
        // hold "in" twice per run.
        Assert.Equal((1, 1), (v.RoutineHandlesMade, v.Run.BodiesMade));
    }

    [Fact]
    public void A_restart_begins_from_the_top_wherever_the_run_stood()
    {
        using var t = new TestWorld();
        var v = t.World.CreateObject("v").AddComponent<Visits>();

        // Mid-run, between frames: the cut run never goes on, the new one starts at once.
        v.Run.Restart();
        t.Host.StepSeconds(0.5);
        v.Run.Restart();
        // 1.2 seconds have passed since the first start but only 0.7 since the restart, so no
        // "out" is due yet. The next 0.5 brings the new run to 1.2 and logs it once.
        t.Host.StepSeconds(0.7);
        Assert.Equal(["in", "in"], v.Log);
        t.Host.StepSeconds(0.5);
        Assert.Equal(["in", "in", "out"], v.Log);

        // From inside its own step: that step ends there, and the new run is not stepped twice in the frame.
        v.Log.Clear();
        v.RestartFromInside = true;
        v.Run.Restart();
        // The run reaches its 1 second wait, restarts itself and logs the second "in" at once. The
        // new wait begins there, so "out" needs about another second.
        t.Host.StepSeconds(1.1);
        Assert.Equal(["in", "in"], v.Log);
        Assert.True(v.Run.IsRunning);
        t.Host.StepSeconds(1);
        Assert.Equal(["in", "in", "out"], v.Log);

        // Stopped and started again in the same frame, still in that frame's lists: one run, from the top.
        v.Log.Clear();
        v.Run.Restart();
        v.Run.Stop();
        v.Run.Start();
        t.Host.StepSeconds(1.1);
        Assert.Equal(["in", "in", "out"], v.Log);

        // Cut short by its object: the next start is a fresh run too.
        v.Log.Clear();
        v.Run.Restart();
        v.SceneObject.SetActive(false);
        t.Host.StepFrame();
        v.SceneObject.SetActive(true);
        v.Run.Start();
        t.Host.StepSeconds(1.1);
        Assert.Equal(["in", "in", "out"], v.Log);
        Assert.Equal(1, v.RoutineHandlesMade);
    }

    [Fact]
    public void A_loop_nested_in_every_cycle_of_a_routine_is_made_once_and_made_again_after_a_cut()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Step()
        {
            while (true)
            {
                log.Add("step");
                yield return null;
                log.Add("stepped");
                yield return Routine.EndOfRun;
            }
        }
        // RoutineLoop keeps the enumerator between cycles. Step ends its pass with EndOfRun, so
        // the next Begin can carry on from the loop's top with the same body.
        var step = new RoutineLoop(Step);
        IEnumerator Cycles()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return step.Begin();
                log.Add("cycle");
            }
        }
        h.StartRoutine(Cycles());
        t.Host.StepFrames(5);
        Assert.Equal(["step", "stepped", "cycle", "step", "stepped", "cycle", "step", "stepped", "cycle"], log);
        Assert.Equal(1, step.BodiesMade);

        log.Clear();
        var cut = h.StartRoutine(Cycles());
        // The cut leaves the loop's body halfway, at its one-frame yield. Resuming it would log
        // "stepped" first, so the next Begin makes a second body and starts with "step".
        h.StopRoutine(cut);
        h.StartRoutine(Cycles());
        t.Host.StepFrame();
        Assert.Equal(["step", "step", "stepped", "cycle", "step"], log);
        Assert.Equal(2, step.BodiesMade);
    }

    [Fact]
    public void Restarting_with_a_new_body_keeps_the_one_handle()
    {
        using var t = new TestWorld();
        var h = t.World.CreateObject("h").AddComponent<Host>();
        var log = new List<string>();
        Routine? slot = null;
        h.RestartRoutine(ref slot, Ticks(log));
        var first = slot;
        t.Host.StepSeconds(0.5);
        // At 0.5 seconds Ticks is still inside its 1 second wait, so "after-1s" is never logged.
        // The same handle drops that body and takes on the new one.
        h.RestartRoutine(ref slot, Flag(new WaitForSeconds(0.2f), () => log.Add("flag")));
        t.Host.StepSeconds(2);
        Assert.Same(first, slot);
        Assert.Equal(["start", "next-frame", "flag"], log);
        Assert.Equal(1, h.RoutineHandlesMade);
    }
}
