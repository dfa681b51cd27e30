/*
 * Checks the spawner's limits and the desk's staying power when staff change or something fails.
 * The two theories call the static rules of CustomerController directly, without a world; the
 * facts run the whole bakery through Scene and Shop, borrowed from CustomerSceneTests. Failures
 * are provoked from outside, by taking queue places out of the desk's list or by throwing from its
 * sale event, and then judged by the error log, the sales made and the static happy and sad
 * counts.
 */
using Bakery.Layout;
using Bakery.Scenes;
using Core;
using DataModels;
using NPCSystem;
using static Bakery.Tests.Npc.CustomerSceneTests;

namespace Bakery.Tests.Npc;

/// <summary>Who may come in, the cashier, and customers whose visit breaks.</summary>
public class DeskAndSpawnerTests
{
    /// <summary>
    /// The rows fit 2 + 5 × (customersOut / 5) in whole-number division: 9 out gives 2 + 5 × 1 = 7
    /// s, and the tenth customer lifts it to 12 s.
    /// </summary>
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(4, 2f)]
    [InlineData(5, 7f)]
    [InlineData(8, 7f)]
    [InlineData(9, 7f)]
    [InlineData(10, 12f)]
    [InlineData(14, 12f)]
    [InlineData(15, 17f)]
    public void The_pause_between_customers_grows_by_five_seconds_for_every_five_out(int customersOut, float seconds) =>
        Assert.Equal(seconds, CustomerController.WaitSeconds(customersOut));

    /// <summary>
    /// Ids 1 and 3 are the stands in these rows, so 0 to 3 gives 2 × 4 = 8, while 0, 2 and 4 reach
    /// three objects and still give 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, 0)]          // two objects open: nobody yet, whatever else holds
    [InlineData(new[] { 0, 1, 2 }, 4)]       // one stand among three
    [InlineData(new[] { 0, 1, 2, 3 }, 8)]    // two stands
    [InlineData(new[] { 0, 2, 4 }, 0)]       // three objects, no stand
    public void The_cap_is_four_customers_per_open_stand_once_three_objects_are_open(int[] open, int cap)
    {
        var data = DefaultGameDataCreator.Create();
        foreach (var id in open) data.ObjectDatas[id].isOpened = true;
        Assert.Equal(cap, CustomerController.Cap(data));
    }

    [Fact]
    public void With_two_objects_open_nobody_comes_in()
    {
        using var s = new Scene(Shop(1, 1));
        // With nobody out the pause is 2 s, so 15 s leaves time for several arrivals; a count of
        // zero means customers were refused, not merely late.
        s.Run.Host.StepSeconds(15);
        Assert.Equal(0, s.Customers.SpawnedCount);
        Assert.Equal(0, s.Customers.ActiveCustomerCount);
    }

    [Fact]
    public void The_hired_cashier_walks_to_the_desk_and_keeps_it_selling_with_the_player_away()
    {
        using var s = new Scene(Shop(2, 1));
        var w = s.Run.Game.World;
        // Relies on the nesting in the scene: the desk sits directly under its root, and the
        // bakery is two levels above that root.
        var deskRoot = s.Desk.Transform.Parent!.SceneObject;
        var bakery = deskRoot.Transform.Parent!.Parent!.SceneObject;
        var cashier = DeskBuilder.Cashier(w, bakery, GameLayout.Place(12).Position, deskRoot);
        Assert.True(s.Run.Host.RunUntil(() => s.Desk.IsWorkerAtDesk && cashier.GetComponent<DeskWorker>()!.IsAtDesk, 20), $"cashier at {cashier.Transform.Position}");
        Assert.True(s.Run.Log.Contains(DeskWorker.ArrivedLine) && s.Run.Log.Contains(DeskWorker.SellingLine));
        Assert.False(s.Desk.IsPlayerAtDesk);
        Assert.True(s.Run.Host.RunUntil(() => s.Desk.SalesMade >= 2, 90), $"customers {string.Join(", ", s.Out.Select(c => c.Stage))}");
        // Asked again after the sales, so that they can be credited to the cashier and not to a
        // player who wandered in.
        Assert.False(s.Desk.IsPlayerAtDesk);
        Assert.True(cashier.GetComponent<DeskWorker>()!.IsAtDesk);
        // Behind the counter, facing the queue.
        Assert.True(cashier.Transform.Forward.Z < -0.99f, $"facing {cashier.Transform.Forward}");
    }

    [Fact]
    public void A_customer_whose_visit_breaks_goes_home_counted_sad_once_and_nobody_is_left_standing()
    {
        using var s = new Scene(Shop(2, 1));
        // A desk without queue places: every visit fails on its way to the desk.
        s.Desk.transforms.Clear();
        // Three visitors are enough; more would find the stand emptied and wait there.
        Assert.True(s.Run.Host.RunUntil(() =>
            {
                // The spawner is switched off inside the condition, at the very check that sees
                // the third visitor, because waiting for the loop to end would let more in.
                if (s.Customers.SpawnedCount >= 3) CustomerController.IsSpawnCustomer = false;
                return s.Customers.SpawnedCount >= 3 && s.Out.Any(c => c.Stage == CustomerStage.Leaving) && s.Out.All(c => c.Stage is CustomerStage.Leaving or CustomerStage.Out);
            }, 120),
            $"customers {string.Join(", ", s.Out.Select(c => c.Stage))} stand {s.Stands.Single(x => x.Id == 1).Repo.GetAll().Count()} spawned {s.Customers.SpawnedCount} {string.Join("\n", s.Run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Warning).Take(8))}");
        // The log gives a count of broken visits that is independent of the sad counter, so the
        // two can be held against each other.
        var broken = s.Run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error).Count(m => m.Contains("gave up its visit"));
        Assert.True(broken >= 1);
        Assert.Equal(broken, StaticProporties.SadCustomerCount);

        // Night: those already leaving are not counted again.
        var walking = s.Out.Count(c => c.Stage == CustomerStage.Leaving);
        var others = s.Out.Count(c => c.Stage != CustomerStage.Leaving);
        Assert.True(walking >= 1);
        NightDayCycle.CurrentState = DayState.NightStart;
        Assert.True(s.Run.Host.RunUntil(() => s.Customers.ActiveCustomerCount == 0, 60), $"customers {string.Join(", ", s.Out.Select(c => c.Stage))}");
        // Only those not yet leaving add to the count at night: with 3 broken visits and nobody
        // else out, it stays at 3.
        Assert.Equal(broken + others, StaticProporties.SadCustomerCount);
        Assert.All(s.All, c => Assert.Empty(c.StackObjects));
    }

    [Fact]
    public void The_autoplay_stands_at_the_desk_while_customers_queue()
    {
        using var s = new Scene(Shop(2, 1));
        var auto = s.Run.Game.World.FindObjectsOfType<Autoplay>(includeInactive: true).Single();
        auto.Enabled = true;
        Assert.True(s.Run.Host.RunUntil(() => s.Desk.SalesMade >= 3, 120), $"doing {auto.Doing}; customers {string.Join(", ", s.Out.Select(c => c.Stage))}");
        // Exact, because stepping stops at the check that sees the third sale, and a further sale
        // cannot follow without more steps.
        Assert.Equal(3, StaticProporties.HappyCustomerCount);
        Assert.Empty(s.Run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }

    [Fact]
    public void The_desk_never_freezes_customers_past_the_last_place_wait_at_the_end_and_a_failing_sale_is_not_the_last()
    {
        using var s = new Scene(Shop(2, 1));
        // One place only: everyone after the first waits at the end of the line.
        s.Desk.transforms.RemoveRange(1, s.Desk.transforms.Count - 1);
        var calls = 0;
        s.Desk.OnMakingSell += () =>
        {
            // Only the first call throws; later sales go through the same handler, so reaching
            // three shows that the desk carried on.
            if (++calls == 1) throw new InvalidOperationException("the till jammed");
        };
        Assert.True(s.Run.Host.RunUntil(() => s.Desk.GetNpcQueue().Count >= 3, 120), $"customers {string.Join(", ", s.Out.Select(c => c.Stage))}");
        s.Pilot.GoTo(CustomerSceneTests.TriggerCentre(s.Desk));
        Assert.True(s.Run.Host.RunUntil(() => s.Desk.SalesMade >= 3, 60), $"sales {s.Desk.SalesMade}; customers {string.Join(", ", s.Out.Select(c => c.Stage))}");
        var errors = s.Run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error).ToList();
        Assert.Single(errors);
        Assert.Contains("the till jammed", errors[0]);
    }
}
