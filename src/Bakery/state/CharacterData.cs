namespace DataModels;

/// <summary>
/// One character (the player or a hired worker) with its upgrade levels and tables.
/// The current values are <c>SpeedAmounts[SpeedLevel]</c> and <c>StackAmounts[StackLevel]</c>.
/// </summary>
public class CharacterData
{
    /// <summary>Index in <see cref="GameData.charactersDatas"/>.</summary>
    public int Id;

    public string Name = "";

    /// <summary>Carry-capacity level, 0 to 3.</summary>
    public int StackLevel;

    /// <summary>Speed level, 0 to 3.</summary>
    public int SpeedLevel;

    /// <summary>Speed at level 0..3.</summary>
    public float[] SpeedAmounts = [];

    /// <summary>Price of reaching level 0..3 (element 0 is never charged).</summary>
    public int[] SpeedCosts = [];

    /// <summary>Carry capacity at level 0..3.</summary>
    public int[] StackAmounts = [];

    /// <summary>Price of reaching level 0..3 (element 0 is never charged).</summary>
    public int[] StackCosts = [];
}
