namespace DataModels;

/// <summary>A world object in the unlock chain; the unlock controller calls these in id order.</summary>
public interface ISaveable
{
    /// <summary>The world-object id whose record this object owns.</summary>
    int Id { get; }

    /// <summary>This object is next in the unlock order: show its unlock area.</summary>
    void OnReadyToOpen();

    /// <summary>This object has just been unlocked.</summary>
    void OnOpen();

    /// <summary>This object is locked and not next: hide it and its unlock area.</summary>
    void CloseEverything();

    /// <summary>Unlocked in an earlier run: show it open without ceremony.</summary>
    void OnAlreadyOpen();

    /// <summary>One of the ids in this object's <see cref="ObjectData.TargetIDs"/> has just opened.</summary>
    void OnTargetDeviceOpen();
}
