using Core;
using Hearth.Async;
using NPCSystem;

namespace Bakery.Tests.Scenes;

/// <summary>
/// The whole bakery at work (everything bought, six helpers, customers coming and going) settles
/// into steady frames: the pooled tasks its walks, takes, deliveries, sales and night watches run on
/// are reused, however the crowd moves.
/// </summary>
public class SteadyFrameTests
{
    private static DataModels.GameData EverythingOpen()
    {
        var data = GameRun.EverythingBought();
        // Full stands: customers come up to their cap.
        foreach (var o in data.ObjectDatas)
            if (o.name != null && o.name.Contains(CustomerController.StandMark, StringComparison.Ordinal)) o.ProducedItemCount = 1000;
        return data;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_busy_bakery_makes_no_new_task_boxes_pool_copies_or_tweens_once_warm(bool autoplay)
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, EverythingOpen());
        using var run = new GameRun(dir.Path, autoplay);
        run.WaitForGameScene();
        var w = run.Game.World;
        run.Host.StepSeconds(20);

        var workers = w.FindObjectsOfType<Worker>();
        var desk = w.FindObjectsOfType<Desk>().Single();
        var customers = w.FindObjectOfType<CustomerController>()!;
        Assert.Equal(5, workers.Count);
        var cycles = workers.Sum(x => x.Cycles);
        var sales = desk.SalesMade;
        var spawned = customers.SpawnedCount;

        // A box made in a window is the crowd reaching a new size; made in every window, it is a leak.
        // The pools had their working size from the start (field plots, trays, stands): play makes no copies.
        var pools = w.FindObjectsOfType<ObjectPools.Poolable>(includeInactive: true);
        var tweensMade = Hearth.Tweening.TweenSystem.Of(w).Made;
        var fewest = int.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = PooledTaskBuilder.BoxesMade;
            run.Host.StepSeconds(10);
            fewest = Math.Min(fewest, PooledTaskBuilder.BoxesMade - before);
        }
        Assert.All(pools, p => Assert.True(p.Pool.Grown == 0, $"{p.GetType().Name} made {p.Pool.Grown} copies in play"));
        Assert.Equal(tweensMade, Hearth.Tweening.TweenSystem.Of(w).Made);

        Assert.True(workers.Sum(x => x.Cycles) > cycles && workers.All(x => x.IsWorking), "the helpers stood still");
        Assert.True(desk.SalesMade > sales, "nothing was sold");
        Assert.True(customers.SpawnedCount > spawned, "no customer came in");
        Assert.All(workers, x => Assert.Equal(0, x.Errors));
        Assert.Equal(0, fewest);
    }
}
