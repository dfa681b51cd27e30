using System.Net.NetworkInformation;

namespace Hearth.Platform;

/// <summary>
/// Reachable when some network interface other than loopback is up. It sends no traffic, so it
/// cannot see a captive portal or a dead router; it only tells "surely offline" from "maybe online".
/// Each read enumerates the interfaces, so poll it now and then, not every frame.
/// </summary>
public sealed class NetworkReachability : IReachability
{
    private readonly Func<IEnumerable<NetworkInterface>> _interfaces;

    public NetworkReachability() : this(NetworkInterface.GetAllNetworkInterfaces) { }

    internal NetworkReachability(Func<IEnumerable<NetworkInterface>> interfaces) => _interfaces = interfaces;

    public bool IsInternetReachable
    {
        get
        {
            try
            {
                foreach (var nic in _interfaces())
                    if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                        return true;
                return false;
            }
            catch (NetworkInformationException)
            {
                // The OS would not tell us; treat that as offline so callers take their offline path.
                return false;
            }
        }
    }
}
