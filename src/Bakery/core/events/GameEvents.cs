namespace Tinlark.Scripts.EventSystem;

/// <summary>The names of the events the bus carries.</summary>
public static class GameEvents
{
    /// <summary>Payload: the id (int) of the world object that has just been unlocked.</summary>
    public const string OnMachineOpen = "OnMachineOpen";
    public const string DayStart = "Day Start";
    public const string NightStart = "Night Start";
}
