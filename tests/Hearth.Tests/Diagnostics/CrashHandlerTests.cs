/*
 * Feeds faults to a world's crash handler from posted continuations, watched tasks and direct
 * reports, then reads what it kept. Respond supplies the text for the player, Finish returns that
 * text or null when nothing crashed, and First holds the fault that counts. The last test covers
 * the log tail, a bounded logger provider, on its own.
 */
using Hearth.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Hearth.Tests.Diagnostics;

/// <summary>Where faults nobody handled go: the first one counts, the game answers once, cancellation is no crash.</summary>
public class CrashHandlerTests
{
    [Fact]
    public void A_continuation_that_throws_on_the_game_thread_is_a_crash_and_the_game_answers_it_once()
    {
        using var world = new World();
        var answers = new List<(string Where, bool OnGameThread)>();
        world.Crashes.Respond = (fault, onGameThread) =>
        {
            answers.Add((fault.Where, onGameThread));
            return "told: " + fault.Exception.Message;
        };
        // Posting only queues the callbacks, which is why Finish still returns null before the
        // step; Step then runs both on the game thread.
        world.Async.Context.Post(_ => throw new InvalidOperationException("first"), null);
        world.Async.Context.Post(_ => throw new InvalidOperationException("second"), null);
        Assert.Null(world.Crashes.Finish());

        world.Step(0.016f);

        Assert.True(world.Crashes.HasCrashed);
        Assert.Equal("first", world.Crashes.First!.Exception.Message);
        Assert.Equal("told: first", world.Crashes.Finish());
        // A second Finish hands back the stored text without asking Respond again, so the list of
        // answers holds a single entry.
        Assert.Equal("told: first", world.Crashes.Finish());
        Assert.Equal([("the game thread", true)], answers);
    }

    [Fact]
    public void A_watched_task_crashes_when_it_faults_and_not_when_it_is_cancelled()
    {
        using var world = new World();
        using var cts = new CancellationTokenSource();
        // Cancelled before the task is created, so the task ends as cancelled rather than faulted.
        cts.Cancel();
        var cancelled = Task.Run(() => cts.Token.ThrowIfCancellationRequested(), cts.Token);
        world.Crashes.Watch(cancelled, "a cancelled task");
        var done = Task.CompletedTask;
        world.Crashes.Watch(done, "a finished task");
        Assert.ThrowsAny<OperationCanceledException>(() => cancelled.GetAwaiter().GetResult());
        // A watched task may be reported from another thread, so the test allows 200 ms for a
        // wrong report to show up; the real fault below gets up to 5 s.
        Assert.False(SpinWait.SpinUntil(() => world.Crashes.HasCrashed, 200));

        world.Crashes.Watch(Task.Run(() => throw new FormatException("bad")), "the writer");
        Assert.True(SpinWait.SpinUntil(() => world.Crashes.HasCrashed, 5000));
        Assert.Equal("the writer", world.Crashes.First!.Where);
        Assert.IsType<FormatException>(world.Crashes.First.Exception);
    }

    [Fact]
    public void An_answer_that_fails_still_gives_the_player_a_message()
    {
        using var world = new World();
        // When Respond itself throws, Finish falls back to a text that still carries the original
        // fault's message, not the one from the failed answer.
        world.Crashes.Respond = (_, _) => throw new IOException("disk gone");
        world.Crashes.Report(new InvalidOperationException("boom"), "a test");
        Assert.Contains("boom", world.Crashes.Finish());
    }

    [Fact]
    public void The_log_tail_keeps_the_last_lines_in_order()
    {
        var tail = new LogTail(capacity: 3);
        using (var factory = LoggerFactory.Create(b => b.AddProvider(tail)))
        {
            var log = new EngineLog(factory);
            for (var i = 1; i <= 5; i++) log.Warning("line " + i);
        }
        var lines = tail.Lines();
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("line 3", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("line 5", lines[2], StringComparison.Ordinal);
        Assert.Contains(" warn Hearth: ", lines[0], StringComparison.Ordinal);
    }
}
