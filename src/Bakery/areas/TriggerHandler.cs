using Hearth.Physics;
using Hearth.Scenes;

namespace Core;

/// <summary>
/// Tells its area when the player walks in or out; customers, workers and items passing through
/// are ignored. It sits on the area's trigger.
/// </summary>
public class TriggerHandler : Behaviour
{
    public event Action? OnEnter;
    public event Action? OnExit;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other)) OnEnter?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other)) OnExit?.Invoke();
    }

    private static bool IsPlayer(Collider other) => other.GetComponent<Movement.PlayerMovement>() != null;
}
