/*
 * Checks how the engine log thins out an error that keeps coming back. Two behaviours throw in
 * every Update while the host steps a thousand frames, and the captured lines must show each fault
 * once in full and afterwards only as running counts. A second test makes sure that distinct
 * errors and repeated warnings are still written one by one.
 */
using Hearth.Diagnostics;
using Hearth.Scenes;
using Microsoft.Extensions.Logging;

namespace Hearth.Tests.Diagnostics;

/// <summary>A fault that comes back every frame must not fill the log: once, then a count now and then.</summary>
public class RepeatedErrorTests
{
    private sealed class Broken : Behaviour
    {
        /// <summary>
        /// Stays NaN through the whole test, so the same exception with the same message returns
        /// each frame.
        /// </summary>
        public float Speed = float.NaN;

        protected internal override void Update()
        {
            if (float.IsNaN(Speed)) throw new InvalidOperationException("speed is not a number");
        }
    }

    private sealed class AlsoBroken : Behaviour
    {
        protected internal override void Update() => throw new ArgumentException("another fault");
    }

    [Fact]
    public void An_error_thrown_every_frame_is_logged_once_and_then_only_as_a_count()
    {
        using var t = new TestWorld();
        t.World.CreateObject("worker").AddComponent<Broken>();
        t.World.CreateObject("other").AddComponent<AlsoBroken>();

        for (var i = 0; i < 1000; i++) t.Host.StepFrame();

        var errors = t.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // Count lines quote the fault's message too, so the word "times" is used to tell them from
        // the first full report.
        Assert.Single(errors, m => m.Contains("speed is not a number", StringComparison.Ordinal) && !m.Contains("times", StringComparison.Ordinal));
        Assert.Single(errors, m => m.Contains("another fault", StringComparison.Ordinal) && !m.Contains("times", StringComparison.Ordinal));
        // Counts at 10, 100 and 1000 for each: a handful of lines for a thousand faults.
        Assert.True(errors.Count <= 8, string.Join("\n", errors));
        Assert.Contains(errors, m => m.StartsWith("Repeated 1000 times", StringComparison.Ordinal) && m.Contains("speed is not a number", StringComparison.Ordinal));

        // What is left over since the last count is told at the end.
        for (var i = 0; i < 5; i++) t.Host.StepFrame();
        // The five extra faults fall short of the next count, so only disposing the world reports
        // them, as a total of 1000 + 5.
        t.World.Dispose();
        Assert.Contains(t.Log.Lines, l => l.Message.StartsWith("Repeated 1005 times in all", StringComparison.Ordinal) && l.Message.Contains("another fault", StringComparison.Ordinal));
    }

    [Fact]
    public void Different_errors_and_other_levels_are_all_written()
    {
        using var t = new TestWorld();
        var log = t.World.Log;
        // The errors differ by their number and so are not repeats; the warning is identical each
        // round, yet all three copies are kept because thinning applies to errors.
        for (var i = 0; i < 3; i++)
        {
            log.Error($"fault {i}");
            log.Warning("low dough");
        }
        Assert.Equal(["fault 0", "fault 1", "fault 2"], t.Log.Messages(LogLevel.Error));
        Assert.Equal(3, t.Log.Messages(LogLevel.Warning).Count());
    }
}
