using RailFist.Game.Online;

namespace RailFist.Game.Tests.Online;

/// <summary>
/// A web client that answers at once from a table of path prefixes (an error when the answer is null),
/// and remembers every address asked for. It also points the online clients at a fake loopback server
/// and gives them a known device id; disposing it puts the offline defaults back.
/// </summary>
public sealed class ScriptedWeb : IWebClient, IDisposable
{
    public const string Base = "http://127.0.0.1:5999";
    public const string Device = "owndevice0001";
    public readonly List<string> asked = new();
    /// <summary>The device key sent with each request asked for (null: none), in order.</summary>
    public readonly List<string?> keysSent = new();
    public readonly Dictionary<string, Func<string, byte[]?>> answers = new();
    /// <summary>Handed out, as a server does on first contact, with every answered request that speaks as the device without a key.</summary>
    public string? keyToIssue;
    /// <summary>When set, a request that speaks as the device with a key is refused (HTTP 403) for this reason.</summary>
    public string? refuseKey;

    public ScriptedWeb(bool online = true)
    {
        OnlineSettings.Reset();
        OnlineSettings.WebClient = this;
        OnlineSettings.DeviceId = Device;
        if (online) OnlineSettings.UseServer(Base);
        // No title holder unless a test says otherwise (a failing title request would close the list).
        Answer("/getVantorData.php", "{\"result\":false}");
    }

    public void Answer(string path, string? json) => answers[path] = _ => json == null ? null : System.Text.Encoding.UTF8.GetBytes(json);
    public void Answer(string path, Func<string, byte[]?> reply) => answers[path] = reply;

    /// <summary>The paths asked for, with their queries, the base address taken off.</summary>
    public IEnumerable<string> Paths => asked.Select(PathOf);

    /// <summary>A loopback address without its origin (any port: a test may switch servers), else as it is.</summary>
    static string PathOf(string url)
    {
        const string loopback = "http://127.0.0.1:";
        if (!url.StartsWith(loopback, StringComparison.Ordinal)) return url;
        int slash = url.IndexOf('/', loopback.Length);
        return slash < 0 ? "/" : url[slash..];
    }

    public WebRequest Get(string url, int maxBytes, float timeoutSeconds, string? deviceKey = null)
    {
        asked.Add(url);
        keysSent.Add(deviceKey);
        var request = new WebRequest(url);
        string path = PathOf(url);
        bool speaksAsDevice = path.StartsWith("/postUpdatedData.php", StringComparison.Ordinal) || path.StartsWith("/getLeaderboardData.php?isPlayer=true", StringComparison.Ordinal);
        if (speaksAsDevice && deviceKey != null && refuseKey != null) { request.Complete(null, "HTTP 403", null, refuseKey); return request; }
        var match = answers.Keys.Where(k => path.StartsWith(k, StringComparison.Ordinal)).OrderByDescending(k => k.Length).FirstOrDefault();
        var body = match != null ? answers[match](url) : null;
        if (body != null && body.Length > maxBytes) request.Complete(null, "reply too large");
        else request.Complete(body, body == null ? "HTTP 503" : null, body != null && speaksAsDevice && deviceKey == null ? keyToIssue : null);
        return request;
    }

    public void Dispose() => OnlineSettings.Reset();
}
