using System.Net;
using RailFist.Engine.Logging;

namespace RailFist.Game.Online;

/// <summary>
/// Which addresses the game talks to: https anywhere (certificates checked by the platform), plain
/// http only to this machine's loopback (an address, or the name localhost). Query values are always escaped here.
/// </summary>
public static class WebAddress
{
    public static bool IsAllowed(Uri uri)
    {
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        return uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri);
    }

    /// <summary>A loopback address, or the name localhost itself (which the system resolves only to this
    /// machine); no other name, since what a name resolves to is not ours to check.</summary>
    static bool IsLoopback(Uri uri) =>
        uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 ? IPAddress.TryParse(uri.IdnHost, out var ip) && IPAddress.IsLoopback(ip)
        : uri.HostNameType == UriHostNameType.Dns && string.Equals(uri.IdnHost, "localhost", StringComparison.OrdinalIgnoreCase);

    /// <summary>A server base address as given (no trailing slash), or null with a log line when it may not be used.</summary>
    public static string? CheckBase(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        address = address.Trim().TrimEnd('/');
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !IsAllowed(uri) || !string.IsNullOrEmpty(uri.Query))
        {
            Log.Warning($"online: server address '{address}' refused (https, or http to 127.0.0.1, [::1] or localhost only); playing offline");
            return null;
        }
        return address;
    }

    /// <summary>A query value, escaped.</summary>
    public static string Q(string? value) => Uri.EscapeDataString(value ?? "");
}
