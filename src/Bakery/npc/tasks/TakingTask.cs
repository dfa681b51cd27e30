using System.Runtime.CompilerServices;
using Extensions;
using Hearth.Async;
using Hearth.Scenes;

namespace NPCSystem.Tasks;

/// <summary>
/// What the two taking tasks share: the worker's stack and its jump. The capacity is read live from
/// the worker's upgrades, so an upgrade mid-task counts at once and no task holds a handler.
/// </summary>
public abstract class TakingTask : ITask
{
    public const int TakeMilliseconds = 50;
    public const int SettleMilliseconds = 100;

    private readonly List<SceneObject> _stackObjects;
    private readonly Transform _parentObj;
    private readonly float _jumpPower;
    private readonly float _duration;
    private readonly int _numJumps;
    private readonly CharacterUpgrade _characterUpgrade;
    private readonly NPCMovement _npcMovement;

    protected TakingTask(NPCMovement npcMovement, List<SceneObject> stackObjects, Transform parent,
        float jumpPower, float duration, int numJumps, CharacterUpgrade characterUpgrade)
    {
        _npcMovement = npcMovement ?? throw new ArgumentNullException(nameof(npcMovement));
        _stackObjects = stackObjects ?? throw new ArgumentNullException(nameof(stackObjects));
        _parentObj = parent ?? throw new ArgumentNullException(nameof(parent));
        _characterUpgrade = characterUpgrade ?? throw new ArgumentNullException(nameof(characterUpgrade));
        _jumpPower = jumpPower;
        _duration = duration;
        _numJumps = numJumps;
    }

    protected bool IsFull => _stackObjects.Count >= _characterUpgrade.StackCount;

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    public async ValueTask Execute(RunToken run)
    {
        var wait = _npcMovement.World.Async;
        await Take(wait, run);
        // A take cut short leaves the run cancelled, so the stack is not settled then either.
        if (!await wait.TryDelay(SettleMilliseconds, run)) return;
        _stackObjects.ReplaceStack();
    }

    /// <summary>Takes items one by one (<see cref="PutOnStack"/>) until the stack is full, the source says stop or the run is cancelled.</summary>
    protected abstract ValueTask Take(AsyncScheduler wait, RunToken run);

    protected void PutOnStack(SceneObject item) =>
        WorkerStack.PutOnStack(item, _stackObjects, _parentObj, _jumpPower, _duration, _numJumps, _npcMovement);
}
