/*
 * Plays the unlock, hiring, buying and repair areas in the complete game. Open prepares a save,
 * which must be written to the folder before Start builds the run; the pilot then walks the player
 * onto a pad, and the test steps the host until the save or the area shows the result. Steering
 * only sets a goal, so nothing moves until the host runs. Restart tests dispose the first run and
 * start a second on the same folder. Analytics lines are filtered by their beginning or by the
 * area's name, because the recorder keeps everything it is sent.
 */
using System.Numerics;
using Areas;
using Bakery.Layout;
using Bakery.Scenes;
using Core;
using DataModels;
using MoneySystem;

namespace Bakery.Tests.Areas;

/// <summary>The concrete unlock areas in the real bakery: the pilot stands on them with a prepared save.</summary>
public class UnlockAreaTests
{
    /// <summary>
    /// Opens objects 0 to upTo inclusive, so -1 leaves all of them closed. The wheat plot count is
    /// kept in step: from object 2 on, the save must also say that one plot exists.
    /// </summary>
    private static GameData Open(int upTo, int money)
    {
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= upTo; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = upTo >= 2 ? 1 : 0;
        data.money = money;
        return data;
    }

    /// <summary>
    /// The adapter goes in before the scene is waited for, so it is there from the first event.
    /// When a caller passes its own adapter, the returned recorder stays empty. The caller must
    /// dispose the run.
    /// </summary>
    private static (GameRun Run, Pilot Pilot, RecordingAnalytics Analytics) Start(string dir, IEventAnalyticsAdapter? adapter = null)
    {
        var run = new GameRun(dir);
        var analytics = new RecordingAnalytics();
        run.Game.World.Services.Set(adapter ?? analytics);
        run.WaitForGameScene();
        return (run, run.Game.World.FindObjectsOfType<Pilot>().Single(), analytics);
    }

    /// <summary>
    /// Sets the goal and returns at once; the caller has to run the host until the player gets
    /// there.
    /// </summary>
    private static void StandOn(GameRun run, Pilot pilot, Hearth.Scenes.SceneObject pad) => pilot.GoTo(UnlockPlayTests.PadCentre(pad));

    /// <summary>
    /// Ends a visit and waits for it: the player walks back to the start place, whose layout
    /// coordinates are scaled to world units. Progress reports and a fresh visit both depend on the
    /// player having left.
    /// </summary>
    private static void Away(GameRun run, Pilot pilot)
    {
        pilot.GoTo(GameLayout.PlayerStart * GameSceneBuilder.WorldScale);
        Assert.True(run.Host.RunUntil(() => pilot.HasArrived, 20));
    }

    [Fact]
    public void A_half_paid_area_keeps_its_progress_across_a_restart_and_completes_once_when_paid_up()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, Open(2, 6)); // the sponge cake stand (3) costs 10
        var (run, pilot, analytics) = Start(dir.Path);
        using (run)
        {
            var area = run.Game.World.FindObjectsOfType<OpenArea>().Single(a => a.id == 3);
            StandOn(run, pilot, area.SceneObject);
            Assert.True(run.Host.RunUntil(() => MoneyManager.coin <= 0f, 20));
            run.Host.StepSeconds(0.5);
            // 6 of the 10 coins are in, so 4 are owed. The extra half second before this shows
            // that nothing more happens on an empty wallet.
            Assert.Equal(4f, area.RemainingCost, 3);
            Away(run, pilot);
            // The progress line appears after the player has left, with the state at the end of
            // the visit.
            Assert.Equal(["stand_unlock_progress stand_id=SpongeCake Stand remaining_unlock_money=4 money_in_wallet=0"],
                analytics.Lines().Where(l => l.Contains("SpongeCake Stand", StringComparison.Ordinal)));
            run.Host.StepSeconds(1.5);
        }
        // Read after the first run is disposed, so the progress has to be on disk by then.
        var saved = Tinlark.Scripts.Core.Files.SaveJson.Deserialize<GameData>(File.ReadAllText(Path.Combine(dir.Path, SaveManager.SaveFileName)));
        Assert.Equal(4f, saved.ObjectDatas[3].remainingValue, 3);
        // Only the wallet is changed; the stored debt of 4 is what the second run must pick up.
        saved.money = 9;
        GameRun.WriteSave(dir.Path, saved);
        var (run2, pilot2, analytics2) = Start(dir.Path);
        using (run2)
        {
            var area = run2.Game.World.FindObjectsOfType<OpenArea>().Single(a => a.id == 3);
            Assert.Equal(4f, area.RemainingCost, 3);
            // The bar shows the paid share: (10 - 4) / 10 = 0.6.
            Assert.Equal(0.6f, area.slider!.FillAmount, 3);
            Assert.Equal("4", area.costText!.Text);
            StandOn(run2, pilot2, area.SceneObject);
            Assert.True(run2.Host.RunUntil(() => SaveManager.Instance.gameData!.ObjectDatas[3].isOpened, 20));
            // Two seconds more on the pad would reveal a second completion or an overpayment. The
            // wallet should stay at 9 - 4 = 5.
            run2.Host.StepSeconds(2);
            Assert.Equal(5f, MoneyManager.coin, 3);
            // The space at the end of the prefix keeps stand_unlock_progress lines out, so exactly
            // one unlock is expected.
            Assert.Equal(["stand_unlock stand_id=SpongeCake Stand stand_unlock_progress_count=1"],
                analytics2.Lines().Where(l => l.StartsWith("stand_unlock ", StringComparison.Ordinal)));
            // The station next in line is offered, and only it.
            Assert.True(run2.Game.World.FindObjectsOfType<OpenArea>().Single(a => a.id == 4).SceneObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Buying_zone_two_sinks_its_wall_opens_the_way_and_stays_open_after_a_restart()
    {
        using var dir = new TempDir();
        // Objects 0 to 12 are open, which makes the zone, object 13, next in line. Its price takes
        // the wallet from 100 to 5.
        GameRun.WriteSave(dir.Path, Open(12, 100));
        // Six layout units beyond the wall, scaled to the world.
        var inZone2 = new Vector3((GameLayout.WallX + 6f) * GameSceneBuilder.WorldScale, 0, -2.6f * GameSceneBuilder.WorldScale);
        var (run, pilot, analytics) = Start(dir.Path);
        using (run)
        {
            var w = run.Game.World;
            var zone = w.FindObjectsOfType<ZoneArea>().Single();
            var walls = w.FindObjectOfType<ZoneWalls>()!;
            // The hidden objects are listed before buying so that the very same ones can be
            // checked afterwards.
            var welcome = zone.willOpens!.ToList();
            Assert.All(welcome, o => Assert.False(o.ActiveSelf));
            StandOn(run, pilot, zone.SceneObject);
            Assert.True(run.Host.RunUntil(() => zone.IsOpen, 20), $"owed {zone.RemainingCost}");
            Assert.Equal(5f, MoneyManager.coin, 2);
            Assert.False(zone.SceneObject.ActiveSelf);
            // The segments are not gone at the moment of purchase; they get a second to sink and
            // be destroyed.
            run.Host.StepSeconds(1);
            Assert.All(walls.segments, s => Assert.True(s.IsDestroyed));
            Assert.All(welcome, o => Assert.True(o.ActiveSelf));
            Assert.Equal(["zone_unlock zone_id=Open Zone2 zone_unlock_progress_count=1"], analytics.Lines().Where(l => l.StartsWith("zone_unlock ", StringComparison.Ordinal)));
            pilot.GoTo(inZone2);
            // Arriving proves that the way is really passable, which destroyed segments alone
            // would not.
            Assert.True(run.Host.RunUntil(() => pilot.HasArrived, 20), $"stuck at {pilot.Transform.Position}");
            run.Host.StepSeconds(1.5);
        }
        var (run2, pilot2, _) = Start(dir.Path);
        using (run2)
        {
            Assert.True(SaveManager.Instance.gameData!.ObjectDatas[13].isOpened);
            // Checked straight after loading, without extra time: a zone that was already bought
            // starts without its walls.
            Assert.All(run2.Game.World.FindObjectOfType<ZoneWalls>()!.segments, s => Assert.True(s.IsDestroyed));
            pilot2.GoTo(inZone2);
            Assert.True(run2.Host.RunUntil(() => pilot2.HasArrived, 20), $"stuck at {pilot2.Transform.Position}");
        }
    }

    [Fact]
    public void Paying_a_hiring_point_shows_its_helper_and_reports_the_hire()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, Open(4, 0)); // Shalver1 (5) costs 30
        var (run, pilot, analytics) = Start(dir.Path);
        using (run)
        {
            var point = run.Game.World.FindObjectsOfType<OpenWorker>().Single(o => o.id == 5);
            Assert.False(point.worker!.ActiveSelf);
            var area = point.workerArea!;
            // Without money: a visit reports the unchanged price and pays nothing.
            StandOn(run, pilot, area.SceneObject);
            Assert.True(run.Host.RunUntil(() => pilot.HasArrived, 20));
            // A second of standing with nothing to pay; the visit must leave the price at 30.
            run.Host.StepSeconds(1);
            Away(run, pilot);
            // The money comes while the player is away, so the next entry finds a filled wallet.
            // 31.9 - 30 leaves the 1.9 checked at the end.
            MoneyManager.Instance.ChangeMoney(31.9f);
            StandOn(run, pilot, area.SceneObject);
            Assert.True(run.Host.RunUntil(() => point.IsHired, 20));
            Assert.True(point.worker.ActiveSelf);
            // An active worker is not enough: it must also carry a visible figure.
            Assert.NotNull(point.worker.GetComponentInChildren<Bakery.Art.CharacterVisual>());
            // One line per visit: the visit without money reports progress as the player leaves,
            // the paid one reports the unlock. The order in the list is the order of the visits.
            Assert.Equal(
                ["helper_unlock_progress helper_id=Shalver1 remaining_unlock_money=30 money_in_wallet=0", "helper_unlock helper_id=Shalver1 helper_unlock_progress_count=1"],
                analytics.Lines().Where(l => l.StartsWith("helper_", StringComparison.Ordinal)));
            Assert.Equal(1.9f, MoneyManager.coin, 3);
        }
    }

    [Fact]
    public void Past_the_beet_fields_last_plot_the_buy_area_stays_hidden()
    {
        using var dir = new TempDir();
        var data = Open(22, 200);
        data.BeetSpawnerCount = 5; // one plot left, its target (23) is the next object
        data.ObjectDatas[23].isOpened = true;
        GameRun.WriteSave(dir.Path, data);
        var (run, pilot, _) = Start(dir.Path);
        using (run)
        {
            var buy = run.Game.World.FindObjectsOfType<BuySpawnArea>().Single(a => a.id == 16);
            Assert.Equal(115f, buy.cost);
            StandOn(run, pilot, buy.SceneObject);
            // Waits on the stored plot count, the first sign that the purchase went through.
            Assert.True(run.Host.RunUntil(() => SaveManager.Instance.gameData!.BeetSpawnerCount == 6, 20));
            run.Host.StepSeconds(1);
            Assert.False(buy.SceneObject.ActiveSelf);
            // With no further plot to sell, the price and the bar are cleared as well as the pad
            // being hidden.
            Assert.Equal(0f, buy.cost);
            Assert.Equal(0f, buy.slider!.FillAmount);
            // The world must agree with the save: six plots stored, six spawners active. The
            // wallet is down by the price, 200 - 115 = 85.
            Assert.Equal(6, run.Game.World.FindObjectsOfType<ObjectSpawnSystem.BeetSpawner>().Count);
            Assert.Equal(85f, MoneyManager.coin, 2);
        }
    }

    [Fact]
    public void An_analytics_adapter_that_throws_never_stops_an_unlock()
    {
        using var dir = new TempDir();
        // Nothing is open and the wallet holds exactly the desk's price of 4.
        GameRun.WriteSave(dir.Path, Open(-1, 4));
        var (run, pilot, _) = Start(dir.Path, new ThrowingAnalytics());
        using (run)
        {
            var desk = run.Game.World.FindObjectsOfType<OpenArea>().Single(a => a.id == 0);
            StandOn(run, pilot, desk.SceneObject);
            Assert.True(run.Host.RunUntil(() => SaveManager.Instance.gameData!.ObjectDatas[0].isOpened, 20));
            // The next area is still offered, so the exception must not cut short the steps that
            // belong to the unlock.
            Assert.True(run.Game.World.FindObjectsOfType<OpenArea>().Single(a => a.id == 1).SceneObject.ActiveInHierarchy);
            // The failure ends up as a single warning in the log instead of reaching the game.
            Assert.Single(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Warning), m => m.Contains("Analytics", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Walking_across_a_pad_pays_nothing_and_an_empty_wallet_waits_for_the_next_visit()
    {
        using var dir = new TempDir();
        // 3 coins against a price of 4, so one visit cannot finish the desk.
        GameRun.WriteSave(dir.Path, Open(-1, 3));
        var (run, pilot, _) = Start(dir.Path);
        using (run)
        {
            var desk = run.Game.World.FindObjectsOfType<OpenArea>().Single(a => a.id == 0);
            var centre = UnlockPlayTests.PadCentre(desk.SceneObject);
            // Straight across the pad and out the other side without stopping.
            pilot.GoTo(centre + new Vector3(-4f, 0, 0));
            Assert.True(run.Host.RunUntil(() => pilot.HasArrived, 20));
            pilot.GoTo(centre + new Vector3(4f, 0, 0));
            // Makes sure the player really entered the pad on the way; otherwise the unchanged
            // wallet below would prove nothing.
            Assert.True(run.Host.RunUntil(() => desk.InInteract, 20));
            Assert.True(run.Host.RunUntil(() => pilot.HasArrived, 20));
            Assert.False(desk.InInteract);
            Assert.Equal(3f, MoneyManager.coin, 3);

            // Standing still pays the wallet out; money coming in meanwhile waits for the next visit.
            pilot.GoTo(centre);
            // The moment the wallet is empty this visit stops paying, so the 5 coins added next
            // stay untouched although 1 is still owed.
            Assert.True(run.Host.RunUntil(() => MoneyManager.coin <= 0f, 20));
            MoneyManager.Instance.ChangeMoney(5f);
            run.Host.StepSeconds(2);
            Assert.Equal(5f, MoneyManager.coin, 3);
            Assert.Equal(1f, desk.RemainingCost, 3);
            Away(run, pilot);
            pilot.GoTo(centre);
            Assert.True(run.Host.RunUntil(() => SaveManager.Instance.gameData!.ObjectDatas[0].isOpened, 20));
            // The new visit pays the last coin: 5 - 1 = 4.
            Assert.Equal(4f, MoneyManager.coin, 3);
        }
    }

    [Fact]
    public void A_broken_station_is_repaired_by_paying_its_repair_area_every_time_it_breaks()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, Open(4, 10)); // the sponge cake station's repair costs 2
        var (run, pilot, _) = Start(dir.Path);
        using (run)
        {
            // The repair pad is hidden while its station works, so the search has to include
            // inactive objects.
            var repair = run.Game.World.FindObjectsOfType<RepairArea>(includeInactive: true).Single(a => a._currentMachineId == 4);
            var wear = repair._repairAreaController!;
            // Two rounds show that a repair resets both the wear and the debt, so the second break
            // costs the full 2 again.
            for (var time = 1; time <= 2; time++)
            {
                while (!wear.IsBroke) wear.TakeDamage();
                Assert.True(repair.SceneObject.ActiveInHierarchy);
                StandOn(run, pilot, repair.SceneObject);
                Assert.True(run.Host.RunUntil(() => !wear.IsBroke, 20), $"repair {time}: owed {repair.RemainingCost}");
                Assert.False(repair.SceneObject.ActiveSelf);
                // 8 coins are left after the first repair and 6 after the second.
                Assert.Equal(10f - 2f * time, MoneyManager.coin, 3);
                // The player must be off the pad before the next break, so that the following
                // repair begins with a new entry.
                Away(run, pilot);
            }
        }
    }

    /// <summary>
    /// Fails on every event. Passed to Start in place of the recorder, it shows how the game copes
    /// with a broken adapter.
    /// </summary>
    private sealed class ThrowingAnalytics : IEventAnalyticsAdapter
    {
        public void LogEvent(string name, IReadOnlyList<EventParameter> parameters) => throw new IOException("the outbox is full");
    }
}
