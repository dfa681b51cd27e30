/*
 * Tests the pooled waits from two sides: that loops can reuse them without allocating, and that
 * reuse does not mix up one wait with the next. Each flow is an ordinary async Task started
 * through StartInFrame, and the host's steps then carry it along on the test thread. That lets
 * allocation be measured with the current thread's counter. WaitsOut must be back at 0 once the
 * flows are over, or a wait has not been returned.
 */
using Hearth.Async;

namespace Hearth.Tests.Async;

/// <summary>The waits are pooled: loops that wait allocate nothing, and a recycled wait never answers a stale await.</summary>
public class PooledWaitTests
{
    [Fact]
    public void Loops_that_wait_on_every_clock_allocate_nothing_per_frame_once_warm()
    {
        using var t = new TestWorld();
        using var cts = new CancellationTokenSource();
        var laps = new int[4];
        async Task Seconds()
        {
            // The loop has no exit of its own; cancelling the token makes the await throw, which
            // ends the task as cancelled.
            while (true) { await t.World.Async.DelaySeconds(0.05, cts.Token); laps[0]++; }
        }
        async Task Frames()
        {
            while (true) { await t.World.Async.NextFrame(cts.Token); laps[1]++; }
        }
        async Task Real()
        {
            while (true) { await t.World.Async.Delay(30, cts.Token, TimeBase.Real); laps[2]++; }
        }
        async Task Until()
        {
            // Made once outside the loop, because a lambda that captures t would otherwise
            // allocate a delegate on every lap and spoil the measurement.
            Func<bool> odd = () => t.World.Time.FrameCount % 2 == 1;
            // The NextFrame moves on to an even frame. Without it the predicate would still hold,
            // and WaitUntil could complete again in the same frame without really waiting.
            while (true) { await t.World.Async.WaitUntil(odd, cts.Token); laps[3]++; await t.World.Async.NextFrame(cts.Token); }
        }
        var flows = new List<Task>();
        t.StartInFrame(() => flows.AddRange([Seconds(), Frames(), Real(), Until()]));
        t.Host.StepFrames(120);

        var lapsBefore = laps.Sum();
        // A few windows: the runtime's own one-off work (tiering up a method) may land in one of them.
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            t.Host.StepFrames(300);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The windows span 3 × 300 = 900 frames. The NextFrame loop gives about one lap per frame,
        // so passing 1000 needs other loops to have run as well.
        Assert.True(laps.Sum() - lapsBefore > 1000, "the loops did not run");
        // One clean window is enough: a loop that allocated on its laps would leave a mark in all
        // three.
        Assert.Contains(0L, windows);
        cts.Cancel();
        t.Host.StepFrame();
        Assert.All(flows, f => Assert.True(f.IsCanceled));
        Assert.Equal(0, t.World.Async.WaitsOut);
    }

    [Fact]
    public void A_wait_cancelled_from_another_thread_resumes_on_the_game_thread_and_its_reuse_keeps_its_own_time()
    {
        using var t = new TestWorld();
        using var cts = new CancellationTokenSource();
        var gameThread = Environment.CurrentManagedThreadId;
        var log = new List<string>();
        async Task Flow()
        {
            try { await t.World.Async.DelaySeconds(100, cts.Token); }
            catch (OperationCanceledException) { log.Add($"cancelled on game thread {Environment.CurrentManagedThreadId == gameThread}"); }
            // The recycled wait, straight away: it must wait its own second, not answer the old one.
            var start = t.World.Time.TimeAsDouble;
            await t.World.Async.DelaySeconds(1);
            log.Add($"waited {t.World.Time.TimeAsDouble - start >= 1 - 1e-6}");
        }
        Task? flow = null;
        t.StartInFrame(() => flow = Flow());
        t.Host.StepFrames(5);
        // Cancel runs on this second thread, and Join lets it finish before the frames go on. The
        // flow must still resume on the game thread.
        var canceller = new Thread(cts.Cancel);
        canceller.Start();
        canceller.Join();
        Assert.True(t.Host.RunUntil(() => flow!.IsCompleted, 5));
        Assert.Equal(["cancelled on game thread True", "waited True"], log);
        Assert.Equal(0, t.World.Async.PendingWaits);
        Assert.Equal(0, t.World.Async.WaitsOut);
    }

    [Fact]
    public void A_stale_copy_of_an_awaited_wait_is_refused_and_a_predicate_fault_reaches_the_awaiter()
    {
        using var t = new TestWorld();
        ValueTask first = default;
        Exception? fault = null;
        async Task Flow()
        {
            // Kept in an outer local so that the test can try it again after the flow has awaited
            // it, when its one result is already spent.
            first = t.World.Async.NextFrame();
            await first;
            // The predicate is run by the world's step, yet its exception must surface at this
            // await and not out of the host's call.
            try { await t.World.Async.WaitUntil(() => throw new InvalidOperationException("bad predicate")); }
            catch (InvalidOperationException e) { fault = e; }
        }
        Task? flow = null;
        t.StartInFrame(() => flow = Flow());
        Assert.True(t.Host.RunUntil(() => flow!.IsCompleted, 1));
        Assert.Throws<InvalidOperationException>(() => first.GetAwaiter().GetResult());
        Assert.Equal("bad predicate", fault?.Message);
    }
}
