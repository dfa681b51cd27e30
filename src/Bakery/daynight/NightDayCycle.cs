using DataModels;
using Hearth.Scenes;

/// <summary>
/// The working day. <see cref="CurrentState"/> is the time of day that customers, the spawner and
/// the desk poll; this cycle is its only writer. Not saved: every launch starts in the day.
/// </summary>
public sealed partial class NightDayCycle : Behaviour
{
    static NightDayCycle() => Core.GameWorld.RegisterReset(() => CurrentState = DayState.DayStart);

    /// <summary>Open for business or closed for the night. Without a cycle in the scene it stays open.</summary>
    public static DayState CurrentState { get; internal set; } = DayState.DayStart;
}
