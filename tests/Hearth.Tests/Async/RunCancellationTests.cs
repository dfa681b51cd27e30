using System.Runtime.CompilerServices;
using Hearth.Async;

namespace Hearth.Tests.Async;

/// <summary>
/// Waits that take a cancellation as their result, and the run that is cancelled and renewed in
/// place: prompt, quiet, and nothing of one run reaches another.
/// </summary>
public class RunCancellationTests
{
    [Fact]
    public void A_cancelled_run_wakes_its_waits_quietly_and_stays_cancelled_for_good_once_renewed()
    {
        using var t = new TestWorld();
        var run = new RunCancellation();
        var first = run.Token;
        ValueTask<bool> old = default;
        t.StartInFrame(() => old = t.World.Async.TryDelaySeconds(10, first));
        t.Host.StepSeconds(1);
        Assert.False(old.IsCompleted);

        run.Cancel();
        var cancelledAt = t.World.Time.TimeAsDouble;
        t.Host.StepFrame();
        // Woken in the next frame's async phase, not at its due time, and with no error.
        Assert.True(old.IsCompletedSuccessfully);
        Assert.False(Outcome(old));
        Assert.True(t.World.Time.TimeAsDouble - cancelledAt < 0.1);

        run.Renew();
        var second = run.Token;
        Assert.True(first.IsCancellationRequested);
        Assert.False(second.IsCancellationRequested);
        Assert.False(run.IsCancellationRequested);

        // A wait on the old run ends at once; one on the new run waits its full time.
        var stale = t.World.Async.TryDelaySeconds(0.5, first);
        Assert.True(stale.IsCompleted);
        Assert.False(Outcome(stale));
        ValueTask<bool> fresh = default;
        var start = t.World.Time.TimeAsDouble;
        t.StartInFrame(() => fresh = t.World.Async.TryDelaySeconds(0.5, second));
        Assert.True(t.Host.RunUntil(() => fresh.IsCompleted, 2));
        Assert.True(Outcome(fresh));
        Assert.True(t.World.Time.TimeAsDouble - start >= 0.5 - 1e-6);

        // Renewing a run nobody cancelled keeps it, waits and all; cancelling it then reaches them.
        ValueTask<bool> kept = default;
        t.StartInFrame(() => kept = t.World.Async.TryDelaySeconds(10, second));
        run.Renew();
        Assert.False(second.IsCancellationRequested);
        t.Host.StepSeconds(0.5);
        Assert.False(kept.IsCompleted);
        run.Cancel();
        t.Host.StepFrame();
        Assert.False(Outcome(kept));

        Assert.Equal(0, t.World.Async.PendingWaits);
        Assert.Equal(0, t.World.Async.WaitsOut);
        Assert.False(RunToken.None.IsCancellationRequested);
        Assert.False(RunToken.None.CanBeCanceled);
    }

    [Fact]
    public void A_wait_on_a_new_run_outlives_the_old_run_s_cancellation_and_the_old_one_ends_before_the_new_starts()
    {
        using var t = new TestWorld();
        var run = new RunCancellation();
        var log = new List<string>();
        async Task Errand(RunToken token, string name, double seconds)
        {
            log.Add(name + (await t.World.Async.TryDelaySeconds(seconds, token) ? " done" : " cancelled"));
        }
        Task? a = null, b = null;
        t.StartInFrame(() => a = Errand(run.Token, "a", 5));
        t.Host.StepSeconds(1);
        // Cancelled and renewed in one go, the new errand starting before the old has heard of it.
        run.Cancel();
        run.Renew();
        t.StartInFrame(() => b = Errand(run.Token, "b", 1));
        t.Host.StepSeconds(0.5);
        Assert.Equal(["a cancelled"], log);
        Assert.True(t.Host.RunUntil(() => b!.IsCompleted, 2));
        Assert.Equal(["a cancelled", "b done"], log);
        Assert.True(a!.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData("before")]
    [InlineData("during")]
    [InlineData("never")]
    public void TryDelay_on_a_token_source_reports_its_cancellation_where_Delay_throws(string cancel)
    {
        using var t = new TestWorld();
        using var cts = new CancellationTokenSource();
        if (cancel == "before") cts.Cancel();
        ValueTask<bool> quiet = default;
        Task? loud = null;
        t.StartInFrame(() =>
        {
            quiet = t.World.Async.TryDelay(500, cts.Token);
            loud = t.World.Async.Delay(500, cts.Token).AsTask();
        });
        if (cancel == "during")
        {
            t.Host.StepSeconds(0.1);
            cts.Cancel();
        }
        Assert.True(t.Host.RunUntil(() => quiet.IsCompleted && loud!.IsCompleted, 2));
        Assert.True(quiet.IsCompletedSuccessfully);
        Assert.Equal(cancel == "never", Outcome(quiet));
        Assert.Equal(cancel != "never", loud!.IsCanceled);
        Assert.Equal(0, t.World.Async.WaitsOut);
    }

    [Fact]
    public void A_run_cancelled_and_renewed_every_few_frames_allocates_nothing_once_warm()
    {
        using var t = new TestWorld();
        var run = new RunCancellation();
        var laps = new int[2];
        var stop = false;
        t.StartInFrame(() => Errands(t, run, laps, () => stop).Forget(t.World.Log));
        t.Host.StepFrames(120);

        var lapsBefore = laps[0] + laps[1];
        long Window()
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                t.Host.StepFrames(7);
                run.Cancel();
                run.Renew();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var windows = new[] { Window(), Window(), Window() };

        Assert.True(laps[0] > 100 && laps[1] > 50, $"done {laps[0]}, cancelled {laps[1]}");
        Assert.True(laps[0] + laps[1] > lapsBefore);
        // A window may hold the runtime's own one-off work (a method tiering up); the work itself makes nothing.
        Assert.Contains(0L, windows);
        stop = true;
        run.Cancel();
        t.Host.StepFrames(2);
        Assert.Equal(0, t.World.Async.WaitsOut);
    }

    // Taken once, as a finished wait is.
    private static bool Outcome(ValueTask<bool> wait) => wait.GetAwaiter().GetResult();

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private static async ValueTask Errands(TestWorld t, RunCancellation run, int[] laps, Func<bool> stop)
    {
        while (!stop())
        {
            if (await t.World.Async.TryDelay(20, run.Token)) laps[0]++;
            else laps[1]++;
        }
    }
}
