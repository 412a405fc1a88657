using System.Diagnostics;
using RailFist.Engine.Logging;
using RailFist.Engine.Platform;
using RailFist.Game.Online;

namespace RailFist.Desktop.Hosting;

/// <summary>The desktop's side of the online clients: the server, this device's id, and the link opener.</summary>
static class DesktopOnline
{
    public static void Configure(string? server, string dataDir)
    {
        OnlineSettings.DeviceId = DeviceId.GetOrCreate(dataDir);
        OnlineSettings.ServerKeys = new ServerKeyFile(dataDir);
        OnlineSettings.UseServer(server ?? Environment.GetEnvironmentVariable(OnlineSettings.ServerVariable));
        OnlineSettings.LinkOpener = new DesktopLinkOpener();
        Log.Info(OnlineSettings.LeaderboardBase != null ? $"leaderboard server: {OnlineSettings.LeaderboardBase}" : "no leaderboard server: the leaderboard is offline");
    }
}

/// <summary>Opens a link with xdg-open, its one argument passed as is (never through a shell).</summary>
sealed class DesktopLinkOpener : ILinkOpener
{
    public void Open(string url)
    {
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"no opener for {url}: {e.Message}");
        }
    }
}
