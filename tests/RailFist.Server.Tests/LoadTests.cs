/*
 * Measures each store under parallel load and checks its final ranking against a tally the workers
 * keep themselves. Run does the full cycle for one store: it registers the devices, lets the
 * workers draw request numbers from one shared counter, then compares the stored scores with the
 * tally. The fact awaits one Run after another, so the stores do not compete for the machine, and
 * then turns the results into report lines. The workers share only concurrent collections and
 * interlocked counters.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using RailFist.Server;
using Xunit.Abstractions;

namespace RailFist.Server.Tests;

/// <summary>
/// The server under many clients at once on loopback, on each store: a fixed number of requests (so the
/// run is bounded), mostly updates with a page request now and then. It checks that no update was lost;
/// requests per second and the 99th percentile latency are printed and written beside the test results.
/// </summary>
public class LoadTests(ITestOutputHelper output)
{
    /// <summary>
    /// Far fewer devices than requests, so updates to one device overlap: 3200 of the 4000 requests
    /// are updates, about 16 for each device.
    /// </summary>
    const int Devices = 200, Workers = 16, Requests = 4000;

    sealed record Result(string Store, double PerSecond, double P99Ms, int Requests);

    static async Task<Result> Run(string kind)
    {
        await using var s = await TestServer.Start(kind);
        // Each device is registered before the load, so the count of 200 holds even if no update
        // reaches one. The two letters make the names distinct: d=27 gives Loaderbb, d=199 gives
        // Loaderrh.
        for (int d = 0; d < Devices; d++)
            Assert.Equal(200, (await s.Get($"/getLeaderboardData.php?isPlayer=true&playerId=load{d}&rankingType=score&name=Loader{(char)('a' + d % 26)}{(char)('a' + d / 26)}")).Status);

        var highest = new ConcurrentDictionary<int, int>();
        var latencies = new ConcurrentBag<double>();
        // Starts at -1 because Increment returns the new value, so the first worker gets 0.
        int next = -1, failures = 0;
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        var clock = Stopwatch.StartNew();
        var workers = Enumerable.Range(0, Workers).Select(w => Task.Run(async () =>
        {
            var rng = new Random(w);
            int i;
            // Each number from 0 to 3999 goes to one worker. If the deadline stops the loop early,
            // the latency count below falls short and the test fails.
            while ((i = Interlocked.Increment(ref next)) < Requests && !deadline.IsCancellationRequested)
            {
                int device = rng.Next(Devices);
                // Every fifth number (0, 5, 10 and so on) asks for a page instead of sending an
                // update.
                bool update = i % 5 != 0;
                int score = rng.Next(1, 1_000_000);
                string path = update
                    ? $"/postUpdatedData.php?playerId=load{device}&score={score}&coinCombo={score % 97}&belt={score % 17}"
                    : $"/getLeaderboardData.php?isPlayer=false&playerId=load{device}&rankingType=score";
                var t = Stopwatch.GetTimestamp();
                using var reply = await s.Http.SendAsync(s.Request(path), deadline.Token);
                latencies.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                // Only an accepted update enters the tally. The maximum does not depend on the
                // order in which replies arrive, so the tally is right however the workers
                // interleave.
                if (!reply.IsSuccessStatusCode) Interlocked.Increment(ref failures);
                else if (update) highest.AddOrUpdate(device, score, (_, old) => Math.Max(old, score));
            }
        })).ToArray();
        await Task.WhenAll(workers);
        double seconds = clock.Elapsed.TotalSeconds;

        Assert.Equal(0, failures);
        Assert.Equal(Requests, latencies.Count);
        // Count the records after: every device is there once, holding the best score it was sent.
        Assert.Equal(Devices, await s.Store.RankedCountAsync());
        // Asks for ten rows more than there are devices, so surplus rows would show in the count.
        var rows = await s.Store.RangeAsync(RankingType.Score, 0, Devices + 10);
        Assert.Equal(Devices, rows.Count);
        foreach (var row in rows)
        {
            int device = int.Parse(row.Id[4..], CultureInfo.InvariantCulture);
            // A device that was drawn for no update is expected to hold 0.
            Assert.Equal(highest.GetValueOrDefault(device), row.Score);
        }
        var sorted = latencies.OrderBy(v => v).ToArray();
        // Nearest rank: with 4000 latencies the index is 3960 - 1 = 3959, which leaves 40 values
        // after it.
        return new Result(kind, Requests / seconds, sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1], Requests);
    }

    [Fact]
    public async Task Many_clients_at_once_lose_no_update_on_either_store()
    {
        var results = new List<Result>();
        foreach (var store in TestServer.Stores()) results.Add(await Run((string)store[0]));
        var lines = results.Select(r => $"{r.Store}: {r.Requests} requests, {Workers} clients, {r.PerSecond:F0} requests/s, p99 {r.P99Ms:F2} ms").ToList();
        // The first result is the divisor and is labelled sqlite, so TestServer.Stores() has to
        // yield SQLite first.
        foreach (var other in results.Skip(1))
            lines.Add($"{other.Store}/sqlite: {other.PerSecond / results[0].PerSecond:F2}x the requests per second, {other.P99Ms / results[0].P99Ms:F2}x the p99 latency");
        if (RedisServer.Address == null) lines.Add("redis: " + RedisServer.Why);
        if (RedisCluster.Shared == null) lines.Add("cluster: " + RedisCluster.Why);
        foreach (var line in lines) output.WriteLine(line);
        var dir = Path.Combine(AppContext.BaseDirectory, "load");
        Directory.CreateDirectory(dir);
        File.WriteAllLines(Path.Combine(dir, "server-load.txt"), lines);
    }
}
