/*
 * Plays two guided sequences in the real bakery: the game's own FirstTutorial and a
 * TutorialChecker chain assembled in the test. The pilot walks the player to each place, the host
 * steps until the sequence reacts, and progress is followed through the target ids that
 * TutorialManager lists. A save has to be written before GameRun starts, because the game reads it
 * while loading. The managers are reached through static Instance members, so they are looked up
 * again in each run.
 */
using System.Numerics;
using Core;
using DataModels;
using Hearth.Physics;
using NPCSystem;
using ObjectSpawnSystem;
using StackSystem;
using static Bakery.Tests.Npc.CustomerSceneTests;

namespace Bakery.Tests.Tutorial;

/// <summary>The walk-throughs in the real bakery, the pilot steering the baker.</summary>
public class WalkThroughSceneTests
{
    /// <summary>
    /// Default data with objects 0 to 2 opened and one wheat spawner, so the first walk-through can
    /// be played without earning and opening anything first.
    /// </summary>
    private static GameData FirstThreeOpen()
    {
        var data = DefaultGameDataCreator.Create();
        for (var i = 0; i <= 2; i++) data.ObjectDatas[i].isOpened = true;
        data.WheatSpawnerCount = 1;
        return data;
    }

    /// <summary>
    /// Tells whether a target is registered, which is not the same as being shown: ActiveTarget may
    /// follow the list a little later.
    /// </summary>
    private static bool Listed(string id) => TutorialManager.Instance.targets.Any(t => t._id == id);

    [Fact]
    public void The_first_walk_through_points_at_field_stand_and_desk_in_turn_and_is_skipped_after_a_restart()
    {
        using var dir = new TempDir();
        GameRun.WriteSave(dir.Path, FirstThreeOpen());
        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameScene();
            var w = run.Game.World;
            var pilot = w.FindObjectsOfType<Pilot>().Single();
            var player = pilot.GetComponent<PlayerStack>()!;
            var walk = w.FindObjectsOfType<FirstTutorial>().Single();

            Assert.True(run.Host.RunUntil(() => Listed(FirstTutorial.SpawnerId), 5), "the field was not pointed at");
            Assert.False(Listed(FirstTutorial.StandId));
            Assert.True(run.Host.RunUntil(() => TutorialManager.Instance.ActiveTarget?._id == FirstTutorial.SpawnerId, 5));

            var plot = w.FindObjectsOfType<WheatSpawner>().First();
            pilot.GoTo(plot.Transform.Position);
            Assert.True(run.Host.RunUntil(() => Listed(FirstTutorial.StandId), 30), "taking wheat did not move the walk-through on");
            Assert.False(Listed(FirstTutorial.SpawnerId));
            // The walk-through moves on as soon as some wheat is taken, so the pilot waits here
            // for a full stack before it leaves for the stand.
            Assert.True(run.Host.RunUntil(() => player.IsFull, 20));

            var stand = w.FindObjectsOfType<Stand>().Single(s => s.Id == 1);
            var drop = stand.Transform.Find(Bakery.Scenes.WorldObjectBuilder.DropAreaName)!.SceneObject.GetComponent<BoxCollider>()!.Bounds;
            // Walks to the middle of the drop area at ground level: corners (2, 0, 4) and (4, 2,
            // 6) have the middle (3, 1, 5), which becomes (3, 0, 5).
            pilot.GoTo(((drop.Min + drop.Max) * 0.5f) with { Y = 0 });
            Assert.True(run.Host.RunUntil(() => Listed(FirstTutorial.SellId), 30), "stocking the stand did not move the walk-through on");
            Assert.False(Listed(FirstTutorial.StandId));

            var desk = w.FindObjectsOfType<Desk>().Single();
            pilot.GoTo(TriggerCentre(desk));
            // A sale depends on a customer as well as on the player, hence the much longer limit.
            // The walk-through destroys its own object when it is done.
            Assert.True(run.Host.RunUntil(() => walk.SceneObject.IsDestroyed, 120), $"no sale ended the walk-through (step {walk.CurrentStep})");
            Assert.False(Listed(FirstTutorial.SellId));
            Assert.True(SaveManager.Instance.gameData!.IsFirstTaskCompleted);
            // Gives the periodic save time to write the completed flag, which the second run reads
            // from the file.
            run.Host.StepSeconds(2);
        }

        using (var run = new GameRun(dir.Path))
        {
            run.WaitForGameScene();
            Assert.Empty(run.Game.World.FindObjectsOfType<FirstTutorial>());
            // Leaves time for a walk-through that starts late to show itself before its absence is
            // checked.
            run.Host.StepSeconds(3);
            Assert.False(Listed(FirstTutorial.SpawnerId));
            Assert.True(SaveManager.Instance.gameData!.IsFirstTaskCompleted);
        }
    }

    [Fact]
    public void A_chain_of_three_checkpoints_is_walked_in_turn_and_removes_itself_and_a_late_trigger_or_an_empty_chain_does_no_harm()
    {
        using var dir = new TempDir();
        var data = FirstThreeOpen();
        // Marks the first walk-through as done, so that its targets do not mix with those of the
        // chain.
        data.IsFirstTaskCompleted = true;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var w = run.Game.World;
        var pilot = w.FindObjectsOfType<Pilot>().Single();
        var start = pilot.Transform.Position;

        // Chain and checkpoints are built inactive, so nothing reacts before the list is complete;
        // SetActive and StartTutorial follow once it is.
        var chainObject = w.CreateObject("Checkpoints", (Hearth.Scenes.SceneObject?)null, active: false);
        var checker = chainObject.AddComponent<TutorialChecker>();
        var points = new[] { new Vector3(-3, 0, 0), new Vector3(-3, 0, 3), new Vector3(0, 0, 3) };
        foreach (var p in points)
        {
            var o = w.CreateObject($"Checkpoint {checker.tutorials.Count}", (Hearth.Scenes.SceneObject?)null, active: false);
            o.Transform.Position = start + p;
            o.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1, 0), Size = new Vector3(1.2f, 2, 1.2f) });
            // The global:: prefix is needed because in this namespace the bare name Tutorial means
            // Bakery.Tests.Tutorial and not the component.
            checker.tutorials.Add(o.AddComponent<global::Tutorial>());
        }
        chainObject.SetActive(true);
        checker.StartTutorial();

        for (var i = 0; i < points.Length; i++)
        {
            var point = checker.tutorials[i];
            // The checkpoints share the chain object's name as their target id, so the listing
            // alone cannot tell which one is meant; the active object does.
            Assert.True(run.Host.RunUntil(() => point.SceneObject.ActiveSelf && Listed(chainObject.Name), 5), $"checkpoint {i} was not registered");
            Assert.Equal(i, checker._tutorialCounter);
            pilot.GoTo(point.Transform.Position);
            Assert.True(run.Host.RunUntil(() => checker._tutorialCounter == i + 1, 20), $"checkpoint {i} was not reached");
        }
        run.Host.StepFrames(2);
        // The C# references outlive the destroyed scene objects, so their state can still be asked
        // for.
        Assert.True(chainObject.IsDestroyed);
        Assert.All(checker.tutorials, t => Assert.True(t.SceneObject.IsDestroyed));
        Assert.True(run.Log.Contains(TutorialChecker.FinishedLine));
        Assert.False(Listed(chainObject.Name));

        // A trigger that comes after the end changes nothing.
        checker.SetNextTarget();
        // The counter rests at 3, one past the last index, and the late call must not push it
        // further.
        Assert.Equal(points.Length, checker._tutorialCounter);

        // A chain without checkpoints has no first target, so starting it must log an error and
        // return without throwing.
        var empty = w.CreateObject("Empty Chain").AddComponent<TutorialChecker>();
        empty.StartTutorial();
        Assert.True(run.Log.Contains(TutorialChecker.EmptyLine, Microsoft.Extensions.Logging.LogLevel.Error));
    }
}
