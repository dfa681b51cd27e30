using Core;
using Hearth.Async;
using Hearth.Scenes;

namespace NPCSystem;

/// <summary>A character that works through tasks: its movement and its own task runner.</summary>
public sealed class NPC : Behaviour
{
    private NPCMovement _npcMovement = null!;
    private TaskSystem _taskSystem = null!;

    protected override void Awake()
    {
        _npcMovement = GetComponent<NPCMovement>() ?? throw new InvalidOperationException($"'{Name}' needs an NPC movement.");
        _taskSystem = new TaskSystem(World.Log);
    }

    public NPCMovement GetMovement() => _npcMovement;

    public TaskSystem Tasks => _taskSystem;

    /// <summary>Gives the task without waiting for it; its error, if any, goes to the log.</summary>
    public void AddTask(ITask task) => _taskSystem.AddTaskAsync(task).Forget(World.Log, $"Task of '{Name}'");

    public void CancelAllTask() => _taskSystem.CancelTasks();
}
