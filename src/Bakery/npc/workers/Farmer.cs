/*
 * Runs a farmer's trips from fields to station inputs, one trip per call of Cycle. Fields that are
 * on and have an enabled station are listed, then narrowed to those whose produce is in short
 * supply, and one is drawn at random. The destination is settled before the farmer sets out, and
 * the same index and input serve until the delivery. Checks after each walk catch a field or an
 * input that changed on the way. _available and _qualifying are scratch lists, and AllIdle depends
 * on the first being filled.
 */
using System.Runtime.CompilerServices;
using Core;
using DataModels;
using Extensions;
using Hearth.Async;
using Hearth.Scenes;
using NPCSystem.Tasks;
using ObjectSpawningSystem;
using TransformationSystem;

namespace NPCSystem;

/// <summary>A hired farmer: carries produce from a field to the least supplied station input that takes it.</summary>
public sealed class Farmer : Worker
{
    /// <summary>
    /// A limit for choosing work, not a capacity: an input holding 3 still calls for a delivery,
    /// one holding 4 does not.
    /// </summary>
    public const int MaxRepoCount = 4;

    /// <summary>One field the farmer serves and the stations that take its produce.</summary>
    public sealed class Information
    {
        public ItemType type;
        public Transform spawnerInteract = null!;
        public SceneObject spawnerSource = null!;
        /// <summary>
        /// Index-aligned with inputTransformations and inputMachines, since the index from
        /// ChooseTarget is used on the stations and on their standing points.
        /// </summary>
        public List<TransformationService> inputTransformationServices = new();
        public List<Transform> inputTransformations = new();

        /// <summary>The stations' working parts, index-aligned: a station counts as enabled while its part is on.</summary>
        public List<SceneObject> inputMachines = new();
    }

    /// <summary>Set in the scene: the work entries.</summary>
    public List<Information> data = new();

    private readonly List<Information> _available = new();
    private readonly List<Information> _qualifying = new();

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    protected override async ValueTask Cycle()
    {
        await Delay(1000);
        _available.Clear();
        foreach (var o in data)
            if (IsOn(o.spawnerSource) && AnyEnabled(o)) _available.Add(o);
        if (_available.Count == 0 || AllIdle())
        {
            await Idle(2000);
            return;
        }

        _qualifying.Clear();
        foreach (var o in _available)
        {
            // The first input with space stands for the whole field here. Null means that no input
            // of this type has space, so the field is left out.
            var repo = GetAvailableRepoFromInformation(o.inputTransformationServices, o.type);
            if (repo != null && RepoHelper.Count(repo) < MaxRepoCount) _qualifying.Add(o);
        }
        if (_qualifying.Count == 0)
        {
            // Every station is well supplied.
            if (defaultPoint != null) await WalkTo(defaultPoint);
            return;
        }
        var entry = _qualifying.RandomElement(static _ => true);

        // Choosing the target before the walk keeps the farmer from picking produce that has
        // nowhere to go. A null input ends the trip, and anything still carried from before goes
        // to the bin first.
        var (machine, input) = ChooseTarget(entry.inputTransformationServices, entry.inputMachines, entry.type);
        if (input == null)
        {
            if (_stackObjects.Count > 0)
            {
                await Delay(2000);
                await GotoBin();
            }
            await Delay(1000);
            return;
        }

        var spawner = GetObjectSpawner(entry.spawnerSource);
        if (spawner.Repo.HasItem() && FullInputs(entry.inputTransformationServices, entry.inputMachines, entry.type) >= entry.inputTransformationServices.Count)
        {
            await Delay(2000);
            return;
        }

        await WalkTo(entry.spawnerInteract);
        // The field may have been emptied during the walk, so the trip ends here before any taking
        // starts.
        if (!spawner.Repo.HasItem())
        {
            await Delay(2000);
            return;
        }
        await Run(TakeFrom(spawner));
        // Throws on a cancelled token, so a take that was cut short is not followed by a delivery
        // walk.
        Token.ThrowIfCancellationRequested();

        await WalkTo(entry.inputTransformations[machine]);
        // This input was chosen before two walks and the taking, so others have had time to fill
        // it.
        if (_stackObjects.Count > 0 && !input.HasSpace())
        {
            await Delay(2000);
            await GotoBin();
        }
        await Run(GiveTo(input, entry.inputTransformationServices[machine].Transform));
    }

    /// <summary>
    /// An entry without stations gives false, which keeps its field out of _available.
    /// </summary>
    private bool AnyEnabled(Information o)
    {
        for (var i = 0; i < o.inputTransformationServices.Count; i++)
            if (IsEnabled(o.inputMachines, i)) return true;
        return false;
    }


    /// <summary>
    /// One field that is not idle is enough for the cycle to go on and look for work.
    /// </summary>
    private bool AllIdle()
    {
        foreach (var o in _available)
            if (!IsIdle(o)) return false;
        return true;
    }

    /// <summary>
    /// Three tests must all hold: some input of this type is full, none of the entry's standing
    /// points is active, and each of its stations has space in at least one input.
    /// </summary>
    private bool IsIdle(Information o)
    {
        var fullSomewhere = false;
        // The search covers the entries in data, not just this one, so a full input listed under
        // another field counts too.
        foreach (var e in data)
        foreach (var s in e.inputTransformationServices)
            for (var j = 0; j < s.requiredItemType.Count; j++)
                if (s.requiredItemType[j] == o.type && !s.ConsumedRepositories[j].HasSpace()) fullSomewhere = true;
        if (!fullSomewhere) return false;
        foreach (var t in o.inputTransformations)
            if (t.SceneObject.ActiveInHierarchy) return false;
        foreach (var s in o.inputTransformationServices)
        {
            var room = false;
            // One open input is enough, whatever its type: a station with one full and one open
            // input passes.
            foreach (var r in s.ConsumedRepositories) room |= r.HasSpace();
            if (!room) return false;
        }
        return true;
    }

    /// <summary>The field's spawner; an object without one is a fault of the scene.</summary>
    public static IObjectSpawner GetObjectSpawner(SceneObject obj) =>
        obj.GetComponent<IObjectSpawner>() ?? throw new InvalidOperationException($"'{obj.Name}' has no spawner.");

    /// <summary>The first input of <paramref name="type"/> with space, over the stations in order.</summary>
    public static IObjectRepository? GetAvailableRepoFromInformation(List<TransformationService> services, ItemType type)
    {
        // Position j pairs a required type with the repository that holds it, so both lists have
        // to keep the same order. If the first station's input is full and the second's has space,
        // the second's is returned.
        foreach (var s in services)
            for (var j = 0; j < s.requiredItemType.Count; j++)
                if (s.requiredItemType[j] == type && s.ConsumedRepositories[j].HasSpace()) return s.ConsumedRepositories[j];
        return null;
    }
}
