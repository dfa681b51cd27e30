/*
 * Starts the real bakery on saves written for each test and checks what the hired helpers bring
 * about: stocked stands, sales, fed stations, logged errors and steady memory. A scene test
 * prepares game data, starts a GameRun on it, waits for the scene, finds components by type and
 * Id, then steps simulated time until a condition holds or its limit in seconds runs out. The save
 * has to be written before the GameRun is built on its folder. The same small numbers serve as
 * indexes into ObjectDatas and as Ids of stands, stations and hiring points, so the two must
 * agree. The checks of the post table need only default game data and start no run.
 */
using Core;
using DataModels;
using NPCSystem;
using StackSystem;
using TransformationSystem;

namespace Bakery.Tests.Npc;

/// <summary>The hired helpers at work in the real bakery, the player standing still far from them.</summary>
public class WorkerSceneTests
{
    /// <summary>
    /// Used both as the stand's Id in the scene and as its index in ObjectDatas; the last assertion
    /// of the test relies on the two being the same number.
    /// </summary>
    private const int SpongeStand = 3;
    private const int SpongeStation = 4;

    /// <summary>
    /// Opens the records 0 to lastOpen inclusive, so Hired(5) opens six of them, hiring point 5
    /// among them, and the stand worker is at work from the start.
    /// </summary>
    private static GameData Hired(int lastOpen, Action<GameData>? more = null)
    {
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= lastOpen; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        // Runs last, so a test can add stock or replace a value set above.
        more?.Invoke(data);
        return data;
    }

    private static int ErrorsOf(GameRun run) => run.Log.Lines.Count(e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Error);

    [Fact]
    public void Stand_worker_restocks_the_sponge_cake_stand_within_a_minute_and_goes_on()
    {
        using var dir = new TempDir();
        // Three cakes wait at the station from the start, so the worker has a full delivery to
        // make without any baking first.
        GameRun.WriteSave(dir.Path, Hired(5, d => d.ObjectDatas[SpongeStation].ProducedItemCount = 3));
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var stand = w.FindObjectsOfType<Stand>().Single(s => s.Id == SpongeStand);
        var worker = w.FindObjectsOfType<StandWorker>().Single();
        // An empty stand at the start means that whatever is counted later was brought during the
        // run.
        Assert.Empty(stand.Repo.GetAll());

        // The message is built after RunUntil has returned, so on a failure it shows the stand as
        // it was when the 60 seconds ran out.
        Assert.True(run.Host.RunUntil(() => stand.Repo.GetAll().Count() >= 3, 60), $"stand holds {stand.Repo.GetAll().Count()}");
        Assert.All(stand.Repo.GetAll(), o => Assert.Equal(ItemType.SpongeCake, o.GetComponent<CollectObject>()!.type));
        // Reaching three cakes could be the work of a single trip; the count taken here must still
        // rise in the next ten seconds, which shows the loop goes on.
        var cycles = worker.Cycles;
        run.Host.StepSeconds(10);
        Assert.True(worker.Cycles > cycles, "the worker stopped");
        Assert.True(worker.IsWorking);
        Assert.Equal(0, worker.Errors);
        // The count in the loaded game data has to follow the stand's real contents, or a later
        // save would bring back a different stock.
        Assert.Equal(stand.Repo.GetAll().Count(), SaveManager.Instance.gameData!.ObjectDatas[SpongeStand].ProducedItemCount);
    }
}

/// <summary>
/// Records open from 0 upwards, so a higher hiring point brings the lower ones with it: the stand
/// worker is hired at 5, the cook at 9 and the farmer at 17. A test for a later helper therefore
/// shares its scene with the earlier ones and must switch off or destroy those that would disturb
/// it.
/// </summary>
public class WorkerCrewTests
{
    private static GameData Hired(int lastOpen, Action<GameData>? more = null)
    {
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= lastOpen; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        more?.Invoke(data);
        return data;
    }

    private static int Count(global::Core.IObjectRepository repo) => repo.GetAll().Count();

    [Fact]
    public void With_the_cashier_hired_customers_are_sold_while_nobody_stands_at_the_desk()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, Hired(12, d =>
        {
            // Full stands give the customers goods from the first moment, so the sales below do
            // not wait for baking or restocking.
            foreach (var id in new[] { 1, 3, 6, 10 }) d.ObjectDatas[id].ProducedItemCount = Bakery.Scenes.WorldObjectBuilder.StandSlots;
        }));
        using var run = new GameRun(dir.Path);
        // Customers are needed here, unlike in the tests that wait with
        // WaitForGameSceneWithoutCustomers.
        run.WaitForGameScene();
        var w = run.Game.World;
        var desk = w.FindObjectsOfType<Desk>().Single();
        var cashier = w.FindObjectsOfType<DeskWorker>().Single();
        // Both sides must agree before sales are counted: the cashier reports that it has arrived,
        // and the desk's own trigger has noticed it.
        Assert.True(run.Host.RunUntil(() => cashier.IsAtDesk && desk.IsWorkerAtDesk, 30), $"cashier at {cashier.Transform.Position}");
        Assert.True(run.Host.RunUntil(() => desk.SalesMade >= 3, 90), $"{desk.SalesMade} sales");
        Assert.False(desk.IsPlayerAtDesk);
        Assert.True(StaticProporties.HappyCustomerCount >= 3);
    }

    [Fact]
    public void Paying_at_a_hiring_point_brings_its_helper_to_work()
    {
        using var dir = new TempDir();
        // Opening only up to 4 leaves hiring point 5 unpaid. The 30 coins have to cover its price,
        // and the three cakes give the new helper something to carry.
        GameRun.WriteSave(dir.Path, Hired(4, d =>
        {
            d.money = 30;
            d.ObjectDatas[SpongeStationId].ProducedItemCount = 3;
        }));
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var point = w.FindObjectsOfType<OpenWorker>(includeInactive: true).Single(o => o.id == 5);
        // The helper already exists but is switched off until it is paid for, as the next
        // assertion shows, so a search of active objects alone would miss it.
        var worker = point.worker!.GetComponentInChildren<StandWorker>(includeInactive: true)!;
        Assert.False(worker.SceneObject.ActiveInHierarchy);
        Assert.True(run.Host.RunUntil(() => point.workerArea!.SceneObject.ActiveInHierarchy, 10), "the hiring area did not show");
        // The player is walked to the pad rather than the hire being called directly, so the
        // payment goes through the same steps as in play.
        w.FindObjectsOfType<Pilot>().Single().GoTo(point.workerArea!.Transform.Position);
        Assert.True(run.Host.RunUntil(() => point.IsHired, 30), $"the helper was not hired: wallet {MoneySystem.MoneyManager.coin}, player at {w.FindObjectsOfType<Pilot>().Single().Transform.Position}, pad at {point.workerArea!.Transform.Position}");
        // A completed cycle is asked for as well, because being switched on and working does not
        // yet show that a round of work gets to its end.
        Assert.True(run.Host.RunUntil(() => worker.IsWorking && worker.Cycles >= 1, 30), $"active {worker.SceneObject.ActiveInHierarchy} working {worker.IsWorking} cycles {worker.Cycles} errors {worker.Errors}\n{string.Join("\n", run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Warning))}");
        var stand = w.FindObjectsOfType<Stand>().Single(s => s.Id == 3);
        Assert.True(run.Host.RunUntil(() => stand.Repo.HasItem(), 60), "the new helper stocked nothing");
    }

    private const int SpongeStationId = 4;

    [Fact]
    public void A_cook_supplies_a_station_with_two_inputs_from_two_sources()
    {
        using var dir = new TempDir();
        // Station 11 takes sponge cakes from station 4 and cream from station 8. Both sources
        // start with three items, so the test measures the cook's deliveries and not the baking
        // before them.
        GameRun.WriteSave(dir.Path, Hired(11, d =>
        {
            d.ObjectDatas[4].ProducedItemCount = 3; // sponge cakes
            d.ObjectDatas[8].ProducedItemCount = 3; // cream
        }));
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var stations = w.FindObjectsOfType<TransformationService>().ToList();
        var cake = stations.Single(s => s.Id == 11);
        var sponge = stations.Single(s => s.Id == 4);
        var cream = stations.Single(s => s.Id == 8);
        // The eclair station (the cream's first taker) is switched off: the cream must go to the cake station.
        stations.Single(s => s.Id == 7).Transform.Parent!.SceneObject.SetActive(false);
        var cook = w.FindObjectsOfType<Cooker>().Single();
        var stand = w.FindObjectsOfType<StandWorker>().Single();
        // The stand worker would take the sponge cakes to their stand first.
        w.Destroy(stand);

        var fed = new HashSet<ItemType>();
        Assert.True(run.Host.RunUntil(() =>
        {
            if (cake.InputFor(ItemType.SpongeCake)!.HasItem()) fed.Add(ItemType.SpongeCake);
            if (cake.InputFor(ItemType.Cream)!.HasItem()) fed.Add(ItemType.Cream);
            // The wait ends on the finished cake, not on full inputs: baking uses the inputs up,
            // so both need not be seen filled at the same moment.
            return SaveManager.Instance.gameData!.ObjectDatas[11].ProducedItemCount >= 1;
        }, 90), $"cake station inputs {Count(cake.InputFor(ItemType.SpongeCake)!)}/{Count(cake.InputFor(ItemType.Cream)!)}, sources {Count(sponge.ProducedRepository)}/{Count(cream.ProducedRepository)}; cook at {cook.Transform.Position} heading {cook.GetComponent<Hearth.Navigation.NavAgent>()!.RequestedDestination}/{cook.GetComponent<Hearth.Navigation.NavAgent>()!.Destination} {cook.GetComponent<Hearth.Navigation.NavAgent>()!.PathStatus} corner {cook.GetComponent<Hearth.Navigation.NavAgent>()!.NextCornerIndex}/{cook.GetComponent<Hearth.Navigation.NavAgent>()!.Corners.Count} v {cook.GetComponent<Hearth.Navigation.NavAgent>()!.Velocity} cycles {cook.Cycles} errors {cook.Errors} carrying {cook.StackObjects.Count}\n" + string.Join("\n", run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Warning).Take(10)));
        Assert.Equal(0, cook.Errors);
        Assert.True(cook.IsWorking);
    }

    [Fact]
    public void A_farmer_harvests_and_delivers()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, Hired(17, d => d.BeetSpawnerCount = 1));
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var donut = w.FindObjectsOfType<TransformationService>().Single(s => s.Id == 15);
        var farmer = w.FindObjectsOfType<Farmer>().Single();
        // Holds the largest load seen. The stack is empty again after a delivery, so counts such
        // as 0, 1, 2, 3, 0 must leave 3 here.
        var carried = 0;
        Assert.True(run.Host.RunUntil(() =>
        {
            carried = Math.Max(carried, farmer.StackObjects.Count);
            return donut.InputFor(ItemType.Beet)!.HasItem();
        }, 90), $"farmer carries {farmer.StackObjects.Count}, errors {farmer.Errors}");
        // An exact match checks both ends: the farmer waits for a full load of three and does not
        // take a fourth.
        Assert.Equal(3, carried);
        Assert.All(donut.InputFor(ItemType.Beet)!.GetAll(), o => Assert.Equal(ItemType.Beet, o.GetComponent<CollectObject>()!.type));
        Assert.Equal(0, farmer.Errors);
    }

    [Fact]
    public void An_error_in_a_cycle_is_logged_and_the_worker_carries_on_once_the_fault_is_gone()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, Hired(17, d => d.BeetSpawnerCount = 1));
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var farmer = w.FindObjectsOfType<Farmer>().Single();
        var donut = w.FindObjectsOfType<TransformationService>().Single(s => s.Id == 15);
        var beet = farmer.data.Where(e => e.type == ItemType.Beet).ToList();
        // The first entry's field is kept and later given back to all the beet entries.
        var field = beet[0].spawnerSource;
        // A field object without its spawner: every cycle that picks it fails.
        var broken = w.CreateObject("Not a field");
        foreach (var e in beet) e.spawnerSource = broken;
        // It picks between its fields at random, so the broken one comes up every other cycle or so.
        Assert.True(run.Host.RunUntil(() => farmer.Errors >= 2, 120), $"errors {farmer.Errors}");
        // A second error can only come from a cycle begun after the first failure, so by now the
        // loop has already survived one.
        Assert.True(farmer.IsWorking);
        Assert.True(run.Log.Contains("cycle failed", Microsoft.Extensions.Logging.LogLevel.Error));
        // Taken while the fault is still in place; only beets delivered beyond this number count
        // as getting back to work.
        var beets = Count(donut.InputFor(ItemType.Beet)!);

        foreach (var e in beet) e.spawnerSource = field;
        // Read straight after the repair with no frame in between, so any failure from here on
        // would show as a difference at the end.
        var errors = farmer.Errors;
        Assert.True(run.Host.RunUntil(() => Count(donut.InputFor(ItemType.Beet)!) > beets, 60), "the farmer did not get back to work");
        Assert.Equal(errors, farmer.Errors);
    }

    [Fact]
    public void A_worker_whose_station_is_switched_off_waits_at_its_default_point()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, Hired(5, d =>
        {
            d.ObjectDatas[4].ProducedItemCount = 3;
            d.ObjectDatas[1].ProducedItemCount = Bakery.Scenes.WorldObjectBuilder.StandSlots; // no wheat run either
        }));
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        // The station's parent object is switched off, which takes everything beneath it out of
        // the scene as well.
        w.FindObjectsOfType<TransformationService>().Single(s => s.Id == 4).Transform.Parent!.SceneObject.SetActive(false);
        var worker = w.FindObjectsOfType<StandWorker>().Single();
        var rest = worker.defaultPoint!.Position;
        var spongeStand = w.FindObjectsOfType<Stand>().Single(s => s.Id == 3);
        // What it carried before the switch went to the stand or the bin; from then on it waits.
        run.Host.StepSeconds(40);
        var stocked = spongeStand.Repo.GetAll().Count();
        // Ten looks a second apart catch a worker that only passes its resting point. Distance is
        // measured on the floor, without height: 1 unit off in both X and Z gives about 1.41 and
        // passes, while 1.2 and 1 give about 1.56 and fail.
        for (var i = 0; i < 10; i++)
        {
            run.Host.StepSeconds(1);
            var at = worker.Transform.Position;
            Assert.True(System.Numerics.Vector2.Distance(new(at.X, at.Z), new(rest.X, rest.Z)) < 1.5f, $"worker at {at}, rest at {rest}, carrying {worker.StackObjects.Count}");
            Assert.Empty(worker.StackObjects);
        }
        // An unchanged stock confirms that no delivery was made between the looks.
        Assert.Equal(stocked, spongeStand.Repo.GetAll().Count());
        Assert.True(worker.IsWorking);
    }

    [Fact]
    public void Two_workers_sent_to_the_same_spot_both_get_there_and_a_destroyed_worker_stops_for_good()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, Hired(9));
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        var stand = w.FindObjectsOfType<StandWorker>().Single();
        var cook = w.FindObjectsOfType<Cooker>().Single();
        // Only the worker components are destroyed. Their objects stay, and the NPCMovement on
        // each is used further down.
        w.Destroy(stand);
        w.Destroy(cook);
        // Gives the two loops time to notice the destruction before the counts and pending waits
        // are taken as a baseline.
        run.Host.StepSeconds(1);
        Assert.False(stand.IsWorking);
        Assert.False(cook.IsWorking);
        var cycles = (stand.Cycles, cook.Cycles);
        var waits = w.Async.PendingWaits;

        // Two bodies cannot stand on exactly the same point, so arrival has to allow for one of
        // them being held off by the other.
        var spot = w.CreateObject("Meeting Spot");
        spot.Transform.Position = new System.Numerics.Vector3(-4f, 0, -6f);
        var arrived = 0;
        // Each walker has its own TaskSystem, so neither walk has to queue behind the other. The
        // returned tasks are not awaited; the walks advance as RunUntil steps the world.
        foreach (var m in new[] { stand.GetComponent<NPCMovement>()!, cook.GetComponent<NPCMovement>()! })
            new global::Core.TaskSystem(w.Log).AddTaskAsync(new NPCSystem.Tasks.GoToTask(m, () => arrived++, spot.Transform));
        Assert.True(run.Host.RunUntil(() => arrived == 2, 30), $"{arrived} arrived");
        run.Host.StepSeconds(10);
        // Ten more seconds without a new cycle show that the destroyed workers do not start again,
        // and the waits must be back at or below the baseline once both walks are over.
        Assert.Equal(cycles, (stand.Cycles, cook.Cycles));
        Assert.True(w.Async.PendingWaits <= waits, $"waits {waits} -> {w.Async.PendingWaits}");
    }

    /// <summary>
    /// Rows are best read against a cook at hiring point 9 carrying cream from 8 to 11. The third
    /// row changes only the source, to 4, which makes sponge cakes; the fourth changes only the
    /// target, to 4, which does not take cream. A new row should likewise spoil one thing, so that
    /// it is clear which rule refuses it.
    /// </summary>
    public static TheoryData<string, Bakery.Layout.WorkerPost> BrokenPosts => new()
    {
        { "not a hiring point", new(4, Bakery.Layout.WorkerRole.Cook, "Helper", 2, 0, 0, new Bakery.Layout.WorkerRoute(ItemType.Cream, 8, 11)) },
        { "someone else's record", new(9, Bakery.Layout.WorkerRole.Cook, "Helper", 4, 0, 0, new Bakery.Layout.WorkerRoute(ItemType.Cream, 8, 11)) },
        { "a source that makes something else", new(9, Bakery.Layout.WorkerRole.Cook, "Helper", 2, 0, 0, new Bakery.Layout.WorkerRoute(ItemType.Cream, 4, 11)) },
        { "a station that does not take it", new(9, Bakery.Layout.WorkerRole.Cook, "Helper", 2, 0, 0, new Bakery.Layout.WorkerRoute(ItemType.Cream, 8, 4)) },
        { "a stand of another kind", new(5, Bakery.Layout.WorkerRole.StandWorker, "Helper", 1, 0, 0, new Bakery.Layout.WorkerRoute(ItemType.Wheat, 2, 1), new Bakery.Layout.WorkerRoute(ItemType.SpongeCake, 4, 6)) },
        { "a farmer at a station", new(17, Bakery.Layout.WorkerRole.Farmer, "Helper", 5, 0, 0, new Bakery.Layout.WorkerRoute(ItemType.Beet, 15, 25)) },
    };

    /// <summary>
    /// Check returns a list of faults. The test asks for at least one and not for a particular one;
    /// the first value of the row only labels a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenPosts))]
    public void A_post_that_does_not_fit_the_world_is_a_fault(string what, Bakery.Layout.WorkerPost post) =>
        Assert.True(Bakery.Layout.WorkerPosts.Check(post, DefaultGameDataCreator.Create()).Count > 0, what);

    /// <summary>
    /// The counterpart of the broken rows: a Check that refused every post would pass those but
    /// fail here.
    /// </summary>
    [Fact]
    public void Every_post_of_the_game_fits_the_world() =>
        Assert.All(Bakery.Layout.WorkerPosts.Posts, p => Assert.Empty(Bakery.Layout.WorkerPosts.Check(p, DefaultGameDataCreator.Create())));

    [Fact]
    public void A_broken_post_is_logged_and_its_helper_idles_carrying_nothing()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, Hired(5, d => d.ObjectDatas[4].ProducedItemCount = 3));
        using var run = new GameRun(dir.Path);
        run.WaitForGameSceneWithoutCustomers();
        var w = run.Game.World;
        // A second helper on hiring point 5 whose stand route names the eclair stand for sponge cakes.
        var roots = w.FindObjectsOfType<OpenWorker>(includeInactive: true).First().Transform.Parent!.Children.Select(t => t.SceneObject).ToList();
        // The list is indexed by record number, with roots[5] taken as hiring point 5, so the
        // children under the shared parent must stand in the order of the records.
        var builder = new Bakery.Scenes.WorkerBuilder(w, roots[5].Transform.Parent!.Parent!.SceneObject, roots, SaveManager.Instance.gameData!, w.CreateObject("Canvas"));
        // Build reports the bad post in the log and still returns a helper, so one wrong row does
        // not stop the scene from being built.
        var helper = builder.Build(new(5, Bakery.Layout.WorkerRole.StandWorker, "Helper", 1, 0, 0, new Bakery.Layout.WorkerRoute(ItemType.Wheat, 2, 1), new Bakery.Layout.WorkerRoute(ItemType.SpongeCake, 4, 6)))!;
        Assert.True(run.Log.Contains("Worker table: hiring point 5", Microsoft.Extensions.Logging.LogLevel.Error));
        var broken = helper.GetComponent<StandWorker>()!;
        // Both routes are dropped, not just the one that names stand 6, which is why no wheat run
        // is expected below either.
        Assert.Empty(broken.data);
        // Cakes are waiting at station 4 all this time, so empty hands mean the helper was given
        // no work, not that there was nothing to fetch.
        run.Host.StepSeconds(10);
        Assert.Empty(broken.StackObjects);
        Assert.Equal(0, broken.WheatRuns);
        Assert.True(broken.IsWorking);
    }
}

public class WorkerLongRunTests
{
    /// <summary>
    /// Length of a day for this test, in simulated seconds: one day of warm-up and nine watched
    /// days make 900.
    /// </summary>
    private const double DaySeconds = 90;

    [Fact]
    public void Ten_days_with_all_six_helpers_and_the_autoplay_leak_nothing_and_break_nothing()
    {
        var data = GameRun.EverythingBought();
        data.IsFirstTaskCompleted = true;
        // Stock at three stations lets the helpers that carry from them start at once.
        foreach (var id in new[] { 4, 8, 20 }) data.ObjectDatas[id].ProducedItemCount = 4;
        using var run = GameRun.Opened(data);
        var w = run.Game.World;
        // Autoplay plays the player's part, so the helpers work beside a busy player and not a
        // still one.
        w.FindObjectsOfType<Autoplay>().Single().Enabled = true;
        var workers = w.FindObjectsOfType<Worker>().ToList();
        // The cashier is a DeskWorker and is not found as a Worker, so the six helpers are five of
        // these and the one checked next.
        Assert.Equal(5, workers.Count);
        Assert.Single(w.FindObjectsOfType<DeskWorker>());
        var upgrades = workers.Select(x => x.GetComponent<CharacterUpgrade>()!).ToList();

        // Warm up a day, then watch nine more.
        run.Host.StepSeconds(DaySeconds);
        // Inactive items are counted too, so those resting in a pool belong to the total and
        // growth of a pool cannot go unseen.
        var items = w.FindObjectsOfType<CollectObject>(includeInactive: true).Count;
        // Objects with finalizers are freed only by a collection after these have run, and
        // GetTotalMemory(true) makes that further one. The same steps are taken at the end so that
        // the two readings compare.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var memory = GC.GetTotalMemory(true);
        var maxListeners = 0;
        var cycles = workers.Select(x => x.Cycles).ToList();
        // Makes 810 steps of one second and reads the listeners after each, so a pile-up in the
        // middle of the run is seen even if it is gone by the end.
        for (var second = 0; second < 9 * DaySeconds; second++)
        {
            run.Host.StepSeconds(1);
            foreach (var u in upgrades) maxListeners = Math.Max(maxListeners, u.StackListenerCount);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var grown = GC.GetTotalMemory(true) - memory;
        var itemsAfter = w.FindObjectsOfType<CollectObject>(includeInactive: true).Count;

        // A running take holds one listener; a finished one none.
        Assert.True(maxListeners <= 1, $"{maxListeners} capacity listeners on one helper");
        Assert.All(workers, x => Assert.Equal(0, x.Errors));
        Assert.All(workers, x => Assert.True(x.IsWorking, $"{x.Name} stopped"));
        // More than 20 new cycles in 810 seconds means at least 21, or one about every 38 seconds
        // on average; a helper that is stuck but still reports itself working fails here.
        Assert.All(workers.Zip(cycles), p => Assert.True(p.First.Cycles > p.Second + 20, $"{p.First.Name} made {p.First.Cycles - p.Second} cycles"));
        var errors = run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error).ToList();
        // These messages would tell of an item handed back to its pool twice, which the counts
        // above need not reveal.
        Assert.DoesNotContain(errors, m => m.Contains("already released", StringComparison.Ordinal));
        Assert.DoesNotContain(errors, m => m.Contains("Worker table", StringComparison.Ordinal) || m.Contains("cycle failed", StringComparison.Ordinal));
        // Pools hand out the same items again: their number levels off.
        Assert.True(itemsAfter <= items + 60, $"items {items} -> {itemsAfter}");
        // The limit is 64 MiB, or 65,536 in the KiB of the message. The difference is signed, so
        // memory that shrank passes too.
        Assert.True(grown < 64L << 20, $"memory grew {grown / 1024} KiB");
        Console.WriteLine($"long run: items {items} -> {itemsAfter}, memory +{grown / 1024} KiB, listeners max {maxListeners}, sales {w.FindObjectsOfType<Desk>().Single().SalesMade}");
    }
}
