/*
 * Hosts the server in the test process and gives tests an HTTP client and direct access to the
 * store behind it. Stores names the kinds a theory runs on, and Start builds the store and the app
 * for one of them. DisposeAsync takes both down and removes the data, so a test should hold the
 * instance with await using.
 */
using System.Net.Http;
using Microsoft.AspNetCore.Builder;
using RailFist.Server;

namespace RailFist.Server.Tests;

/// <summary>The real server on a free loopback port over one store; a fresh, empty store for each.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public static IEnumerable<object[]> Stores()
    {
        yield return new object[] { "sqlite" };
        // Reading Address makes RedisServer find or start a server the first time, so listing the
        // cases can take a moment.
        if (RedisServer.Address != null) yield return new object[] { "redis" };
    }

    readonly WebApplication app;
    readonly string? dataDir;
    public ILeaderboardStore Store { get; }
    public HttpClient Http { get; }
    public string BaseAddress { get; }

    /// <summary>
    /// Needs an app that is already listening: with port 0 the real port is known only after
    /// StartAsync.
    /// </summary>
    TestServer(WebApplication app, ILeaderboardStore store, string? dataDir)
    {
        this.app = app;
        this.dataDir = dataDir;
        Store = store;
        BaseAddress = ServerApp.ListeningAddress(app);
        Http = new HttpClient { BaseAddress = new Uri(BaseAddress), Timeout = TimeSpan.FromSeconds(20) };
    }

    public static async Task<TestServer> Start(string kind, Action<ServerOptions>? configure = null)
    {
        var options = new ServerOptions { Urls = "http://127.0.0.1:0", DeviceLimit = 0, AddressLimit = 0, Store = kind };
        // Runs after the defaults, so a test can override them. The store below is still chosen by
        // kind, not by options.Store.
        configure?.Invoke(options);
        string? dir = null;
        ILeaderboardStore store;
        // The random name keeps boards apart, since the tests share one Redis server.
        if (kind == "redis")
            store = new RedisLeaderboardStore(RedisServer.Address ?? throw new InvalidOperationException(RedisServer.Why), "t" + Guid.NewGuid().ToString("N"));
        else
        {
            dir = Path.Combine(Path.GetTempPath(), "rf-server-" + Guid.NewGuid().ToString("N"));
            store = new SqliteLeaderboardStore(dir);
        }
        var app = ServerApp.Build(options, store);
        await app.StartAsync();
        return new TestServer(app, store, dir);
    }

    /// <summary>
    /// Returns any status without throwing, so refusals can be tested too.
    /// </summary>
    public async Task<(int Status, string Body)> Get(string pathAndQuery)
    {
        using var reply = await Http.GetAsync(pathAndQuery);
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// The order matters: the app stops before its store goes away, the Redis board is dropped
    /// while the store is still open, and the SQLite directory is deleted only after the store is
    /// disposed. A directory that cannot be deleted is left behind rather than failing the test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        if (Store is RedisLeaderboardStore redis) redis.DropBoard();
        Store.Dispose();
        if (dataDir != null) try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
