using System.Globalization;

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

    public const string Usage = "usage: RailFist.Server [--data-dir DIR] [--urls http://127.0.0.1:PORT] [--store sqlite|redis] [--redis HOST:PORT] [--board NAME] [--public-url URL] [--page-size N] [--device-limit N] [--address-limit N]";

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
                default: error = $"unknown option '{a}'"; return null;
            }
        }
        if (o.Store is not ("sqlite" or "redis")) { error = "--store is sqlite or redis"; return null; }
        if (string.IsNullOrWhiteSpace(o.DataDir) && o.Store == "sqlite") { error = "--data-dir needs a folder"; return null; }
        if (string.IsNullOrWhiteSpace(o.Urls)) { error = "--urls needs an address"; return null; }
        if (o.Board.Length == 0 || !RequestRules.IsDeviceId(o.Board)) { error = "--board takes letters, digits, '-' and '_'"; return null; }
        return o;
    }
}
