namespace Hearth.Platform;

/// <summary>Whether the internet is likely reachable, as far as the machine can tell without sending anything.</summary>
public interface IReachability
{
    bool IsInternetReachable { get; }
}
