using System.Numerics;
using Bakery.Art;
using Core;
using DataModels;
using Hearth;
using Hearth.Input;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.Tweening;
using ObjectPools;

namespace Bakery.Scenes;

/// <summary>The bakery's managers: pools, guidance, the camera show queue, sound and the frame-rate overlay.</summary>
public static class ManagersBuilder
{
    public const int ItemsPerPool = 20;
    // A day of sales left lying on the pile beside the desk.
    public const int MoneyPerPool = 150;
    public const int TweensReady = 256;

    /// <summary>A pool of each item kind and the manager that finds them by kind.</summary>
    public static Dictionary<ItemType, Poolable> Pools(World world, SceneObject parent)
    {
        // A busy bakery runs well under this many tweens at once: play reuses them, never makes them.
        world.Tweens().Prewarm(TweensReady);
        var holder = world.CreateObject("Pools", parent);
        var pools = new Dictionary<ItemType, Poolable>();
        foreach (var kind in ItemPrefabs.Kinds)
        {
            var pool = ItemKinds.Of(kind).Pool();
            pool.poolObject = ItemPrefabs.For(world, kind);
            pool.maxCount = kind == ItemType.Money ? MoneyPerPool : ItemsPerPool;
            world.CreateObject(pool.GetType().Name, holder).AddComponent(pool);
            pools[kind] = pool;
        }
        var manager = new PoolManager { typeHolder = pools.Select(p => new PoolManager.PoolTypeHolder(p.Key, p.Value)).ToList() };
        world.CreateObject("PoolManager", holder).AddComponent(manager);
        return pools;
    }

    /// <summary>World height of the arrow beside the player: above the ground and paths, below the items.</summary>
    public const float GuideArrowGroundHeight = 0.12f;

    /// <summary>How far out from the baker the arrow lies (local to the managers), clear of the baker and its stack.</summary>
    public const float GuideArrowReach = 1.6f;

    public const float GuideArrowScale = 1.1f;

    /// <summary>How far the arrow reaches from its middle, in world units: world labels step aside within it.</summary>
    public const float GuideArrowRadius = 0.9f;

    /// <summary>The guidance marker over the active target and the arrow beside the player.</summary>
    public static TutorialManager Tutorial(World world, SceneObject parent, float cameraYaw)
    {
        var m = SceneMaterials.Of(world);
        var marker = world.CreateObject("Guidance Marker", parent, active: false);
        var arrow = world.CreateObject("Arrow", marker);
        arrow.AddComponent(new MeshRenderer(MarkerModels.GuidanceArrow(), m.Guide));
        var ring = world.CreateObject("Ring", marker);
        ring.Transform.LocalPosition = new Vector3(0, 0.04f, 0);
        ring.AddComponent(new MeshRenderer(MeshBuilder.SoftDisc(1.3f, 0.55f, 32, Palette.Guide.WithAlpha(0.55f)), new Material(Palette.Guide.WithAlpha(0.55f), transparent: true) { Unlit = true }));
        marker.AddComponent(new MarkerBob { visual = arrow.Transform, faceYaw = cameraYaw + 180f, height = 0.6f });

        // The arrow's origin follows the baker and turns to the target; the arrow itself lies that far
        // out along the way, so it circles the baker like a compass needle and never hides under it.
        var playerArrow = world.CreateObject("Player Arrow", parent, active: false);
        var pointer = world.CreateObject("Direction Arrow", playerArrow);
        // Flat on the ground just above the paths, whatever the scale the managers sit under: a fixed
        // local drop would be scaled with it and bury the arrow under the ground.
        var drop = (GuideArrowGroundHeight - TutorialManager.ArrowHeight) / parent.Transform.LossyScale.Y;
        pointer.Transform.LocalPosition = new Vector3(0, drop, GuideArrowReach);
        pointer.Transform.LocalScale = new Vector3(GuideArrowScale);
        // Its colours are in the mesh (an orange arrow, a white rim), unlit so it reads in any light.
        pointer.AddComponent(new MeshRenderer(MarkerModels.DirectionArrow(), new Material(Palette.White) { Name = "direction arrow", Unlit = true }));
        // World labels step aside for the arrow as they do for the baker: it is the way to go.
        Hearth.UI.UiSystem.Of(world).FadeFocuses.Add(new Hearth.UI.UiFadeFocus(pointer.Transform, 0.2f, GuideArrowRadius));

        return world.CreateObject("TutorialManager", parent).AddComponent(new TutorialManager { FTUEArrow = marker, playerArrow = playerArrow.Transform });
    }

    /// <summary>The camera, the virtual camera that follows the player and the one that shows things.</summary>
    public static (VirtualCamera Main, VirtualCamera Show) Cameras(World world, Transform player, float orthographicSize)
    {
        var brain = CameraBrain.Of(world);
        Bakery.Pause.SettingsApplier.ApplyMotion(world, world.Services.Get<GameSettings>() ?? new GameSettings());
        var camera = world.CreateObject("Main Camera");
        camera.AddComponent(new Camera { Orthographic = true, OrthographicSize = orthographicSize, NearClip = 1f, FarClip = 400f });
        var main = world.CreateObject("Follow Camera").AddComponent(new VirtualCamera
        {
            Follow = player, Offset = new Vector3(0, 1.5f, 0), OrthographicSize = orthographicSize, Distance = 80f, Damping = 0.18f, Priority = 10,
        });
        // Posed from the start: the player's walking axes are read from this view when it wakes.
        camera.Transform.Rotation = EulerMath.FromEuler(main.Angles);
        var showObject = world.CreateObject("Show Camera", (SceneObject?)null, active: false);
        var show = showObject.AddComponent(new VirtualCamera { OrthographicSize = 12.5f, Distance = 80f, Damping = 0.3f, Priority = 20 });
        world.CreateObject("CamManager").AddComponent(new CamManager { mainCam = main, showCam = show, brain = brain });
        return (main, show);
    }

    /// <summary>The F3 overlay; its lines stack under the HUD's top row (<paramref name="hud"/>).</summary>
    public static void FrameRate(World world, params Hearth.UI.UiRect[] hud)
    {
        var keys = KeyboardState.Of(world);
        var bindings = Bakery.Pause.MenuKeys.Of(world);
        var fps = new FPSScript { togglePressed = () => Bakery.Pause.MenuKeys.WasPressed(bindings, keys, Bakery.Pause.GameAction.FrameStats) };
        fps.keepClearOf.AddRange(hud);
        world.CreateObject("FPS").AddComponent(fps);
    }
}
