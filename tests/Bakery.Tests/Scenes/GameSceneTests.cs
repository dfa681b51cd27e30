/*
 * Runs the bakery inside the test, from a new game or a prepared save, and checks what its scene
 * holds once the loading screen has given way. A save must be written to the folder before GameRun
 * is made on the same path, so that the run starts from it. Time moves only as the host is
 * stepped, and the bakery's objects are looked up after the game scene has become active. The
 * tests cover a new game, then a world with everything bought, then the opening of zone 2 during
 * play.
 */
using Core;
using Hearth.Rendering;

namespace Bakery.Tests.Scenes;

public class GameSceneTests
{
    [Fact]
    public void A_new_game_goes_from_the_loading_screen_to_the_bakery_with_the_desk_offered()
    {
        using var dir = new TempDir();
        using var run = new GameRun(dir.Path);
        Assert.True(run.Host.RunUntil(() => run.Game.World.Scenes.ActiveScene.BuildIndex == GameScenes.Game, 10), "the game scene did not load");
        // Some frames of the new scene have to run before its state is read.
        run.Host.StepSeconds(0.5);
        var desk = run.Game.World.FindObjectsOfType<OpenMachine>().Single(m => m.id == 0);
        Assert.True(desk.SceneObject.ActiveInHierarchy);
        Assert.True(desk.openArea!.ActiveInHierarchy);
        // Until it is bought, the desk is drawn with transparent materials.
        Assert.All(desk.materialRenderers, r => Assert.True(r.Material!.Transparent, r.SceneObject.Name));
        // Inactive objects have to be asked for here: without them the hidden machines would be
        // missing from the list, and Assert.All passes on an empty one.
        Assert.All(run.Game.World.FindObjectsOfType<OpenMachine>(includeInactive: true).Where(m => m.id > 0 && m.id != 0), m => Assert.False(m.SceneObject.ActiveInHierarchy, m.SceneObject.Name));
        // The start money first, then the desk's pad.
        Assert.Equal(StartGame.TutorialId, TutorialManager.Instance.ActiveTarget?._id);
        Assert.Contains(TutorialManager.Instance.targets, t => t._id == "OpenArea");
        Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }
}

public class GameSceneSlotTests
{
    [Fact]
    public void Every_mesh_of_the_bought_world_is_queued_for_upload_before_its_first_frame()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        // Marking the whole table as opened skips prices and the order of buying, so both zones
        // stand complete from the first frame.
        foreach (var o in data.ObjectDatas) o.isOpened = true;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        // The shared models are built and queued behind the loading bar, long before the bakery is.
        run.Host.StepSeconds(1);
        // Guards the two checks below: they prove early queueing only while the loading screen is
        // still the active scene.
        Assert.Equal(GameScenes.Loading, run.Game.World.Scenes.ActiveScene.BuildIndex);
        Assert.True(RenderPreload.Of(run.Game.World).IsQueued(Bakery.Art.SharedModels.Fence(3f)));
        Assert.True(RenderPreload.Of(run.Game.World).IsQueued(Bakery.Art.SharedModels.Station(DataModels.ItemType.Cake).Body));
        run.WaitForGameScene();
        // Compared by reference, so a mesh of the same shape that was built a second time counts
        // as not queued.
        var queued = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var preload = RenderPreload.Of(run.Game.World);
        while (preload.TryTake(out var m)) queued.Add(m);
        // Inactive renderers count too, since their meshes may be shown later in play.
        var used = run.Game.World.FindObjectsOfType<MeshRenderer>(includeInactive: true)
            .Where(r => r.Mesh != null).Select(r => r.Mesh!).Distinct().ToList();
        Assert.Empty(used.Where(m => !queued.Contains(m)).Select(m => m.Name));
    }

    [Fact]
    public void Identical_objects_of_the_bought_world_share_their_meshes_so_they_draw_instanced()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        foreach (var o in data.ObjectDatas) o.isOpened = true;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var renderers = run.Game.World.FindObjectsOfType<MeshRenderer>(includeInactive: true);
        foreach (var name in new[] { "fence", "hiring point", "display stand", "stand sign" })
        {
            var meshes = renderers.Where(r => r.Mesh != null && r.Mesh.Name.StartsWith(name, StringComparison.Ordinal)).Select(r => r.Mesh!).ToList();
            // A single renderer would pass the next check without sharing anything, so there must
            // be at least two of each name.
            Assert.True(meshes.Count > 1, $"only {meshes.Count} {name}");
            Assert.Single(meshes.Distinct());
        }
    }

    [Fact]
    public void Every_station_and_stand_of_an_open_zone_has_its_full_set_of_slots_and_its_recipe()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        foreach (var o in data.ObjectDatas) o.isOpened = true;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var w = run.Game.World;
        var stations = w.FindObjectsOfType<TransformationSystem.TransformationService>();
        // The search returns active objects only, so an equal count also shows that each station
        // of the layout is switched on.
        Assert.Equal(Bakery.Layout.GameLayout.Objects.Count(o => o.Kind == Bakery.Layout.WorldObjectKind.Station), stations.Count);
        foreach (var s in stations)
        {
            var place = Bakery.Layout.GameLayout.Place(s.Id);
            Assert.Equal(place.Inputs, s.requiredItemType);
            Assert.Equal(place.Item, s.GetProductType());
            Assert.All(s.ConsumedRepositories, r => Assert.Equal(Bakery.Scenes.WorldObjectBuilder.InputSlots, r.GetMax()));
            Assert.Equal(Bakery.Scenes.WorldObjectBuilder.OutputSlots, s.ProducedRepository.GetMax());
        }
        var stands = w.FindObjectsOfType<StackSystem.Stand>();
        // The number of stands expected comes from the names in the save's table, not from the
        // layout.
        Assert.Equal(data.ObjectDatas.Count(o => o.name!.Contains("Stand", StringComparison.Ordinal)), stands.Count);
        Assert.All(stands, s => Assert.Equal(Bakery.Scenes.WorldObjectBuilder.StandSlots, s.Repo.GetMax()));
        // With the zone bought, its wall is gone and the way into zone 2 is open.
        Assert.All(w.FindObjectOfType<Bakery.Scenes.ZoneWalls>()!.segments, seg => Assert.True(seg.IsDestroyed));
        Assert.Empty(run.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Error));
    }
}

public class ZoneOpeningTests
{
    [Fact]
    public void Buying_the_zone_sinks_its_wall_and_the_baker_can_walk_into_zone_two()
    {
        using var dir = new TempDir();
        var data = DefaultGameDataCreator.Create();
        // Ids 0 to 12 are open, which leaves the zone opener, 13, as the next in line.
        for (var i = 0; i <= 12; i++) data.ObjectDatas[i].isOpened = true;
        GameRun.WriteSave(dir.Path, data);
        using var run = new GameRun(dir.Path);
        run.WaitForGameScene();
        var w = run.Game.World;
        var walls = w.FindObjectOfType<Bakery.Scenes.ZoneWalls>()!;
        Assert.All(walls.segments, s => Assert.True(s.ActiveSelf));
        var pilot = w.FindObjectsOfType<Pilot>().Single();
        // Six layout units beyond the wall, turned into world units.
        var inZone2 = new System.Numerics.Vector3((Bakery.Layout.GameLayout.WallX + 6f) * GameSceneBuilder.WorldScale, 0, -2.6f * GameSceneBuilder.WorldScale);

        pilot.GoTo(inZone2);
        // A fixed time, not RunUntil, because the walk is expected to fail: the pilot gets eight
        // seconds to reach the wall and press against it.
        run.Host.StepSeconds(8);
        Assert.False(pilot.HasArrived, "walked through the wall");
        // Not arriving is not enough, as the pilot could be held up beyond the wall; its position
        // shows that it is still on the near side.
        Assert.True(pilot.Transform.Position.X < Bakery.Layout.GameLayout.WallX * GameSceneBuilder.WorldScale);

        // Raising the event stands in for paying at the pad. The save must show the zone as open
        // at once, as no step is run before it is read.
        Tinlark.Scripts.EventSystem.EventManager.Instance.TriggerEvent("OnMachineOpen", 13);
        Assert.True(SaveManager.Instance.gameData!.ObjectDatas[13].isOpened);
        // The segments are destroyed once they have sunk, so the wait is the sinking time and a
        // small margin.
        run.Host.StepSeconds(ZoneArea.SinkSeconds + 0.2);
        Assert.All(walls.segments, s => Assert.True(s.IsDestroyed));
        // The same target as before, so the missing wall is what makes the difference between
        // being held up and arriving.
        pilot.GoTo(inZone2);
        Assert.True(run.Host.RunUntil(() => pilot.HasArrived, 15), $"stuck at {pilot.Transform.Position}");
        // The next object in line, the donut stand in zone 2, is now offered.
        Assert.True(w.FindObjectsOfType<OpenMachine>().Single(m => m.id == 14).openArea!.ActiveInHierarchy);
    }
}
