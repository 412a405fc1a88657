using System.Globalization;
using System.Net;

namespace RailFist.Server;

/// <summary>The server's command line.</summary>
public sealed class ServerOptions
{
    public string DataDir { get; set; } = "server-data";
    public string Urls { get; set; } = "http://127.0.0.1:5080";
    public string Store { get; set; } = "sqlite";
    public string Redis { get; set; } = "127.0.0.1:6379";
    /// <summary>The board's name in Redis (its keys' hash tag).</summary>
    public string Board { get; set; } = "railfist";
    /// <summary>Where clients reach this server; the promotion picture's link is built on it, never on a request's Host.</summary>
    public string? PublicUrl { get; set; }
    public int PageSize { get; set; } = 101;
    /// <summary>Requests per minute from one device id, and from one address; 0: no limit.</summary>
    public int DeviceLimit { get; set; } = 120;
    public int AddressLimit { get; set; } = 1200;
    /// <summary>The proxies (addresses or ADDRESS/BITS networks) whose forwarding header names the client.</summary>
    public List<IPNetwork> TrustedProxies { get; } = new();
    /// <summary>A proxy in front terminates TLS, so plain http may listen on addresses other than loopback.</summary>
    public bool BehindTlsProxy { get; set; }
    /// <summary>Replicas each Redis write waits for (at most as many as its primary has); null: one on a cluster, none on a single Redis.</summary>
    public int? RedisWaitReplicas { get; set; }
    /// <summary>Move a Redis board kept in the single-slot layout into the spread one, then exit.</summary>
    public bool MoveOldBoard { get; set; }
    /// <summary>Fill the store with this many made-up players (for load measurements), then exit.</summary>
    public int Fill { get; set; }

    public const string Usage = "usage: RailFist.Server [--data-dir DIR] [--urls http://127.0.0.1:PORT] [--store sqlite|redis] [--redis HOST:PORT] [--board NAME] [--public-url URL] [--page-size N] [--device-limit N] [--address-limit N] [--trusted-proxy ADDRESS[/BITS]]... [--behind-tls-proxy] [--redis-wait-replicas N] [--move-old-board] [--fill N]";

    /// <summary>Reads the options; null (with the reason in <paramref name="error"/>) when they are wrong.</summary>
    public static ServerOptions? Parse(string[] args, out string? error)
    {
        var o = new ServerOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            bool Int(out int v) => int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= 0;
            switch (a)
            {
                case "--data-dir": o.DataDir = Next() ?? ""; break;
                case "--urls": o.Urls = Next() ?? ""; break;
                case "--store": o.Store = Next() ?? ""; break;
                case "--redis": o.Redis = Next() ?? ""; break;
                case "--board": o.Board = Next() ?? ""; break;
                case "--public-url": o.PublicUrl = Next(); break;
                case "--page-size": if (!Int(out int p) || p < 1 || p > 500) { error = "--page-size takes 1..500"; return null; } o.PageSize = p; break;
                case "--device-limit": if (!Int(out int d)) { error = "--device-limit takes a count"; return null; } o.DeviceLimit = d; break;
                case "--address-limit": if (!Int(out int s)) { error = "--address-limit takes a count"; return null; } o.AddressLimit = s; break;
                case "--trusted-proxy":
                    string? proxy = Next();
                    if (!TryNetwork(proxy, out var network)) { error = $"--trusted-proxy takes an address or ADDRESS/BITS, not '{proxy}'"; return null; }
                    o.TrustedProxies.Add(network);
                    break;
                case "--behind-tls-proxy": o.BehindTlsProxy = true; break;
                case "--redis-wait-replicas": if (!Int(out int r) || r > 16) { error = "--redis-wait-replicas takes 0..16"; return null; } o.RedisWaitReplicas = r; break;
                case "--move-old-board": o.MoveOldBoard = true; break;
                case "--fill": if (!Int(out int f) || f < 1 || f > 10_000_000) { error = "--fill takes 1..10000000 players"; return null; } o.Fill = f; break;
                default: error = $"unknown option '{a}'"; return null;
            }
        }
        if (o.Store is not ("sqlite" or "redis")) { error = "--store is sqlite or redis"; return null; }
        if (string.IsNullOrWhiteSpace(o.DataDir) && o.Store == "sqlite") { error = "--data-dir needs a folder"; return null; }
        if (string.IsNullOrWhiteSpace(o.Urls)) { error = "--urls needs an address"; return null; }
        foreach (var url in o.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (CheckUrl(url, o.BehindTlsProxy) is { } why) { error = why; return null; }
        if (o.Board.Length == 0 || !RequestRules.IsDeviceId(o.Board)) { error = "--board takes letters, digits, '-' and '_'"; return null; }
        return o;
    }

    /// <summary>Null when the server may listen on <paramref name="url"/>, else why not.</summary>
    public static string? CheckUrl(string url, bool behindTlsProxy)
    {
        // Kestrel's "any address" hosts are not host names to the URI parser.
        string parsed = url.Replace("://*:", "://0.0.0.0:").Replace("://+:", "://0.0.0.0:");
        if (!Uri.TryCreate(parsed, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0
            || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0)
            return $"--urls: '{url}' is not an address to listen on (http://127.0.0.1:PORT, https://HOST:PORT)";
        if (uri.Scheme == "http" && !behindTlsProxy && !IsLoopback(uri))
            return $"--urls: '{url}' is plain http on an address other than loopback; serve https there, or say --behind-tls-proxy when a proxy in front of this server terminates TLS";
        return null;
    }

    static bool IsLoopback(Uri uri) =>
        uri.IsLoopback && (uri.HostNameType != UriHostNameType.Dns || uri.Host == "localhost");

    static bool TryNetwork(string? text, out IPNetwork network)
    {
        network = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (text.Contains('/')) return IPNetwork.TryParse(text, out network);
        if (!IPAddress.TryParse(text, out var address)) return false;
        network = new IPNetwork(address, address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork ? 32 : 128);
        return true;
    }
}
