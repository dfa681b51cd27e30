/*
 * Tests async methods built with PooledTaskBuilder, whose state lives in reusable boxes counted by
 * BoxesMade. Walk, Trip and Nothing are small pooled methods that wait, call one another or finish
 * at once, and they write to a shared log whose order and frame numbers the tests read. The flows
 * are started through StartInFrame and driven by stepping the host. Results are taken once each,
 * since a pooled value task is spent after that, and box counts are compared with an earlier
 * reading, not with a fixed number.
 */
using System.Runtime.CompilerServices;
using Hearth.Async;
using Microsoft.Extensions.Logging;

namespace Hearth.Tests.Async;

/// <summary>
/// Pooled async methods: a caller resumes in the same async phase its callee finished in, results,
/// faults and cancellation arrive as from a task, and boxes are reused however many run at once.
/// </summary>
public class PooledTaskBuilderTests
{
    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private static async ValueTask Walk(TestWorld t, double seconds, List<string> log, CancellationToken ct = default)
    {
        // The token goes only to this wait, so a cancellation ends the method here and the log
        // line below is skipped.
        await t.World.Async.DelaySeconds(seconds, ct);
        log.Add($"walked {t.World.Time.FrameCount}");
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private static async ValueTask Trip(TestWorld t, List<string> log, bool fail)
    {
        await Walk(t, 0.1, log);
        log.Add($"resumed {t.World.Time.FrameCount}");
        if (fail) throw new InvalidOperationException("dropped the tray");
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private static async ValueTask Nothing(List<string> log)
    {
        log.Add("done at once");
        // Awaiting a finished task does not suspend, so the method completes within its own call.
        await Task.CompletedTask;
    }

    // Takes a finished value task's result, once, as an await would.
    private static void Take(ValueTask done) => done.GetAwaiter().GetResult();

    [Fact]
    public void A_caller_resumes_in_the_phase_its_callee_ends_and_faults_and_cancellation_arrive_as_from_a_task()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        ValueTask ok = default, failing = default, cancelled = default, atOnce = default;
        using var cts = new CancellationTokenSource();
        t.StartInFrame(() =>
        {
            ok = Trip(t, log, fail: false);
            // Logs while Trip is still waiting, so its line is log[0]. The walk's end then lands
            // in log[1] and the trip's next line in log[2], which is what the comparison below
            // relies on.
            atOnce = Nothing(log);
        });
        Assert.True(atOnce.IsCompletedSuccessfully);
        Assert.True(t.Host.RunUntil(() => ok.IsCompleted, 1));
        Assert.True(ok.IsCompletedSuccessfully);
        // The callee's end and the caller's next line share a frame: nothing was posted in between.
        Assert.Equal(log[1]["walked ".Length..], log[2]["resumed ".Length..]);
        Take(ok);

        t.StartInFrame(() =>
        {
            failing = Trip(t, log, fail: true);
            cancelled = Walk(t, 5, log, cts.Token);
        });
        Assert.True(t.Host.RunUntil(() => failing.IsCompleted, 1));
        // The state is checked before GetResult, which spends the value task and may leave nothing
        // to ask.
        Assert.True(failing.IsFaulted);
        Assert.Equal("dropped the tray", Assert.Throws<InvalidOperationException>(() => failing.GetAwaiter().GetResult()).Message);
        cts.Cancel();
        // The walk has a 5-second delay, so ending within 1 second can only come from the
        // cancellation.
        Assert.True(t.Host.RunUntil(() => cancelled.IsCompleted, 1));
        Assert.True(cancelled.IsCanceled);
        Assert.Throws<OperationCanceledException>(() => cancelled.GetAwaiter().GetResult());

        // A method cancelled before its first wait ends cancelled at once.
        var early = Walk(t, 1, log, cts.Token);
        Assert.True(early.IsCanceled);
    }

    [Fact]
    public void Boxes_are_reused_however_many_run_at_once_and_a_stale_copy_is_refused()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        var made = new List<int>();
        // An ordinary Task, so this loop takes no box of its own and the count reflects the walks.
        async Task Crowd()
        {
            for (var round = 0; round < 3; round++)
            {
                var walks = new ValueTask[40];
                // Delays run from 0.05 to 0.35 seconds, as i % 7 is 0 to 6. All forty start before
                // the first is awaited, so each needs its box at the same time.
                for (var i = 0; i < walks.Length; i++) walks[i] = Walk(t, 0.05 * (1 + i % 7), log);
                foreach (var w in walks) await w;
                // Read after the whole round has been awaited; a higher number in a later round
                // would mean that a finished walk's box was not used again.
                made.Add(PooledTaskBuilder.BoxesMade);
            }
        }
        Task? crowd = null;
        t.StartInFrame(() => crowd = Crowd());
        Assert.True(t.Host.RunUntil(() => crowd!.IsCompleted, 5));
        Assert.True(crowd!.IsCompletedSuccessfully);
        // Forty at once make forty boxes the first time, and none after.
        Assert.Equal(made[0], made[1]);
        Assert.Equal(made[0], made[2]);
        // Three rounds of forty walks, one line each: no walk was lost or resumed twice.
        Assert.Equal(120, log.Count);

        ValueTask once = default;
        t.StartInFrame(() => once = Walk(t, 0.05, log));
        // Copying a ValueTask copies its reference to the pooled source and its version, not a
        // result. Once Take has spent the wait through one copy, the other holds an outdated
        // version and must throw, or it could read some later walk's outcome.
        var copy = once;
        Assert.True(t.Host.RunUntil(() => once.IsCompleted, 1));
        Take(once);
        Assert.Throws<InvalidOperationException>(() => copy.GetAwaiter().GetResult());
    }

    private sealed class Stroller
    {
        [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
        public static async ValueTask Stroll(TestWorld t, double seconds) => await t.World.Async.DelaySeconds(seconds);

        // Not pooled: nothing to reserve for it.
        public static async Task Plain(TestWorld t) => await t.World.Async.DelaySeconds(0.1);
    }

    [Fact]
    public void Room_reserved_for_a_crowd_serves_its_first_rush_without_new_boxes()
    {
        using var t = new TestWorld();
        // The answer is 1 because Stroll is the only method of Stroller that carries the pooled
        // builder.
        Assert.Equal(1, PooledTaskBuilder.Reserve(typeof(Stroller), 25));
        t.World.Async.Reserve(25);
        // Read after reserving, so the reserved boxes are part of the baseline and only boxes made
        // by the rush would raise it.
        var made = PooledTaskBuilder.BoxesMade;
        var strolls = new ValueTask[25];
        t.StartInFrame(() =>
        {
            // Twenty-five strolls of 0.05 to 0.25 seconds overlap, exactly the number reserved;
            // one box short would show in the count.
            for (var i = 0; i < strolls.Length; i++) strolls[i] = Stroller.Stroll(t, 0.05 * (1 + i % 5));
        });
        Assert.True(t.Host.RunUntil(() => strolls.All(s => s.IsCompleted), 2));
        foreach (var s in strolls) Take(s);
        Assert.Equal(made, PooledTaskBuilder.BoxesMade);
        // Reserving again tops the pool up, it does not add to it.
        PooledTaskBuilder.Reserve(typeof(Stroller), 25);
        Assert.Equal(made, PooledTaskBuilder.BoxesMade);
    }

    [Fact]
    public void A_forgotten_value_task_logs_its_fault_and_keeps_quiet_about_cancellation()
    {
        using var t = new TestWorld();
        var log = new List<string>();
        using var cts = new CancellationTokenSource();
        t.StartInFrame(() =>
        {
            Trip(t, log, fail: true).Forget(t.World.Log, "Tray run");
            Walk(t, 5, log, cts.Token).Forget(t.World.Log, "Long walk");
        });
        cts.Cancel();
        // Half a second covers the trip's 0.1-second walk and its throw, as well as the end of the
        // cancelled walk, whose own 5 seconds are never reached.
        t.Host.StepSeconds(0.5);
        Assert.True(t.Log.Contains("Tray run: System.InvalidOperationException: dropped the tray", LogLevel.Error));
        Assert.False(t.Log.Contains("Long walk"));
    }
}
