using System.Numerics;
using Hearth.Scenes;

namespace NPCSystem.Tasks;

/// <summary>A walk to where a transform stands now; a transform that moves later is not followed.</summary>
public sealed class GoToTask : MoveTask
{
    private Vector3 _destination;

    public GoToTask(NPCMovement npcMovement, Action? action, Transform destination)
        : base(npcMovement, action)
    {
        ArgumentNullException.ThrowIfNull(destination);
        _destination = destination.Position;
    }

    public GoToTask(NPCMovement npcMovement, Action? action, Transform destination, Action? onStart)
        : this(npcMovement, action, destination) => onStart?.Invoke();

    /// <summary>The same walker, somewhere else: the task is reused walk after walk.</summary>
    public GoToTask To(Transform destination, Action? onArrive)
    {
        ArgumentNullException.ThrowIfNull(destination);
        _destination = destination.Position;
        OnArrive = onArrive;
        return this;
    }

    public override Vector3 GetDestination() => _destination;
}
