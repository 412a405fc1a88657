using RailFist.Engine.Platform;

namespace RailFist.Game.Online;

/// <summary>
/// What the hosts tell the online clients before the scene is built: the servers' base addresses
/// (settings of the build; none means offline), this device's identifier, the web client and the link
/// opener. Tests put a scripted web client here.
/// </summary>
public static class OnlineSettings
{
    /// <summary>The environment variable that names the server (both services live on ours).</summary>
    public const string ServerVariable = "RAILFIST_SERVER";

    public static string? leaderboardBase;
    public static string? promotionBase;
    public static string deviceId = "0000000000000000";
    public static IWebClient webClient = new HttpWebClient();
    public static ILinkOpener? linkOpener;
    /// <summary>The package id this game registers under with the cross-promotion server.</summary>
    public static string packageId = "org.railfist.game";

    /// <summary>Points both services at one server, after checking the address (null or bad: offline).</summary>
    public static void UseServer(string? baseAddress)
    {
        string? checkedBase = WebAddress.CheckBase(baseAddress);
        leaderboardBase = checkedBase;
        promotionBase = checkedBase;
    }

    /// <summary>Back to offline defaults (the hosts' and tests' clean slate).</summary>
    public static void Reset()
    {
        leaderboardBase = null;
        promotionBase = null;
        deviceId = "0000000000000000";
        webClient = new HttpWebClient();
        linkOpener = null;
    }
}
