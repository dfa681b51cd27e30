using System.Numerics;

namespace NPCSystem.Tasks;

/// <summary>A walk to a point, with an action on arrival.</summary>
public abstract class MoveTask : ITask
{
    protected NPCMovement NpcMovement;
    protected Action? OnArrive;

    protected MoveTask(NPCMovement npcMovement, Action? onArrive)
    {
        NpcMovement = npcMovement ?? throw new ArgumentNullException(nameof(npcMovement));
        OnArrive = onArrive;
    }

    public abstract Vector3 GetDestination();

    public ValueTask Execute(CancellationTokenSource cts)
    {
        ArgumentNullException.ThrowIfNull(cts);
        // A cancelled run never walks, nor runs the arrival action where the character stands.
        if (cts.IsCancellationRequested) return ValueTask.FromCanceled(cts.Token);
        return NpcMovement.SetDestination(GetDestination(), OnArrive, cts.Token);
    }
}
