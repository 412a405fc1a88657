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
        if (RedisServer.Address != null) yield return new object[] { "redis" };
        if (RedisCluster.Shared != null) yield return new object[] { "cluster" };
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

    /// <param name="redis">For "redis" and "cluster": other nodes than the shared ones (a cluster of a test's own).</param>
    /// <param name="board">For "redis" and "cluster": a board that another server uses too (else a fresh one).</param>
    public static async Task<TestServer> Start(string kind, Action<ServerOptions>? configure = null, Func<ILeaderboardStore, ILeaderboardStore>? wrap = null,
        string? redis = null, string? board = null)
    {
        board ??= "t" + Guid.NewGuid().ToString("N");
        var options = new ServerOptions { Urls = "http://127.0.0.1:0", DeviceLimit = 0, AddressLimit = 0, Store = kind == "cluster" ? "redis" : kind };
        configure?.Invoke(options);
        string? dir = null;
        ILeaderboardStore store;
        if (kind == "redis")
            store = new RedisLeaderboardStore(redis ?? RedisServer.Address ?? throw new InvalidOperationException(RedisServer.Why), board);
        else if (kind == "cluster")
            store = new RedisLeaderboardStore(redis ?? RedisCluster.Shared?.Configuration ?? throw new InvalidOperationException(RedisCluster.Why), board);
        else
        {
            dir = Path.Combine(Path.GetTempPath(), "rf-server-" + Guid.NewGuid().ToString("N"));
            store = new SqliteLeaderboardStore(dir);
        }
        if (wrap != null) store = wrap(store);
        var app = ServerApp.Build(options, store);
        await app.StartAsync();
        return new TestServer(app, store, dir);
    }

    readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> keys = new();

    /// <summary>The key the server handed out to a device id through <see cref="Get"/>, if any.</summary>
    public string? KeyOf(string id) => keys.GetValueOrDefault(id);

    static string? PlayerId(string pathAndQuery)
    {
        int q = pathAndQuery.IndexOf('?');
        if (q < 0) return null;
        foreach (var pair in pathAndQuery[(q + 1)..].Split('&'))
            if (pair.StartsWith("playerId=", StringComparison.Ordinal)) return Uri.UnescapeDataString(pair[9..]);
        return null;
    }

    /// <summary>A GET as the game sends it: the key of the device it names goes along, and a key handed out is kept.</summary>
    public HttpRequestMessage Request(string pathAndQuery)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery);
        if (PlayerId(pathAndQuery) is { } id && keys.TryGetValue(id, out var key)) request.Headers.Add(DeviceKeys.Header, key);
        return request;
    }

    public async Task<(int Status, string Body)> Get(string pathAndQuery)
    {
        using var reply = await Http.SendAsync(Request(pathAndQuery));
        if (PlayerId(pathAndQuery) is { } id && reply.Headers.TryGetValues(DeviceKeys.Header, out var issued)) keys[id] = issued.Single();
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync());
    }

    /// <summary>A GET with exactly the key given (or none), as anyone may send it; nothing is kept.</summary>
    public async Task<(int Status, string Body, string? Issued, string? Refused)> GetWithKey(string pathAndQuery, string? key)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery);
        if (key != null) request.Headers.Add(DeviceKeys.Header, key);
        using var reply = await Http.SendAsync(request);
        string? Header(string name) => reply.Headers.TryGetValues(name, out var v) ? v.Single() : null;
        return ((int)reply.StatusCode, await reply.Content.ReadAsStringAsync(), Header(DeviceKeys.Header), Header(DeviceKeys.RefusedHeader));
    }

    /// <summary>Leave the board in the store for another server that shares it.</summary>
    public bool KeepBoard { get; set; }

    /// <summary>Hands this server's device keys to another one on the same board.</summary>
    public void ShareKeysWith(TestServer other)
    {
        foreach (var kv in keys) other.keys[kv.Key] = kv.Value;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        if (!KeepBoard && (Store is FailingStore failing ? failing.Inner : Store) is RedisLeaderboardStore redis) await redis.DropBoardAsync();
        Store.Dispose();
        if (dataDir != null) try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
