/// <summary>An area that fills while the player stands in it; nothing is paid.</summary>
public interface IIdleArea : Areas.IInteractableArea
{
    void StartFill();
}
