using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace RailFist.Server;

/// <summary>
/// Proven scores, beside the protocol's requests (which stay as they are): a device uploads the replay
/// of a record it sent, the server plays it on its queue and marks it verified or refused, and the
/// leaderboard asks which of its rows a verified replay proves, or for the proven records alone.
/// <code>
/// POST /uploadReplay.php?playerId=ID        body: the replay file, header X-Device-Key: the id's key → {"queued":true,"ticket":N}
/// GET  /replayStatus.php?playerId=ID[&amp;ticket=N]  → {"state":"pending|verified|refused","reason",…}
/// GET  /getVerifiedData.php?ids=A,B,…       → {"verified":{"A":{"score":S,"belt":B}}} (proven records)
/// GET  /getVerifiedLeaderboard.php?rankingType=score|beltLevel  → {"rows":[{"id","name","score","belt","ranking"}]}
/// </code>
/// What a verified replay proves: that this build of the game, played from the stored values and seed the
/// file carries with the input it carries, comes to the score, kills and belt it claims. It does not prove
/// who or what gave the input: a program that plays well makes a valid replay, and so does a session
/// started from stored values made up for it (many souls, every item).
/// </summary>
public static class ReplayEndpoints
{
    const int maxIds = 200;

    public static void Map(WebApplication app, ServerOptions options, ILeaderboardStore store, ReplayLimits? limits = null)
    {
        string folder = store is SqliteLeaderboardStore sqlite ? Path.GetDirectoryName(sqlite.Path)! : options.DataDir;
        var ledger = new ReplayLedger(folder);
#pragma warning disable CA2000 // both are disposed when the server stops, below
        var queue = new ReplayQueue(ledger, limits ?? new ReplayLimits());
#pragma warning restore CA2000
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            queue.Dispose();
            ledger.Dispose();
        });

        IResult Bad(string why) => Results.Text(why, statusCode: StatusCodes.Status400BadRequest);
        IResult Json(object reply) => Results.Text(JsonSerializer.Serialize(reply), "application/json");

        app.MapPost("/uploadReplay.php", async (HttpRequest req) =>
        {
            // The protocol's requests carry no body (the server takes none); this one takes a replay's worth.
            if (req.HttpContext.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } bodyLimit)
                bodyLimit.MaxRequestBodySize = queue.Limits.MaxBytes + 1;
            if (!RequestRules.TrySingle(req.Query, "playerId", out var id) || !RequestRules.IsDeviceId(id)) return Bad("playerId");
            // Only the device the id is bound to may have its runs proven: its key, handed out with its records.
            string? claimed = req.Headers.TryGetValue(DeviceKeys.Header, out var keys) && keys.Count == 1 ? keys[0] : null;
            if (!await DeviceKeys.MatchesAsync(store, id!, claimed))
            {
                req.HttpContext.Response.Headers[DeviceKeys.RefusedHeader] = "mismatch";
                return Results.Text("device key refused", statusCode: StatusCodes.Status403Forbidden);
            }
            if (req.ContentLength is long declared && declared > queue.Limits.MaxBytes)
                return Results.Text($"a replay is at most {queue.Limits.MaxBytes} bytes", statusCode: StatusCodes.Status413PayloadTooLarge);
            // Read to the limit and one byte past it: a body without a length cannot grow the server's memory either.
            var buffer = new byte[queue.Limits.MaxBytes + 1];
            int length = 0, read;
            while (length < buffer.Length && (read = await req.Body.ReadAsync(buffer.AsMemory(length))) > 0) length += read;
            if (length > queue.Limits.MaxBytes) return Results.Text($"a replay is at most {queue.Limits.MaxBytes} bytes", statusCode: StatusCodes.Status413PayloadTooLarge);
            if (length == 0) return Bad("no replay in the body");
            long? ticket = queue.Offer(id!, buffer[..length], out string? why);
            if (ticket == null)
                return why == "busy" ? Results.Text("busy: send it again later", statusCode: StatusCodes.Status503ServiceUnavailable) : Results.Text(why ?? "", statusCode: StatusCodes.Status429TooManyRequests);
            return Json(new { queued = true, ticket });
        });

        app.MapGet("/replayStatus.php", (HttpRequest req) =>
        {
            if (!RequestRules.TrySingle(req.Query, "playerId", out var id) || !RequestRules.IsDeviceId(id)) return Bad("playerId");
            long ticket = 0;
            if (req.Query.ContainsKey("ticket") && (!RequestRules.TrySingle(req.Query, "ticket", out var t) || !long.TryParse(t, out ticket) || ticket < 1)) return Bad("ticket");
            var mark = ledger.Find(id!, ticket);
            if (mark == null) return Json(new { state = "none" });
            return Json(new { state = mark.State, ticket = mark.Ticket, reason = mark.Reason, score = mark.Score, kills = mark.Kills, belt = mark.Belt, endless = mark.Endless });
        });

        app.MapGet("/getVerifiedData.php", (HttpRequest req) =>
        {
            if (!RequestRules.TrySingle(req.Query, "ids", out var list) || string.IsNullOrEmpty(list)) return Bad("ids");
            var ids = list.Split(',');
            if (ids.Length > maxIds || Array.Exists(ids, i => !RequestRules.IsDeviceId(i))) return Bad("ids");
            var proven = ledger.Proven(ids);
            var reply = new Dictionary<string, object>();
            foreach (var (id, r) in proven) reply[id] = new { score = r.Score, belt = r.Belt };
            return Json(new { verified = reply });
        });

        app.MapGet("/getVerifiedLeaderboard.php", async (HttpRequest req) =>
        {
            if (!RequestRules.TrySingle(req.Query, "rankingType", out var type) || type is not ("score" or "beltLevel")) return Bad("rankingType");
            var rows = new List<object>();
            int place = 0;
            foreach (var (id, r) in ledger.Top(type == "beltLevel", options.PageSize))
            {
                // Only named players are ranked, as on the board itself.
                if (await store.GetNameAsync(id) is not string name) continue;
                rows.Add(new { id, name, score = r.Score, belt = r.Belt, ranking = ++place });
            }
            return Json(new { rows });
        });
    }
}
