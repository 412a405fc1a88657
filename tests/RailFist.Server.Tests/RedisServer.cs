using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using RailFist.Server;

namespace RailFist.Server.Tests;

/// <summary>
/// A redis-server of the tests' own on a free loopback port, started once and stopped when the tests end.
/// RAILFIST_TEST_REDIS=HOST:PORT uses a running one instead. Where neither is possible the Redis cases
/// are skipped, and the reason says why.
/// </summary>
public static class RedisServer
{
    static readonly Lazy<(string? Address, string? Why)> server = new(Start);
    static Process? process;

    public static string? Address => server.Value.Address;
    public static string Why => server.Value.Why ?? "";

    static (string?, string?) Start()
    {
        var given = Environment.GetEnvironmentVariable("RAILFIST_TEST_REDIS");
        if (!string.IsNullOrEmpty(given)) return Ping(given) ? (given, null) : (null, $"RAILFIST_TEST_REDIS={given} does not answer");
        string? exe = Array.Find(new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }, File.Exists);
        if (exe == null) return (null, "redis-server is not installed (apt-get install redis-server); the Redis store cases are skipped");
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--protected-mode", "yes" }) psi.ArgumentList.Add(a);
        process = Process.Start(psi);
        if (process == null) return (null, "redis-server could not be started");
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { process.Kill(); } catch (InvalidOperationException) { } };
        string address = "127.0.0.1:" + port;
        for (int i = 0; i < 100; i++)
        {
            if (Ping(address)) return (address, null);
            Thread.Sleep(50);
        }
        return (null, "redis-server started but never answered");
    }

    static bool Ping(string address)
    {
        try { using var c = new RespClient(address, TimeSpan.FromSeconds(1)); return c.Call("PING") as string == "PONG"; }
        catch (Exception e) when (e is IOException or SocketException or AggregateException) { return false; }
    }
}

/// <summary>A fact that runs only with a Redis server, skipped with the reason otherwise.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute() { if (RedisServer.Address == null) Skip = RedisServer.Why; }
}

public class RedisServerTests
{
    /// <summary>Where no Redis can be had this shows as skipped with the reason; the store cases then run on SQLite only.</summary>
    [RedisFact]
    public void The_store_cases_run_on_redis_too()
    {
        using var c = new RespClient(RedisServer.Address!);
        Assert.Equal("PONG", c.Call("PING"));
        Assert.Contains(TestServer.Stores(), s => (string)s[0] == "redis");
    }
}
