using System.Diagnostics;
using Core;
using DataModels;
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
    private static GameData EverythingOpen()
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

    [Fact]
    public void Customers_cut_short_at_night_and_back_the_next_day_throw_nothing_and_reuse_their_tasks()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, EverythingOpen());
        using var run = new GameRun(dir.Path, autoplay: true);
        run.WaitForGameScene();
        var customers = run.Game.World.FindObjectOfType<CustomerController>()!;
        void To(DayState state) =>
            Assert.True(run.Host.RunUntil(() => NightDayCycle.CurrentState == state, 3 * NightDayCycle.DayDuration), $"never reached {state}");

        // Warm: a whole day and night, so the customers have had visits cut short before.
        To(DayState.NightStart);
        To(DayState.DayStart);

        // The customers' and helpers' own cancellations, on the game thread (other code's are not theirs to answer for).
        var gameThread = Environment.CurrentManagedThreadId;
        var thrown = new List<string>();
        void OnThrown(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId != gameThread || e.Exception is not OperationCanceledException) return;
            var stack = new StackTrace().ToString();
            if (stack.Contains("NPCSystem.", StringComparison.Ordinal) || stack.Contains("Core.TaskSystem", StringComparison.Ordinal)) thrown.Add(stack);
        }
        var cutShort = 0;
        var fewestBoxes = int.MaxValue;
        AppDomain.CurrentDomain.FirstChanceException += OnThrown;
        try
        {
            // A box made in one day is the crowd reaching a new size; made every day, it is a leak.
            for (var day = 0; day < 3; day++)
            {
                var boxes = PooledTaskBuilder.BoxesMade;
                var spawned = customers.SpawnedCount;
                To(DayState.NightStart);
                Assert.True(run.Host.RunUntil(() => customers.NightSweepDone, 5), "the night sweep never ended");
                cutShort += StaticProporties.SadCustomerCount;
                To(DayState.DayStart);
                fewestBoxes = Math.Min(fewestBoxes, PooledTaskBuilder.BoxesMade - boxes);
                Assert.True(customers.SpawnedCount > spawned, "no customer came in that day");
            }
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= OnThrown;
        }

        Assert.True(cutShort > 0, "nobody was out when night fell");
        Assert.True(thrown.Count == 0, $"{thrown.Count} cancellations thrown, the first:\n{thrown.FirstOrDefault()}");
        Assert.Equal(0, fewestBoxes);
    }
}
