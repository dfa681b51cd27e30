using Core;
using Hearth;
using Hearth.Async;
using Hearth.Navigation;

namespace Bakery.Scenes;

/// <summary>
/// Room made while the scene loads for the busiest crowd the bakery can hold: the customers' and
/// helpers' async calls, the waits and forgotten tasks they leave pending, and the navigation's
/// agent buffers. Without it each new high of people out at once (the tenth customer at the
/// stands, the first night with everyone on the way home) made its boxes in play.
/// </summary>
public static class CrowdRoom
{
    /// <summary>Pending waits and forgotten tasks a walker may hold at once (a walk, a task, a look at the clock).</summary>
    public const int WaitsPerWalker = 4;

    public static void Reserve(World world, int walkers)
    {
        foreach (var type in typeof(TaskSystem).Assembly.GetTypes())
            if (type == typeof(TaskSystem) || type.Namespace?.StartsWith(nameof(NPCSystem), StringComparison.Ordinal) == true)
                PooledTaskBuilder.Reserve(type, walkers);
        world.Async.Reserve(walkers * WaitsPerWalker);
        Hearth.Async.TaskExtensions.ReserveForgotten(walkers * WaitsPerWalker);
        NavigationSystem.Of(world).Reserve(walkers);
    }
}
