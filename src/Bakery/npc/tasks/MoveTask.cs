using System.Numerics;
using Hearth.Async;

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

    // A cancelled run never walks, nor runs the arrival action where the character stands.
    public ValueTask Execute(RunToken run) => NpcMovement.Walk(GetDestination(), OnArrive, run);
}
