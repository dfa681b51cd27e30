/*
 * Plays whole customer visits through the running bakery and checks that items, money and counters
 * still add up afterwards. Shop builds a save, Scene writes it to a temporary folder, starts the
 * game from it and hands out the desk, customer controller, pilot and stands. The tests then steer
 * the player with the pilot and step the host until a condition holds. One test follows a day's
 * sales from stand to wallet, the other forces nightfall on a busy shop. Day and night change only
 * when a test sets the static NightDayCycle.CurrentState, because Scene switches the day cycle
 * object off. Other test classes reuse Scene, Shop and TriggerCentre.
 */
using System.Numerics;
using Bakery.Tests.Areas;
using Core;
using DataModels;
using Hearth.Physics;
using Hearth.Scenes;
using MoneySystem;
using NPCSystem;
using StackSystem;

namespace Bakery.Tests.Npc;

/// <summary>Customers, the desk and the night through the real bakery, the pilot steering the player.</summary>
public class CustomerSceneTests
{
    /// <summary>
    /// Serves both as the index into ObjectDatas and as the Id of the stand in the scene, so the
    /// two must stay equal.
    /// </summary>
    private const int WheatStand = 1;
    private const int SpongeStand = 3;

    /// <summary>A save with the first objects open and the stands among them full.</summary>
    internal static GameData Shop(int lastOpen, params int[] stockedStands)
    {
        // lastOpen is inclusive: Shop(2, WheatStand) opens objects 0, 1 and 2. A stocked stand
        // with an id above lastOpen would get its items but stay closed.
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= lastOpen; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        foreach (var s in stockedStands) data.ObjectDatas[s].ProducedItemCount = WorldObjectCount;
        return data;
    }

    /// <summary>
    /// A full stand, and therefore the fixed total that the sales test balances its wheat against.
    /// </summary>
    private const int WorldObjectCount = Bakery.Scenes.WorldObjectBuilder.StandSlots;

    internal static Vector3 TriggerCentre(Behaviour b)
    {
        // An object may carry solid boxes as well, so only a trigger box counts; with none, First
        // throws. Height is dropped because the result is a walking target on the ground.
        var box = b.SceneObject.GetComponents<BoxCollider>().First(c => c.IsTrigger);
        return box.Transform.TransformPoint(box.Center) with { Y = 0 };
    }

    /// <summary>
    /// A running bakery with the objects that the tests steer and read, looked up once after the
    /// scene is built. It owns both the run and the data folder.
    /// </summary>
    internal sealed class Scene : IDisposable
    {
        private readonly TempDir _dir = new();

        public Scene(GameData data)
        {
            // The save has to be on disk first, since the GameRun constructor already starts the
            // game.
            GameRun.WriteSave(_dir.Path, data);
            Run = new GameRun(_dir.Path);
            Analytics = new RecordingAnalytics();
            // Swapped in before the steps that build the bakery, so events sent from that scene
            // land in the recorder.
            Run.Game.World.Services.Set<IEventAnalyticsAdapter>(Analytics);
            Run.WaitForGameScene();
            var w = Run.Game.World;
            // These tests say when night falls; the shop's own day would end theirs at 90 s.
            w.FindObjectsOfType<NightDayCycle>().Single().SceneObject.SetActive(false);
            // Single doubles as a check: a missing or second desk, controller or pilot fails the
            // test here.
            Desk = w.FindObjectsOfType<Desk>().Single();
            Customers = w.FindObjectsOfType<CustomerController>().Single();
            Pilot = w.FindObjectsOfType<Pilot>().Single();
            Stands = w.FindObjectsOfType<Stand>().ToList();
        }

        public GameRun Run { get; }
        public RecordingAnalytics Analytics { get; }
        public Desk Desk { get; }
        public CustomerController Customers { get; }
        public Pilot Pilot { get; }
        public List<Stand> Stands { get; }
        /// <summary>
        /// The save manager's live tree, which changes as the game runs, not the object passed to
        /// the constructor.
        /// </summary>
        public GameData Data => SaveManager.Instance.gameData!;

        /// <summary>
        /// Includes inactive customers, which are those waiting in the pool; Out narrows this to
        /// the ones on the floor.
        /// </summary>
        public List<NPCController> All => Run.Game.World.FindObjectsOfType<NPCController>(includeInactive: true);
        public IEnumerable<NPCController> Out => All.Where(c => c.SceneObject.ActiveInHierarchy);

        public void Dispose()
        {
            // The game stops before its folder is deleted, so that it no longer works on files in
            // there.
            Run.Dispose();
            _dir.Dispose();
        }
    }

    [Fact]
    public void Customers_take_wheat_queue_and_are_sold_to_one_by_one_while_the_player_stands_at_the_desk()
    {
        using var s = new Scene(Shop(2, WheatStand));
        var w = s.Run.Game.World;
        var stand = s.Stands.Single(x => x.Id == WheatStand);
        var sales = new List<double>();
        var sold = 0;
        // The customer being served is still at the head of the queue with its goods in hand when
        // this event fires, so Peek gives the size of the sale. sales holds times, sold holds
        // items.
        s.Desk.OnMakingSell += () =>
        {
            sales.Add(w.Time.TimeAsDouble);
            sold += s.Desk.GetNpcQueue().Peek().StackObjects.Count;
        };
        var cap = CustomerController.Cap(s.Data);
        // Objects 0 to 2 are open and one of them is a stand, which gives 1 x 4 customers.
        Assert.Equal(4, cap);
        s.Pilot.GoTo(TriggerCentre(s.Desk));
        var most = 0;
        // Stage, icon and counter are sampled on every check of the condition below, because each
        // combination shows only for a while.
        var seen = new HashSet<(CustomerStage, Hearth.Rendering.Mesh?, bool)>();
        Assert.True(s.Run.Host.RunUntil(() =>
        {
            most = Math.Max(most, s.Customers.ActiveCustomerCount);
            foreach (var c in s.Out) seen.Add((c.Stage, c.cloud!.CurrentIcon, c.cloud.IsCounterShown));
            return sales.Count >= 4;
        }, 120), $"sales {sales.Count}, customers {string.Join(", ", s.Out.Select(c => c.Stage))} {string.Join("\n", s.Run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Warning))}");
        Assert.True(s.Desk.IsPlayerAtDesk);
        Assert.InRange(most, 1, cap);
        // Sales are at least 1.5 s apart; the tiny allowance absorbs rounding in the subtracted
        // times.
        for (var i = 1; i < sales.Count; i++) Assert.True(sales[i] - sales[i - 1] >= 1.5 - 1e-6, $"sales {sales[i - 1]:F3} and {sales[i]:F3}");
        Assert.Equal(sales.Count, StaticProporties.HappyCustomerCount);
        // The bubble: the wheat and how many are missing at the stand, the till in the queue, a smile on the way out.
        Assert.Contains((CustomerStage.AtStand, Bakery.Art.ItemModels.Get(ItemType.Wheat), true), seen);
        Assert.Contains((CustomerStage.Queued, Bakery.Art.BubbleModels.DeskIcon(), false), seen);
        Assert.Contains((CustomerStage.Leaving, Bakery.Art.BubbleModels.HappyFace(), false), seen);
        Assert.DoesNotContain(seen, x => x.Item2 == Bakery.Art.BubbleModels.SadFaceIcon());

        // Step away from the desk: no more sales. One bundle of money per wheat sold.
        s.Pilot.GoTo(Bakery.Layout.GameLayout.PlayerStart * Bakery.GameSceneBuilder.WorldScale);
        Assert.True(s.Run.Host.RunUntil(() => !s.Desk.IsPlayerAtDesk, 10));
        s.Run.Host.StepSeconds(1);
        Assert.Equal(sold, MoneyManager.Instance.MoneyStackCount);
        Assert.Equal(Extensions.RepoHelper.Count(stand.Repo), s.Data.ObjectDatas[WheatStand].ProducedItemCount);
        // Customers who have paid are left out, as their wheat is already in sold. Stand, sold and
        // carried together must then give the full stand that the save began with.
        var carried = s.Out.Where(c => !c.isSucced).Sum(c => c.StackObjects.Count);
        Assert.Equal(WorldObjectCount, Extensions.RepoHelper.Count(stand.Repo) + sold + carried);

        // Walking into the pile moves every bundle into the wallet and reports the transfer when the player leaves.
        var before = MoneyManager.coin;
        var animator = w.FindObjectsOfType<MoneyAnimator>().Single();
        s.Pilot.GoTo(TriggerCentre(animator));
        Assert.True(s.Run.Host.RunUntil(() => MoneyManager.Instance.MoneyStackCount == 0, 20), $"pile {MoneyManager.Instance.MoneyStackCount}");
        s.Run.Host.StepSeconds(1);
        // Each bundle is worth one coin here, so the wallet grows by the number of items sold,
        // compared to three decimals.
        Assert.Equal(before + sold, MoneyManager.coin, 3);
        s.Pilot.GoTo(TriggerCentre(s.Desk));
        Assert.True(s.Run.Host.RunUntil(() => s.Analytics.Events.Any(e => e.Name == "transfer_money"), 20));

        // Paid customers are back in the pool with empty hands.
        Assert.All(s.All.Where(c => !c.SceneObject.ActiveInHierarchy), c => Assert.Empty(c.StackObjects));
        Assert.Empty(s.Run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }

    /// <summary>Tops up every open stand from its pool, as a stand worker would; always true.</summary>
    internal static bool Restock(List<Stand> stands)
    {
        // Adds at most one item per stand and call, so a stand fills over several steps. Closed
        // and full stands are skipped.
        foreach (var stand in stands)
        {
            if (!stand.SceneObject.ActiveInHierarchy || !stand.Repo.HasSpace()) continue;
            var item = PoolManager.Instance.AccessPoolWithType(stand.type).Pool.Get();
            stand.Repo.AddObject(item);
            var slot = stand.Repo.GetFirstAvailableTransform();
            item.Transform.SetParent(slot, keepWorld: false);
        }
        // The constant result lets the call sit in front of && in a RunUntil condition, where it
        // runs on every check.
        return true;
    }

    [Fact]
    public void Nightfall_sends_every_customer_home_in_every_state_and_hands_each_item_back_once()
    {
        using var s = new Scene(Shop(4, WheatStand, SpongeStand));
        var w = s.Run.Game.World;
        // Objects 0 to 4 include two open stands, 1 and 3, hence 2 x 4.
        Assert.Equal(8, CustomerController.Cap(s.Data));

        // Let a queue build with the player away, then sell, until every state is on the floor at once;
        // a helper keeps the stands full meanwhile.
        bool EveryState()
        {
            var stages = s.Out.Select(c => c.Stage).ToHashSet();
            return s.Desk.IsPlayerAtDesk && stages.Contains(CustomerStage.ToStand) && stages.Contains(CustomerStage.AtStand)
                   && s.Desk.GetNpcQueue().Count >= 2 && s.Out.Any(c => c.Stage == CustomerStage.Leaving && c.isSucced);
        }
        var away = Bakery.Layout.GameLayout.PlayerStart * Bakery.GameSceneBuilder.WorldScale;
        var ready = false;
        // The wanted mix is a matter of timing, so it gets up to eight tries: the queue grows to
        // three with the player away, then the desk sells it down.
        for (var attempt = 0; attempt < 8 && !ready; attempt++)
        {
            s.Pilot.GoTo(away);
            Assert.True(s.Run.Host.RunUntil(() => Restock(s.Stands) && !s.Desk.IsPlayerAtDesk && s.Desk.GetNpcQueue().Count >= 3, 120),
                $"customers {string.Join(", ", s.Out.Select(c => c.Stage))}");
            s.Pilot.GoTo(TriggerCentre(s.Desk));
            // The wait also ends when the queue runs empty, which is a missed try; EveryState is
            // asked again to tell the two apart.
            ready = s.Run.Host.RunUntil(() => Restock(s.Stands) && (EveryState() || (s.Desk.IsPlayerAtDesk && s.Desk.GetNpcQueue().Count == 0)), 60) && EveryState();
        }
        Assert.True(ready, $"customers {string.Join(", ", s.Out.Select(c => c.Stage))}");

        // These numbers are taken before night falls, as the sweep changes stages and counters.
        // The lists are copied for the same reason.
        var unpaid = s.Out.Count(c => !c.isSucced);
        var happy = StaticProporties.HappyCustomerCount;
        var spawned = s.Customers.SpawnedCount;
        var onStands = s.Stands.SelectMany(x => x.Repo.GetAll(null)).ToList();
        Assert.NotEmpty(onStands);
        var unpaidCustomers = s.Out.Where(c => !c.isSucced).ToList();
        NightDayCycle.CurrentState = DayState.NightStart;
        Assert.True(s.Run.Host.RunUntil(() => s.Customers.NightSweepDone, 2));
        Assert.All(unpaidCustomers, c => Assert.Same(Bakery.Art.BubbleModels.SadFaceIcon(), c.cloud!.CurrentIcon));

        var sweptAt = -1.0;
        Assert.True(s.Run.Host.RunUntil(() =>
        {
            if (sweptAt < 0 && s.Customers.NightSweepDone) sweptAt = w.Time.TimeAsDouble;
            return s.Customers.ActiveCustomerCount == 0;
        }, 60), $"still out: {string.Join(", ", s.Out.Select(c => $"{c.Name} {c.Stage} at {c.Transform.Position}"))}");
        Assert.True(sweptAt >= 0, "the night sweep was never reported done");
        Assert.True(s.Customers.AllCustomersHome);
        s.Run.Host.StepSeconds(2); // the last dropped items land

        // Each unpaid customer counted sad once, no sale at night, nobody let in.
        Assert.Equal(unpaid, StaticProporties.SadCustomerCount);
        // A sale made after nightfall would have raised this count.
        Assert.Equal(happy, StaticProporties.HappyCustomerCount);
        Assert.Equal(spawned, s.Customers.SpawnedCount);
        Assert.Empty(s.Desk.GetNpcQueue());
        Assert.All(s.All, c => Assert.Empty(c.StackObjects));
        // A value of true marks a waiting spot still claimed; one left over would keep that spot
        // taken the next day.
        Assert.All(s.Stands, x => Assert.All(x._npcDictionary.Values, claimed => Assert.False(claimed)));

        // Nothing released twice (a refused release is an error), nothing lying about, nothing on a stand lost.
        Assert.Empty(s.Run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
        // Items on a stand or in someone's hands have a parent, and pooled ones are inactive and
        // not found, so an active item without a parent was left on the floor.
        var lying = w.FindObjectsOfType<CollectObject>().Where(i => i.Transform.Parent == null).Select(i => i.Name).ToList();
        Assert.Empty(lying);
        Assert.All(onStands, item => Assert.True(item.ActiveInHierarchy, $"{item.Name} vanished from its stand"));
        foreach (var stand in s.Stands.Where(x => x.SceneObject.ActiveInHierarchy))
            Assert.Equal(Extensions.RepoHelper.Count(stand.Repo), s.Data.ObjectDatas[stand.Id].ProducedItemCount);

        // The next day the shop opens again.
        NightDayCycle.CurrentState = DayState.DayStart;
        Assert.True(s.Run.Host.RunUntil(() => s.Customers.SpawnedCount > spawned, 10));
    }
}
