using System.Runtime.CompilerServices;
using Hearth.Async;
using Hearth.Scenes;
using TransformationSystem;

namespace NPCSystem.Tasks;

/// <summary>A worker at a station's output: takes the newest products every 50 ms until its stack is full or the output is empty.</summary>
public sealed class GetElementFromMachine : TakingTask
{
    private TransformationService _service;

    public GetElementFromMachine(NPCMovement npcMovement, TransformationService service, List<SceneObject> stackObjects, Transform parent,
        float jumpPower, float duration, int numJumps, CharacterUpgrade characterUpgrade)
        : base(npcMovement, stackObjects, parent, jumpPower, duration, numJumps, characterUpgrade)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
    }

    /// <summary>The same worker, at another station: the task is reused trip after trip.</summary>
    public GetElementFromMachine For(TransformationService service)
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
        return this;
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    protected override async ValueTask Take(AsyncScheduler wait, RunToken run)
    {
        var output = _service.ProducedRepository;
        while (output.HasItem() && !IsFull)
        {
            PutOnStack(output.RemoveAndGetObject());
            if (!await wait.TryDelay(TakeMilliseconds, run)) return;
        }
    }
}
