namespace Hearth.Platform;

/// <summary>Reachability set by hand, for tests and for forcing the offline path.</summary>
public sealed class FixedReachability(bool reachable) : IReachability
{
    public bool IsInternetReachable { get; set; } = reachable;
}
