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
            NPCSystem.CustomerController.IsSpawnCustomer = false;
            run.WaitForGameScene();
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
            run.Host.StepSeconds(3); // let the station finish what is left and the save catch up
            standCount = data.ObjectDatas[Stand].ProducedItemCount;
            stationCount = data.ObjectDatas[Station].ProducedItemCount;
            Assert.Equal(stand.Repo.GetAll().Count(), standCount);
            Assert.Equal(station.ProducedRepository.GetAll().Count(), stationCount);
            Assert.True(standCount >= 1);
        }

        using (var run = new GameRun(dir.Path))
        {
            NPCSystem.CustomerController.IsSpawnCustomer = false;
            run.WaitForGameScene();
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
        NPCSystem.CustomerController.IsSpawnCustomer = false;
        run.WaitForGameScene();
        var auto = run.Game.World.FindObjectsOfType<Autoplay>(includeInactive: true).Single();
        auto.Enabled = true;
        var live = SaveManager.Instance.gameData!;
        // Two different products on their stands, made from wheat it harvested itself.
        Assert.True(run.Host.RunUntil(() => new[] { 3, 6, 10 }.Count(id => live.ObjectDatas[id].ProducedItemCount > 0) >= 2, 400),
            $"stands: {string.Join(", ", new[] { 1, 3, 6, 10 }.Select(id => $"{id}={live.ObjectDatas[id].ProducedItemCount}"))}; doing {auto.Doing}");
        Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }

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
        // The stick sets speed x physics step; the ground's friction takes its share each step.
        Assert.Equal(speed * 0.02f / (1f + PlayerBuilder.Damping * 0.02f), body.Velocity.Length(), 1);
    }

    private static Vector3 TriggerCentre(SceneObject o)
    {
        var box = o.GetComponentsInChildren<BoxCollider>().First(b => b.IsTrigger);
        return box.Transform.TransformPoint(box.Center) with { Y = 0 };
    }
}
