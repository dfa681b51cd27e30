using Extensions;
using Hearth.Scenes;
using ObjectSpawningSystem;

namespace NPCSystem.Tasks;

/// <summary>A worker at a field: takes the newest item every 50 ms until its stack is full, waiting while the field grows.</summary>
public sealed class GetElementFromSpawner : ITask
{
    public const int TakeMilliseconds = 50;
    public const int EmptyPollMilliseconds = 250;
    public const int SettleMilliseconds = 100;

    private readonly IObjectSpawner _spawner;
    private readonly List<SceneObject> _stackObjects;
    private readonly Transform _parentObj;
    private readonly float _jumpPower;
    private readonly float _duration;
    private readonly int _numJumps;
    private readonly CharacterUpgrade _characterUpgrade;
    private readonly NPCMovement _npcMovement;

    public int MaxStackCount;

    public GetElementFromSpawner(NPCMovement npcMovement, IObjectSpawner spawner, List<SceneObject> stackObjects, Transform parent,
        float jumpPower, float duration, int numJumps, CharacterUpgrade characterUpgrade)
    {
        _npcMovement = npcMovement ?? throw new ArgumentNullException(nameof(npcMovement));
        _spawner = spawner ?? throw new ArgumentNullException(nameof(spawner));
        _stackObjects = stackObjects ?? throw new ArgumentNullException(nameof(stackObjects));
        _parentObj = parent ?? throw new ArgumentNullException(nameof(parent));
        _characterUpgrade = characterUpgrade ?? throw new ArgumentNullException(nameof(characterUpgrade));
        _jumpPower = jumpPower;
        _duration = duration;
        _numJumps = numJumps;
        MaxStackCount = characterUpgrade.StackCount;
    }

    public void SetStack() => MaxStackCount = _characterUpgrade.StackCount;

    public async Task Execute(CancellationTokenSource cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(cancellationToken);
        var token = cancellationToken.Token;
        var wait = _npcMovement.World.Async;
        // Subscribed only while running, so a finished (or never started) task leaves no handler behind.
        _characterUpgrade.OnUpgradeStack += SetStack;
        try
        {
            SetStack();
            while (_stackObjects.Count < MaxStackCount)
            {
                if (_spawner.Repo.HasItem())
                {
                    var item = _spawner.Repo.RemoveAndGetObject();
                    _spawner.OnTake();
                    WorkerStack.PutOnStack(item, _stackObjects, _parentObj, _jumpPower, _duration, _numJumps, _npcMovement);
                    await wait.Delay(TakeMilliseconds, token);
                }
                else
                {
                    await wait.Delay(EmptyPollMilliseconds, token);
                }
            }
            await wait.Delay(SettleMilliseconds, token);
            _stackObjects.ReplaceStack();
        }
        finally
        {
            _characterUpgrade.OnUpgradeStack -= SetStack;
        }
    }
}
