namespace Hearth.Physics;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggers
{
    Include,
    Ignore,
}
