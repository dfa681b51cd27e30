/*
 * Checks TrackIo, which pairs outside work with a due time on the game clock: the result must not
 * show before that time, even if the work ended long ago. What happens when the work is late
 * depends on WaitsForOverdueIo: with it on, a step blocks until the work is done; with it off,
 * frames go on and the result follows the work. Tests step either the host or the world directly,
 * poll IsCompleted, and await the wait once at the end.
 */
namespace Hearth.Tests.Async;

/// <summary>Outside work that runs beside play and hands its result back at a set game time.</summary>
public class OverlappingIoTests
{
    public static TheoryData<string> Works => new() { "finished", "slow", "failing" };

    [Theory]
    [MemberData(nameof(Works))]
    public async Task The_result_arrives_at_its_due_frame_however_long_the_work_takes(string kind)
    {
        using var t = new TestWorld();
        var work = kind switch
        {
            "finished" => ValueTask.CompletedTask,
            // Long enough that the due frame comes first, so the headless host has to wait for it.
            "slow" => new ValueTask(Task.Run(() => Thread.SpinWait(20_000_000))),
            _ => ValueTask.FromException(new IOException("disk full")),
        };
        var start = t.World.Time.TimeAsDouble;
        var wait = t.World.Async.TrackIo(work, 0.5);
        var frames = 0;
        while (!wait.IsCompleted)
        {
            t.Host.StepFrame();
            Assert.True(++frames < 100, "the result never arrived");
            // Before the due time the wait may stay open; past it, an open wait is late. The 1e-6
            // absorbs rounding from adding up frame times.
            Assert.True(wait.IsCompleted || t.World.Time.TimeAsDouble < start + 0.5 + 1e-6, "late");
        }
        // The allowed window is 0.5 to 0.525 seconds, as 1.5 / 60 is 0.025: never early, and at
        // most about one frame late.
        Assert.InRange(t.World.Time.TimeAsDouble - start, 0.5 - 1e-6, 0.5 + 1.5 / 60);
        if (kind == "failing") Assert.Equal("disk full", (await Assert.ThrowsAsync<IOException>(async () => await wait)).Message);
        else await wait;
    }

    [Fact]
    public async Task A_host_call_returns_with_the_work_finished_though_its_result_is_not_due()
    {
        using var t = new TestWorld();
        var done = 0;
        var wait = t.World.Async.TrackIo(new ValueTask(Task.Run(() => { Thread.SpinWait(5_000_000); Volatile.Write(ref done, 1); })), 10);
        t.Host.StepFrame();
        // The step came back only after the spinning work had written its 1, while the result
        // itself stays held for ten seconds of game time.
        Assert.Equal(1, Volatile.Read(ref done));
        Assert.False(wait.IsCompleted);
        t.Host.StepSeconds(10);
        Assert.True(wait.IsCompleted);
        await wait;
    }

    [Fact]
    public async Task Without_waiting_for_overdue_work_a_frame_goes_on_and_the_result_comes_after_the_work()
    {
        using var t = new TestWorld();
        t.World.Async.WaitsForOverdueIo = false;
        // Stays unfinished until the test says so. Continuations run asynchronously, so SetResult
        // does not run them inside its own call.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var wait = t.World.Async.TrackIo(new ValueTask(gate.Task), 0.1);
        // Straight through the world, as a window host steps it: no waiting for outside work.
        for (var i = 0; i < 30; i++) t.World.Step(1f / 60f);
        // Thirty steps make 0.5 seconds, five times the 0.1 due time, so only the gate still holds
        // the result back.
        Assert.False(wait.IsCompleted);
        gate.SetResult();
        t.World.Step(1f / 60f);
        Assert.True(wait.IsCompleted);
        await wait;
    }

    [Fact]
    public async Task Waiting_for_overdue_work_makes_nothing_on_the_game_thread_once_warm()
    {
        using var t = new TestWorld();
        t.World.Async.WaitsForOverdueIo = true;
        long made = 0;
        for (var round = 0; round < 3; round++)
        {
            // Made before measuring: only the frames that block for it are counted.
            var work = new ValueTask(Task.Run(() => Thread.SpinWait(5_000_000)));
            // Due at once, so a step has to block if the work is still spinning.
            var wait = t.World.Async.TrackIo(work, 0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            while (!wait.IsCompleted) t.World.Step(1f / 60f);
            // Each round overwrites the last, so only the third, after two warm-up rounds, is
            // judged.
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(work.IsCompleted);
            await wait;
        }
        Assert.Equal(0, made);
    }
}
