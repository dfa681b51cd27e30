/*
 * Runs a cook's rounds between stations, one round per call of Cycle. A round lists the entries
 * that are switched on, picks one with the most finished products, walks there, takes a load, then
 * chooses a destination and delivers. Stock and space are read again after each walk, because they
 * can change on the way, and a failed check ends the round early. The two private lists are
 * scratch space, refilled in each round that reaches them.
 */
using System.Runtime.CompilerServices;
using Core;
using DataModels;
using Extensions;
using Hearth.Async;
using Hearth.Scenes;
using NPCSystem.Tasks;
using TransformationSystem;

namespace NPCSystem;

/// <summary>A hired cook: carries products from the station with the most waiting to a station that processes them further.</summary>
public sealed class Cooker : Worker
{
    /// <summary>One source station and the stations that take its product.</summary>
    public sealed class Information
    {
        public ItemType type;

        /// <summary>The source station's working parts (its pick-up side).</summary>
        public SceneObject machine = null!;
        public Transform machineInteract = null!;
        public TransformationService inputTransformationService = null!;
        /// <summary>
        /// Index-aligned with outputTransformations and outMachines: one index picks the station,
        /// its standing point and its parts.
        /// </summary>
        public List<TransformationService> outputTransformationServices = new();
        public List<Transform> outputTransformations = new();

        /// <summary>The destination stations' working parts, index-aligned.</summary>
        public List<SceneObject> outMachines = new();
    }

    /// <summary>Set in the scene: the work entries.</summary>
    public List<Information> data = new();

    private readonly List<Information> _available = new();
    private readonly List<Information> _candidates = new();

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    protected override async ValueTask Cycle()
    {
        await Delay(1000);
        _available.Clear();
        foreach (var o in data)
            if (IsOn(o.machine) && AnyOn(o.outMachines)) _available.Add(o);
        if (_available.Count == 0 || AllIdle())
        {
            await Idle(2000);
            return;
        }

        // The highest count is found first and ties are gathered afterwards. Sources with 7
        // products but no room downstream, and 4 products with room, give 4.
        var maxInt = 0;
        foreach (var o in _available)
        {
            var n = RepoHelper.Count(o.inputTransformationService.ProducedRepository);
            if (n > 0 && HasRoom(o) && n > maxInt) maxInt = n;
        }
        if (maxInt == 0)
        {
            await Delay(500);
            if (defaultPoint != null) await WalkTo(defaultPoint);
            return;
        }

        _candidates.Clear();
        foreach (var o in _available)
            if (RepoHelper.Count(o.inputTransformationService.ProducedRepository) == maxInt && AnyOn(o.outMachines)) _candidates.Add(o);
        // Sources that tie are chosen between at random. With counts 2, 5 and 5, all with room,
        // one of the two fives is picked.
        var entry = _candidates.RandomElement(static _ => true);

        await WalkTo(entry.machineInteract);
        // The products seen before the walk may be gone by now; nothing has been taken yet, so the
        // round can simply end.
        if (!entry.inputTransformationService.ProducedRepository.HasItem())
        {
            await Delay(2000);
            return;
        }
        // Checked before taking, so the cook does not load up when the count of full inputs has
        // reached the number of destinations.
        if (FullInputs(entry.outputTransformationServices, entry.outMachines, entry.type) >= entry.outputTransformationServices.Count)
        {
            await Delay(2000);
            return;
        }
        await Run(TakeFrom(entry.inputTransformationService));
        // Throws on a cancelled token, so no target is chosen and no delivery walk begins after a
        // take that was cut short.
        Token.ThrowIfCancellationRequested();

        // The target is chosen with the load in hand, from the state of the inputs at this moment.
        // A null input means there is none, and a load is then carried to the bin.
        var (machine, input) = ChooseTarget(entry.outputTransformationServices, entry.outMachines, entry.type);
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
        await WalkTo(entry.outputTransformations[machine]);
        // The input had no reservation during the walk, so it may have filled up.
        if (_stackObjects.Count > 0 && !input.HasSpace())
        {
            await Delay(2000);
            await GotoBin();
        }
        await Run(GiveTo(input, entry.outputTransformationServices[machine].Transform));
    }

    private static bool AnyOn(List<SceneObject> shown)
    {
        foreach (var s in shown)
            if (IsOn(s)) return true;
        return false;
    }

    /// <summary>
    /// Reads _available, so Cycle has to fill it first. A single waiting product in any listed
    /// source makes the result false.
    /// </summary>
    private bool AllIdle()
    {
        foreach (var o in _available)
            if (o.inputTransformationService.ProducedRepository.HasItem() || !AnyOn(o.outMachines)) return false;
        return true;
    }

    /// <summary>Some enabled destination has space for the product.</summary>
    private static bool HasRoom(Information o)
    {
        // Stations that are off, or that have no input for this type, are passed over; the first
        // open input settles it.
        for (var i = 0; i < o.outputTransformationServices.Count; i++)
        {
            if (!IsEnabled(o.outMachines, i)) continue;
            var input = o.outputTransformationServices[i].InputFor(o.type);
            if (input != null && input.HasSpace()) return true;
        }
        return false;
    }
}
