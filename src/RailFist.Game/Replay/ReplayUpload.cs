using RailFist.Engine.Logging;
using RailFist.Game.Online;

namespace RailFist.Game.Replay;

/// <summary>
/// Sends a kept replay (a new best endless run, a won exam) to the leaderboard server beside the record
/// upload the game makes as ever, so the server can play it and mark the record proven. Off the main
/// loop; a server that is missing or refuses only costs a log line.
/// </summary>
public static class ReplayUpload
{
    static readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = TimeSpan.FromSeconds(5) })
    {
        Timeout = TimeSpan.FromSeconds(20),
    };

    /// <summary>The address the replay goes to, or null while the game is offline or the address is not allowed.</summary>
    public static Uri? Address()
    {
        string? server = OnlineSettings.LeaderboardBase;
        if (server == null) return null;
        string url = server + "/uploadReplay.php?playerId=" + WebAddress.Q(OnlineSettings.DeviceId);
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && WebAddress.IsAllowed(uri) ? uri : null;
    }

    /// <summary>Sends the file; waits for the reply (call it off the main loop).</summary>
    public static void Send(byte[] file)
    {
        if (Address() is not Uri uri) return;
        // The server takes a replay only from the device its id is bound to: the key it handed out with the records.
        string? key = OnlineSettings.LeaderboardBase is { } server ? OnlineSettings.ServerKeys.Get(server) : null;
        if (key == null) { Log.Info("replay not sent: this server has not bound this device to a key yet"); return; }
        try { SendAsync(uri, file, key).GetAwaiter().GetResult(); }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            Log.Warning($"replay not sent to the leaderboard: {e.Message}");
        }
    }

    static async Task SendAsync(Uri uri, byte[] file, string key)
    {
        using var content = new ByteArrayContent(file);
        using var message = new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
        message.Headers.TryAddWithoutValidation(OnlineSettings.DeviceKeyHeader, key);
        using var reply = await http.SendAsync(message).ConfigureAwait(false);
        string body = await reply.Content.ReadAsStringAsync().ConfigureAwait(false);
        if (reply.IsSuccessStatusCode) Log.Info($"replay sent to the leaderboard ({file.Length} bytes): {body}");
        else Log.Warning($"replay not taken by the leaderboard: HTTP {(int)reply.StatusCode} {body}");
    }
}
