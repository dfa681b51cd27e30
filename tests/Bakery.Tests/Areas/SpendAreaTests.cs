/*
 * Exercises the paying area on its own in an AreaRig scene, with OnEnter and OnExit called by
 * hand. While entered and not moving, an area moves portions from the static wallet
 * MoneyManager.coin into its own debt, one every 50 ms, which is five rig steps. What is still
 * owed is mirrored in the save entry of the area's id, and Completions counts how often the price
 * was met. The tests set the wallet after building the rig, then step and compare wallet, debt and
 * save.
 */
using Movement;
using MoneySystem;

namespace Bakery.Tests.Areas;

/// <summary>Paying into an area in portions: limits, progress kept, completion exactly once.</summary>
public class SpendAreaTests
{
    /// <summary>
    /// Both numbers serve as the area's id and as the index of its entry in ObjectDatas.
    /// </summary>
    private const int Desk = 0; // price 4
    private const int SpongeStation = 4; // price 20

    /// <summary>
    /// In the last row wallet and debt reach zero with the same portion. That has to count as a
    /// completion, not as a wallet that ran dry.
    /// </summary>
    [Theory]
    // wallet, steps of 50 ms standing, expected wallet, expected owed, completions
    [InlineData(50f, 25, 30f, 20f, 1)] // 20 portions of 1, then done (owed back at the full price)
    [InlineData(7.5f, 25, 0f, 12.5f, 0)] // 1 a portion down to 0.5, then 0.5; 12.5 owed
    [InlineData(20f, 25, 0f, 20f, 1)]
    public void A_twenty_coin_area_takes_one_coin_a_step_and_never_more_than_the_wallet(float wallet, int steps, float walletAfter, float owed, int completions)
    {
        using var rig = new AreaRig(d => d.money = 0);
        MoneyManager.coin = wallet;
        var area = rig.Area(SpongeStation);
        MovementProvider.isMoving = false;
        area.OnEnter();
        rig.Steps(5);
        // The first portion may fall at the start or at the end of the 50 ms, so one or two are
        // accepted; the odd thousandth absorbs float error.
        Assert.InRange(MoneyManager.coin, wallet - 2.001f, wallet - 0.999f); // one or two portions in 50 ms
        // 25 portions' time is five more than the 20 needed, so paying past the price would show
        // in the wallet.
        rig.Steps(steps * 5);
        Assert.Equal(walletAfter, MoneyManager.coin, 3);
        Assert.Equal(owed, area.RemainingCost, 3);
        Assert.Equal(completions, area.Completions);
        var saved = rig.T.Data.ObjectDatas[SpongeStation].remainingValue;
        // After completion the two differ: the area owes its full 20 again while the save holds 0.
        // Until then they are equal.
        Assert.Equal(completions == 1 ? 0f : owed, saved, 3);
        // Completed: staying inside pays nothing more, and leaving and coming back neither.
        area.OnExit();
        rig.Steps(10);
        area.OnEnter();
        rig.Steps(40);
        Assert.Equal(walletAfter, MoneyManager.coin, 3);
        Assert.Equal(completions, area.Completions);
    }

    [Fact]
    public void The_label_shows_what_is_owed_rounded_up_and_a_half_paid_area_continues_where_it_stopped()
    {
        // The save is changed before the area is made, so the area starts at the stored 12.5
        // instead of its price of 20.
        using var rig = new AreaRig(d => d.ObjectDatas[SpongeStation].remainingValue = 12.5f);
        var label = new Hearth.UI.UiLabel();
        var area = rig.Area(SpongeStation);
        Assert.Equal(12.5f, area.RemainingCost);
        area.costText = rig.T.World.CreateObject("Label").AddComponent(label);
        MoneyManager.coin = 3f;
        area.OnEnter();
        rig.Steps(30);
        Assert.Equal(9.5f, area.RemainingCost, 3);
        // 12.5 - 3 leaves 9.5. The label rounds up, so the player is not shown less than is due,
        // while debt and save keep the half.
        Assert.Equal("10", label.Text);
        Assert.Equal(9.5f, rig.T.Data.ObjectDatas[SpongeStation].remainingValue, 3);
    }

    [Fact]
    public void Standing_while_moving_pays_nothing_and_an_empty_wallet_pays_nothing_until_the_next_visit()
    {
        using var rig = new AreaRig();
        var area = rig.Area(Desk);
        MoneyManager.coin = 2f;
        MovementProvider.isMoving = true;
        area.OnEnter();
        rig.Steps(30);
        Assert.Equal(2f, MoneyManager.coin);
        // No new OnEnter is needed here: the visit goes on while the player moves, and payment
        // begins as soon as the player stands still.
        MovementProvider.isMoving = false;
        rig.Steps(70);
        Assert.Equal(0f, MoneyManager.coin, 4);
        Assert.Equal(2f, area.RemainingCost, 3);

        // Money arrives while standing there: nothing is paid until the player leaves and comes back.
        MoneyManager.Instance.ChangeMoney(5f);
        rig.Steps(30);
        Assert.Equal(5f, MoneyManager.coin, 4);
        area.OnExit();
        rig.Steps(2);
        area.OnEnter();
        rig.Steps(70);
        // Owed were 2 of the desk's 4, so 5 - 2 = 3 remain and the area completes.
        Assert.Equal(3f, MoneyManager.coin, 3);
        Assert.Equal(1, area.Completions);
    }

    [Fact]
    public void Leaving_and_coming_back_at_any_moment_of_a_step_neither_makes_nor_loses_money()
    {
        // 10 ms frames: a 50 ms step has five moments to leave at and five to come back at.
        for (var leaveAt = 0; leaveAt < 5; leaveAt++)
        for (var backAfter = 0; backAfter <= 5; backAfter++)
        {
            using var rig = new AreaRig();
            // Not a whole number of coins, so the last portion is a partial one, and below the
            // price of 20, so the area never completes.
            const float start = 3.3f;
            MoneyManager.coin = start;
            var area = rig.Area(SpongeStation);
            MovementProvider.isMoving = false;
            var paid = 0f;
            // The rule checked after every single frame: wallet plus paid equals the start amount,
            // and neither the wallet nor the debt leaves its range. The paid sum is declared
            // outside so that the final checks can read it.
            void Check()
            {
                paid = area.cost - area.RemainingCost;
                Assert.True(MoneyManager.coin >= 0f, $"wallet {MoneyManager.coin}");
                Assert.True(area.RemainingCost >= 0f && area.RemainingCost <= area.cost);
                Assert.Equal(start, MoneyManager.coin + paid, 4);
            }
            area.OnEnter();
            for (var i = 0; i < 5 + leaveAt; i++) { rig.Steps(1); Check(); }
            area.OnExit();
            // With backAfter at 0 the player is back within the same frame.
            for (var i = 0; i < backAfter; i++) { rig.Steps(1); Check(); }
            area.OnEnter();
            for (var i = 0; i < 60; i++) { rig.Steps(1); Check(); }
            Assert.Equal(0f, MoneyManager.coin, 4);
            Assert.Equal(start, paid, 4);
            Assert.Equal(0, area.Completions);
        }
    }

    /// <summary>
    /// Four portions of 1 coin, with an exit and a re-entry after every frame, so one of them falls
    /// right behind the completing portion. A second completion would leave 2 coins instead of 6.
    /// </summary>
    [Fact]
    public void A_re_entry_while_the_last_portion_completes_opens_the_area_once()
    {
        using var rig = new AreaRig();
        MoneyManager.coin = 10f;
        var area = rig.Area(Desk, interactCount: 4);
        area.OnEnter();
        for (var i = 0; i < 40; i++)
        {
            rig.Steps(1);
            area.OnExit();
            area.OnEnter();
        }
        Assert.Equal(1, area.Completions);
        Assert.Equal(6f, MoneyManager.coin, 4);
    }

    /// <summary>
    /// A count below 1 is replaced by 1 and logged as an error, so the whole price of 4 goes in a
    /// single portion.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void An_area_of_fewer_than_one_step_is_refused_and_pays_in_one(int count)
    {
        using var rig = new AreaRig();
        MoneyManager.coin = 10f;
        var area = rig.Area(Desk, interactCount: count);
        Assert.Equal(1, area.interactCount);
        Assert.Contains(rig.T.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error), m => m.Contains("interactCount", StringComparison.Ordinal));
        area.OnEnter();
        rig.Steps(10);
        Assert.Equal(6f, MoneyManager.coin, 4);
        Assert.Equal(1, area.Completions);
    }
}
