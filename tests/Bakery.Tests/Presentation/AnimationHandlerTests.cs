/*
 * Checks that AnimationHandler resets its animations and then plays them in sequence, each
 * starting when the one before has finished its pass. Build creates a handler with three probes
 * that write their resets and starts to one shared log, and the tests compare that log after
 * stepping simulated time. The handler begins inactive, so activating it is what triggers the
 * sequence.
 */
namespace Bakery.Tests.Presentation;

public class AnimationHandlerTests
{
    /// <summary>Records when it is reset and started; its task is the usual one pass of real time.</summary>
    private sealed class Probe : AnimationCore
    {
        public required List<string> Log { get; init; }

        public override Task Animation()
        {
            // The start time goes into the text and is parsed back by StartsRounded, so the three
            // space-separated parts must keep their order.
            Log.Add($"start {Name} {World.Time.RealTime:0.00}");
            return WaitPassForTest(time);
        }

        public override void ResetAnimations() => Log.Add($"reset {Name}");

        private Task WaitPassForTest(float seconds) => WaitPass(seconds);
    }

    private static (AnimationHandler Handler, List<string> Log) Build(GameTestWorld t, bool startOnEnable = true)
    {
        var log = new List<string>();
        // Created inactive so that the animations list is complete before the handler is first
        // enabled.
        var root = t.World.CreateObject("Handler", active: false);
        var handler = root.AddComponent(new AnimationHandler { StartOnEnable = startOnEnable });
        foreach (var (name, time) in new[] { ("a", 0.5f), ("b", 1f), ("c", 0.25f) })
        {
            // The long delay is there to be ignored: a handler that honoured it would shift the
            // start times by seconds. The probes' own startOnEnable is off, so only the handler
            // can start them.
            var probe = new Probe { Log = log, time = time, delay = 5f, startOnEnable = false };
            t.World.CreateObject(name, root).AddComponent(probe);
            handler.animations.Add(probe);
        }
        return (handler, log);
    }

    [Fact]
    public void Activation_resets_every_animation_then_plays_them_one_after_another()
    {
        using var t = new GameTestWorld();
        var (handler, log) = Build(t);
        handler.SceneObject.SetActive(true);
        t.Host.StepSeconds(3);
        Assert.Empty(t.Log.Messages());
        // Each waits only for the previous one's pass, never its delay.
        Assert.Equal(new[] { "reset a", "reset b", "reset c", "start a 0.00", "start b 0.50", "start c 1.50" }, StartsRounded(log));
    }

    [Fact]
    public void Without_StartOnEnable_nothing_plays_until_asked()
    {
        using var t = new GameTestWorld();
        var (handler, log) = Build(t, startOnEnable: false);
        handler.SceneObject.SetActive(true);
        t.Host.StepSeconds(1);
        Assert.Empty(log);
        handler.resetAnimations();
        handler.StartAnimations();
        // The start at 1.00 comes from the second already stepped. Another 0.6 s passes the end of
        // a at 1.5 but not the end of b at 2.5, so c is missing.
        t.Host.StepSeconds(0.6);
        Assert.Equal(new[] { "reset a", "reset b", "reset c", "start a 1.00", "start b 1.50" }, StartsRounded(log));
    }

    [Fact]
    public void Deactivation_ends_the_chain_and_reactivation_starts_a_single_new_one()
    {
        using var t = new GameTestWorld();
        var (handler, log) = Build(t);
        handler.SceneObject.SetActive(true);
        // Stops in the middle of b, which runs from 0.5 to 1.5. The two seconds that follow go
        // well past the moment when c would have started.
        t.Host.StepSeconds(0.7);
        handler.SceneObject.SetActive(false);
        t.Host.StepSeconds(2);
        Assert.DoesNotContain(log, l => l.StartsWith("start c", StringComparison.Ordinal));

        log.Clear();
        handler.SceneObject.SetActive(true);
        t.Host.StepSeconds(2);
        // A leftover of the first chain would add a fourth start.
        Assert.Equal(3, log.Count(l => l.StartsWith("start", StringComparison.Ordinal)));
    }

    // Frames land on 1/60 s steps; round the start times to the nearest 0.02 s so the table reads plainly.
    private static string[] StartsRounded(List<string> log) => log.Select(l =>
    {
        var parts = l.Split(' ');
        // Reset lines carry no time and pass through unchanged.
        if (parts[0] != "start") return l;
        var s = double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
        return $"start {parts[1]} {Math.Round(s / 0.02) * 0.02:0.00}";
    }).ToArray();
}
