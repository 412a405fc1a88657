using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace RailFist.Server;

/// <summary>
/// The leaderboard and cross-promotion server: the requests the game sends, as it sends them. Every
/// request is checked before it reaches the store; a malformed one gets a 400 and changes nothing, a
/// device or an address over its limit a 429, a request that speaks as a device without its key a 403,
/// and one that needs a store that cannot answer a 503.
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
        // A start that fails (an address in use) is told in one line by the program, not as a logged stack.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        builder.Services.AddSingleton(store);
        var app = builder.Build();
        var log = app.Logger;

        // On a store that several servers share, the limits are counted there: one limit for all of them.
        var shared = store as ISharedCounters;
        var perDevice = new RateLimiter(options.DeviceLimit, TimeSpan.FromMinutes(1), shared: shared, bucket: "d");
        var perAddress = new RateLimiter(options.AddressLimit, TimeSpan.FromMinutes(1), shared: shared, bucket: "a");

        // The client's address from the forwarding header, only when the connection comes from a proxy we named.
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions
            {
                ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
                // Walk back through the named proxies only; the first address that is not one is the client.
                ForwardLimit = null,
            };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var network in options.TrustedProxies) forwarded.KnownIPNetworks.Add(network);
            app.UseForwardedHeaders(forwarded);
        }

        var failures = new StoreFailures(log);

        // Bounded query, then the per-address limit, before any handler runs.
        app.Use(async (ctx, next) =>
        {
            if (ctx.Request.QueryString.Value is { Length: > RequestRules.MaxQueryLength })
            {
                ctx.Response.StatusCode = StatusCodes.Status414UriTooLong;
                return;
            }
            string address = ctx.Connection.RemoteIpAddress?.ToString() ?? "?";
            if (!await perAddress.AllowAsync(address))
            {
                ctx.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                return;
            }
            try
            {
                await next(ctx);
                if (ctx.Response.StatusCode == StatusCodes.Status200OK && UsesStore(ctx.Request.Path)) failures.Answered();
            }
            catch (Exception e) when (e is StoreUnavailableException or Microsoft.Data.Sqlite.SqliteException or IOException)
            {
                failures.Failed(e.Message);
                if (!ctx.Response.HasStarted)
                {
                    // The headers stay: a key handed out before the store failed must reach the device,
                    // whose id is bound to it now.
                    ctx.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
                    ctx.Response.Headers.RetryAfter = "5";
                }
            }
        });

        IResult Bad(string why) => Results.Text(why, statusCode: StatusCodes.Status400BadRequest);
        IResult Json(object reply) => Results.Text(JsonSerializer.Serialize(reply), "application/json");
        async Task<bool> Limited(string id) => !await perDevice.AllowAsync(id);

        // Speaks as the device: its key must match, or the id is bound to a new one handed out in the reply.
        async Task<IResult?> Refused(HttpContext ctx, string id)
        {
            string? claimed = ctx.Request.Headers.TryGetValue(DeviceKeys.Header, out var v) && v.Count == 1 ? v[0] : null;
            if (v.Count > 1) claimed = "";
            var check = await DeviceKeys.CheckAsync(store, id, claimed);
            if (check.IssuedKey != null) ctx.Response.Headers[DeviceKeys.Header] = check.IssuedKey;
            if (check.Allowed) return null;
            ctx.Response.Headers[DeviceKeys.RefusedHeader] = check.Outcome == DeviceKeys.Outcome.Unknown ? "unknown" : "mismatch";
            return Results.Text("device key refused", statusCode: StatusCodes.Status403Forbidden);
        }

        app.MapGet("/postUpdatedData.php", async (HttpRequest req) =>
        {
            var q = req.Query;
            if (!RequestRules.TrySingle(q, "playerId", out var id) || !RequestRules.TrySingle(q, "score", out var s)
                || !RequestRules.TrySingle(q, "coinCombo", out var c) || !RequestRules.TrySingle(q, "belt", out var b))
                return Bad("a parameter is given twice");
            if (!RequestRules.IsDeviceId(id)) return Bad("playerId");
            if (!RequestRules.TryInt(s, 0, RequestRules.MaxScore, out int score)) return Bad("score");
            if (!RequestRules.TryInt(c, 0, RequestRules.MaxCoinCombo, out int combo)) return Bad("coinCombo");
            if (!RequestRules.TryInt(b, 0, RequestRules.MaxBelt, out int belt)) return Bad("belt");
            // Only the device itself spends its limit: requests refused for want of its key count against their address alone.
            if (await Refused(req.HttpContext, id!) is { } refused) return refused;
            if (await Limited(id!)) return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            var held = await store.UpdateAsync(id!, new Records(score, combo, belt));
            return Json(new { data = new[] { new { beltLevel = held.BeltLevel, coinCombo = held.CoinCombo, score = held.Score } } });
        });

        app.MapGet("/getLeaderboardData.php", async (HttpRequest req) =>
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
            // A look around another player (as the list scrolls) is not that player's request: it spends only the address's limit.
            if (isPlayer && await Refused(req.HttpContext, id!) is { } refused) return refused;
            if (isPlayer && await Limited(id!)) return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            if (name != null) await store.SetNameAsync(id!, name);
            bool nameSet = !isPlayer || await store.GetNameAsync(id!) != null;
            var page = await Pages.AroundAsync(store, id!, type, options.PageSize);
            if (!nameSet) page = new Page(Array.Empty<RankRow>(), 0);
            return Json(new
            {
                nameSet,
                playerData = page.Rows.Select(r => new { id = r.Id, name = r.Name, beltLevel = r.BeltLevel, coinCombo = r.CoinCombo, score = r.Score, ranking = r.Ranking }),
                generalData = new { nameSet, midPos = page.MidPos },
            });
        });

        app.MapGet("/getVantorData.php", async (HttpRequest req) =>
        {
            if (req.Query.Count != 0) return Bad("no parameters");
            var t = await store.TitleAsync();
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

        app.MapGet("/registerApp.php", async (HttpRequest req) =>
        {
            var q = req.Query;
            if (!RequestRules.TrySingle(q, "bundleId", out var bundle) || !RequestRules.TrySingle(q, "adShowCount", out var countText)
                || !RequestRules.TrySingle(q, "test", out var test) || !RequestRules.TrySingle(q, "platform", out var platform))
                return Bad("a parameter is given twice");
            if (!RequestRules.IsPackageId(bundle)) return Bad("bundleId");
            if (!RequestRules.TryInt(countText, 0, 1_000_000, out int shows)) return Bad("adShowCount");
            if (test is not ("0" or "1") || platform is not ("0" or "1")) return Bad("test, platform");
            if (await Limited(bundle!)) return Results.StatusCode(StatusCodes.Status429TooManyRequests);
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

        app.MapGet("/sendAction.php", async (HttpRequest req) =>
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
            if (await Limited("promo:" + (req.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "?"))) return Results.StatusCode(StatusCodes.Status429TooManyRequests);
            await store.CountActionAsync(ad, actionType);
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

    static bool UsesStore(PathString path) => !path.StartsWithSegments("/promo") && !path.StartsWithSegments("/registerApp.php");

    /// <summary>The first address the server listens on (with the real port when it was given as 0).</summary>
    public static string ListeningAddress(WebApplication app)
    {
        // The list holds the real port only after the server has started. With no address known,
        // the result is an empty string.
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        return addresses?.FirstOrDefault() ?? "";
    }
}
