namespace Core;

/// <summary>One opinion on whether the backend can be reached.</summary>
public interface INetworkProbe
{
    bool IsOnline { get; }
}

/// <summary>
/// Online only when every probe says so. Reading <see cref="IsOnline"/> compares with the value
/// read before (online at first) and raises <see cref="ConnectivityChanged"/> on a change.
/// </summary>
public sealed class NetworkMonitor
{
    private readonly INetworkProbe[] _probes;
    private readonly Lock _gate = new();
    private bool _last = true;

    public NetworkMonitor(params INetworkProbe[] probes) => _probes = probes;

    public IReadOnlyList<INetworkProbe> Probes => _probes;

    public event Action<bool>? ConnectivityChanged;

    public bool IsOnline
    {
        get
        {
            var online = true;
            foreach (var p in _probes) online &= p.IsOnline;
            bool changed;
            lock (_gate)
            {
                changed = online != _last;
                _last = online;
            }
            if (changed) ConnectivityChanged?.Invoke(online);
            return online;
        }
    }
}

/// <summary>The device's own view: is any network interface up.</summary>
public sealed class ReachabilityProbe(Hearth.Platform.IReachability reachability) : INetworkProbe
{
    public bool IsOnline => reachability.IsInternetReachable;
}
