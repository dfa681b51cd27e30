using Movement;
using MoneySystem;

namespace Bakery.Tests.Areas;

/// <summary>The wallet is exact over the whole range the save holds: paying from a huge wallet costs what it costs, and a full wallet stays full.</summary>
public class WalletRangeTests
{
    private const int SpongeStation = 4; // price 20, paid in 20 portions

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue - 7)]
    [InlineData(16_777_217)] // the first whole number a float cannot hold
    [InlineData(100_000_001)]
    public void A_large_wallet_pays_an_unlock_coin_for_coin(int wallet)
    {
        using var rig = new AreaRig(d => d.money = wallet);
        Assert.Equal(wallet, MoneyManager.coin);
        var area = rig.Area(SpongeStation);
        MovementProvider.isMoving = false;
        area.OnEnter();
        Assert.True(rig.T.Host.RunUntil(() => area.Completions == 1, 5));
        Assert.Equal((double)wallet - 20, MoneyManager.coin);
        Assert.Equal(wallet - 20, rig.T.Data.money);
    }

    [Fact]
    public void A_full_wallet_keeps_what_the_save_can_hold_and_says_so_once()
    {
        using var rig = new AreaRig(d => d.money = int.MaxValue - 1);
        for (var i = 0; i < 5; i++) rig.Money.ChangeMoney(1);
        Assert.Equal((double)int.MaxValue, MoneyManager.coin);
        Assert.Equal(int.MaxValue, rig.T.Data.money);
        Assert.Single(rig.T.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Warning), m => m.Contains("wallet is full", StringComparison.Ordinal));
        // And spending from it is exact again.
        rig.Money.ChangeMoney(-3);
        Assert.Equal(int.MaxValue - 3, rig.T.Data.money);
    }
}
