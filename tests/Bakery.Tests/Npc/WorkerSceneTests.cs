using Core;
using DataModels;
using NPCSystem;
using StackSystem;
using TransformationSystem;

namespace Bakery.Tests.Npc;

/// <summary>The hired helpers at work in the real bakery, the player standing still far from them.</summary>
public class WorkerSceneTests
{
    private const int SpongeStand = 3;
    private const int SpongeStation = 4;

    private static GameData Hired(int lastOpen, Action<GameData>? more = null)
    {
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= lastOpen; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        more?.Invoke(data);
        return data;
    }

    private static int ErrorsOf(GameRun run) => run.Log.Lines.Count(e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Error);

    [Fact]
    public void Stand_worker_restocks_the_sponge_cake_stand_within_a_minute_and_goes_on()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, Hired(5, d => d.ObjectDatas[SpongeStation].ProducedItemCount = 3));
        using var run = new GameRun(dir.Path);
        CustomerController.IsSpawnCustomer = false;
        run.WaitForGameScene();
        var w = run.Game.World;
        var stand = w.FindObjectsOfType<Stand>().Single(s => s.Id == SpongeStand);
        var worker = w.FindObjectsOfType<StandWorker>().Single();
        Assert.Empty(stand.Repo.GetAll());

        Assert.True(run.Host.RunUntil(() => stand.Repo.GetAll().Count() >= 3, 60), $"stand holds {stand.Repo.GetAll().Count()}");
        Assert.All(stand.Repo.GetAll(), o => Assert.Equal(ItemType.SpongeCake, o.GetComponent<CollectObject>()!.type));
        var cycles = worker.Cycles;
        run.Host.StepSeconds(10);
        Assert.True(worker.Cycles > cycles, "the worker stopped");
        Assert.True(worker.IsWorking);
        Assert.Equal(0, worker.Errors);
        Assert.Equal(stand.Repo.GetAll().Count(), SaveManager.Instance.gameData!.ObjectDatas[SpongeStand].ProducedItemCount);
    }
}
