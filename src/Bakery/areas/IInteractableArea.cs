namespace Areas;

/// <summary>A patch of ground the player activates by standing still in it.</summary>
public interface IInteractableArea
{
    void OnEnter();

    void OnExit();

    /// <summary>What the area unlocks or starts once it is paid or filled.</summary>
    Task OnComplete();
}
