namespace TransformationSystem;

/// <summary>The two roles of an item service.</summary>
public enum ItemServiceType
{
    None = 0,
    Consumer = 1,
    Producer = 2,
}
