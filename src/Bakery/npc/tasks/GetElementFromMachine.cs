using Extensions;
using Hearth.Scenes;
using TransformationSystem;

namespace NPCSystem.Tasks;

/// <summary>A worker at a station's output: takes the newest products every 50 ms until its stack is full or the output is empty.</summary>
public sealed class GetElementFromMachine : ITask
{
    public const int TakeMilliseconds = 50;
    public const int SettleMilliseconds = 100;

    private readonly TransformationService _service;
    private readonly List<SceneObject> _stackObjects;
    private readonly Transform _parentObj;
    private readonly float _jumpPower;
    private readonly float _duration;
    private readonly int _numJumps;
    private readonly CharacterUpgrade _characterUpgrade;
    private readonly NPCMovement _npcMovement;

    public int MaxStackCount;

    public GetElementFromMachine(NPCMovement npcMovement, TransformationService service, List<SceneObject> stackObjects, Transform parent,
        float jumpPower, float duration, int numJumps, CharacterUpgrade characterUpgrade)
    {
        _npcMovement = npcMovement ?? throw new ArgumentNullException(nameof(npcMovement));
        _service = service ?? throw new ArgumentNullException(nameof(service));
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
        _characterUpgrade.OnUpgradeStack += SetStack;
        try
        {
            SetStack();
            var output = _service.ProducedRepository;
            while (output.HasItem() && _stackObjects.Count < MaxStackCount)
            {
                var item = output.RemoveAndGetObject();
                WorkerStack.PutOnStack(item, _stackObjects, _parentObj, _jumpPower, _duration, _numJumps, _npcMovement);
                await wait.Delay(TakeMilliseconds, token);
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
