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

    static readonly string? exe = Array.Find(new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }, File.Exists);

    static (string?, string?) Start()
    {
        var given = Environment.GetEnvironmentVariable("RAILFIST_TEST_REDIS");
        if (!string.IsNullOrEmpty(given)) return Ping(given) ? (given, null) : (null, $"RAILFIST_TEST_REDIS={given} does not answer");
        if (exe == null) return (null, "redis-server is not installed (apt-get install redis-server); the Redis store cases are skipped");
        process = StartOwn(FreePort(), out string? address, "--save", "", "--appendonly", "no");
        return process == null ? (null, "redis-server started but never answered") : (address, null);
    }

    public static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>
    /// Another redis-server of a test's own on <paramref name="port"/> (to be stopped, restarted or configured
    /// apart from the shared one); null when it does not answer. It is killed when the tests end.
    /// </summary>
    public static Process? StartOwn(int port, out string? address, params string[] settings)
    {
        address = null;
        if (exe == null) return null;
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--protected-mode", "yes" }.Concat(settings)) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p == null) return null;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { p.Kill(); } catch (InvalidOperationException) { } };
        string at = "127.0.0.1:" + port;
        for (int i = 0; i < 100; i++)
        {
            if (Ping(at)) { address = at; return p; }
            Thread.Sleep(50);
        }
        try { p.Kill(); } catch (InvalidOperationException) { }
        return null;
    }

    /// <summary>A raw PING over a socket: "+PONG" back within a second.</summary>
    public static bool Ping(string address)
    {
        try
        {
            int colon = address.LastIndexOf(':');
            using var tcp = new TcpClient { ReceiveTimeout = 1000, SendTimeout = 1000 };
            if (!tcp.ConnectAsync(address[..colon], int.Parse(address[(colon + 1)..])).Wait(1000)) return false;
            var stream = tcp.GetStream();
            stream.Write("PING\r\n"u8);
            var buffer = new byte[7];
            int n = 0;
            while (n < buffer.Length) { int r = stream.Read(buffer, n, buffer.Length - n); if (r <= 0) break; n += r; }
            return System.Text.Encoding.ASCII.GetString(buffer, 0, n) == "+PONG\r\n";
        }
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
        Assert.True(RedisServer.Ping(RedisServer.Address!));
        Assert.Contains(TestServer.Stores(), s => (string)s[0] == "redis");
    }
}
