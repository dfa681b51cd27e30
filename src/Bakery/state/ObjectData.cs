namespace DataModels;

/// <summary>One world object: a station, stand, the desk, the zone opener or a worker's hiring point.</summary>
public class ObjectData
{
    /// <summary>Money still owed on the unlock area; 0 means not started (the area asks its full cost).</summary>
    public float remainingValue;

    /// <summary>Index in <see cref="GameData.ObjectDatas"/> and place in the unlock order.</summary>
    public int id;

    /// <summary>A label; names containing "Stand" mark display stands.</summary>
    public string? name;

    /// <summary>Unlock price(s); a raw-material field lists one price per plot. Absent on a bare record.</summary>
    public int[]? openAmounts;

    public bool isOpened;

    /// <summary>Ids whose opening notifies this object; never absent.</summary>
    public List<int> TargetIDs;

    /// <summary>Carried in the file; nothing reads it.</summary>
    public int health;

    public int repairValue;

    /// <summary>Carried in the file; nothing reads it.</summary>
    public bool isZoneOpener;

    /// <summary>Finished items held by the object's output or display, rebuilt after a restart.</summary>
    public int ProducedItemCount;

    public ObjectData()
    {
        TargetIDs = new List<int>();
    }
}
