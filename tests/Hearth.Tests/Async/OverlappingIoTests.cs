/*
 * Checks how a wait tracked over outside work keeps to game time while the work runs on a pool
 * thread. Each test makes a fresh world and hands a fake work item to TrackIo, then steps frames
 * and compares the wait's completion with the work's busy state. Stepping through the host leaves
 * the work idle on return, whereas stepping the world directly depends on WaitsForOverdueIo.
 */
using Hearth.Async;

namespace Hearth.Tests.Async;

/// <summary>Outside work that runs beside play, waited beside until a set game time.</summary>
public class OverlappingIoTests
{
    /// <summary>Work that stays busy until it is let go, or for a while of spinning on a pool thread.</summary>
    private sealed class Work : IOverlappingWork
    {
        /// <summary>
        /// Set means idle, so new work is not busy until Hold or Spin resets the event.
        /// </summary>
        private readonly ManualResetEventSlim _idle = new(initialState: true);

        public bool IsBusy => !_idle.IsSet;

        public bool WaitForIdle(TimeSpan timeout) => _idle.Wait(timeout);

        public void Hold() => _idle.Reset();

        public void Finish() => _idle.Set();

        public void Spin(int iterations)
        {
            // Reset before queueing, so the work is already busy when Spin returns, even if no
            // pool thread has picked it up.
            Hold();
            ThreadPool.UnsafeQueueUserWorkItem(static w => { Thread.SpinWait(w.iterations); w.work.Finish(); }, (work: this, iterations), preferLocal: false);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_wait_completes_at_its_due_frame_and_the_headless_host_has_the_work_done_by_then(bool slow)
    {
        using var t = new TestWorld();
        var work = new Work();
        // Long enough that the due frame comes first, so the headless host has to wait for it.
        if (slow) work.Spin(20_000_000);
        var start = t.World.Time.TimeAsDouble;
        var wait = t.World.Async.TrackIo(work, 0.5);
        var frames = 0;
        while (!wait.IsCompleted)
        {
            t.Host.StepFrame();
            Assert.True(++frames < 100, "the wait never completed");
        }
        // At 60 frames a second the wait may end up to one and a half frames (0.025 s) late; the
        // 1e-6 only absorbs rounding.
        Assert.InRange(t.World.Time.TimeAsDouble - start, 0.5 - 1e-6, 0.5 + 1.5 / 60);
        Assert.False(work.IsBusy);
        await wait;
    }

    [Fact]
    public async Task A_host_call_returns_with_the_work_idle_though_its_wait_is_not_due()
    {
        using var t = new TestWorld();
        var work = new Work();
        work.Spin(5_000_000);
        var wait = t.World.Async.TrackIo(work, 10);
        t.Host.StepFrame();
        Assert.False(work.IsBusy);
        Assert.False(wait.IsCompleted);
        t.Host.StepSeconds(10);
        Assert.True(wait.IsCompleted);
        await wait;
    }

    [Fact]
    public async Task Without_waiting_for_overdue_work_the_wait_completes_on_time_and_the_work_runs_on()
    {
        using var t = new TestWorld();
        t.World.Async.WaitsForOverdueIo = false;
        var work = new Work();
        work.Hold();
        var wait = t.World.Async.TrackIo(work, 0.1);
        // Straight through the world, as a window host steps it: no waiting for outside work.
        for (var i = 0; i < 5; i++) t.World.Step(1f / 60f);
        // Five frames are about 0.083 s, short of the 0.1 s due time; the two more below make
        // about 0.117 s.
        Assert.False(wait.IsCompleted);
        for (var i = 0; i < 2; i++) t.World.Step(1f / 60f);
        Assert.True(wait.IsCompleted);
        Assert.True(work.IsBusy);
        await wait;
        work.Finish();
    }

    [Fact]
    public async Task Waiting_for_overdue_work_makes_nothing_on_the_game_thread_once_warm()
    {
        using var t = new TestWorld();
        t.World.Async.WaitsForOverdueIo = true;
        var work = new Work();
        long made = 0;
        for (var round = 0; round < 3; round++)
        {
            work.Spin(5_000_000);
            // Read after Spin, so what queueing the work allocates is not counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var wait = t.World.Async.TrackIo(work, 0);
            while (!wait.IsCompleted) t.World.Step(1f / 60f);
            await wait;
            // Overwritten each round, so only the third counts and the first two serve as warm-up.
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.False(work.IsBusy);
        }
        Assert.Equal(0, made);
    }
}
