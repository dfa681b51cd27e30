using System.Runtime.CompilerServices;
using Hearth.Async;
using Hearth.Scenes;
using ObjectSpawningSystem;

namespace NPCSystem.Tasks;

/// <summary>A worker at a field: takes the newest item every 50 ms until its stack is full, waiting while the field grows.</summary>
public sealed class GetElementFromSpawner : TakingTask
{
    public const int EmptyPollMilliseconds = 250;

    private IObjectSpawner _spawner;

    public GetElementFromSpawner(NPCMovement npcMovement, IObjectSpawner spawner, List<SceneObject> stackObjects, Transform parent,
        float jumpPower, float duration, int numJumps, CharacterUpgrade characterUpgrade)
        : base(npcMovement, stackObjects, parent, jumpPower, duration, numJumps, characterUpgrade)
    {
        _spawner = spawner ?? throw new ArgumentNullException(nameof(spawner));
    }

    /// <summary>The same worker, at another field: the task is reused trip after trip.</summary>
    public GetElementFromSpawner For(IObjectSpawner spawner)
    {
        _spawner = spawner ?? throw new ArgumentNullException(nameof(spawner));
        return this;
    }

    [AsyncMethodBuilder(typeof(PooledTaskBuilder))]
    protected override async ValueTask Take(AsyncScheduler wait, RunToken run)
    {
        while (!IsFull)
        {
            if (_spawner.Repo.HasItem())
            {
                var item = _spawner.Repo.RemoveAndGetObject();
                _spawner.OnTake();
                PutOnStack(item);
                if (!await wait.TryDelay(TakeMilliseconds, run)) return;
            }
            else if (!await wait.TryDelay(EmptyPollMilliseconds, run))
            {
                return;
            }
        }
    }
}
