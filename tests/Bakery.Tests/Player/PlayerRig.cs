/*
 * Builds the scene that the player tests share and offers short calls to move the player, fill its
 * stack and set up areas around it. The constructor works in a fixed order: save, joystick and
 * game manager, pools, camera, and last the player, which is activated only when its parts are
 * wired. Tests then set Stick or call MoveTo, and nothing happens until Step runs the host. Field,
 * Stand, Station and Bin each place a trigger box for the player to enter. Disposing the rig
 * disposes its test world.
 */
using System.Numerics;
using Core;
using DataModels;
using Hearth;
using Hearth.Animation;
using Hearth.Input;
using Hearth.Physics;
using Hearth.Scenes;
using Movement;
using ObjectPools;
using StackSystem;
using TransformationSystem;

namespace Bakery.Tests.Player;

/// <summary>
/// A small scene around the player: a save, the game manager, wheat and cake pools, and the player with
/// body, capsule, animator, upgrades, stack and movement at the origin. Areas are built far enough
/// apart that the player touches only what it is moved into.
/// </summary>
internal sealed class PlayerRig : IDisposable
{
    /// <summary>
    /// Wheat and cake get different values as their distanceValue, so a mixed stack shows which
    /// item's value was used.
    /// </summary>
    public const float WheatStep = 0.3f;
    public const float CakeStep = 0.5f;

    /// <summary>
    /// The edit runs before the data becomes the save, so the player already starts with it.
    /// Changes made later through Data need a notification on Upgrade to reach the player.
    /// </summary>
    public PlayerRig(Action<GameData>? edit = null, float damping = 50f, bool withCamera = true)
    {
        T = new GameTestWorld();
        // Two of these frames make one physics step of 0.02 s.
        T.Host.FrameDelta = 0.01f;
        var data = DefaultGameDataCreator.Create();
        edit?.Invoke(data);
        T.WithSave(data);

        Stick = new ScriptedJoystickSource();
        var joystick = JoystickSystem.Of(World);
        joystick.AddSource(Stick);
        Manager = World.CreateObject("GameManager").AddComponent(new GameManager { joystick = joystick });

        Pools[ItemType.Wheat] = MakePool<WheatPool>(ItemType.Wheat, WheatStep);
        Pools[ItemType.Cake] = MakePool<CakePool>(ItemType.Cake, CakeStep);
        World.CreateObject("PoolManager").AddComponent(new PoolManager
        {
            typeHolder = Pools.Select(p => new PoolManager.PoolTypeHolder(p.Key, p.Value)).ToList(),
        });

        // The camera has to exist before the player starts; without it the stick sets the moving
        // flag but the player stays where it is.
        if (withCamera)
        {
            // The game's view: down 50°, turned 45°; the player's walking axes come from it.
            var camera = World.CreateObject("Main Camera");
            camera.Transform.EulerAngles = new Vector3(50f, 45f, 0f);
            camera.AddComponent(new Hearth.Rendering.Camera { Orthographic = true });
        }

        // Created inactive so that components can be added one after another without starting.
        // SetActive further down starts them together, when the anchor, the label and the stack
        // are in place.
        Player = World.CreateObject("Player", (SceneObject?)null, active: false);
        Body = Player.AddComponent(new Rigidbody { LinearDamping = damping, FreezeRotation = true });
        Player.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        Animator = Player.AddComponent<Animator>();
        Upgrade = Player.AddComponent(new CharacterUpgrade { _id = 0 });
        Anchor = World.CreateObject("StackAnchor", Player).Transform;
        Anchor.LocalPosition = new Vector3(0, 1.2f, 0);
        FullLabel = World.CreateObject("FullLabel", Anchor.SceneObject, active: false);
        Stack = Player.AddComponent(new PlayerStack { parentObj = Anchor, maxText = FullLabel, jumpPower = 1f, duration = 0.2f, numJumps = 1 });
        Movement = Player.AddComponent(new PlayerMovement());
        Player.SetActive(true);
        Stack.OnSound += s => Sounds.Add((s, World.Time.Time));
        T.Host.StepFrame();
    }

    public GameTestWorld T { get; }
    public World World => T.World;
    public GameData Data => T.Data;
    public ScriptedJoystickSource Stick { get; }
    public GameManager Manager { get; }
    public Dictionary<ItemType, Poolable> Pools { get; } = new();
    public SceneObject Player { get; }
    public Rigidbody Body { get; }
    public Animator Animator { get; }
    public CharacterUpgrade Upgrade { get; }
    public Transform Anchor { get; }
    public SceneObject FullLabel { get; }
    public PlayerStack Stack { get; }
    public PlayerMovement Movement { get; }
    public List<(string Name, float Time)> Sounds { get; } = new();

    /// <summary>
    /// Evaluated anew at each enumeration, so a kept reference shows the stack as it is then and
    /// not as it was when first read.
    /// </summary>
    public IEnumerable<ItemType> Carried => Stack.CollectedObjects.Select(o => o.GetComponent<CollectObject>()!.type);

    public void Step(double seconds) => T.Host.StepSeconds(seconds);

    /// <summary>Puts the player (and its body) at <paramref name="at"/>; triggers follow on the next physics step.</summary>
    public void MoveTo(Vector3 at)
    {
        // Clears the old speed, so the body does not drift away from the place where it is put.
        Body.Velocity = Vector3.Zero;
        Player.Transform.Position = at;
    }

    public void Home() => MoveTo(Vector3.Zero);

    public SceneObject Item(ItemType kind) => Pools[kind].Pool.Get();

    /// <summary>A collect area at <paramref name="at"/> holding <paramref name="slotOrder"/>; the last is taken first.</summary>
    public TestSource Field(Vector3 at, int slots, params ItemType[] slotOrder)
    {
        var o = Trigger("field", at);
        o.AddComponent<CollectableArea>();
        var slotRoot = Slots(o, slots);
        // The repository is built from the children of the slot root, so the slots have to be made
        // before this line.
        var source = o.AddComponent(new TestSource(new ObjectRepository(slotRoot.Children)));
        foreach (var kind in slotOrder) source.Put(Item(kind));
        return source;
    }

    /// <summary>Puts <paramref name="bottomFirst"/> on the stack through a collect area, and walks home again.</summary>
    public void Carry(params ItemType[] bottomFirst)
    {
        // Each call builds its field 10 units further along Z (40, 50, 60), clear of the earlier
        // ones. The order is reversed because the item put last is taken first: for wheat then
        // cake, cake is put first, wheat is taken first, and wheat ends up at the bottom.
        var source = Field(new Vector3(-40, 0, 40 + 10 * _carries++), bottomFirst.Length, bottomFirst.Reverse().ToArray());
        MoveTo(source.Transform.Position);
        // The count is that of the whole stack, so this expects an empty stack at the start and no
        // more items than the player can carry.
        Assert.True(T.Host.RunUntil(() => Stack.CollectedObjects.Count == bottomFirst.Length, 5), "the items were not collected");
        Home();
        // Longer than the 0.2 s jump of an item, so the stack is at rest. The sounds of the
        // collecting are then dropped, and a test hears only what follows.
        Step(0.4);
        Sounds.Clear();
    }

    public Stand Stand(Vector3 at, ItemType kind, int slots, int id, float scale = 1f)
    {
        // Kept inactive until the unlock and the stand are wired, because the stand's Start
        // already needs them to put back the saved items.
        var o = Trigger("stand", at, active: false);
        o.Transform.LocalScale = new Vector3(scale);
        // The slots sit beside the swelling body, as dropped items end up beside it too.
        var slotRoot = Slots(o.Transform.Parent!.SceneObject, slots);
        var unlock = o.AddComponent(new OpenMachine { id = id });
        var stand = o.AddComponent(new Stand { type = kind, parentForPos = slotRoot, openMachine = unlock });
        o.SetActive(true);
        T.Host.StepFrame(); // its Start puts back the saved items
        return stand;
    }

    public TwoInputStation Station(Vector3 at, params (ItemType Kind, int Slots)[] inputs)
    {
        var o = Trigger("station", at);
        // The repositories are built in the order of the inputs, so an index means the same input
        // in both lists. Their slots hang on the root beside the trigger.
        var repos = inputs.Select((input, i) => (IObjectRepository)new ObjectRepository(Slots(o.Transform.Parent!.SceneObject, input.Slots, $"input {i}").Children)).ToList();
        return o.AddComponent(new TwoInputStation(inputs.Select(i => i.Kind).ToList(), repos));
    }

    public SceneObject Bin(Vector3 at)
    {
        var o = Trigger("bin", at);
        // A bin is only a trigger with this tag; it carries no component of its own.
        o.Tag = CollisionHandler.BinTag;
        return o;
    }

    public void Dispose() => T.Dispose();

    /// <summary>
    /// Number of Carry calls so far, used to keep their fields apart.
    /// </summary>
    private int _carries;

    /// <summary>
    /// Makes a root at the given place and the trigger as its child, and returns the child; callers
    /// reach the root through Parent. The box is 2 units wide and reaches from the ground to a
    /// height of 2, so a player standing at the same place is inside it.
    /// </summary>
    private SceneObject Trigger(string name, Vector3 at, bool active = true)
    {
        var root = World.CreateObject(name + " root");
        root.Transform.Position = at;
        var o = World.CreateObject(name, root, active);
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2, 2, 2), Center = new Vector3(0, 1, 0) });
        return o;
    }

    private Transform Slots(SceneObject owner, int count, string name = "slots")
    {
        var root = World.CreateObject(name, owner).Transform;
        root.LocalPosition = new Vector3(0, 0.5f, 0);
        // The slots run along X, 0.4 apart, starting 1 unit left of the owner: slot 0 is at -1,
        // slot 5 at 1.
        for (var i = 0; i < count; i++)
            World.CreateObject($"slot {i}", root.SceneObject).Transform.LocalPosition = new Vector3(i * 0.4f - 1f, 0, 0);
        return root;
    }

    private T MakePool<T>(ItemType kind, float step) where T : Poolable, new()
    {
        // The prefab makes its items inactive, each with its own CollectObject that carries the
        // kind and step of this pool.
        var prefab = new Prefab(kind.ToString(), w =>
        {
            var o = w.CreateObject(kind.ToString(), (SceneObject?)null, active: false);
            o.AddComponent(new CollectObject { type = kind, distanceValue = step });
            return o;
        });
        return World.CreateObject(typeof(T).Name).AddComponent(new T { poolObject = prefab, maxCount = 8 });
    }
}

/// <summary>What a collect area hands out in these tests: a bare repository.</summary>
internal sealed class TestSource(IObjectRepository repo) : Behaviour, ICollectSource
{
    /// <summary>
    /// Public so that a test can look at what is left in the field after the player has taken from
    /// it.
    /// </summary>
    public IObjectRepository Repo { get; } = repo;
    public int Takes { get; private set; }

    public void OnTake() => Takes++;

    public void Put(SceneObject item)
    {
        Repo.AddObject(item);
        item.Transform.Position = Repo.GetFirstAvailableTransform().Position;
    }
}

/// <summary>A drop target with several inputs, as a station has.</summary>
internal sealed class TwoInputStation(List<ItemType> kinds, List<IObjectRepository> repos) : Behaviour, IItemService, IItemInputs
{
    /// <summary>
    /// Entry i here and entry i of the repositories come from the same input given to
    /// PlayerRig.Station, so both lists have the same length.
    /// </summary>
    public IReadOnlyList<ItemType> InputTypes { get; } = kinds;
    public IReadOnlyList<IObjectRepository> InputRepositories { get; } = repos;
}
