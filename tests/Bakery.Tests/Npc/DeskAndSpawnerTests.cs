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
        // Three visitors, then the door shuts: the stand holds enough for all three, so whoever is still
        // not leaving has been left standing (a later visitor would wait at an emptied stand until night,
        // as customers do).
        Assert.True(s.Run.Host.RunUntil(() => s.Customers.SpawnedCount >= 3, 60));
        CustomerController.IsSpawnCustomer = false;
        Assert.True(s.Run.Host.RunUntil(() => s.Out.Any(c => c.Stage == CustomerStage.Leaving) && s.Out.All(c => c.Stage is CustomerStage.Leaving or CustomerStage.Out), 120),
            $"customers {string.Join(", ", s.Out.Select(c => c.Stage))}");
        // One more comes in while the others are still on their way out.
        CustomerController.IsSpawnCustomer = true;
        Assert.True(s.Run.Host.RunUntil(() => s.Out.Any(c => c.Stage == CustomerStage.Leaving) && s.Out.Any(c => c.Stage is CustomerStage.ToStand or CustomerStage.AtStand), 30),
            $"customers {string.Join(", ", s.Out.Select(c => c.Stage))}");
        var broken = s.Run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error).Count(m => m.Contains("gave up its visit"));
        Assert.True(broken >= 1);
        Assert.Equal(broken, StaticProporties.SadCustomerCount);

        // Night: those already leaving are not counted again.
        var walking = s.Out.Count(c => c.Stage == CustomerStage.Leaving);
        var others = s.Out.Count(c => c.Stage != CustomerStage.Leaving);
        Assert.True(walking >= 1);
        NightDayCycle.CurrentState = DayState.NightStart;
        Assert.True(s.Run.Host.RunUntil(() => s.Customers.ActiveCustomerCount == 0, 60), $"customers {string.Join(", ", s.Out.Select(c => c.Stage))}");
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

/// <summary>Where customers are sent, they can get to: no spot of the layout lies out of reach.</summary>
public class CustomerReachTests
{
    [Fact]
    public void Every_stands_waiting_spots_every_queue_place_and_every_place_on_the_way_out_can_be_walked_to_from_the_entry_with_everything_bought()
    {
        var data = DefaultGameDataCreator.Create();
        foreach (var o in data.ObjectDatas) o.isOpened = true;
        data.WheatSpawnerCount = 2;
        data.BeetSpawnerCount = 6;
        data.LemonSpawnerCount = 2;
        using var s = new Scene(data);
        var grid = Hearth.Navigation.NavigationSystem.Of(s.Run.Game.World).Grid!;
        var entry = GameLayout.CustomerEntry * GameSceneBuilder.WorldScale;
        var corners = new List<System.Numerics.Vector3>();
        var spots = s.Stands.SelectMany(st => st.queuePosition.Select(q => ($"{st.Name} spot", q.Position)))
            .Concat(s.Desk.transforms.Select(t => ("queue place", t.Position)))
            .Append(("exit", GameLayout.CustomerExit * GameSceneBuilder.WorldScale))
            .Concat(GameLayout.CustomerLeaveSpots.Select(p => ("place on the way out", p * GameSceneBuilder.WorldScale)));
        Assert.All(spots, spot =>
        {
            Assert.Equal(Hearth.Navigation.NavPathStatus.Complete, grid.FindPath(entry, spot.Item2, corners));
            // Snapped no further than a customer counts as there.
            var end = corners[^1];
            Assert.True(System.Numerics.Vector2.Distance(new(end.X, end.Z), new(spot.Item2.X, spot.Item2.Z)) <= NPCMovement.ArriveDistance,
                $"{spot.Item1} at {spot.Item2} is reached only at {end}");
        });
        Assert.Equal(8, s.Stands.Count); // every stand of the layout was looked at
    }
}
