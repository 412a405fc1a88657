using RailFist.Engine.Hosting;
using RailFist.Engine.Platform;

namespace RailFist.Game.Online;

/// <summary>
/// What the hosts tell the online clients before the scene is built: the servers' base addresses
/// (settings of the build; none means offline), this device's identifier, the web client and the link
/// opener. Tests put a scripted web client here. They belong to the running game (its host's
/// <see cref="EngineContext"/>).
/// </summary>
public static class OnlineSettings
{
    /// <summary>The environment variable that names the server (both services live on ours).</summary>
    public const string ServerVariable = "RAILFIST_SERVER";
    /// <summary>The header that carries this device's key to the leaderboard server, and hands a new one out.</summary>
    public const string DeviceKeyHeader = "X-Device-Key";
    /// <summary>The reply header that says why the server refused the key.</summary>
    public const string KeyRefusedHeader = "X-Device-Key-Refused";

    internal sealed class Values
    {
        public string? leaderboardBase;
        public string? promotionBase;
        public string deviceId = "0000000000000000";
        public IWebClient webClient = new HttpWebClient();
        public ILinkOpener? linkOpener;
        public string packageId = "org.railfist.game";
        public IServerKeys serverKeys = new MemoryServerKeys();
    }

    static Values V => HostParts.Current.Online;

    public static string? LeaderboardBase { get => V.leaderboardBase; set => V.leaderboardBase = value; }
    public static string? PromotionBase { get => V.promotionBase; set => V.promotionBase = value; }
    public static string DeviceId { get => V.deviceId; set => V.deviceId = value; }
    public static IWebClient WebClient { get => V.webClient; set => V.webClient = value; }
    public static ILinkOpener? LinkOpener { get => V.linkOpener; set => V.linkOpener = value; }
    /// <summary>The keys the servers bound this device to (the hosts keep them in the data folder).</summary>
    public static IServerKeys ServerKeys { get => V.serverKeys; set => V.serverKeys = value; }
    /// <summary>The package id this game registers under with the cross-promotion server.</summary>
    public static string PackageId { get => V.packageId; set => V.packageId = value; }

    /// <summary>Points both services at one server, after checking the address (null or bad: offline).</summary>
    public static void UseServer(string? baseAddress)
    {
        string? checkedBase = WebAddress.CheckBase(baseAddress);
        LeaderboardBase = checkedBase;
        PromotionBase = checkedBase;
    }

    /// <summary>Back to offline defaults (the hosts' and tests' clean slate).</summary>
    public static void Reset()
    {
        LeaderboardBase = null;
        PromotionBase = null;
        DeviceId = "0000000000000000";
        WebClient = new HttpWebClient();
        LinkOpener = null;
        ServerKeys = new MemoryServerKeys();
    }
}
