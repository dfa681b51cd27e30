namespace DataModels;

/// <summary>An object holding finished items whose count survives a restart.</summary>
public interface IProducedSaver
{
    /// <summary>The world-object id of the record.</summary>
    int Id { get; }

    /// <summary><see cref="ObjectData.ProducedItemCount"/> +1; called whenever an item is added.</summary>
    void IncreaseSaveData();

    /// <summary><see cref="ObjectData.ProducedItemCount"/> -1; called whenever an item is taken away.</summary>
    void DecreaseSaveData();

    /// <summary>At start-up, take the saved number of items from the pools and place them as they were left.</summary>
    void CreateLastProducedObjects();
}
