using System.Net.Sockets;

namespace Bakery;

/// <summary>
/// Whether a window can open at all. The window library crashes the process when its display
/// cannot be reached, so the display is tried first: a named X display must answer a connection.
/// </summary>
public static class DisplayCheck
{
    private const string Advice =
        "Run without a window with --headless, or on a virtual display with xvfb-run, " +
        "e.g. xvfb-run -a dotnet run --project src/Bakery";

    /// <summary>How long a display on another machine may take to answer.</summary>
    public static readonly TimeSpan RemoteTimeout = TimeSpan.FromSeconds(2);

    /// <summary>A message for the player when no display can be reached; null when a window may open.</summary>
    public static string? Missing() => Missing(Environment.GetEnvironmentVariable, Reachable);

    public static string? Missing(Func<string, string?> variable, Func<string, bool> reachable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        ArgumentNullException.ThrowIfNull(reachable);
        // Windows and macOS always have a desktop to open on; other systems need an X display.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return null;
        var display = variable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
            return "No display found (DISPLAY is not set), so the game window cannot open. " + Advice;
        if (!reachable(display))
            return $"The display '{display}' cannot be reached (no X server answers there), so the game window cannot open. " + Advice;
        return null;
    }

    /// <summary>
    /// Whether an X server answers at <paramref name="display"/> ("[host]:number[.screen]"): the
    /// local socket for ":n" and "unix:n", TCP port 6000 + n for another host. A form this does not
    /// know is left to the window library.
    /// </summary>
    public static bool Reachable(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return true;
        var host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)) return false;
        // A path before the colon (launchd on macOS, some forwarding setups) is a socket of its own.
        if (host.StartsWith('/')) return Connects(new UnixDomainSocketEndPoint(host + ":" + rest));
        if (host.Length == 0 || host == "unix")
        {
            var path = "/tmp/.X11-unix/X" + number;
            // Servers listen on the socket file and, on Linux, on an abstract socket of the same name.
            return (File.Exists(path) && Connects(new UnixDomainSocketEndPoint(path)))
                || (OperatingSystem.IsLinux() && Connects(new UnixDomainSocketEndPoint("\0" + path)));
        }
        return ConnectsTcp(host, 6000 + number);
    }

    private static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or ArgumentException) { return false; }
    }

    private static bool ConnectsTcp(string host, int port)
    {
        if (port > 65535) return false;
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(RemoteTimeout) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException) { return false; }
    }
}
