/*
 * Tests PictureOnly, which marks an Update or LateUpdate hook to be skipped while
 * World.FramesDrawn is false. Small behaviours with the mark in different places write their calls
 * to one shared log, so a single list shows both what ran and in what order. A second test
 * compares a drawn and an undrawn world with the same seed, to show that skipping the picture
 * leaves the random sequence unchanged.
 */
using Hearth.Particles;
using Hearth.Scenes;

namespace Hearth.Tests.Scenes;

/// <summary>Hooks marked as feeding only the picture sit out the frames nobody draws, and only those.</summary>
public class PictureOnlyTests
{
    private sealed class Log
    {
        public readonly List<string> Calls = new();
    }

    private sealed class Game : Behaviour
    {
        public Log? Log;
        protected internal override void Update() => Log!.Calls.Add($"{Name}.Update");
        protected internal override void LateUpdate() => Log!.Calls.Add($"{Name}.LateUpdate");
    }

    /// <summary>
    /// Marked on Update alone, so its LateUpdate still has to run in undrawn frames. LatePicture is
    /// the mirror case, which shows that the mark counts per hook and not per class.
    /// </summary>
    private sealed class Picture : Behaviour
    {
        public Log? Log;

        [PictureOnly]
        protected internal override void Update() => Log!.Calls.Add($"{Name}.Update");

        protected internal override void LateUpdate() => Log!.Calls.Add($"{Name}.LateUpdate");
    }

    private sealed class LatePicture : Behaviour
    {
        public Log? Log;
        protected internal override void Update() => Log!.Calls.Add($"{Name}.Update");

        [PictureOnly]
        protected internal override void LateUpdate() => Log!.Calls.Add($"{Name}.LateUpdate");
    }

    [Fact]
    public void Undrawn_frames_skip_only_the_marked_hooks_and_drawn_frames_keep_the_order()
    {
        using var t = new TestWorld();
        var log = new Log();
        t.World.CreateObject("a").AddComponent(new Game { Log = log });
        var b = t.World.CreateObject("b").AddComponent(new Picture { Log = log });
        t.World.CreateObject("c").AddComponent(new LatePicture { Log = log });
        t.World.CreateObject("d").AddComponent(new Game { Log = log });
        // The Update pass runs over all four objects before the LateUpdate pass begins, in
        // creation order within a pass.
        string[] everything = ["a.Update", "b.Update", "c.Update", "d.Update", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate", "d.LateUpdate"];

        t.Host.StepFrame();
        Assert.Equal(everything, log.Calls);

        t.World.FramesDrawn = false;
        log.Calls.Clear();
        t.Host.StepFrame();
        // Just two entries are missing, b.Update and c.LateUpdate; the rest keep their places.
        Assert.Equal(["a.Update", "c.Update", "d.Update", "a.LateUpdate", "b.LateUpdate", "d.LateUpdate"], log.Calls);

        // Switched off and on again while undrawn, it comes back in its old place and nowhere twice.
        b.Enabled = false;
        b.Enabled = true;
        t.World.FramesDrawn = true;
        log.Calls.Clear();
        t.Host.StepFrame();
        // Being enabled again puts b behind d in both passes, its unmarked LateUpdate included,
        // and it appears once in each.
        Assert.Equal(["a.Update", "c.Update", "d.Update", "b.Update", "a.LateUpdate", "c.LateUpdate", "d.LateUpdate", "b.LateUpdate"], log.Calls);

        b.SceneObject.SetActive(false);
        // The log is cleared once for two frames, one drawn and one undrawn, so the assert covers
        // b's absence in both.
        log.Calls.Clear();
        t.Host.StepFrame();
        t.World.FramesDrawn = false;
        t.Host.StepFrame();
        Assert.DoesNotContain(log.Calls, c => c.StartsWith("b.", StringComparison.Ordinal));
    }

    [Fact]
    public void An_undrawn_burst_keeps_no_particles_but_draws_from_the_random_source_as_a_drawn_one()
    {
        using var drawn = new TestWorld(seed: 7);
        using var undrawn = new TestWorld(seed: 7);
        undrawn.World.FramesDrawn = false;
        var a = drawn.World.CreateObject("puff").AddComponent(new ParticleBurst { Count = 12 });
        var b = undrawn.World.CreateObject("puff").AddComponent(new ParticleBurst { Count = 12 });
        drawn.Host.StepFrame();
        undrawn.Host.StepFrame();

        a.Emit();
        b.Emit();
        a.Emit(5);
        b.Emit(5);

        Assert.Equal(17, a.AliveCount);
        Assert.Equal(0, b.AliveCount);
        // Equal next values show that both worlds have drawn equally often from the same seed. If
        // the undrawn burst skipped its draws, later random results would depend on whether frames
        // were drawn.
        Assert.Equal(drawn.World.Random.Next(), undrawn.World.Random.Next());
    }
}
