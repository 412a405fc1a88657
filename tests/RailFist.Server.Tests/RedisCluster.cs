using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace RailFist.Server.Tests;

/// <summary>
/// A Redis Cluster of the tests' own: six redis-server nodes on loopback (three primaries, three replicas,
/// made by redis-cli --cluster create), each in a folder of its own, stopped when the tests end. One is
/// shared by the store cases; a test that kills nodes starts its own. Where redis-server or redis-cli
/// cannot be had, the cluster cases are skipped, saying why.
/// </summary>
public sealed class RedisCluster : IDisposable
{
    static readonly Lazy<(RedisCluster? Cluster, string? Why)> shared = new(() => Start(out var why) is { } c ? (c, null) : (null, why));

    /// <summary>The cluster the store cases share, or null (see <see cref="Why"/>).</summary>
    public static RedisCluster? Shared => shared.Value.Cluster;
    public static string Why => shared.Value.Why ?? "";

    static readonly string? cli = Array.Find(new[] { "/usr/bin/redis-cli", "/usr/local/bin/redis-cli" }, File.Exists);
    static readonly string? server = Array.Find(new[] { "/usr/bin/redis-server", "/usr/local/bin/redis-server" }, File.Exists);

    readonly string dir;
    public List<(int Port, Process Process)> Nodes { get; } = new();

    /// <summary>The nodes as a StackExchange.Redis configuration.</summary>
    public string Configuration => string.Join(",", Nodes.Select(n => "127.0.0.1:" + n.Port));

    RedisCluster(string dir) => this.dir = dir;

    /// <summary>Two free ports 10000 apart (a node and its cluster bus).</summary>
    static int FreeNodePort(HashSet<int> taken)
    {
        var rng = new Random();
        for (int attempt = 0; attempt < 200; attempt++)
        {
            int port = rng.Next(20000, 30000);
            if (taken.Contains(port) || !Free(port) || !Free(port + 10000)) continue;
            taken.Add(port);
            return port;
        }
        throw new InvalidOperationException("no free loopback ports for a cluster node");
    }

    static bool Free(int port)
    {
        try
        {
            var l = new TcpListener(IPAddress.Loopback, port);
            l.Start();
            l.Stop();
            return true;
        }
        catch (SocketException) { return false; }
    }

    /// <summary>Starts six nodes and joins them; null, with the reason, when that cannot be done.</summary>
    public static RedisCluster? Start(out string why)
    {
        why = "";
        if (server == null || cli == null) { why = "redis-server or redis-cli is not installed (apt-get install redis-server); the cluster cases are skipped"; return null; }
        var cluster = new RedisCluster(Directory.CreateTempSubdirectory("rf-cluster-").FullName);
        try
        {
            var taken = new HashSet<int>();
            for (int i = 0; i < 6; i++)
            {
                int port = FreeNodePort(taken);
                string nodeDir = Path.Combine(cluster.dir, port.ToString());
                Directory.CreateDirectory(nodeDir);
                var p = RedisServer.StartOwn(port, out _, "--cluster-enabled", "yes", "--cluster-config-file", Path.Combine(nodeDir, "nodes.conf"),
                    "--cluster-node-timeout", "1500", "--cluster-require-full-coverage", "no", "--dir", nodeDir, "--save", "", "--appendonly", "no");
                if (p == null) { why = $"a cluster node on port {port} never answered"; cluster.Dispose(); return null; }
                cluster.Nodes.Add((port, p));
            }
            var create = new ProcessStartInfo(cli) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            create.ArgumentList.Add("--cluster");
            create.ArgumentList.Add("create");
            foreach (var (port, _) in cluster.Nodes) create.ArgumentList.Add("127.0.0.1:" + port);
            foreach (var a in new[] { "--cluster-replicas", "1", "--cluster-yes" }) create.ArgumentList.Add(a);
            using (var made = Process.Start(create)!)
            {
                string output = made.StandardOutput.ReadToEnd() + made.StandardError.ReadToEnd();
                if (!made.WaitForExit(30_000) || made.ExitCode != 0) { why = "redis-cli --cluster create failed: " + output.Trim().Split('\n').LastOrDefault(); cluster.Dispose(); return null; }
            }
            for (int i = 0; i < 300 && !(cluster.AllOk() && cluster.Replicated()); i++) Thread.Sleep(100);
            if (!cluster.AllOk() || !cluster.Replicated()) { why = "the cluster never reached cluster_state:ok with every replica in step"; cluster.Dispose(); return null; }
            return cluster;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            why = "the cluster could not be started: " + e.Message;
            cluster.Dispose();
            return null;
        }
    }

    /// <summary>What redis-cli prints for a command to one node (empty when it does not answer).</summary>
    public static string Cli(int port, params string[] args)
    {
        var psi = new ProcessStartInfo(cli!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-h", "127.0.0.1", "-p", port.ToString() }.Concat(args)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(5000)) p.Kill();
        return text;
    }

    /// <summary>Whether every live node sees the cluster as whole and agrees on one map with three primaries that each have a replica.</summary>
    bool AllOk() => Nodes.Where(n => !n.Process.HasExited).All(n => Cli(n.Port, "cluster", "info").Contains("cluster_state:ok"));

    /// <summary>Whether every primary has a replica in step and every replica is linked to its primary.</summary>
    bool Replicated() => Nodes.All(n =>
    {
        string info = Cli(n.Port, "info", "replication");
        return info.Contains("role:master") ? info.Contains("state=online") : info.Contains("master_link_status:up");
    });

    /// <summary>Waits (at most <paramref name="limit"/>) until the live nodes agree that the cluster is whole again.</summary>
    public bool WaitOk(TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit) { if (AllOk()) return true; Thread.Sleep(100); }
        return false;
    }

    /// <summary>The port of the node that serves <paramref name="slot"/> as primary now.</summary>
    public int PrimaryOf(int slot)
    {
        foreach (var (port, p) in Nodes)
        {
            if (p.HasExited) continue;
            foreach (var line in Cli(port, "cluster", "nodes").Split('\n'))
            {
                var f = line.Split(' ');
                if (f.Length < 9 || !f[2].Contains("master") || f[2].Contains("fail")) continue;
                foreach (var range in f.Skip(8))
                {
                    var ends = range.Split('-');
                    if (ends.Length > 2 || !int.TryParse(ends[0], out int lo)) continue;
                    int hi = ends.Length == 2 && int.TryParse(ends[1], out int h) ? h : lo;
                    if (slot >= lo && slot <= hi) return int.Parse(f[1].Split(':', '@')[1]);
                }
            }
            break;
        }
        return -1;
    }

    public void Kill(int port)
    {
        var node = Nodes.Single(n => n.Port == port);
        node.Process.Kill();
        node.Process.WaitForExit(5000);
    }

    public void Dispose()
    {
        foreach (var (_, p) in Nodes)
        {
            try { if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>A fact that runs only with a cluster of the tests' own, skipped with the reason otherwise.</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute() { if (RedisCluster.Shared == null) Skip = RedisCluster.Why; }
}
