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
        using var run = GameRun.Opened(EverythingOpen(), autoplay);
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
        // Fills, collections, spawning and production cycles restart their own routines in place.
        var handlesMade = w.Routines.HandlesMade;
        var fewest = int.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            var before = PooledTaskBuilder.BoxesMade;
            run.Host.StepSeconds(10);
            fewest = Math.Min(fewest, PooledTaskBuilder.BoxesMade - before);
        }
        Assert.All(pools, p => Assert.True(p.Pool.Grown == 0, $"{p.GetType().Name} made {p.Pool.Grown} copies in play"));
        Assert.Equal(tweensMade, Hearth.Tweening.TweenSystem.Of(w).Made);
        Assert.Equal(handlesMade, w.Routines.HandlesMade);

        Assert.True(workers.Sum(x => x.Cycles) > cycles && workers.All(x => x.IsWorking), "the helpers stood still");
        Assert.True(desk.SalesMade > sales, "nothing was sold");
        Assert.True(customers.SpawnedCount > spawned, "no customer came in");
        Assert.All(workers, x => Assert.Equal(0, x.Errors));
        Assert.Equal(0, fewest);
    }

    [Fact]
    public void A_second_whole_day_and_night_makes_no_new_routine_handles_or_tweens()
    {
        using var run = GameRun.Opened(EverythingOpen(), autoplay: true);
        var w = run.Game.World;
        var cycle = w.FindObjectOfType<NightDayCycle>()!;
        var autoplay = w.FindObjectsOfType<Autoplay>(includeInactive: true).Single();
        var pilot = autoplay.GetComponent<Pilot>()!;
        var player = pilot.GetComponent<StackSystem.PlayerStack>()!;
        var pad = w.FindObjectsOfType<UpgradePad>().First(p => p.upgradesUI == player.GetComponent<CharacterUpgrade>()!.upgradesUI);
        var panel = pad.upgradesUI!;
        // The day's and the night's own owners of routines: the cycle, its lamps, the music, the UI's animations.
        var owners = new List<Hearth.Scenes.Behaviour> { cycle, cycle.spotLightSetter!, Tinlark.Scripts.SoundManager.Instance };
        owners.AddRange(w.FindObjectsOfType<AnimationCore>(includeInactive: true));
        (int Handles, int Tweens) Made() => (owners.Sum(o => o.RoutineHandlesMade), Hearth.Tweening.TweenSystem.Of(w).Made);

        // One whole day and night (a visit to the baker's upgrade pad, dusk, lamps, music, the pop-up
        // and its count-up, the close, the next dawn).
        void PlayDayAndNight()
        {
            var day = cycle.DaysStarted;
            autoplay.Enabled = false;
            var from = player.Transform.Position;
            pilot.GoTo(pad.Transform.Position);
            Assert.True(run.Host.RunUntil(() => panel.IsShown, 20), "the panel did not open on the pad");
            pilot.GoTo(from);
            Assert.True(run.Host.RunUntil(() => !panel.IsShown, 20), "the panel did not close off the pad");
            autoplay.Enabled = true;

            var nights = 0;
            var wasNight = false;
            Assert.True(run.Host.RunUntil(() =>
            {
                var night = !cycle.IsDayRunning;
                if (night && !wasNight) nights++;
                wasNight = night;
                return cycle.DaysStarted > day;
            }, 2 * NightDayCycle.DayDuration), $"no new day after day {day}");
            Assert.Equal(1, nights);
        }

        // The first cycle warms up what a day and a night need.
        PlayDayAndNight();
        var before = Made();
        PlayDayAndNight();

        Assert.Equal(before, Made());
        // The labels still say which day it is and which one the pop-up summed up.
        var days = cycle.gameData!.dayCount;
        Assert.True(days >= 2, $"{days} nights");
        Assert.Equal(($"DAY {days}", $"END OF DAY {days - 1}"), (cycle.dayCycleTextOnSlider!.Text, cycle.dayCycleTextOnPopUp!.Text));
        Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }

    [Fact]
    public void Customers_cut_short_at_night_and_back_the_next_day_throw_nothing_and_reuse_their_tasks()
    {
        using var run = GameRun.Opened(EverythingOpen(), autoplay: true);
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
