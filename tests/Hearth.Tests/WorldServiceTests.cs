/*
 * Checks that a world makes a service on first request, hands the same one back afterwards and
 * keeps it apart from other worlds' services. A service added as a system must also run once per
 * stepped frame.
 */
namespace Hearth.Tests;

public class WorldServiceTests
{
    private sealed class Counter : IFrameSystem
    {
        public static int Made;
        public int Runs;
        public Counter() => Made++;
        public void Run(World world, float deltaTime) => Runs++;
    }

    private sealed class Plain;

    [Fact]
    public void A_per_world_service_is_made_once_and_a_system_is_stepped_once_a_frame_from_then()
    {
        using var t = new TestWorld();
        using var other = new TestWorld();
        // The count is static and outlives a test run's objects, so it starts from zero here.
        Counter.Made = 0;
        var counter = t.World.GetOrAddSystem(FramePhase.Tweens, static _ => new Counter());
        Assert.Same(counter, t.World.GetOrAddSystem(FramePhase.Tweens, static _ => new Counter()));
        Assert.Same(counter, t.World.Services.Get<Counter>());
        t.Host.StepFrames(3);
        Assert.Equal((1, 3), (Counter.Made, counter.Runs));

        var plain = t.World.GetOrAdd(static _ => new Plain());
        Assert.Same(plain, t.World.GetOrAdd(static _ => new Plain()));
        Assert.NotSame(plain, other.World.GetOrAdd(static _ => new Plain()));

        // Asking again, as per-frame code does, makes nothing.
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                t.World.GetOrAdd(static _ => new Plain());
                t.World.GetOrAddSystem(FramePhase.Tweens, static _ => new Counter());
            }
        }));
    }
}
