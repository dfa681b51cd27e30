/*
 * Checks that physics steps in a crowded scene stop allocating once their buffers have grown, by
 * warming the scene up and then measuring further frames.
 */
using Hearth.Physics;

namespace Hearth.Tests.Physics;

public sealed class PhysicsAllocationTests
{
    [Fact]
    public void A_steady_step_with_40_bodies_and_150_triggers_allocates_nothing()
    {
        using var t = new TestWorld();
        t.Host.FrameDelta = 0.02f;
        PhysicsScene.Busy(t.World);
        var physics = PhysicsWorld.Of(t.World);
        // Counters rather than TriggerLog, whose strings would allocate during the measurement.
        var walkerLogs = t.World.FindObjectsOfType<CircleDriver>().Select(d => d.SceneObject.AddComponent<TriggerCounter>()).ToArray();
        Assert.Equal(40, physics.BodyCount);

        // The drivers circle with a period of about 157 steps; two laps grow every buffer to its size.
        t.Host.StepFrames(400);
        // Noted after the warm-up, so the last check proves that events still fired in the
        // measured frames.
        var enters = walkerLogs.Sum(l => l.Enters);

        var allocated = Allocations.Fewest(() => t.Host.StepFrames(300));

        Assert.Equal(0, allocated);
        Assert.True(walkerLogs.Sum(l => l.Enters) > enters, "the bodies should keep crossing triggers");
    }
}
