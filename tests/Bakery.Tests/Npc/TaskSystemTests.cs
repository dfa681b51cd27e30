/*
 * Drives TaskSystem, which runs its queued tasks one at a time, and the walks of NPCMovement, on a
 * clock that advances as the host is stepped. Each test builds its own GameTestWorld, hands a task
 * to a runner or calls the walker directly, then steps the host and reads the state of the
 * returned task. WaitTask writes its progress into a list owned by the test, so the order of the
 * entries shows whether runs overlapped. The tests keep three endings apart: quiet completion,
 * cancellation and fault.
 */
using System.Numerics;
using Core;
using Hearth.Animation;
using Hearth.Async;
using Hearth.Navigation;
using Hearth.Scenes;
using NPCSystem;
using NPCSystem.Tasks;

namespace Bakery.Tests.Npc;

/// <summary>The task runner and the walking under it, on open floor and the virtual clock.</summary>
public class TaskSystemTests
{
    /// <summary>
    /// The agent and the animator go on first, so both are already present when NPCMovement is
    /// added. At speed 4 a walk of 30 units needs at least 7.5 s, which the tests use to catch a
    /// walker midway.
    /// </summary>
    private static NPCMovement Walker(GameTestWorld t, Vector3 at, string name = "Walker")
    {
        var o = t.World.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent(new NavAgent { Speed = 4f, Acceleration = 20f, Radius = 0.6f });
        o.AddComponent<Animator>();
        return o.AddComponent<NPCMovement>();
    }

    private static Transform Point(GameTestWorld t, Vector3 at)
    {
        var o = t.World.CreateObject("Point");
        o.Transform.Position = at;
        return o.Transform;
    }

    /// <summary>A task that waits on game time and notes when it started and ended (or was cancelled).</summary>
    private sealed class WaitTask(GameTestWorld t, double seconds, List<string> log, string name, Exception? fail = null) : ITask
    {
        /// <summary>
        /// TryDelaySeconds answers false on cancellation instead of throwing, so a cancelled
        /// WaitTask returns normally. A given exception is thrown only after the full delay, and
        /// then no "end" entry is written.
        /// </summary>
        public async ValueTask Execute(RunToken run)
        {
            log.Add(name + " start");
            if (!await t.World.Async.TryDelaySeconds(seconds, run))
            {
                log.Add(name + " cancelled");
                return;
            }
            if (fail != null) throw fail;
            log.Add(name + " end");
        }
    }

    [Fact]
    public void Tasks_given_together_run_one_after_the_other_and_each_caller_waits_for_its_own()
    {
        using var t = new GameTestWorld();
        var runner = new TaskSystem(t.World.Log);
        var log = new List<string>();
        var first = runner.AddTaskAsync(new WaitTask(t, 1, log, "a"));
        var second = runner.AddTaskAsync(new WaitTask(t, 1, log, "b"));
        // At 1.5 s the first task (1 s) is over and the second is about half done; side by side,
        // both would have finished. One more second reaches 2.5 s, past the 2 s the two need in
        // turn.
        t.Host.StepSeconds(1.5);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.False(second.IsCompleted);
        t.Host.StepSeconds(1);
        Assert.True(second.IsCompletedSuccessfully, string.Join(",", log) + " " + (second.IsFaulted ? "faulted" : second.IsCanceled ? "canceled" : "running"));
        Assert.Equal(["a start", "a end", "b start", "b end"], log);
    }

    [Fact]
    public void Cancelling_ends_the_walk_quietly_and_refuses_new_tasks_until_renewed()
    {
        using var t = new GameTestWorld();
        var walker = Walker(t, Vector3.Zero);
        var runner = new TaskSystem(t.World.Log);
        var arrived = 0;
        var walk = runner.AddTaskAsync(new GoToTask(walker, () => arrived++, Point(t, new Vector3(30, 0, 0))));
        t.Host.StepSeconds(1);
        runner.CancelTasks();
        // The walk needs stepped time after the cancel to notice it and finish.
        t.Host.StepSeconds(0.5);
        Assert.True(walk.IsCompletedSuccessfully, "a cancelled walk is not an error to its caller");
        Assert.Equal(0, arrived);

        var log = new List<string>();
        // A cancelled runner hands back a cancelled task without calling Execute, which is why the
        // log stays empty. This differs from the walk above, which was already running and
        // completed normally.
        var refused = runner.AddTaskAsync(new WaitTask(t, 0.1, log, "late"));
        t.Host.StepFrame();
        Assert.True(refused.IsCanceled);
        Assert.Empty(log);

        runner.ReNewTaskSystem();
        var again = runner.AddTaskAsync(new WaitTask(t, 0.1, log, "again"));
        t.Host.StepSeconds(0.5);
        Assert.True(again.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_run_cancelled_mid_task_and_renewed_at_once_keeps_the_two_runs_apart()
    {
        using var t = new GameTestWorld();
        var runner = new TaskSystem(t.World.Log);
        var log = new List<string>();
        // Five seconds is far longer than the test lets it run, so only the cancellation can end
        // it.
        var old = runner.AddTaskAsync(new WaitTask(t, 5, log, "old"));
        t.Host.StepSeconds(1);
        // Renewed before the old task has even heard of its cancellation, and given work straight away.
        runner.CancelTasks();
        runner.ReNewTaskSystem();
        var next = runner.AddTaskAsync(new WaitTask(t, 1, log, "new"));
        // Three frames are enough for the old delay to report its cancellation and the new task to
        // start, but not for the new task's one second to pass. "old cancelled" must come before
        // "new start": the renewed run begins only after the old task has let go.
        t.Host.StepFrames(3);
        Assert.True(old.IsCompletedSuccessfully);
        Assert.Equal(["old start", "old cancelled", "new start"], log);
        // The late ending of the old run must not leave the renewed runner marked as cancelled.
        Assert.False(runner.IsCancelled);

        // The new run waits its own full second; nothing of the old run's end cut it short.
        Assert.True(t.Host.RunUntil(() => next.IsCompleted, 2));
        Assert.Equal(["old start", "old cancelled", "new start", "new end"], log);
        Assert.True(next.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_walk_started_on_a_cancelled_run_or_token_never_moves_nor_arrives()
    {
        using var t = new GameTestWorld();
        var walker = Walker(t, Vector3.Zero);
        var run = new RunCancellation();
        run.Cancel();
        var arrived = 0;
        // Execute is called directly, without a runner, so the walk itself has to respect a token
        // that was cancelled beforehand.
        var task = new GoToTask(walker, () => arrived++, Point(t, new Vector3(10, 0, 0))).Execute(run.Token);
        t.Host.StepSeconds(0.5);
        Assert.True(task.IsCompletedSuccessfully, "a cancelled run's walk ends quietly");
        Assert.Equal(0, arrived);
        var cts = new CancellationTokenSource();
        cts.Cancel();
        // A target 0.1 away lies within reach and would otherwise count as arrived at once, so
        // this shows that the token is checked before the distance.
        var direct = walker.SetDestination(new Vector3(0.1f, 0, 0), () => arrived++, cts.Token);
        t.Host.StepFrame();
        Assert.True(direct.IsCanceled);
        Assert.Equal(0, arrived);
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
    }

    [Fact]
    public void A_failing_task_is_logged_and_the_runner_goes_on()
    {
        using var t = new GameTestWorld();
        var runner = new TaskSystem(t.World.Log);
        var log = new List<string>();
        var failing = runner.AddTaskAsync(new WaitTask(t, 0.2, log, "bad", new InvalidOperationException("flour everywhere")));
        t.Host.StepSeconds(0.5);
        // The exception reaches the caller through its own task and also goes to the log; the
        // queue itself survives, as the next task proves.
        Assert.True(failing.IsFaulted);
        Assert.True(t.Log.Contains("Error: while executing 'NPC' task: System.InvalidOperationException: flour everywhere"));
        var next = runner.AddTaskAsync(new WaitTask(t, 0.2, log, "good"));
        t.Host.StepSeconds(0.5);
        Assert.True(next.IsCompletedSuccessfully);
    }

    [Fact]
    public void Arrival_is_on_the_ground_a_spot_within_reach_needs_no_wait_and_a_moved_target_is_not_followed()
    {
        using var t = new GameTestWorld();
        var walker = Walker(t, Vector3.Zero);
        var arrived = 0;
        // Within reach: done at once.
        var near = walker.SetDestination(new Vector3(0.2f, 0, 0), () => arrived++, CancellationToken.None);
        Assert.True(near.IsCompletedSuccessfully);
        Assert.Equal(1, arrived);

        // A point up in the air (a spot on a raised floor) still counts once the character stands under it.
        var up = walker.SetDestination(new Vector3(6, 3, 0), () => arrived++, CancellationToken.None);
        Assert.True(t.Host.RunUntil(() => up.IsCompleted, 10), "never arrived under a raised point");
        Assert.Equal(2, arrived);

        var target = Point(t, new Vector3(6, 0, 6));
        // The target moves after the task is built but before Execute, so the position must be
        // taken in the constructor. The null callback also shows that arrival needs no listener.
        var task = new GoToTask(walker, null, target);
        target.Position = new Vector3(-20, 0, -20);
        var go = task.Execute(RunToken.None);
        Assert.True(t.Host.RunUntil(() => go.IsCompleted, 10));
        // X and Z alone are compared, against the old target (6, 6) rather than (-20, -20).
        Assert.True(Vector2.Distance(new Vector2(6, 6), new Vector2(walker.Transform.Position.X, walker.Transform.Position.Z)) <= NPCMovement.ArriveDistance);
    }

    [Fact]
    public void Two_characters_sent_to_one_spot_both_arrive()
    {
        using var t = new GameTestWorld();
        var a = Walker(t, new Vector3(-5, 0, 0), "A");
        var b = Walker(t, new Vector3(5, 0, 0), "B");
        // Both start equally far away, sqrt(5² + 4²) or about 6.4 units, so they reach the spot
        // together and compete for it.
        var spot = new Vector3(0, 0, 4);
        var arrived = 0;
        var ta = a.SetDestination(spot, () => arrived++, CancellationToken.None);
        var tb = b.SetDestination(spot, () => arrived++, CancellationToken.None);
        Assert.True(t.Host.RunUntil(() => ta.IsCompleted && tb.IsCompleted, 15), $"A at {a.Transform.Position}, B at {b.Transform.Position}");
        Assert.Equal(2, arrived);
        // They were kept apart: they could not both stand within reach of the spot.
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) > 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_newer_walk_takes_over_and_the_older_one_ends_without_its_arrival(bool quiet)
    {
        using var t = new GameTestWorld();
        var walker = Walker(t, Vector3.Zero);
        var first = 0;
        var second = 0;
        // Runs the same scenario through either entry point: Walk with a RunToken or
        // SetDestination with a CancellationToken. AsTask gives Tasks, which may be polled and
        // read repeatedly, unlike a ValueTask.
        ValueTask Go(Vector3 to, Action onArrive) =>
            quiet ? walker.Walk(to, onArrive, RunToken.None) : walker.SetDestination(to, onArrive, CancellationToken.None);
        var old = Go(new Vector3(20, 0, 0), () => first++).AsTask();
        // After 0.3 s at speed 4 the walker has covered at most 1.2 of 20 units, so the first walk
        // is surely still under way.
        t.Host.StepSeconds(0.3);
        var now = Go(new Vector3(0, 0, 3), () => second++).AsTask();
        Assert.True(t.Host.RunUntil(() => now.IsCompleted, 10));
        // The extra half second gives a late callback of the older walk the chance to show up in
        // the count.
        t.Host.StepSeconds(0.5);
        // The older walk: an error to code that asked for one, a quiet end to code that did not.
        Assert.True(quiet ? old.IsCompletedSuccessfully : old.IsCanceled);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }
}
