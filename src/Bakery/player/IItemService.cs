namespace TransformationSystem;

/// <summary>Marks something the player can drop items into (stands, stations).</summary>
public interface IItemService
{
}
