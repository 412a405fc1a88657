using System.Net;
using System.Net.Sockets;

namespace RailFist.Server;

/// <summary>
/// Finds, before the web host starts, an address of --urls that another program already listens on, so
/// the server can say so in one line instead of the host's failure report.
/// </summary>
public static class PortCheck
{
    /// <summary>The first of the ';'-separated addresses whose port is taken, or null.</summary>
    public static string? TakenAddress(string urls)
    {
        foreach (var url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!Uri.TryCreate(url.Replace("://*", "://0.0.0.0").Replace("://+", "://0.0.0.0"), UriKind.Absolute, out var uri) || uri.Port <= 0) continue;
            foreach (var ip in AddressesOf(uri))
                if (Taken(new IPEndPoint(ip, uri.Port))) return url;
        }
        return null;
    }

    static IEnumerable<IPAddress> AddressesOf(Uri uri)
    {
        if (IPAddress.TryParse(uri.IdnHost, out var ip)) return [ip];
        // localhost is both loopbacks; any other name is left to the host to bind.
        return string.Equals(uri.IdnHost, "localhost", StringComparison.OrdinalIgnoreCase) ? [IPAddress.Loopback, IPAddress.IPv6Loopback] : [];
    }

    static bool Taken(IPEndPoint endPoint)
    {
        try
        {
            using var probe = new Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            // As the host binds: a port left in TIME_WAIT by a closed server is free, one listened on is not.
            probe.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
            probe.Bind(endPoint);
            return false;
        }
        catch (SocketException e)
        {
            // An address this machine lacks (no IPv6, say) is not taken: the host reports it as it will.
            return e.SocketErrorCode == SocketError.AddressAlreadyInUse;
        }
    }

    /// <summary>The line printed when the port is taken.</summary>
    public static string Message(string url) =>
        $"{url} is in use by another program: stop it, or choose another port with --urls http://127.0.0.1:PORT (scripts/server: RAILFIST_SERVER_PORT=PORT)";
}
