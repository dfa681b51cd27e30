using System.Runtime.CompilerServices;
using Core;
using DataModels;
using Extensions;
using Hearth.Async;
using Hearth.Scenes;
using NPCSystem.Tasks;
using TransformationSystem;

namespace NPCSystem;

/// <summary>
/// What the farmer, the cook and the stand worker share: the endless cycle of short decisions, the
/// trip to the bin, the speed upgrade and a clean stop. Destroying the worker cancels its cycle and
/// its task runner, so no wait or poll outlives it; an error in one cycle is logged and the next one
/// starts after a short pause, so a paid helper never stands still for good.
/// </summary>
public abstract class Worker : Behaviour
{
    public const int BinDropMilliseconds = 25;
    public const int ErrorPauseMilliseconds = 3000;
    public const string TargetLine = "outservice index {0}";
    public const string CycleErrorLine = "Error: worker '{0}' cycle failed: {1}";

    /// <summary>Set in the scene: where the worker waits when there is nothing to do.</summary>
    public Transform? defaultPoint;

    /// <summary>Set in the scene: the stack point on the worker's back.</summary>
    public Transform? parentObj;

    /// <summary>Set in the scene: the flight of items onto the worker's stack.</summary>
    public float jumpPower = 1.2f;
    public float duration = 0.3f;
    public int numJumps = 1;

    /// <summary>Set in the scene: where the worker throws away what it cannot deliver.</summary>
    public Transform? bin;

    protected NPCMovement _movement = null!;
    protected CharacterUpgrade _characterUpgrade = null!;
    protected TaskSystem _taskSystem = null!;
    protected readonly CancellationTokenSource _cancellationTokenSource = new();
    protected readonly List<SceneObject> _stackObjects = new();

    /// <summary>The carried items, bottom first.</summary>
    public IReadOnlyList<SceneObject> StackObjects => _stackObjects;

    /// <summary>Cycles that ended in an error (each logged).</summary>
    public int Errors { get; private set; }

    /// <summary>Cycles begun; tests watch the worker go on.</summary>
    public int Cycles { get; private set; }

    /// <summary>Items thrown away at the bin.</summary>
    public int Binned { get; private set; }

    /// <summary>Whether the worker's routine is still running.</summary>
    public bool IsWorking { get; private set; }

    protected CancellationToken Token => _cancellationTokenSource.Token;

    // The worker's tasks, each re-aimed trip after trip: one worker runs one task at a time.
    private GoToTask? _walk;
    private GetElementFromSpawner? _fromSpawner;
    private GetElementFromMachine? _fromMachine;
    private GiveItemToMachine? _toMachine;
    private GiveElementToStand? _toStand;

    protected override void Awake()
    {
        _movement = GetComponent<NPCMovement>() ?? throw new InvalidOperationException($"'{Name}' needs an NPC movement.");
        _characterUpgrade = GetComponent<CharacterUpgrade>() ?? throw new InvalidOperationException($"'{Name}' needs a character upgrade.");
        _taskSystem = new TaskSystem(World.Log);
        _characterUpgrade.OnUpgradeSpeed += SetSpeed;
    }

    protected override void Start()
    {
        SetSpeed();
        StartWithTask().Forget(World.Log, $"Worker '{Name}'");
    }

    protected override void OnDestroy()
    {
        _characterUpgrade.OnUpgradeSpeed -= SetSpeed;
        _cancellationTokenSource.Cancel();
        _taskSystem.CancelTasks();
    }

    private void SetSpeed() => _movement.GetAgent().Speed = _characterUpgrade.Speed;

    /// <summary>Waits on the worker's own token.</summary>
    protected ValueTask Delay(int milliseconds) => World.Async.Delay(milliseconds, Token);

    private async Task StartWithTask()
    {
        IsWorking = true;
        try
        {
            while (!Token.IsCancellationRequested)
            {
                Cycles++;
                try
                {
                    _taskSystem.CancelTasks();
                    _taskSystem.ReNewTaskSystem();
                    if (_stackObjects.Count > 0) await GotoBin();
                    await Cycle();
                }
                catch (OperationCanceledException) when (Token.IsCancellationRequested)
                {
                    return;
                }
                catch (Exception e)
                {
                    Errors++;
                    World.Log.Error(string.Format(CycleErrorLine, Name, e));
                    await Delay(ErrorPauseMilliseconds);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Destroyed during the pause after an error.
        }
        finally
        {
            IsWorking = false;
        }
    }

    /// <summary>One decision of work, after the runner was renewed and leftovers binned.</summary>
    protected abstract ValueTask Cycle();

    /// <summary>Walks to <paramref name="target"/> through the runner.</summary>
    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    protected async ValueTask WalkTo(Transform target)
    {
        _walk ??= new GoToTask(_movement, null, target);
        await _taskSystem.AddTaskAsync(_walk.To(target, null));
        // A walk cut short by the worker's end is not an arrival.
        Token.ThrowIfCancellationRequested();
    }

    protected ValueTask Run(ITask task) => _taskSystem.AddTaskAsync(task);

    protected GetElementFromSpawner TakeFrom(ObjectSpawningSystem.IObjectSpawner spawner) =>
        _fromSpawner?.For(spawner) ?? (_fromSpawner = new(_movement, spawner, _stackObjects, parentObj!, jumpPower, duration, numJumps, _characterUpgrade));

    protected GetElementFromMachine TakeFrom(TransformationSystem.TransformationService service) =>
        _fromMachine?.For(service) ?? (_fromMachine = new(_movement, service, _stackObjects, parentObj!, jumpPower, duration, numJumps, _characterUpgrade));

    protected GiveItemToMachine GiveTo(IObjectRepository input, Transform parent) =>
        _toMachine?.Into(input, parent) ?? (_toMachine = new(_movement, _stackObjects, input, parent));

    protected GiveElementToStand GiveTo(StackSystem.Stand stand, Transform parent) =>
        _toStand?.Onto(stand, parent) ?? (_toStand = new(_movement, stand, _stackObjects, parent));

    /// <summary>Walks to the bin and throws away everything carried, top first.</summary>
    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    protected async ValueTask GotoBin()
    {
        if (bin != null) await WalkTo(bin);
        while (_stackObjects.Count > 0)
        {
            var item = _stackObjects[^1];
            _stackObjects.RemoveAt(_stackObjects.Count - 1);
            if (_stackObjects.Count == 0) _movement.SetCarryAnimation(false);
            var collect = item.GetComponent<CollectObject>() ?? throw new InvalidOperationException($"'{item.Name}' is not an item.");
            collect.Release();
            Binned++;
            PoolManager.Instance.AccessPoolWithType(collect.type).Pool.Release(item);
            _stackObjects.ReplaceStack();
            await Delay(BinDropMilliseconds);
        }
        _movement.SetCarryAnimation(false);
    }

    /// <summary>Nothing to do: stand at the default point a while.</summary>
    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    protected async ValueTask Idle(int milliseconds)
    {
        if (defaultPoint != null) await WalkTo(defaultPoint);
        await Delay(milliseconds);
    }

    /// <summary>Whether a station's or stand's working parts are switched on.</summary>
    protected static bool IsOn(SceneObject? shown) => shown is { ActiveInHierarchy: true };

    /// <summary>
    /// Among the enabled stations, the input of <paramref name="type"/> with space that holds the
    /// fewest items; the first wins ties.
    /// </summary>
    protected (int Machine, IObjectRepository? Input) ChooseTarget(List<TransformationService> services, List<SceneObject> shown, ItemType type)
    {
        IObjectRepository? best = null;
        int bestMachine = -1, bestCount = int.MaxValue;
        for (var i = 0; i < services.Count; i++)
        {
            if (!IsEnabled(shown, i)) continue;
            var input = services[i].InputFor(type);
            if (input == null || !input.HasSpace()) continue;
            var n = RepoHelper.Count(input);
            if (n >= bestCount) continue;
            best = input;
            bestMachine = i;
            bestCount = n;
            // Every trip of every helper passes here: detail for chasing a route, not for the day's log.
            if (World.Log.IsDebugEnabled) World.Log.Debug(string.Format(TargetLine, i));
        }
        return (bestMachine, best);
    }

    /// <summary>Full inputs of <paramref name="type"/> among the enabled stations.</summary>
    protected static int FullInputs(List<TransformationService> services, List<SceneObject> shown, ItemType type)
    {
        var full = 0;
        for (var i = 0; i < services.Count; i++)
        {
            if (!IsEnabled(shown, i)) continue;
            var input = services[i].InputFor(type);
            if (input != null && !input.HasSpace()) full++;
        }
        return full;
    }

    protected static bool IsEnabled(List<SceneObject> shown, int i) => i < shown.Count && IsOn(shown[i]);
}
