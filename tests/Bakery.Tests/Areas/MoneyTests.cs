/*
 * Follows money from a sale's bundles on the pile, through the player's pick-up, to the wallet,
 * its label, the save and the analytics event. The small tests use a bare rig or call the price
 * table directly, while the pile and start-money tests run the bakery frame by frame and steer the
 * player with the pilot. Wallet, slot index and daily cash are read from static members, so exact
 * totals depend on a fresh world having set them. Saves are written to the temp folder before the
 * run that reads them is created.
 */
using System.ComponentModel;
using System.Numerics;
using Bakery.Scenes;
using Core;
using DataModels;
using Extensions;
using MoneySystem;
using StackSystem;

namespace Bakery.Tests.Areas;

/// <summary>The wallet, the pile beside the desk and the start money, through the real bakery.</summary>
public class MoneyTests
{
    /// <summary>
    /// The pair 6.5 and 7.5 tells half-to-even from half-up, which would show 7 for 6.5. 7.6
    /// separates the two outputs: the label rounds it to 8, while the save drops the fraction and
    /// keeps 7.
    /// </summary>
    [Theory]
    [InlineData(7.6f, "8", 7)]
    [InlineData(6.5f, "6", 6)]
    [InlineData(7.5f, "8", 7)]
    [InlineData(0.4f, "0", 0)]
    public void The_wallet_label_rounds_halves_to_even_and_the_save_keeps_whole_coins(float amount, string shown, int saved)
    {
        using var rig = new AreaRig();
        rig.Money.ChangeMoney(amount);
        Assert.Equal(amount, MoneyManager.coin, 4);
        Assert.Equal(shown, rig.Money.coinText!.Text);
        Assert.Equal(saved, rig.T.Data.money);
    }

    /// <summary>
    /// 3 - 5 would leave -2. Both the wallet and the saved amount must be exactly zero, so the
    /// overdraft is dropped and not carried as a debt.
    /// </summary>
    [Fact]
    public void Spending_more_than_the_wallet_stops_it_at_zero()
    {
        using var rig = new AreaRig();
        rig.Money.ChangeMoney(3f);
        rig.Money.ChangeMoney(-5f);
        Assert.Equal(0f, MoneyManager.coin);
        Assert.Equal(0, rig.T.Data.money);
    }

    [Theory]
    [InlineData(ItemType.Cake, 6)]
    [InlineData(ItemType.Eclair, 4)]
    [InlineData(ItemType.SpongeCake, 3)]
    [InlineData(ItemType.Wheat, 1)]
    [InlineData(ItemType.Donut, 5)]
    [InlineData(ItemType.CheeseCake, 4)]
    [InlineData(ItemType.Lemonade, 4)]
    [InlineData(ItemType.MilkyDessert, 4)]
    public void Each_sold_kind_is_worth_its_bundles(ItemType kind, int price) => Assert.Equal(price, DefaultItemPriceProvider.GetPrice(kind));

    /// <summary>
    /// Cream and Money are declared kinds without a price. 99 matches no declared kind, so its text
    /// is the bare number, and that is what the message must end with.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Cream, "Cream")]
    [InlineData(ItemType.Money, "Money")]
    [InlineData((ItemType)99, "99")]
    public void Kinds_nobody_sells_have_no_price(ItemType kind, string named)
    {
        // Throws accepts only this exact exception type; a derived or more general one fails the
        // test.
        var e = Assert.Throws<InvalidEnumArgumentException>(() => DefaultItemPriceProvider.GetPrice(kind));
        Assert.Equal("Error: invalid argument when getting the price for " + named, e.Message);
    }

    /// <summary>
    /// A new game's save with object 0, the desk, already bought, which brings the pile beside it
    /// into play. Tests that expect exactly 10 coins after a pick-up also rely on this save
    /// starting with an empty wallet.
    /// </summary>
    private static GameData DeskOpen()
    {
        var data = DefaultGameDataCreator.Create();
        data.ObjectDatas[0].isOpened = true;
        return data;
    }

    [Fact]
    public void A_sale_piles_bundles_and_standing_at_the_pile_turns_them_into_coins()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, DeskOpen());
        using var run = new GameRun(dir.Path);
        var analytics = new RecordingAnalytics();
        // Set before the wait, so that events sent while the scene comes up reach the recorder
        // too.
        run.Game.World.Services.Set<IEventAnalyticsAdapter>(analytics);
        run.WaitForGameScene();
        var w = run.Game.World;
        var money = MoneyManager.Instance;
        var pile = w.FindObjectsOfType<MoneyAnimator>().Single();

        // A cake: 6 bundles, 50 ms apart; then a wheat: 1 more, on slot 6.
        money.CreateMoney(DefaultItemPriceProvider.GetPrice(ItemType.Cake), pile.Transform.Position + new Vector3(0, 0, -3));
        // 0.12 s spans two 50 ms gaps, so about three bundles are out. The range allows one either
        // way for frame timing, yet still fails if all six appear together.
        run.Host.StepSeconds(0.12);
        Assert.InRange(money.MoneyStackCount, 2, 4);
        // The sixth bundle is due 250 ms after the first, so half a second finishes this sale
        // before the next four are added, making 6 + 4 = 10.
        run.Host.StepSeconds(0.5);
        money.CreateMoney(4, pile.Transform.Position);
        run.Host.StepSeconds(1);
        Assert.Equal(10, money.MoneyStackCount);
        Assert.Equal(10, AnimatedMoneyPlacer.Index);
        // The day's cash already stands at 10 here, before the player has picked up anything: it
        // counts at the sale, not at the pick-up.
        Assert.Equal(10f, StaticProporties.DailyCashAmount);
        // The ninth bundle lies on the first ground slot, one layer up.
        var bundles = money.MoneyStack.Reverse().ToArray();
        // The stack lists its newest bundle first, so the reversed array starts with the oldest.
        // With eight slots to a layer, index 8 gives layer 1, slot 0: the same X as index 0, but
        // higher.
        Assert.Equal(bundles[0].Transform.LocalPosition.X, bundles[8].Transform.LocalPosition.X, 3);
        Assert.True(bundles[8].Transform.LocalPosition.Y > bundles[0].Transform.LocalPosition.Y + 0.1f);
        var firstPlace = bundles[0].Transform.LocalPosition;

        var player = w.FindObjectsOfType<PlayerStack>().Single();
        var pilot = player.GetComponent<Pilot>()!;
        // A stand-in for the window's camera, so the cash labels have a screen to fly across.
        Hearth.UI.UiSystem.Of(w).Projection = _ => new Vector2(640, 360);
        var labels = w.FindObjectsOfType<ObjectPools.CashUIPool>().Single();
        var shown = new HashSet<Hearth.Scenes.SceneObject>();
        // Returns false on purpose. In the first wait that lets the pile check decide, and in the
        // second it keeps the frames running for the full two seconds. The set holds objects, not
        // flights, so a label used twice would count once.
        bool Watch()
        {
            foreach (var c in labels.parent!.Children) if (c.SceneObject.ActiveSelf) shown.Add(c.SceneObject);
            return false;
        }
        pilot.GoTo(pile.Transform.Position);
        Assert.True(run.Host.RunUntil(() => Watch() || money.MoneyStackCount == 0, 20), $"pile {money.MoneyStackCount}");
        run.Host.RunUntil(Watch, 2); // the last bundles and labels still fly
        // Every fourth bundle sends a label to the wallet, after the 4th and the 8th, and the last sends the rest.
        Assert.Equal(3, shown.Count);
        Assert.All(labels.parent!.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.Equal(10f, MoneyManager.coin, 3);
        Assert.Equal("10", money.coinText!.Text);
        // Emptying the pile must bring the slot index back to 0; the sale at the end checks the
        // result by landing on the remembered first place.
        Assert.Equal(0, AnimatedMoneyPlacer.Index);

        pilot.GoTo(pile.Transform.Position + new Vector3(0, 0, 6));
        Assert.True(run.Host.RunUntil(() => analytics.Events.Any(e => e.Name == "transfer_money"), 10));
        // Comparing the whole filtered list also proves that the visit was reported once, not once
        // per bundle or per label.
        Assert.Equal(["transfer_money total_money_in_stack=10 transfer_money=10 remaining_money_in_stack=0"], analytics.Lines().Where(l => l.StartsWith("transfer_money", StringComparison.Ordinal)));
        // Selling again fills the pile from its first place.
        money.CreateMoney(1, pile.Transform.Position);
        run.Host.StepSeconds(1);
        Assert.Equal(firstPlace, money.MoneyStack.Peek().Transform.LocalPosition);
    }

    [Fact]
    public void The_wallet_label_counts_coins_as_their_flying_coin_reaches_it_while_the_wallet_has_them_at_once()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, DeskOpen());
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var money = MoneyManager.Instance;
        var pile = w.FindObjectsOfType<MoneyAnimator>().Single();
        money.CreateMoney(10, pile.Transform.Position);
        run.Host.StepSeconds(1);
        Assert.Equal(10, money.MoneyStackCount);
        Hearth.UI.UiSystem.Of(w).Projection = _ => new Vector2(640, 360);
        var labels = w.FindObjectsOfType<ObjectPools.CashUIPool>().Single();
        // A pooled coin is active only while it flies, so the active children of the pool's parent
        // are the coins in the air.
        int Flying() => labels.parent!.Children.Count(c => c.SceneObject.ActiveSelf);

        var pilot = w.FindObjectsOfType<Pilot>().Single();
        pilot.GoTo(pile.Transform.Position);
        // Frame by frame: what the wallet holds, what its label says, and how many coins are flying to it.
        var seen = new List<(double Wallet, long Label, int Flying)>();
        for (var f = 0; f < 60 * 6; f++)
        {
            run.Host.StepFrame();
            seen.Add((MoneyManager.coin, long.Parse(money.coinText!.Text, System.Globalization.CultureInfo.InvariantCulture), Flying()));
        }
        Assert.Equal(10f, MoneyManager.coin, 3);
        Assert.Equal("10", money.coinText!.Text);
        Assert.Equal(0f, money.CoinsInFlight);

        // The wallet had the first four before the label showed any: they were still flying in.
        var fourInWallet = seen.FindIndex(s => s.Wallet >= 4f);
        // FindIndex gives -1 when no frame matches, so this must hold before the index is used.
        Assert.True(fourInWallet >= 0);
        Assert.Equal(0, seen[fourInWallet].Label);
        Assert.True(seen[fourInWallet].Flying > 0);
        for (var i = 1; i < seen.Count; i++)
        {
            var (before, now) = (seen[i - 1], seen[i]);
            Assert.True(now.Label >= before.Label, $"frame {i}: the label went back from {before.Label} to {now.Label}");
            // The wallet is fractional and the label whole, so a small tolerance keeps float error
            // from failing an equal pair.
            Assert.True(now.Label <= now.Wallet + 1e-3f, $"frame {i}: the label shows {now.Label}, more than the wallet's {now.Wallet}");
            // The label moves only as a flying coin lands on it: 4, 8, then the last 2.
            if (now.Label != before.Label)
            {
                // A landing shows as a drop in the number of active coins. A coin taking off in
                // that same frame would hide the drop, so this needs launches and landings on
                // different frames.
                Assert.True(now.Flying < before.Flying, $"frame {i}: the label counted up to {now.Label} with no coin arriving");
                Assert.Contains(now.Label, new long[] { 4, 8, 10 });
            }
        }
    }

    /// <summary>
    /// Shown coins are the wallet less those in flight, floored at zero. Third row: 2 + 6 - 4
    /// leaves 4 in the wallet with 6 flying, so 4 - 6 shows 0; once the 6 land, all 4 show.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 4f }, 0f, 0f, 4f)]     // received, still flying: the label waits, then counts them
    [InlineData(new float[] { 4f, -1f }, 0f, 0f, 3f)] // spent before they arrive: the label never drops below nothing
    [InlineData(new float[] { 6f, -4f }, 2f, 0f, 4f)] // 2 shown, 6 flying, 4 spent: the 4 left show once the coins land
    public void The_label_leaves_out_the_coins_in_flight_and_never_shows_less_than_nothing(float[] changes, float shownBefore, float shownAfterChanges, float shownAfterArrival)
    {
        using var run = GameRun.Opened();
        var money = MoneyManager.Instance;
        money.ChangeMoney(shownBefore);
        Assert.Equal(shownBefore, money.ShownCoins);
        var flying = 0f;
        foreach (var c in changes)
        {
            if (c > 0f)
            {
                // Receiving raises the wallet and the coins in flight together, whereas a plain
                // change touches only the wallet. The sum kept here is later landed in one go.
                money.ReceiveMoney(c);
                flying += c;
            }
            else money.ChangeMoney(c);
        }
        Assert.Equal(shownAfterChanges, money.ShownCoins, 3);
        money.CoinsArrived(flying);
        Assert.Equal(shownAfterArrival, money.ShownCoins, 3);
        Assert.Equal(MoneyManager.coin, money.ShownCoins, 3);
        Assert.Equal(shownAfterArrival.ToString(System.Globalization.CultureInfo.InvariantCulture), money.coinText!.Text);
    }

    [Fact]
    public void A_quick_step_out_of_the_pile_and_back_in_reports_every_bundle_the_visit_took()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, DeskOpen());
        using var run = new GameRun(dir.Path);
        var analytics = new RecordingAnalytics();
        run.Game.World.Services.Set<IEventAnalyticsAdapter>(analytics);
        run.WaitForGameScene();
        var w = run.Game.World;
        var money = MoneyManager.Instance;
        var pile = w.FindObjectsOfType<MoneyAnimator>().Single();
        var player = w.FindObjectsOfType<PlayerStack>().Single();
        var pilot = player.GetComponent<Pilot>()!;

        money.CreateMoney(4, pile.Transform.Position);
        run.Host.StepSeconds(0.5);
        pilot.GoTo(pile.Transform.Position);
        Assert.True(run.Host.RunUntil(() => money.MoneyStackCount == 0, 20));
        // The pile is empty, so the collection waits; a step out and straight back in, within that wait.
        pilot.Stop();
        run.Host.StepSeconds(0.05);
        var inside = player.Transform.Position;
        // The player is moved directly because walking out and back would outlast the short wait.
        // The pilot was stopped first so that it does not steer against the move.
        player.Transform.Position = inside + new Vector3(0, 0, 8);
        run.Host.StepSeconds(0.06);
        Assert.False(pile.IsPlayerInRange);
        player.Transform.Position = inside;
        run.Host.StepSeconds(0.06);
        Assert.True(pile.IsPlayerInRange);
        // More sales while the player stands there: those bundles are taken too.
        money.CreateMoney(6, pile.Transform.Position);
        // The pile can be empty before the last coins are counted, so both conditions are needed.
        Assert.True(run.Host.RunUntil(() => money.MoneyStackCount == 0 && MoneyManager.coin >= 10f - 1e-3f, 20), $"pile {money.MoneyStackCount}, wallet {MoneyManager.coin}");
        pilot.GoTo(pile.Transform.Position + new Vector3(0, 0, 6));
        Assert.True(run.Host.RunUntil(() => analytics.Events.Any(e => e.Name == "transfer_money"), 10));
        // One event with 4 + 6 = 10 shows that the brief exit neither split the visit in two nor
        // lost the first four bundles.
        Assert.Equal(["transfer_money total_money_in_stack=10 transfer_money=10 remaining_money_in_stack=0"], analytics.Lines().Where(l => l.StartsWith("transfer_money", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_game_picks_up_its_start_money_once_and_a_restart_does_not_offer_it_again()
    {
        using var dir = new TempDir();
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameScene();
            var w = run.Game.World;
            var start = w.FindObjectsOfType<StartGame>().Single();
            var pilot = w.FindObjectsOfType<Pilot>().Single();
            pilot.GoTo(start.Transform.Position);
            Assert.True(run.Host.RunUntil(() => start.IsPicked, 20));
            // Out and straight back in while the bundles fly: nothing more.
            pilot.GoTo(start.Transform.Position + new Vector3(0, 0, 4));
            run.Host.StepSeconds(0.2);
            pilot.GoTo(start.Transform.Position);
            Assert.True(run.Host.RunUntil(() => !start.SceneObject.ActiveSelf, 5));
            run.Host.StepSeconds(1);
            // A second payout on re-entry would push the wallet above this product.
            Assert.Equal(MoneyBuilder.StartBundles * StartGame.CoinsPerBundle, MoneyManager.coin, 3);
            Assert.True(MoneyManager.coin >= 10f, "the start money must buy the desk, the wheat stand and the first plot");
            // Compares coins with the number of bundles, which holds while a bundle is worth one
            // coin; the save check and the restart below lean on the same thing.
            Assert.Equal(MoneyBuilder.StartBundles.ToString(System.Globalization.CultureInfo.InvariantCulture), MoneyManager.Instance.coinText!.Text);
            // The save is written some time after the change, so the file is polled, with or
            // without a space after the colon. The failure text is built even when the check
            // passes, so the file must hold at least 200 characters.
            Assert.True(run.Host.RunUntil(() => File.ReadAllText(run.SavePath).Contains($"\"money\": {MoneyBuilder.StartBundles}") || File.ReadAllText(run.SavePath).Contains($"\"money\":{MoneyBuilder.StartBundles}"), 5), File.ReadAllText(run.SavePath)[..200]);
        }
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameScene();
            // Inactive objects are searched too, so the pick-up must be absent after a restart,
            // not merely hidden.
            Assert.Empty(run.Game.World.FindObjectsOfType<StartGame>(includeInactive: true));
            Assert.Equal(MoneyBuilder.StartBundles, MoneyManager.coin);
        }
    }
}
