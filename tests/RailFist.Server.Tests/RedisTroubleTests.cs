/*
 * Runs the real server over a Redis that is missing, mute, restarted or set up without lasting
 * storage. Serve and Stop frame the request tests: one builds a store, an app on a free port and a
 * client, the other takes them down. The outage test compares the statuses of a fixed list of
 * paths with a table, while the restart test kills a Redis and polls until the store answers
 * again. The last test needs no web server and asks the store itself for its warning.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using RailFist.Server;

namespace RailFist.Server.Tests;

/// <summary>A Redis that is gone, silent or restarted: the store's requests get 503, every other request is served.</summary>
public class RedisTroubleTests
{
    /// <summary>The server over a Redis store pointed at <paramref name="redis"/>; requests time out after 10 s, far above the store's own limit.</summary>
    static async Task<(WebApplication App, HttpClient Http, RedisLeaderboardStore Store)> Serve(string redis)
    {
        // The random name differs on each call, so no two stores made here are given the same one.
        var store = new RedisLeaderboardStore(redis, "t" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system choose, so the client's base address can only be read after the
        // start. Both limits are 0 because the restart test may send some 200 requests from one
        // address and expects no 429.
        var app = ServerApp.Build(new ServerOptions { Urls = "http://127.0.0.1:0", DeviceLimit = 0, AddressLimit = 0, Store = "redis" }, store);
        await app.StartAsync();
        return (app, new HttpClient { BaseAddress = new Uri(ServerApp.ListeningAddress(app)), Timeout = TimeSpan.FromSeconds(10) }, store);
    }

    /// <summary>
    /// The client goes first and the store last, so the app never runs on a disposed store.
    /// </summary>
    static async Task Stop((WebApplication App, HttpClient Http, RedisLeaderboardStore Store) s)
    {
        s.Http.Dispose();
        await s.App.StopAsync();
        await s.App.DisposeAsync();
        s.Store.Dispose();
    }

    /// <summary>
    /// The first four paths need the store and must give 503; the last two must be served without
    /// it.
    /// </summary>
    static readonly (string Path, int Status)[] expected =
    {
        ("/postUpdatedData.php?playerId=dev1&score=10&coinCombo=1&belt=1", 503),
        ("/getLeaderboardData.php?isPlayer=false&playerId=dev1&rankingType=score", 503),
        ("/getVantorData.php", 503),
        ("/sendAction.php?appId=1&adAppId=2&actionType=1&lifetime=45&platform=0", 503),
        ("/registerApp.php?bundleId=org.railfist.game&adShowCount=0&test=0&platform=0", 200),
        ("/promo/1.png", 200),
    };

    /// <summary>
    /// Collects every status before comparing, so a failure shows the whole list and not just the
    /// first wrong path.
    /// </summary>
    static async Task<string> Statuses(HttpClient http)
    {
        var codes = new List<string>();
        foreach (var (path, _) in expected)
        {
            using var reply = await http.GetAsync(path);
            codes.Add($"{path} {(int)reply.StatusCode}");
        }
        return string.Join("\n", codes);
    }

    static string Expected => string.Join("\n", expected.Select(e => $"{e.Path} {e.Status}"));

    [Fact]
    public async Task With_redis_gone_or_silent_the_store_requests_get_503_and_the_rest_are_served()
    {
        // Nothing listens on the first port; the second accepts connections and never answers.
        int closed = RedisServer.FreePort();
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Keeps the accepted sockets referenced and open; a closed one would tell the client that
        // the connection is gone instead of leaving it waiting.
        var held = new List<Socket>();
        using var stop = new CancellationTokenSource();
        var accepting = Task.Run(async () =>
        {
            try { while (true) held.Add(await silent.AcceptSocketAsync(stop.Token)); }
            catch (OperationCanceledException) { }
        });
        try
        {
            foreach (var redis in new[] { "127.0.0.1:" + closed, "127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port })
            {
                // The start itself has to succeed with no usable Redis, or the test fails here.
                var s = await Serve(redis);
                try { Assert.Equal(Expected, await Statuses(s.Http)); }
                finally { await Stop(s); }
            }
        }
        finally
        {
            // The order matters: cancelling ends the accept loop, and awaiting it makes sure that
            // nothing is added to the list while the sockets are disposed.
            stop.Cancel();
            await accepting;
            silent.Stop();
            foreach (var socket in held) socket.Dispose();
        }
    }

    [RedisFact]
    public async Task After_a_redis_restart_the_store_answers_again_without_a_server_restart()
    {
        // The port is kept in a variable because the second Redis must come back at the address
        // the store already holds.
        int port = RedisServer.FreePort();
        using var first = RedisServer.StartOwn(port, out var address, "--save", "", "--appendonly", "no");
        Assert.NotNull(first);
        var s = await Serve(address!);
        try
        {
            const string update = "/postUpdatedData.php?playerId=dev1&score=10&coinCombo=1&belt=1";
            Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync(update)).StatusCode);
            first!.Kill();
            // Waits for the process to be gone, so that the next request meets a dead Redis and
            // the port can be bound again.
            first.WaitForExit();
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await s.Http.GetAsync("/getVantorData.php")).StatusCode);
            Assert.Equal(HttpStatusCode.OK, (await s.Http.GetAsync("/promo/1.png")).StatusCode);
            using var second = RedisServer.StartOwn(port, out _, "--save", "", "--appendonly", "no");
            Assert.NotNull(second);
            // Reconnection is the library's, on its own retry schedule: ask until it is back (bounded).
            HttpStatusCode status = 0;
            // The first try is immediate, then there is a pause of 100 ms before each, so the
            // pauses add up to about 20 seconds at most.
            for (int i = 0; i < 200 && status != HttpStatusCode.OK; i++)
            {
                if (i > 0) await Task.Delay(100);
                status = (await s.Http.GetAsync("/getVantorData.php")).StatusCode;
            }
            Assert.Equal(HttpStatusCode.OK, status);
            // Disposing a Process only releases the handle, so the server has to be killed
            // explicitly.
            second!.Kill();
        }
        finally { await Stop(s); }
    }

    [RedisFact]
    public async Task The_start_warns_when_redis_keeps_no_append_only_file()
    {
        var dir = Directory.CreateTempSubdirectory("rf-redis-");
        try
        {
            // settings, whether a warning is given
            var cases = new (string[] Settings, bool Warns)[]
            {
                (new[] { "--save", "", "--appendonly", "no" }, true),
                (new[] { "--save", "900 1", "--appendonly", "no", "--dir", dir.FullName }, true),
                (new[] { "--save", "", "--appendonly", "yes", "--appendfsync", "everysec", "--dir", dir.FullName }, false),
            };
            // Snapshots alone (--save 900 1) still bring the warning; only the append-only file
            // silences it.
            foreach (var (settings, warns) in cases)
            {
                using var redis = RedisServer.StartOwn(RedisServer.FreePort(), out var address, settings);
                Assert.NotNull(redis);
                // The inner block disposes the store before its Redis is killed.
                using (var store = new RedisLeaderboardStore(address!))
                {
                    var warning = await store.PersistenceWarningAsync();
                    Assert.True((warning != null) == warns, string.Join(' ', settings) + ": " + warning);
                    if (warns) Assert.Contains("appendonly yes", warning);
                }
                redis!.Kill();
                // Redis has to be gone before the folder it writes to is deleted.
                redis.WaitForExit();
            }
        }
        finally { dir.Delete(true); }
    }
}
