using System.Runtime.CompilerServices;
using Extensions;
using Hearth.Async;
using Hearth.Scenes;
using NPCSystem.Tasks;
using ObjectSpawningSystem;
using StackSystem;
using TransformationSystem;

namespace NPCSystem;

/// <summary>
/// A hired stand worker: carries products from the station whose output holds the most to that
/// station's stand; with nothing to carry it fills the wheat stand from the wheat field.
/// </summary>
public sealed class StandWorker : Worker
{
    /// <summary>One station and the stand that shows its product.</summary>
    public sealed class ProducesData
    {
        /// <summary>The station's working parts (its pick-up side).</summary>
        public SceneObject machine = null!;
        public Transform machineInteract = null!;
        public Transform standInteract = null!;
        public TransformationService machineTransformation = null!;
        public Stand itemToStand = null!;

        /// <summary>The stand's working parts: on once the stand is bought.</summary>
        public SceneObject standShown = null!;
    }

    /// <summary>Set in the scene: the wheat stand, where the worker stands to fill it, and the wheat field's plot.</summary>
    public Stand? wheatStand;
    public SceneObject? wheatStandShown;
    public Transform? standTransform;
    public IObjectSpawner? wheatSpawner;
    public Transform? wheatInteract;

    /// <summary>Set in the scene: the work entries.</summary>
    public List<ProducesData> data = new();

    private readonly List<ProducesData> _available = new();
    private readonly List<ProducesData> _candidates = new();

    /// <summary>Wheat runs made; tests watch the fallback.</summary>
    public int WheatRuns { get; private set; }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    protected override async ValueTask Cycle()
    {
        await Delay(100);
        _available.Clear();
        foreach (var o in data)
            if (IsOn(o.standShown) && IsOn(o.machine)) _available.Add(o);

        var anyOutput = false;
        var anyRoom = false;
        foreach (var o in _available)
        {
            anyOutput |= o.machineTransformation.ProducedRepository.HasItem();
            anyRoom |= o.itemToStand.Repo.HasSpace();
        }
        if (!anyOutput || !anyRoom)
        {
            await WheatOrWait();
            await Delay(2000);
            return;
        }

        var maxInt = 0;
        foreach (var o in _available)
        {
            var n = RepoHelper.Count(o.machineTransformation.ProducedRepository);
            if (n > 0 && o.itemToStand.Repo.HasSpace() && n > maxInt) maxInt = n;
        }
        if (maxInt == 0)
        {
            await Delay(2000);
            return;
        }
        _candidates.Clear();
        foreach (var o in _available)
            if (o.itemToStand.Repo.HasSpace() && RepoHelper.Count(o.machineTransformation.ProducedRepository) == maxInt) _candidates.Add(o);
        var entry = _candidates.RandomElement(static _ => true);

        await WalkTo(entry.machineInteract);
        if (!entry.machineTransformation.ProducedRepository.HasItem())
        {
            await Delay(2000);
            return;
        }
        if (!entry.itemToStand.Repo.HasSpace())
        {
            await Delay(4000);
            return;
        }
        await Run(TakeFrom(entry.machineTransformation));
        Token.ThrowIfCancellationRequested();

        await WalkTo(entry.standInteract);
        if (_stackObjects.Count > 0 && !entry.itemToStand.Repo.HasSpace())
        {
            await Delay(2000);
            await GotoBin();
            return;
        }
        await Run(GiveTo(entry.itemToStand, entry.standInteract));
        await Delay(2000);
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask WheatOrWait()
    {
        if (wheatStand != null && wheatSpawner != null && standTransform != null && IsOn(wheatStandShown)
            && wheatSpawner is Behaviour { SceneObject.ActiveInHierarchy: true } && wheatStand.Repo.HasSpace())
            await GoToWheat();
        else
            await Idle(2000);
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    private async ValueTask GoToWheat()
    {
        WheatRuns++;
        await WalkTo(wheatInteract ?? ((Behaviour)wheatSpawner!).Transform);
        await Run(TakeFrom(wheatSpawner!));
        Token.ThrowIfCancellationRequested();
        await WalkTo(standTransform!);
        await Run(GiveTo(wheatStand!, standTransform!));
    }
}
