namespace Hearth.Navigation;

public enum NavPathStatus
{
    /// <summary>No path: the grid has no walkable cell.</summary>
    Invalid,
    /// <summary>The path reaches the destination (or its nearest walkable spot).</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the reachable cell closest to it.</summary>
    Partial,
}
