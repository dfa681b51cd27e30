/*
 * Exercises the world's async waits on a TestWorld whose clock the test drives by stepping frames.
 * A test starts a wait, steps the host, and then checks whether the wait completed or was
 * cancelled. Where a wait should begin inside a frame, the Starter behaviour launches it from
 * Start, and the test keeps the returned task in a local to inspect later.
 */
using Hearth.Async;

namespace Hearth.Tests.Async;

public class AsyncTests
{
    [Fact]
    public void Continuations_resume_on_the_game_thread_in_the_frame_loop()
    {
        using var t = new TestWorld();
        var steps = new List<string>();
        var gameThread = Environment.CurrentManagedThreadId;
        // Runs up to its first await inside Start during frame 1, so NextFrame resumes it in frame
        // 2. The tracked work spins on a pool thread, yet the line after it must run on the game
        // thread.
        async Task Flow()
        {
            steps.Add("begin");
            await t.World.Async.NextFrame();
            steps.Add($"frame {t.World.Time.FrameCount}");
            await t.World.Async.DelaySeconds(1);
            steps.Add($"t>=1 {t.World.Time.Time >= 1f - 1e-4f}");
            await t.World.Async.TrackIo(Task.Run(() => Thread.SpinWait(10)));
            steps.Add($"thread {Environment.CurrentManagedThreadId == gameThread}");
        }
        Task? flow = null;
        // Start inside a frame so the game's context is captured.
        var starter = t.World.CreateObject("s").AddComponent<Starter>();
        starter.Run = () => flow = Flow();
        t.Host.StepFrame();
        Assert.True(t.Host.RunUntil(() => flow!.IsCompleted, 5));
        Assert.Equal(new[] { "begin", "frame 2", "t>=1 True", "thread True" }, steps);
    }

    private sealed class Starter : Hearth.Scenes.Behaviour
    {
        public Action? Run;
        protected internal override void Start() => Run?.Invoke();
    }

    [Fact]
    public void Cancellation_ends_a_wait_with_OperationCanceled()
    {
        using var t = new TestWorld();
        using var cts = new CancellationTokenSource();
        ValueTask? wait = null;
        var s = t.World.CreateObject("s").AddComponent<Starter>();
        s.Run = () => wait = t.World.Async.DelaySeconds(10, cts.Token);
        t.Host.StepFrames(3);
        cts.Cancel();
        t.Host.StepFrame();
        // The state is read before GetResult, because taking the result of a value task may use it
        // up.
        Assert.True(wait!.Value.IsCanceled);
        Assert.ThrowsAny<OperationCanceledException>(() => wait.Value.GetAwaiter().GetResult());
        // A token cancelled beforehand gives a wait that is already over, with no frame needed.
        Assert.True(t.World.Async.DelaySeconds(1, cts.Token).IsCanceled);
    }

    [Fact]
    public void WaitUntil_completes_when_the_predicate_holds_and_real_time_ignores_scale()
    {
        using var t = new TestWorld();
        var flag = false;
        var until = t.World.Async.WaitUntil(() => flag);
        var real = t.World.Async.DelaySeconds(0.5, timeBase: TimeBase.Real);
        t.World.Time.TimeScale = 0;
        // With the scale at 0 game time stands still, so the half-second wait can finish only on
        // real time.
        t.Host.StepFrames(40);
        Assert.False(until.IsCompleted);
        Assert.True(real.IsCompletedSuccessfully);
        flag = true;
        t.Host.StepFrame();
        Assert.True(until.IsCompletedSuccessfully);
    }

    [Fact]
    public void Forget_logs_faults_but_not_cancellation()
    {
        using var t = new TestWorld();
        Task.FromException(new InvalidOperationException("lost work")).Forget(t.World.Log, "saving");
        Task.FromCanceled(new CancellationToken(true)).Forget(t.World.Log);
        t.Host.StepFrames(2);
        Assert.True(t.Log.Contains("saving: System.InvalidOperationException: lost work"));
        // The one line is the fault's, which shows that the cancelled task logged nothing.
        Assert.Single(t.Log.Lines);
    }
}
