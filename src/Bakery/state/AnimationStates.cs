namespace DataModels;

/// <summary>The player's carry pose.</summary>
public enum AnimationStates
{
    Idle = 0,
    Run = 1,
    CarryIdle = 2,
    CarryRun = 3,
}
