namespace NPCSystem;

/// <summary>Where a customer is in its visit.</summary>
public enum CustomerStage
{
    /// <summary>In the pool.</summary>
    Out,
    ToStand,
    AtStand,
    ToDesk,
    Queued,
    Leaving,
}
