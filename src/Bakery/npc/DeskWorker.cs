using System.Numerics;
using Core;
using Hearth.Async;
using Hearth.Scenes;
using Hearth.Tweening;
using NPCSystem.Tasks;

namespace NPCSystem;

/// <summary>The cashier: walks to its spot behind the desk once, and stays; its collider there keeps the desk selling.</summary>
public sealed class DeskWorker : Behaviour
{
    public const string ArrivedLine = "Worker Task Completed";
    public const string SellingLine = "Start Selling";
    public const float TurnSeconds = 0.25f;

    /// <summary>The cashier stands behind the counter and faces the shop front (-Z), where customers queue.</summary>
    public static readonly Vector3 FacingEuler = new(0, 180f, 0);

    public Transform? deskTarget;

    private TaskSystem _taskSystem = null!;
    private NPC _npc = null!;

    /// <summary>Standing at the desk.</summary>
    public bool IsAtDesk { get; private set; }

    protected override void Awake()
    {
        _npc = GetComponent<NPC>() ?? throw new InvalidOperationException($"'{Name}' needs an NPC.");
        _taskSystem = new TaskSystem(World.Log);
    }

    protected override void Start()
    {
        var target = deskTarget ?? throw new InvalidOperationException($"'{Name}' has no place at the desk.");
        _taskSystem.AddTaskAsync(new GoToTask(_npc.GetMovement(), OnArrive, target)).Forget(World.Log, "Cashier");
    }

    private void OnArrive()
    {
        World.Log.Info(ArrivedLine);
        World.Log.Info(SellingLine);
        IsAtDesk = true;
        // Arrival counts from close by; the agent stops there, or its last steps would turn the cashier away from the queue.
        _npc.GetMovement().GetAgent().ResetPath();
        World.Tweens().Rotate(Transform, FacingEuler, TurnSeconds).SetOwner(SceneObject);
    }
}
