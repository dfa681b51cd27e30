using System.Numerics;
using Core;
using DataModels;
using Hearth.Physics;
using Hearth.Scenes;
using StackSystem;
using TransformationSystem;
using Bakery.Scenes;

namespace Bakery.Tests.Scenes;

/// <summary>The loop of play through the real bakery, with the pilot steering the joystick like a player.</summary>
public class CarryLoopTests
{
    private const int Station = 4;
    private const int Stand = 3;

    private static GameData FirstFiveOpen()
    {
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= 4; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        return data;
    }

    [Fact]
    public void The_pilot_harvests_bakes_and_stocks_and_a_restart_puts_everything_back()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, FirstFiveOpen());
        int standCount, stationCount;
        using (var run = new GameRun(dir.Path))
        {
            // No customers: what is stocked here must still be there to count.
            run.WaitForGameSceneWithoutCustomers();
            var w = run.Game.World;
            var player = w.FindObjectsOfType<PlayerStack>().Single();
            var pilot = player.GetComponent<Pilot>()!;
            var data = SaveManager.Instance.gameData!;

            // Harvest: stand on the wheat plot until the stack is full; the FULL label shows.
            var plot = w.FindObjectsOfType<ObjectSpawnSystem.WheatSpawner>().First();
            pilot.GoTo(plot.Transform.Position);
            Assert.True(run.Host.RunUntil(() => player.IsFull, 30), $"not full: carrying {player.CollectedObjects.Count}");
            Assert.Equal(3, player.CollectedObjects.Count);
            Assert.True(player.maxText!.ActiveSelf);

            // Feed the sponge cake station.
            var station = w.FindObjectsOfType<TransformationService>().Single(s => s.Id == Station);
            pilot.GoTo(TriggerCentre(station.SceneObject));
            Assert.True(run.Host.RunUntil(() => player.CollectedObjects.Count == 0, 20), "the wheat was not dropped");

            // Wait for the product, then pick it up from the output side.
            Assert.True(run.Host.RunUntil(() => data.ObjectDatas[Station].ProducedItemCount >= 1, 20), "no sponge cake was made");
            var pickUp = w.FindObjectsOfType<Transformation>().Single(t => t.transformationService == station);
            pilot.GoTo(TriggerCentre(pickUp.SceneObject));
            Assert.True(run.Host.RunUntil(() => player.CollectedObjects.Any(o => o.GetComponent<CollectObject>()!.type == ItemType.SpongeCake), 20), "the sponge cake was not collected");

            // Stock the sponge cake stand.
            var stand = w.FindObjectsOfType<Stand>().Single(s => s.Id == Stand);
            pilot.GoTo(TriggerCentre(stand.SceneObject));
            Assert.True(run.Host.RunUntil(() => stand.Repo.HasItem() && player.CollectedObjects.Count == 0, 20), "the stand was not stocked");
            // Let the station finish what is left, then the save catch up.
            Assert.True(run.Host.RunUntil(() => !station.IsExecuting, 30), "the station did not settle");
            run.Host.StepSeconds(1.5);
            standCount = data.ObjectDatas[Stand].ProducedItemCount;
            stationCount = data.ObjectDatas[Station].ProducedItemCount;
            Assert.Equal(stand.Repo.GetAll().Count(), standCount);
            Assert.Equal(station.ProducedRepository.GetAll().Count(), stationCount);
            Assert.True(standCount >= 1);
        }

        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameSceneWithoutCustomers();
            var w = run.Game.World;
            var stand = w.FindObjectsOfType<Stand>().Single(s => s.Id == Stand);
            var station = w.FindObjectsOfType<TransformationService>().Single(s => s.Id == Station);
            Assert.Equal(standCount, stand.Repo.GetAll().Count());
            Assert.Equal(stationCount, station.ProducedRepository.GetAll().Count());
            Assert.All(stand.Repo.GetAll(), item => Assert.Equal(ItemType.SpongeCake, item.GetComponent<CollectObject>()!.type));
        }
    }

    [Fact]
    public void Autoplay_keeps_the_shop_stocked_on_its_own()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= 12; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 2;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        // No customers: the stands must fill up to be seen stocked.
        run.WaitForGameSceneWithoutCustomers();
        var auto = run.Game.World.FindObjectsOfType<Autoplay>(includeInactive: true).Single();
        auto.Enabled = true;
        var live = SaveManager.Instance.gameData!;
        // Two different products on their stands, made from wheat it harvested itself.
        Assert.True(run.Host.RunUntil(() => new[] { 3, 6, 10 }.Count(id => live.ObjectDatas[id].ProducedItemCount > 0) >= 2, 400),
            $"stands: {string.Join(", ", new[] { 1, 3, 6, 10 }.Select(id => $"{id}={live.ObjectDatas[id].ProducedItemCount}"))}; doing {auto.Doing}");
        Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }

    /// <summary>
    /// Products taken from one station and carried along the walk in front of the row reach the station
    /// that needs them and no other: picking up at a station never feeds its neighbour.
    /// </summary>
    [Theory]
    [InlineData(11, 8, 4)] // cake: cream, then a sponge cake
    [InlineData(19, 20, 8)] // milky dessert: milk, then cream
    [InlineData(23, 4, 20)] // cheese cake: a sponge cake, then milk
    public void Products_carried_from_their_stations_complete_the_next_station_and_feed_no_other(int target, int first, int second)
    {
        using var dir = new TempDir();
        var data = GameRun.EverythingBought();
        // Hired helpers would carry products too; here only the player's carrying counts.
        foreach (var post in Bakery.Layout.WorkerPosts.Posts) data.ObjectDatas[post.HiringPoint].isOpened = false;
        data.ObjectDatas[first].ProducedItemCount = 1;
        data.ObjectDatas[second].ProducedItemCount = 1;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var w = run.Game.World;
        var player = w.FindObjectsOfType<PlayerStack>().Single();
        var pilot = player.GetComponent<Pilot>()!;
        var live = SaveManager.Instance.gameData!;
        var stations = w.FindObjectsOfType<TransformationService>();
        TransformationService StationOf(int id) => stations.Single(s => s.Id == id);
        var frontWalk = -1.85f * GameSceneBuilder.WorldScale;

        // Walk up to an area from the walk in front of the row, wait for what it does, walk back out.
        void Visit(SceneObject area, Func<bool> done, string what)
        {
            var centre = TriggerCentre(area);
            pilot.GoTo(centre with { Z = frontWalk });
            Assert.True(run.Host.RunUntil(() => pilot.HasArrived, 30), $"did not reach the walk before {what}");
            pilot.GoTo(centre);
            Assert.True(run.Host.RunUntil(done, 20), what);
            pilot.GoTo(centre with { Z = frontWalk });
            Assert.True(run.Host.RunUntil(() => pilot.HasArrived, 30), $"did not get back to the walk after {what}");
        }

        var firstKind = StationOf(first).GetProductType();
        var secondKind = StationOf(second).GetProductType();
        Visit(PickUpOf(w, StationOf(first)), () => player.CollectedObjects.Count == 1, $"the {firstKind} was not taken");
        Visit(PickUpOf(w, StationOf(second)), () => player.CollectedObjects.Count == 2, $"the {secondKind} was not taken");
        Assert.Equal([firstKind, secondKind], player.CollectedObjects.Select(o => o.GetComponent<CollectObject>()!.type));

        var cook = StationOf(target);
        Visit(cook.SceneObject, () => player.CollectedObjects.Count == 0, "the station did not take both");
        Assert.True(run.Host.RunUntil(() => live.ObjectDatas[target].ProducedItemCount == 1, 20), $"no {cook.GetProductType()} was made");
        Assert.All(stations.Where(s => s.Id != target), s => Assert.All(s.ConsumedRepositories, r => Assert.False(r.HasItem(), $"station {s.Id} was fed")));
    }

    private static SceneObject PickUpOf(Hearth.World w, TransformationService station) =>
        w.FindObjectsOfType<Transformation>().Single(t => t.transformationService == station).SceneObject;

    [Theory]
    [InlineData(0, 0, 3, 900f)]
    [InlineData(2, 1, 5, 990f)]
    [InlineData(3, 3, 6, 1170f)]
    public void Saved_levels_set_the_carried_limit_and_the_walking_speed(int stackLevel, int speedLevel, int capacity, float speed)
    {
        using var dir = new TempDir();
        var data = FirstFiveOpen();
        data.charactersDatas[0].StackLevel = stackLevel;
        data.charactersDatas[0].SpeedLevel = speedLevel;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var player = run.Game.World.FindObjectsOfType<PlayerStack>().Single();
        Assert.Equal(capacity, player.MaxStack);
        var body = player.GetComponent<Rigidbody>()!;
        var pilot = player.GetComponent<Pilot>()!;
        pilot.GoTo(player.Transform.Position + new Vector3(12, 0, 0));
        run.Host.StepSeconds(0.3);
        // The stick sets speed x physics step along the view laid flat (the camera looks down 50°, so
        // cos 50° of it reaches the ground); the ground's friction takes its share each step.
        var ground = MathF.Cos(50f * MathF.PI / 180f);
        Assert.Equal(speed * 0.02f * ground / (1f + PlayerBuilder.Damping * 0.02f), body.Velocity.Length(), 1);
    }

    private static Vector3 TriggerCentre(SceneObject o)
    {
        var box = o.GetComponentsInChildren<BoxCollider>().First(b => b.IsTrigger);
        return box.Transform.TransformPoint(box.Center) with { Y = 0 };
    }
}
