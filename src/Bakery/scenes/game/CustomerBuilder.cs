using System.Numerics;
using Bakery.Art;
using Bakery.Layout;
using Hearth;
using Hearth.Animation;
using Hearth.Mathematics;
using Hearth.Navigation;
using Hearth.Rendering;
using Hearth.Scenes;
using Hearth.UI;
using NPCSystem;
using ObjectPools;
using StackSystem;

namespace Bakery.Scenes;

/// <summary>
/// The customers: their pool (the four looks in turn), the spawner at the door and the exit, wired
/// to the desk and to every stand of the world (each visited only once its product can be made).
/// </summary>
public static class CustomerBuilder
{
    /// <summary>
    /// Sixteen is a multiple of the four looks, so sixteen customers made in turn come out as four
    /// of each.
    /// </summary>
    public const int PoolSize = 16;

    /// <summary>Walking speed, world units per second.</summary>
    public const float WalkSpeed = 6f;

    public const float BubbleHeight = 2.75f;

    /// <summary>
    /// The order here is the order in which new customers take their looks.
    /// </summary>
    private static readonly CharacterKind[] Looks = [CharacterKind.CustomerA, CharacterKind.CustomerB, CharacterKind.CustomerC, CharacterKind.CustomerD];

    public static CustomerController Build(World world, SceneObject root, SceneObject managers, SceneObject worldCanvas, IReadOnlyList<SceneObject> worldObjects)
    {
        var desk = worldObjects.Select(o => o.GetComponentInChildren<Desk>(includeInactive: true)).First(d => d != null)!;
        var machines = new List<ObjectsWithMachine>();
        for (var id = 0; id < worldObjects.Count; id++)
        {
            var stand = worldObjects[id].GetComponentInChildren<Stand>(includeInactive: true);
            if (stand == null) continue;
            // Visited once the last object its product needs is open and the product has been on show:
            // an open stand with no way to fill it, or one whose first batch is still being made, only
            // makes customers who wait all day.
            var shown = world.CreateObject("On Display", WorldObjectBuilder.OpenPart(worldObjects[ProductChains.PairedWith(id)]), active: false);
            stand.SceneObject.AddComponent(new OnDisplay { stand = stand, sign = shown });
            machines.Add(new ObjectsWithMachine(stand, shown));
        }

        var exit = world.CreateObject("Customer Exit", root);
        exit.Transform.LocalPosition = GameLayout.CustomerExit;
        var spots = new List<Transform>();
        foreach (var p in GameLayout.CustomerLeaveSpots)
        {
            var spot = world.CreateObject($"Leave Spot {spots.Count}", root);
            spot.Transform.LocalPosition = p;
            spots.Add(spot.Transform);
        }
        var leaveSpots = new LeaveSpots(spots);

        var poolObject = world.CreateObject("CustomerPool", managers, active: false);
        var pool = new CustomerPool { maxCount = PoolSize };
        var made = 0;
        var material = SceneMaterials.Of(world).Plain;
        pool.poolObject = new Prefab("Customer", w => Customer(w, Looks[made++ % Looks.Length], material, worldCanvas, desk, exit.Transform, leaveSpots, machines, pool));
        poolObject.AddComponent(pool);
        poolObject.SetActive(true);

        var spawner = world.CreateObject("Customers", root);
        spawner.Transform.LocalPosition = GameLayout.CustomerEntry;
        return spawner.AddComponent(new CustomerController { customerPool = pool });
    }

    private static SceneObject Customer(World w, CharacterKind look, Material material, SceneObject worldCanvas, Desk desk, Transform exit,
        LeaveSpots leaveSpots, List<ObjectsWithMachine> machines, Poolable pool)
    {
        var o = w.CreateObject($"Customer ({look})", (SceneObject?)null, active: false);
        // Customers step aside for the baker and walk back: a queue or a crowd never holds the baker up.
        o.AddComponent(new NavAgent { Speed = WalkSpeed, Acceleration = 14f, Radius = 0.6f, StoppingDistance = 0.05f, GivesWay = true });
        var animator = o.AddComponent<Animator>();
        o.AddComponent<NPCMovement>();

        var model = CharacterModels.Create(w, look, o.Transform, material);
        var visual = model.GetComponent<CharacterVisual>()!;
        visual.Animator = animator;
        visual.SpeedParameter = Animator.StringToHash("Velocity");
        visual.CarryParameter = Animator.StringToHash("isCarry");
        visual.FullSpeed = WalkSpeed;

        var stack = w.CreateObject("Stack", o);
        stack.Transform.LocalPosition = CharacterModels.Rig(look).CarryAnchor;

        var cloud = Bubble(w, o, material, worldCanvas);
        var fade = material.Clone();
        fade.Name = $"{o.Name} fading";
        fade.Transparent = true;
        var npc = o.AddComponent(new NPCController
        {
            desk = desk,
            cancelDefaultPosition = exit,
            cloud = cloud,
            stackPoint = stack.Transform,
            machines = machines,
            pool = pool,
            iconOf = ItemModels.Get,
            leaveSpots = leaveSpots,
            fadeMaterial = fade,
            shadow = model.GetComponent<BlobShadow>(),
            jumpPower = 1.2f,
            duration = 0.3f,
            numJumps = 1,
        });
        // Its look and its bubble fade together; their meshes stay the shared ones.
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (ReferenceEquals(r.Material, material)) npc.fadeRenderers.Add(r);
        return o;
    }

    private static ThoughtCloud Bubble(World w, SceneObject customer, Material material, SceneObject worldCanvas)
    {
        var holder = w.CreateObject("Thought Cloud", customer);
        holder.Transform.LocalPosition = new Vector3(0, BubbleHeight, 0);
        holder.Transform.LocalScale = new Vector3(0.8f);
        var back = w.CreateObject("Cloud", holder);
        back.AddComponent(new MeshRenderer(BubbleModels.Cloud(), material));
        var icon = w.CreateObject("Icon", holder);
        var iconRenderer = icon.AddComponent(new MeshRenderer(BubbleModels.DeskIcon(), material));
        var outline = w.CreateObject("Outline", icon, active: false);
        var outlineRenderer = outline.AddComponent(new MeshRenderer(BubbleModels.Outline(BubbleModels.DeskIcon()), material));

        // The count: a small round badge at the bubble's lower right.
        var ui = new UiBuilder(w);
        var badge = ui.Panel(worldCanvas, $"{customer.Name} count", UiRect.Anchors.TopLeft, Vector2.Zero, new Vector2(40, 40), Palette.Cherry, 20, 3, Color.White, active: false);
        badge.SceneObject.GetComponent<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        badge.SceneObject.AddComponent(new WorldAnchor { Target = holder.Transform, ScreenOffset = new Vector2(30, 18), Separate = true, FullSizeViewSize = GameSceneBuilder.CameraSize });
        var label = ui.Label(badge.SceneObject, "", 26, Color.White);
        label.Bold = true;

        return holder.AddComponent(new ThoughtCloud
        {
            objectCounter = label,
            counterBadge = badge.SceneObject,
            Icon = iconRenderer,
            Outline = outlineRenderer,
            background = back.Transform,
            deskSprite = BubbleModels.DeskIcon(),
            happySprite = BubbleModels.HappyFace(),
            sadSprite = BubbleModels.SadFaceIcon(),
        });
    }
}
