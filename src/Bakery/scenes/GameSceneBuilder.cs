using System.Collections;
using System.Numerics;
using Bakery.Art;
using Bakery.Layout;
using Bakery.Scenes;
using Core;
using Hearth;
using Hearth.Input;
using Hearth.Mathematics;
using Hearth.Navigation;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;
using NPCSystem;

namespace Bakery;

/// <summary>
/// Scene 1: the bakery. Everything is built under one inactive root and switched on at the end,
/// so every component wakes with the whole scene in place (managers first, the unlock chain last).
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The map is laid out in model units; the world is twice that, to fit the characters' pace.</summary>
    public const float WorldScale = 2f;

    public const float CameraYaw = 45f;
    public const float CameraSize = 13f;
    /// <summary>
    /// Camera size for the overview option, about 2.3 times the normal 13, so that much more of the
    /// map fits in height.
    /// </summary>
    public const float OverviewSize = 30f;

    /// <summary>
    /// Builds the bakery a part at a time, so the loading screen can make it behind its bar a part a
    /// frame (the first build in a run also compiles and loads the code of every part it reaches).
    /// Nothing wakes before the last part, so no part may need another's objects awake; each part
    /// stays well under a frame.
    /// </summary>
    public static IEnumerator BuildInParts(World world)
    {
        var save = SaveManager.Instance;
        var data = save.gameData ?? throw new InvalidOperationException("The game scene needs the save to be loaded first.");
        var sun = Lighting(world);

        var gameManager = world.CreateObject("GameManager").AddComponent(new GameManager
        {
            joystick = JoystickSystem.Of(world),
            props = ItemPrefabs.Kinds.Select(k => new GameManager.PropSprites(k, k.ToString())).ToList(),
        });

        var worldCanvas = world.CreateObject("World UI");
        worldCanvas.AddComponent(new Canvas { SortOrder = 0 });
        yield return null;

        var root = world.CreateObject("Bakery", (SceneObject?)null, active: false);
        root.Transform.LocalScale = new Vector3(WorldScale);
        var solids = new Solids();

        var managers = world.CreateObject("Managers", root);
        var pools = ManagersBuilder.Pools(world, managers);
        yield return null;
        var guidance = ManagersBuilder.Tutorial(world, managers, CameraYaw);
        SoundSceneSetup.Build(world);
        SaveProblemNotice.Build(world, save);
        yield return null;

        EnvironmentBuilder.Build(world, root, solids);
        var walls = ZoneWalls(world, root, solids);
        yield return null;

        var objects = world.CreateObject("World Objects", root);
        var builder = new WorldObjectBuilder(world, solids, worldCanvas, pools, data);
        var saveObjects = new List<SceneObject>(GameLayout.Objects.Length);
        foreach (var place in GameLayout.Objects)
        {
            saveObjects.Add(builder.Build(objects, place));
            yield return null;
        }
        var workers = new WorkerBuilder(world, root, saveObjects, data, worldCanvas);
        foreach (var post in WorkerPosts.Posts)
        {
            workers.Build(post);
            yield return null;
        }
        TutorialBuilder.First(world, root, saveObjects);
        var (money, wallet) = MoneyBuilder.Build(world, managers, root, builder.MoneyPile!, pools, data);
        ShopAreasBuilder.Door(world, root);
        var dayArea = ShopAreasBuilder.DayNight(world, root, worldCanvas);
        yield return null;
        var customers = CustomerBuilder.Build(world, root, managers, worldCanvas, saveObjects);
        yield return null;
        CrowdRoom.Reserve(world, CustomerBuilder.PoolSize + WorkerPosts.Posts.Length + 1);
        yield return null;

        var bin = world.CreateObject("Bin", root);
        bin.Tag = StackSystem.CollisionHandler.BinTag;
        bin.Transform.LocalPosition = GameLayout.Bin;
        bin.AddComponent(new MeshRenderer(SharedModels.Bin(), SceneMaterials.Of(world).Plain) { CastBlobShadow = true });
        bin.AddComponent(new Hearth.Physics.BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(2.2f, 2f, 2.2f) });

        var player = PlayerBuilder.Build(world, root, worldCanvas, guidance);
        gameManager.playerTra = player.Transform;
        yield return null;
        var day = DayNightBuilder.Build(world, root, data, sun, wallet, dayArea);
        yield return null;
        TutorialBuilder.Hints(world, root, saveObjects, guidance, data, money, builder.MoneyPile!, dayArea, player.GetComponent<StackSystem.PlayerStack>()!);
        ManagersBuilder.FrameRate(world, wallet, day.Bar);
        world.Services.Set(day);
        // The pop-up counts the sad customers once the night has sent everyone home.
        day.Cycle.nightSweepDone = () => customers.NightSweepDone;
        day.Cycle.setSpawnCustomer = open => CustomerController.IsSpawnCustomer = open;
        player.GetComponent<Autoplay>()!.pressWhenShown.Add(day.CloseButton);
        UpgradePanelBuilder.Build(world, worldCanvas, root, WorkerPosts.PlayerUpgradePad, player.GetComponent<CharacterUpgrade>()!, WorkerPosts.PlayerTitle);
        yield return null;

        var nav = NavigationSystem.Of(world);
        nav.Grid = nav.CreateGrid(GameLayout.Zone1.MinX * WorldScale, GameLayout.Zone1.MinZ * WorldScale,
            GameLayout.Zone2.MaxX * WorldScale, GameLayout.Zone1.MaxZ * WorldScale, cellSize: 0.5f, agentRadius: 0.8f);
        nav.AddObstacleSource(solids);
        world.CreateObject("Nav Rebaker", root).AddComponent(new NavRebaker { solids = solids, navigation = nav });

        // Last, so it wakes after everything it restores.
        var opener = world.CreateObject("MachineOpener", root).AddComponent(new MachineOpener { saveObjects = saveObjects });
        ShopAreasBuilder.Zone(world, root, builder.Zone!, walls, opener);

        var (main, _) = ManagersBuilder.Cameras(world, player.Transform, CameraSize);
        yield return null;
        root.SetActive(true);
        Pause.PauseBuilder.Build(world, player.Transform, main);
        if (SessionOptions.Of(world).Overview)
        {
            var centre = world.CreateObject("Overview Point");
            var (minX, minZ, maxX, maxZ) = GameLayout.Zone1;
            centre.Transform.Position = new Vector3((minX + maxX) * 0.5f, 0, (minZ + maxZ) * 0.5f) * WorldScale;
            main.Follow = centre.Transform;
            main.OrthographicSize = OverviewSize;
        }
    }

    private static ZoneWalls ZoneWalls(World world, SceneObject root, Solids solids)
    {
        var holder = world.CreateObject("Zone 2 Wall", root);
        var walls = holder.AddComponent<ZoneWalls>();
        var mesh = SharedModels.ZoneWall(4f);
        var material = SceneMaterials.Of(world).Plain;
        // Segments are 4 long and placed by their centres, so the first sits 2 in from the edge.
        // From -8 to 8 the centres are -6, -2, 2 and 6, which meet without gaps; a depth that is
        // not a multiple of 4 would not be covered exactly.
        for (var z = GameLayout.Zone1.MinZ + 2f; z < GameLayout.Zone1.MaxZ; z += 4f)
        {
            var segment = EnvironmentBuilder.Prop(world, holder, "Wall", mesh, material, new Vector3(GameLayout.WallX, 0, z), 90f);
            // The box is long in the segment's own x; the 90 degree turn above lays that along the
            // world's z.
            solids.Add(segment, new Vector3(0, 1f, 0), new Vector3(4f, 2f, 0.6f));
            // Kept so the wall can be handled as one; Build passes it to the zone's builder.
            walls.segments.Add(segment);
        }
        return walls;
    }

    private static DirectionalLight Lighting(World world) => SceneLighting.Apply(world);
}
