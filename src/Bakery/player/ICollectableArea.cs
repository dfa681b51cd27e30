namespace StackSystem;

/// <summary>Marks a trigger volume where the player collects items.</summary>
public interface ICollectableArea
{
}
