/*
 * Plays the built game from a prepared save and checks one station, id 4, in two states: offered
 * but not bought, and bought and working. Each test writes its save to a temporary folder before
 * it starts GameRun on that folder, so the flags set on the data decide what the scene opens. The
 * player is steered through its Pilot, and the game advances as run.Host steps it. Both tests
 * first fill the player's stack at a wheat plot, because a station can only be tried with
 * something to drop.
 */
using System.Numerics;
using Core;
using DataModels;
using StackSystem;
using TransformationSystem;

namespace Bakery.Tests.Scenes;

/// <summary>What is not bought yet does nothing but show itself; what is bought keeps its shape.</summary>
public class LockedObjectTests
{
    [Fact]
    public void A_station_offered_but_not_bought_takes_no_drops_and_unbought_plots_stay_off()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= 3; i++) data.ObjectDatas[i].isOpened = true; // the sponge cake station (4) is next
        data.WheatSpawnerCount = 1;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var w = run.Game.World;
        // One plot is bought, so a search of active objects alone would miss the other; both are
        // fetched to show that the second exists and is off.
        var plots = w.FindObjectsOfType<ObjectSpawnSystem.WheatSpawner>(includeInactive: true);
        Assert.Equal(2, plots.Count);
        Assert.Single(plots, p => p.SceneObject.ActiveInHierarchy);

        var player = w.FindObjectsOfType<PlayerStack>().Single();
        var pilot = player.GetComponent<Pilot>()!;
        // A full stack comes first: with empty hands, the missing drop below would prove nothing.
        pilot.GoTo(plots.Single(p => p.SceneObject.ActiveInHierarchy).Transform.Position);
        Assert.True(run.Host.RunUntil(() => player.IsFull, 30));

        var station = w.FindObjectsOfType<TransformationService>().Single(s => s.Id == 4);
        Assert.True(station.SceneObject.ActiveInHierarchy); // shown, as a preview
        // Three units to the side and six seconds of waiting give a drop its chance; the full load
        // of 3 must still be carried.
        pilot.GoTo(station.Transform.Position + new Vector3(3f, 0, 0));
        run.Host.StepSeconds(6);
        Assert.Equal(3, player.CollectedObjects.Count);
        Assert.Equal(0, SaveManager.Instance.gameData!.ObjectDatas[4].ProducedItemCount);
    }

    [Fact]
    public void A_station_touched_while_it_works_ends_at_its_own_size()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= 4; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var w = run.Game.World;
        var player = w.FindObjectsOfType<PlayerStack>().Single();
        var pilot = player.GetComponent<Pilot>()!;
        pilot.GoTo(w.FindObjectsOfType<ObjectSpawnSystem.WheatSpawner>().First().Transform.Position);
        Assert.True(run.Host.RunUntil(() => player.IsFull, 30));
        var station = w.FindObjectsOfType<TransformationService>().Single(s => s.Id == 4);
        var drop = station.SceneObject.Transform.Find("Drop Area")!;
        var dropBox = drop.SceneObject.GetComponent<Hearth.Physics.BoxCollider>()!;
        // The box centre is local to the drop area, so it is turned into a world point and then
        // flattened to ground height for the walk.
        pilot.GoTo(drop.TransformPoint(dropBox.Center) with { Y = 0 });
        Assert.True(run.Host.RunUntil(() => station.IsExecuting, 20));
        run.Host.StepSeconds(1.5); // in the middle of its shake, with the player still touching
        pilot.GoTo(station.Transform.Position + new Vector3(0, 0, -10f));
        // Both conditions matter: the work must be over and the player gone before the resting
        // size is measured.
        Assert.True(run.Host.RunUntil(() => !station.IsExecuting && pilot.HasArrived, 20));
        run.Host.StepSeconds(1);
        var model = station.SceneObject.Transform.Find("Model")!;
        // The station and its Model child are scaled separately, so a leftover on either one is
        // caught, within a small float tolerance.
        Assert.True(Vector3.Distance(Vector3.One, station.Transform.LocalScale) < 1e-3f, $"body {station.Transform.LocalScale}");
        Assert.True(Vector3.Distance(Vector3.One, model.LocalScale) < 1e-3f, $"model {model.LocalScale}");
    }
}
