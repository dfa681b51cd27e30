namespace TransformationSystem;

/// <summary>The pick-up side of a station.</summary>
public interface ITransformation
{
    void RemoveItemFromList();
}
