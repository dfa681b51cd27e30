/*
 * Tests the helpers' four carrying tasks, two that fill the stack and two that empty it, without
 * the full game scene. Rig supplies the world, item pools and a worker, and its Carried list is
 * the stack that each task changes, with index 0 at the bottom. A test fills a field, station or
 * stand, starts a task through a runner, steps the clock, and then compares what was moved, in
 * which order and when. The last test covers RandomElement, which needs no worker.
 */
using System.Numerics;
using Core;
using DataModels;
using Extensions;
using Hearth.Animation;
using Hearth.Navigation;
using Hearth.Scenes;
using NPCSystem;
using NPCSystem.Tasks;
using ObjectPools;
using StackSystem;
using TransformationSystem;
using static Bakery.Tests.Production.ProductionFixture;

namespace Bakery.Tests.Npc;

/// <summary>The four carrying tasks of the helpers on a small fixture: a worker, a field, a station and a stand.</summary>
public class WorkerTaskTests
{
    /// <summary>
    /// A field under the test's control: SpawnObject does nothing, so wheat appears only when a
    /// test adds it, and OnTake records the game time of each take.
    /// </summary>
    private sealed class Field : ObjectSpawningSystem.IObjectSpawner
    {
        public Field(Transform slots) => Repo = new ObjectRepository(slots.Children);
        public IObjectRepository Repo { get; set; }
        public List<double> Takes { get; } = new();
        /// <summary>
        /// Must be set before the first take, because OnTake calls it without a null check.
        /// </summary>
        public Func<double>? Clock;
        public void SpawnObject() { }
        public void OnTake() => Takes.Add(Clock!());
    }

    private sealed class Rig : IDisposable
    {
        public Rig(int stackLevel = 0)
        {
            T = new GameTestWorld();
            var data = LiveSave(T);
            // The level is written before the CharacterUpgrade with _id 1 is added, so the
            // component finds it in place. The worker object stays inactive until all its parts
            // are attached.
            data.charactersDatas[1].StackLevel = stackLevel;
            // The call resolves to the statically imported method, since a property holding a
            // dictionary cannot be invoked.
            Pools = Pools(T, ItemType.Wheat, ItemType.Cake, ItemType.Cream);
            Worker = T.World.CreateObject("Worker", (SceneObject?)null, active: false);
            Worker.AddComponent(new NavAgent());
            Worker.AddComponent<Animator>();
            Movement = Worker.AddComponent<NPCMovement>();
            Upgrade = Worker.AddComponent(new CharacterUpgrade { _id = 1 });
            StackPoint = T.World.CreateObject("Stack", Worker).Transform;
            Worker.SetActive(true);
            T.Host.StepFrame();
        }

        public GameTestWorld T { get; }
        public Dictionary<ItemType, Poolable> Pools { get; }
        public SceneObject Worker { get; }
        public NPCMovement Movement { get; }
        public CharacterUpgrade Upgrade { get; }
        public Transform StackPoint { get; }
        public List<SceneObject> Carried { get; } = new();

        /// <summary>
        /// Works for the three kinds pooled in the constructor; another kind makes the dictionary
        /// lookup throw.
        /// </summary>
        public SceneObject Item(ItemType kind) => Pools[kind].Pool.Get();

        /// <summary>
        /// The first kind ends up at the bottom and the last on top. Time is stepped before
        /// ReplaceStack so that the items can land first.
        /// </summary>
        public void Carry(params ItemType[] kinds)
        {
            foreach (var k in kinds) WorkerStack.PutOnStack(Item(k), Carried, StackPoint, 1f, 0.2f, 1, Movement);
            T.Host.StepSeconds(0.3);
            Carried.ReplaceStack();
        }

        public bool IsCarrying => Worker.GetComponent<Animator>()!.GetBool(Animator.StringToHash("isCarry"));

        /// <summary>
        /// Each call creates a new runner that the caller cannot reach, so a test that wants to
        /// cancel has to build its own.
        /// </summary>
        public ValueTask Run(ITask task) => new TaskSystem(T.World.Log).AddTaskAsync(task);

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void At_a_field_the_worker_takes_what_grows_until_full_then_settles_holding_no_listener()
    {
        using var r = new Rig(stackLevel: 1); // capacity 4
        var field = new Field(Slots(r.T, "field", 9)) { Clock = () => r.T.World.Time.TimeAsDouble };
        field.Repo.AddObject(r.Item(ItemType.Wheat));
        field.Repo.AddObject(r.Item(ItemType.Wheat));
        var start = r.T.World.Time.TimeAsDouble;
        var task = r.Run(new GetElementFromSpawner(r.Movement, field, r.Carried, r.StackPoint, 1f, 0.2f, 1, r.Upgrade));
        // Both items are gone well within 0.6 s; with room for two more, the task must go on
        // waiting at the empty field.
        r.T.Host.StepSeconds(0.6);
        Assert.Equal(2, r.Carried.Count);
        // The capacity is read live, so a running task holds no handler on the upgrades.
        Assert.Equal(0, r.Upgrade.StackListenerCount);
        // Takes are 50 ms apart, and the range allows for rounding to whole frames.
        Assert.InRange(field.Takes[1] - field.Takes[0], 0.04, 0.07);

        field.Repo.AddObject(r.Item(ItemType.Wheat));
        field.Repo.AddObject(r.Item(ItemType.Wheat));
        Assert.True(r.T.Host.RunUntil(() => task.IsCompleted, 2));
        Assert.Equal(4, r.Carried.Count);
        var end = r.T.World.Time.TimeAsDouble;
        // A 250 ms poll found the new wheat; the task ended its 50 ms pause and 100 ms settle after the fourth.
        Assert.InRange(end - field.Takes[3], 0.13, 0.2);
        // The third take cannot come before the new wheat, which was added after the 0.6 s step.
        Assert.True(field.Takes[2] - start >= 0.6);
        Assert.Equal(0, r.Upgrade.StackListenerCount);
        Assert.True(r.IsCarrying);
        r.T.Host.StepSeconds(0.3); // the last one lands
        // Each item sits 0.3 above the one below it, starting at zero; rounding hides small float
        // differences.
        Assert.Equal([0f, 0.3f, 0.6f, 0.9f], r.Carried.Select(o => MathF.Round(o.Transform.LocalPosition.Y, 2)));
    }

    [Fact]
    public void A_capacity_upgrade_during_the_harvest_raises_the_limit_of_the_running_task()
    {
        using var r = new Rig();
        var field = new Field(Slots(r.T, "field", 9)) { Clock = () => r.T.World.Time.TimeAsDouble };
        for (var i = 0; i < 5; i++) field.Repo.AddObject(r.Item(ItemType.Wheat));
        var task = r.Run(new GetElementFromSpawner(r.Movement, field, r.Carried, r.StackPoint, 1f, 0.2f, 1, r.Upgrade));
        // With 50 ms between takes, 70 ms leaves the harvest unfinished, so the upgrade falls in
        // the middle of it. The coins set next are there to pay for it.
        r.T.Host.StepSeconds(0.07);
        MoneySystem.MoneyManager.coin = 1000;
        r.Upgrade.IncreaseStack();
        Assert.True(r.T.Host.RunUntil(() => task.IsCompleted, 2));
        Assert.Equal(4, r.Carried.Count);
        // Of five items, 5 - 4 = 1 remains. A limit read once at the start would have left more
        // behind.
        Assert.Single(field.Repo.GetAll());
    }

    [Fact]
    public void A_cancelled_runner_ends_a_harvest_at_an_empty_field()
    {
        using var r = new Rig();
        var field = new Field(Slots(r.T, "field", 9)) { Clock = () => r.T.World.Time.TimeAsDouble };
        var runner = new TaskSystem(r.T.World.Log);
        var task = runner.AddTaskAsync(new GetElementFromSpawner(r.Movement, field, r.Carried, r.StackPoint, 1f, 0.2f, 1, r.Upgrade));
        r.T.Host.StepSeconds(1);
        Assert.False(task.IsCompleted);
        runner.CancelTasks();
        // 0.3 s is longer than the 250 ms poll, so the task has had its chance to notice the
        // cancellation, and it ends without an error.
        r.T.Host.StepSeconds(0.3);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(0, r.Upgrade.StackListenerCount);
    }

    [Fact]
    public void From_a_station_output_of_six_a_worker_with_room_for_three_takes_three()
    {
        using var r = new Rig(stackLevel: 1); // capacity 4
        var station = Station(r.T, 11, [ItemType.SpongeCake, ItemType.Cream], ItemType.Cake, outputSlots: 6);
        station.Transform.Parent!.SceneObject.SetActive(true);
        r.T.Host.StepFrame();
        for (var i = 0; i < 6; i++) station.ProducedRepository.AddObject(r.Item(ItemType.Cake));
        // One cream already fills a place, so 4 - 1 = 3 cakes fit and 6 - 3 = 3 stay at the
        // station.
        r.Carry(ItemType.Cream);
        var task = r.Run(new GetElementFromMachine(r.Movement, station, r.Carried, r.StackPoint, 1f, 0.2f, 1, r.Upgrade));
        Assert.True(r.T.Host.RunUntil(() => task.IsCompleted, 2));
        Assert.Equal(4, r.Carried.Count);
        Assert.Equal(3, station.ProducedRepository.GetAll().Count());
    }

    [Fact]
    public void Into_an_input_with_two_free_slots_the_top_two_go_and_the_bottom_one_stays()
    {
        using var r = new Rig();
        var input = new ObjectRepository(Slots(r.T, "input", 3).Children);
        input.AddObject(r.Item(ItemType.Cream));
        var machine = r.T.World.CreateObject("machine").Transform;
        r.Carry(ItemType.Wheat, ItemType.Cream, ItemType.Cake);
        var bottom = r.Carried[0];
        // A copy is needed because the task removes items from Carried while it runs.
        var top = r.Carried.ToArray();
        var task = r.Run(new GiveItemToMachine(r.Movement, r.Carried, input, machine));
        Assert.True(r.T.Host.RunUntil(() => task.IsCompleted, 2));
        r.T.Host.StepSeconds(0.5);
        Assert.Equal([bottom], r.Carried);
        // Skip(1) passes over the cream that was there from the start. The top item goes in first,
        // followed by the one beneath it.
        Assert.Equal([top[2], top[1]], input.GetAll().Skip(1));
        Assert.True(r.IsCarrying);
        Assert.All(input.GetAll().Skip(1), o => Assert.Same(machine, o.Transform.Parent));
    }

    [Fact]
    public void At_a_cake_stand_only_the_cakes_are_placed_highest_first_and_the_wheat_stays()
    {
        using var r = new Rig();
        // The stand is kept inactive until its slots and its OpenMachine are assigned, so it never
        // wakes half configured.
        var standObject = r.T.World.CreateObject("stand", (SceneObject?)null, active: false);
        var slots = Slots(r.T, "slots", 9, standObject);
        var unlock = standObject.AddComponent(new OpenMachine { id = 10 });
        var stand = standObject.AddComponent(new Stand { type = ItemType.Cake, parentForPos = slots, openMachine = unlock });
        standObject.SetActive(true);
        r.T.Host.StepFrame();
        r.Carry(ItemType.Cake, ItemType.Wheat, ItemType.Cake);
        // The items are named now, as their indexes shift once the task takes from the list. The
        // wheat lies between the cakes, so the task has to reach past it.
        var (lowCake, wheat, highCake) = (r.Carried[0], r.Carried[1], r.Carried[2]);
        var task = r.Run(new GiveElementToStand(r.Movement, stand, r.Carried, standObject.Transform));
        Assert.True(r.T.Host.RunUntil(() => task.IsCompleted, 2));
        Assert.Equal([highCake, lowCake], stand.Repo.GetAll());
        Assert.Equal([wheat], r.Carried);
        Assert.True(r.IsCarrying);
    }

    [Fact]
    public void Random_element_draws_only_what_the_condition_keeps_and_names_its_faults()
    {
        using var t = new GameTestWorld();
        var seen = new int[5];
        var list = new List<int> { 0, 1, 2, 3, 4 };
        // Three even values share 3000 draws, so about 1000 each are expected. The standard
        // deviation is near 26, which puts the limits of 850 and 1150 almost six deviations away;
        // an even draw practically never fails.
        for (var i = 0; i < 3000; i++) seen[list.RandomElement(x => x % 2 == 0)]++;
        Assert.Equal(0, seen[1] + seen[3]);
        Assert.All(new[] { seen[0], seen[2], seen[4] }, n => Assert.InRange(n, 850, 1150));
        // An extension method can be called on null, so the argument check inside it is reached
        // and names the parameter.
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => ((List<int>)null!).RandomElement(x => true)).ParamName);
        Assert.Equal("condition", Assert.Throws<ArgumentNullException>(() => list.RandomElement(null!)).ParamName);
        Assert.Equal(EnumerableExtensions.NoneMessage, Assert.Throws<InvalidOperationException>(() => list.RandomElement(x => x > 9)).Message);
        // With one candidate the result is certain, and the source here is a sequence rather than
        // a List.
        Assert.Equal(3, Enumerable.Range(3, 1).RandomElement(x => true));
    }
}
