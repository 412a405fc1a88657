using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace RailFist.Server;

/// <summary>
/// The leaderboard and cross-promotion server: the requests the game sends, as it sends them. Every
/// request is checked before it reaches the store; a malformed one gets a 400 and changes nothing, a
/// device or an address over its limit a 429.
/// </summary>
public static class ServerApp
{
    public static WebApplication Build(ServerOptions options, ILeaderboardStore store)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>() });
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestLineSize = 4096;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.Limits.MaxRequestBodySize = 0;
            k.AddServerHeader = false;
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Services.AddSingleton(store);
        var app = builder.Build();
        var log = app.Logger;

        var perDevice = new RateLimiter(options.DeviceLimit, TimeSpan.FromMinutes(1));
        var perAddress = new RateLimiter(options.AddressLimit, TimeSpan.FromMinutes(1));

        // Bounded query, then the per-address limit, before any handler runs.
        app.Use(async (ctx, next) =>
        {
            if (ctx.Request.QueryString.Value is { Length: > RequestRules.MaxQueryLength })
            {
                ctx.Response.StatusCode = StatusCodes.Status414UriTooLong;
                return;
            }
            string address = ctx.Connection.RemoteIpAddress?.ToString() ?? "?";
            if (!perAddress.Allow(address))
            {
                ctx.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                return;
            }
            try { await next(ctx); }
            catch (Exception e) when (e is IOException or RedisErrorException or Microsoft.Data.Sqlite.SqliteException)
            {
                log.LogError("store failed: {Message}", e.Message);
                if (!ctx.Response.HasStarted) ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            }
        });

        IResult Bad(string why) => Results.Text(why, statusCode: StatusCodes.Status400BadRequest);
        IResult Json(object reply) => Results.Text(JsonSerializer.Serialize(reply), "application/json");
        bool Limited(string id) => !perDevice.Allow(id);

        app.MapGet("/postUpdatedData.php", (HttpRequest req) =>
        {
            var q = req.Query;
            if (!RequestRules.TrySingle(q, "playerId", out var id) || !RequestRules.TrySingle(q, "score", out var s)
                || !RequestRules.TrySingle(q, "coinCombo", out var c) || !RequestRules.TrySingle(q, "belt", out var b))
                return Bad("a parameter is given twice");
            if (!RequestRules.IsDeviceId(id)) return Bad("playerId");
            if (!RequestRules.TryInt(s, 0, RequestRules.MaxScore, out int score)) return Bad("score");
            if (!RequestRules.TryInt(c, 0, RequestRules.MaxCoinCombo, out int combo)) return Bad("coinCombo");
            if (!RequestRules.TryInt(b, 0, RequestRules.MaxBelt, out int belt)) return Bad("belt");
            if (Limited(id!)) return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            var held = store.Update(id!, new Records(score, combo, belt));
            return Json(new { data = new[] { new { beltLevel = held.BeltLevel, coinCombo = held.CoinCombo, score = held.Score } } });
        });

        app.MapGet("/getLeaderboardData.php", (HttpRequest req) =>
        {
            var q = req.Query;
            if (!RequestRules.TrySingle(q, "isPlayer", out var isPlayerText) || !RequestRules.TrySingle(q, "playerId", out var id)
                || !RequestRules.TrySingle(q, "rankingType", out var typeText) || !RequestRules.TrySingle(q, "name", out var name))
                return Bad("a parameter is given twice");
            if (isPlayerText is not ("true" or "false")) return Bad("isPlayer");
            bool isPlayer = isPlayerText == "true";
            if (!RequestRules.IsDeviceId(id)) return Bad("playerId");
            if (!RequestRules.TryRankingType(typeText, out var type)) return Bad("rankingType");
            if (name != null && (!isPlayer || !RequestRules.IsName(name))) return Bad("name");
            if (Limited(id!)) return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            if (name != null) store.SetName(id!, name);
            bool nameSet = !isPlayer || store.GetName(id!) != null;
            var page = Pages.Around(store, id!, type, options.PageSize);
            if (!nameSet) page = new Page(Array.Empty<RankRow>(), 0);
            return Json(new
            {
                nameSet,
                playerData = page.Rows.Select(r => new { id = r.Id, name = r.Name, beltLevel = r.BeltLevel, coinCombo = r.CoinCombo, score = r.Score, ranking = r.Ranking }),
                generalData = new { nameSet, midPos = page.MidPos },
            });
        });

        app.MapGet("/getVantorData.php", (HttpRequest req) =>
        {
            if (req.Query.Count != 0) return Bad("no parameters");
            var t = store.Title();
            if (t == null) return Json(new { result = false });
            // The protocol uploads no equipment, so the holder is shown with the default items.
            return Json(new { result = true, deviceId = t.Id, name = t.Name, weapon = "fist0", hat = "hat0", beltLevel = t.BeltLevel });
        });

        ReplayEndpoints.Map(app, options, store);

        string publicBase = (options.PublicUrl ?? "").TrimEnd('/');
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            if (publicBase.Length == 0) publicBase = ListeningAddress(app).TrimEnd('/');
        });

        app.MapGet("/registerApp.php", (HttpRequest req) =>
        {
            var q = req.Query;
            if (!RequestRules.TrySingle(q, "bundleId", out var bundle) || !RequestRules.TrySingle(q, "adShowCount", out var countText)
                || !RequestRules.TrySingle(q, "test", out var test) || !RequestRules.TrySingle(q, "platform", out var platform))
                return Bad("a parameter is given twice");
            if (!RequestRules.IsPackageId(bundle)) return Bad("bundleId");
            if (!RequestRules.TryInt(countText, 0, 1_000_000, out int shows)) return Bad("adShowCount");
            if (test is not ("0" or "1") || platform is not ("0" or "1")) return Bad("test, platform");
            if (Limited(bundle!)) return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            var app2 = Promotions.Pick(bundle!, shows);
            if (app2 == null) return Json(new { result = false });
            return Json(new
            {
                result = true,
                data = new
                {
                    bundeId = app2.PackageId,
                    appleId = "",
                    appId = Promotions.RunningAppId(bundle!),
                    adAppId = app2.Id,
                    verticalOrientation = 1,
                    horizontalOrientation = 0,
                    offsetX = 0,
                    offsetY = -36,
                    relativeScreenSizeX = 1920,
                    relativeScreenSizeY = 1080,
                    adSizeX = 320,
                    adSizeY = 160,
                    buttonVisualLink = publicBase + "/promo/" + app2.Id + ".png",
                    cooldown = 120,
                    lifeTime = 45,
                    scaleAnimationMinScale = 0.94f,
                    scaleAnimationMaxScale = 1.04f,
                    scaleAnimationSpeed = 0.12f,
                },
            });
        });

        app.MapGet("/sendAction.php", (HttpRequest req) =>
        {
            var q = req.Query;
            if (!RequestRules.TrySingle(q, "appId", out var appId) || !RequestRules.TrySingle(q, "adAppId", out var adAppId)
                || !RequestRules.TrySingle(q, "actionType", out var action) || !RequestRules.TrySingle(q, "lifetime", out var life)
                || !RequestRules.TrySingle(q, "platform", out var platform))
                return Bad("a parameter is given twice");
            if (!RequestRules.TryInt(appId, 0, 1_000_000, out _)) return Bad("appId");
            if (!RequestRules.TryInt(adAppId, 0, 1_000_000, out int ad) || Promotions.ById(ad) == null) return Bad("adAppId");
            if (!RequestRules.TryInt(action, 0, 1, out int actionType)) return Bad("actionType");
            if (!RequestRules.TryInt(life, 0, 86_400, out _)) return Bad("lifetime");
            if (platform is not ("0" or "1")) return Bad("platform");
            if (Limited("promo:" + (req.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "?"))) return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            store.CountAction(ad, actionType);
            return Json(new { result = true });
        });

        app.MapGet("/promo/{file}", (string file) =>
        {
            if (!file.EndsWith(".png", StringComparison.Ordinal) || !RequestRules.TryInt(file[..^4], 0, 1_000_000, out int id)) return Results.NotFound();
            var promoted = Promotions.ById(id);
            return promoted == null ? Results.NotFound() : Results.Bytes(Promotions.Picture(promoted), "image/png");
        });

        return app;
    }

    /// <summary>The first address the server listens on (with the real port when it was given as 0).</summary>
    public static string ListeningAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        return addresses?.FirstOrDefault() ?? "";
    }
}
