namespace Areas;

/// <summary>An area with a price, paid from the wallet in portions.</summary>
public interface ISpendArea : IInteractableArea
{
    float Cost { get; }

    float RemainingCost { get; set; }

    Task SpendResource(float amount);
}
