/*
 * Runs the leaderboard server against a real Redis Cluster and checks how data spreads, how two
 * servers share one board, and what clients see when a primary dies or hangs. Requests go through
 * TestServer as a client would send them, while RedisCluster's command line calls ask the nodes
 * themselves about keys, slots and roles. The first two tests use the shared cluster; the last two
 * start their own, because they kill or freeze a node.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using RailFist.Server;
using Xunit.Abstractions;

namespace RailFist.Server.Tests;

/// <summary>The board on a Redis Cluster of the tests' own: spread over its primaries, shared by several servers, and through a failover.</summary>
public class ClusterTests(ITestOutputHelper output)
{
    static async Task<int> Status(TestServer s, string path) => (await s.Get(path)).Status;

    /// <summary>
    /// Makes a name of letters only, different for each i below 676: 0 gives Playaa, 1 gives Playba
    /// and 26 gives Playab.
    /// </summary>
    static string Name(int i) => "Play" + (char)('a' + i % 26) + (char)('a' + i / 26 % 26);

    [ClusterFact]
    public async Task The_players_spread_over_every_primary_and_each_ranking_has_a_slot_of_its_own()
    {
        await using var s = await TestServer.Start("cluster");
        for (int i = 0; i < 60; i++)
            Assert.Equal(200, await Status(s, $"/getLeaderboardData.php?isPlayer=true&playerId=spread{i}&rankingType=score&name={Name(i)}"));
        var cluster = RedisCluster.Shared!;
        // Asks each node for its current role instead of assuming it from the start order, since a
        // failover can swap roles.
        var primaries = cluster.Nodes.Where(n => RedisCluster.Cli(n.Port, "info", "replication").Contains("role:master")).ToList();
        Assert.Equal(3, primaries.Count);
        var store = (RedisLeaderboardStore)s.Store;
        // Takes the text before the first colon of a ranking key, without its opening brace, as
        // the prefix this server's board uses. The scan below then counts only this test's
        // players.
        string board = store.SetKey(RankingType.Score).ToString().Split(':')[0].TrimStart('{');
        foreach (var (port, _) in primaries)
        {
            var keys = RedisCluster.Cli(port, "--scan", "--pattern", board + ":p:*").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // An even spread would be 20 players each. The low bound of 5 allows for uneven
            // hashing but still fails if one primary gets almost nothing.
            Assert.True(keys.Length >= 5, $"the primary on {port} holds {keys.Length} of 60 players");
        }
        // The command only computes a hash slot from the key's text, so any node can answer for
        // all three keys.
        var slots = new[] { RankingType.Score, RankingType.CoinCombo, RankingType.BeltLevel }
            .Select(t => RedisCluster.Cli(primaries[0].Port, "cluster", "keyslot", store.SetKey(t).ToString()).Trim()).Distinct();
        Assert.Equal(3, slots.Count());
    }

    [ClusterFact]
    public async Task Two_servers_on_one_cluster_give_one_board_one_title_and_one_limit()
    {
        // A random name keeps this board apart from others on the shared cluster, and passing it
        // to both servers is what makes them share it.
        string board = "t" + Guid.NewGuid().ToString("N");
        await using var a = await TestServer.Start("cluster", o => o.DeviceLimit = 5, board: board);
        await using var b = await TestServer.Start("cluster", o => o.DeviceLimit = 5, board: board);
        // Declared last, b is disposed first, while a still uses the board.
        b.KeepBoard = true;
        Assert.Equal(200, await Status(a, "/getLeaderboardData.php?isPlayer=true&playerId=twoA&rankingType=score&name=Alpha"));
        Assert.Equal(200, await Status(a, "/postUpdatedData.php?playerId=twoA&score=50&coinCombo=1&belt=3"));
        // Comes after a has served twoA and before b is first asked to update that player.
        a.ShareKeysWith(b);
        Assert.Equal(200, await Status(b, "/getLeaderboardData.php?isPlayer=true&playerId=twoB&rankingType=score&name=Bravo"));
        Assert.Equal(200, await Status(b, "/postUpdatedData.php?playerId=twoB&score=900&coinCombo=1&belt=2"));

        // One board: each server shows both, in one order; one title: the higher belt holds it on both.
        foreach (var s in new[] { a, b })
        {
            using var page = JsonDocument.Parse((await s.Get("/getLeaderboardData.php?isPlayer=false&playerId=twoA&rankingType=score")).Body);
            // Score decides the order here, 900 before 50, while the title below goes by belt, 3
            // over 2. Different players lead the two, so a mix-up would show.
            Assert.Equal(new[] { "twoB", "twoA" }, page.RootElement.GetProperty("playerData").EnumerateArray().Select(r => r.GetProperty("id").GetString()));
            using var title = JsonDocument.Parse((await s.Get("/getVantorData.php")).Body);
            Assert.Equal("twoA", title.RootElement.GetProperty("deviceId").GetString());
        }

        // One limit: twoA spent 2 of its 5 on a; 3 more on b, then either server refuses it.
        for (int i = 0; i < 3; i++) Assert.Equal(200, await Status(b, "/postUpdatedData.php?playerId=twoA&score=1&coinCombo=0&belt=0"));
        // The limit of 5 is used up by one sign-in and one update on a and three updates on b. The
        // board reads made for twoA in between cost nothing, or the third update would already be
        // refused.
        Assert.Equal(429, await Status(a, "/postUpdatedData.php?playerId=twoA&score=1&coinCombo=0&belt=0"));
        Assert.Equal(429, await Status(b, "/postUpdatedData.php?playerId=twoA&score=1&coinCombo=0&belt=0"));
    }

    /// <summary>
    /// Updates from 16 clients while the primary holding the score ranking is killed: its replica takes over,
    /// and every record a reply acknowledged is still held afterwards, no lower, in the player's record and
    /// in the ranking. Bounded: about 20 s of requests at most.
    /// </summary>
    [ClusterFact]
    public async Task A_killed_primary_is_replaced_by_its_replica_and_no_acknowledged_record_is_lost_or_lowered()
    {
        using var cluster = RedisCluster.Start(out string why) ?? throw new InvalidOperationException(why);
        await using var s = await TestServer.Start("cluster", redis: cluster.Configuration);
        var store = (RedisLeaderboardStore)s.Store;
        const int Devices = 64, Workers = 16;
        for (int d = 0; d < Devices; d++)
            Assert.Equal(200, await Status(s, $"/getLeaderboardData.php?isPlayer=true&playerId=fail{d}&rankingType=score&name={Name(d)}"));

        // The victim is whichever primary serves the slot of the score ranking, so the kill hits a
        // key that the updates need.
        int slot = int.Parse(RedisCluster.Cli(cluster.Nodes[0].Port, "cluster", "keyslot", store.SetKey(RankingType.Score).ToString()).Trim(), CultureInfo.InvariantCulture);
        int victim = cluster.PrimaryOf(slot);
        Assert.True(victim > 0);

        // Highest score per device that a reply has confirmed; the checks after the failover
        // measure against it.
        var acknowledged = new ConcurrentDictionary<int, int>();
        int sent = 0, acks = 0, refused = 0, wrongReplies = 0;
        // Starting killedAt at the largest value means no request counts as "during the failover"
        // until the kill sets it.
        long killedAt = long.MaxValue, longestMs = 0, lastFailure = 0;
        var nextScore = new int[Devices];
        var clock = Stopwatch.StartNew();
        using var stop = new CancellationTokenSource();
        var workers = Enumerable.Range(0, Workers).Select(w => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested && clock.Elapsed < TimeSpan.FromSeconds(25))
            {
                // Each worker has four devices of its own, for example worker 2 has 8 to 11. A
                // device's updates are therefore sent one after another with rising scores, and a
                // lower score never overtakes a higher one.
                int device = w * (Devices / Workers) + Random.Shared.Next(Devices / Workers);
                int score = Interlocked.Increment(ref nextScore[device]);
                long t0 = clock.ElapsedMilliseconds;
                var (status, body) = await s.Get($"/postUpdatedData.php?playerId=fail{device}&score={score}&coinCombo={score % 100}&belt={1 + score % 10}");
                long waited = clock.ElapsedMilliseconds - t0;
                Interlocked.Increment(ref sent);
                if (t0 >= Interlocked.Read(ref killedAt)) InterlockedMax(ref longestMs, waited);
                if (status == 200)
                {
                    Interlocked.Increment(ref acks);
                    using var reply = JsonDocument.Parse(body);
                    int held = reply.RootElement.GetProperty("data")[0].GetProperty("score").GetInt32();
                    // The score just sent is the device's highest so far, so a correct reply can't
                    // show less than that.
                    if (held < score) Interlocked.Increment(ref wrongReplies);
                    acknowledged.AddOrUpdate(device, held, (_, old) => Math.Max(old, held));
                }
                else
                {
                    Interlocked.Increment(ref refused);
                    Interlocked.Exchange(ref lastFailure, clock.ElapsedMilliseconds);
                }
            }
        })).ToArray();

        // Gives the servers 1.5 s of normal load, so some records are acknowledged before the
        // kill.
        await Task.Delay(1500);
        int acksBefore = Volatile.Read(ref acks);
        // Set before the kill itself, so a request that starts while the process is dying is
        // counted as well.
        Interlocked.Exchange(ref killedAt, clock.ElapsedMilliseconds);
        cluster.Kill(victim);
        // Until the replica has taken over and the server has served two clean seconds since the last refusal.
        bool whole = await Task.Run(() => cluster.WaitOk(TimeSpan.FromSeconds(15)));
        while (clock.Elapsed < TimeSpan.FromSeconds(22) && clock.ElapsedMilliseconds - Interlocked.Read(ref lastFailure) < 2000) await Task.Delay(100);
        // The token is checked only between requests, so those in flight still finish. Once all
        // the workers have ended, the counters no longer change and can be read plainly.
        stop.Cancel();
        await Task.WhenAll(workers);
        // Clamped to 0 for a run in which no request was refused after the kill.
        long refusedFor = Math.Max(0, Interlocked.Read(ref lastFailure) - killedAt);

        Assert.True(whole, "the cluster did not recover within 15 s of the kill");
        int successor = cluster.PrimaryOf(slot);
        Assert.True(successor > 0 && successor != victim, $"slot {slot} is served by {successor}");
        // The wait above gives up after 22 s even if refusals go on, and this check turns that
        // case into a failure.
        Assert.True(clock.ElapsedMilliseconds - lastFailure >= 2000, "requests still failed at the end");

        int lost = 0;
        foreach (var (device, held) in acknowledged)
        {
            // An update with zeros can't beat any record, so its reply shows what the store holds
            // now.
            var now = await store.UpdateAsync("fail" + device, new Records(0, 0, 0));
            if (now.Score < held) lost++;
        }
        // Asking for more rows than there are devices lets the count check below notice extra
        // entries.
        var rows = await store.RangeAsync(RankingType.Score, 0, Devices + 10);
        // Checks the ranking separately from the players' records, which live under other keys.
        // The id "fail12" gives device 12, and a device without an acknowledgement counts as 0.
        foreach (var row in rows)
            if (row.Score < acknowledged.GetValueOrDefault(int.Parse(row.Id[4..], CultureInfo.InvariantCulture))) lost++;

        string line = $"failover: {sent} updates sent, {acks} acknowledged ({acksBefore} before the kill), {refused} refused (503), {lost} acknowledged records lost or lowered; "
            + $"the longest request during the failover waited {longestMs} ms; the last refusal came {refusedFor} ms after the kill";
        // The figures are written out before the closing checks, so they are there to read when
        // one of those fails.
        output.WriteLine(line);
        var dir = Path.Combine(AppContext.BaseDirectory, "load");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "failover.txt"), line + "\n");

        Assert.Equal(Devices, rows.Count);
        Assert.Equal(0, wrongReplies);
        Assert.Equal(0, lost);
        Assert.True(acks > acksBefore, "no update was acknowledged after the kill");
    }

    /// <summary>A primary that stops answering (stopped, not dead) costs the requests that need it about a second each, a 503; the rest are served at once, and so is it when it answers again.</summary>
    [ClusterFact]
    public async Task A_stalled_primary_costs_its_own_requests_a_second_and_no_others()
    {
        using var cluster = RedisCluster.Start(out string why) ?? throw new InvalidOperationException(why);
        await using var s = await TestServer.Start("cluster", redis: cluster.Configuration);
        // Hashes the bare id to find the player's slot, then asks which primary serves it.
        int Primary(string id) => cluster.PrimaryOf(int.Parse(RedisCluster.Cli(cluster.Nodes[0].Port, "cluster", "keyslot", id).Trim(), CultureInfo.InvariantCulture));
        // Players without a name: an update touches only the player's own slot.
        string stalledId = "st0", freeId = Enumerable.Range(1, 50).Select(i => "st" + i).First(id => Primary(id) != Primary("st0"));
        // Both players are updated once while every node is healthy, so a later failure can be put
        // down to the stall.
        foreach (var id in new[] { stalledId, freeId }) Assert.Equal(200, await Status(s, $"/postUpdatedData.php?playerId={id}&score=1&coinCombo=0&belt=0"));
        var node = cluster.Nodes.Single(n => n.Port == Primary(stalledId)).Process;

        async Task<(int Status, long Ms)> Timed(string id)
        {
            var clock = Stopwatch.StartNew();
            int status = await Status(s, $"/postUpdatedData.php?playerId={id}&score=2&coinCombo=0&belt=0");
            return (status, clock.ElapsedMilliseconds);
        }
        // STOP freezes the process but leaves its connections open, so requests to it wait for an
        // answer instead of failing at once.
        using (var stop = Process.Start("kill", "-STOP " + node.Id)) stop.WaitForExit();
        try
        {
            // Started but not awaited, so the request to the healthy primary runs while this one
            // is still hanging.
            var stalled = Timed(stalledId);
            var free = await Timed(freeId);
            var (status, ms) = await stalled;
            Assert.Equal(200, free.Status);
            Assert.True(free.Ms < 700, $"a request on a healthy primary took {free.Ms} ms");
            Assert.Equal(503, status);
            // The lower bound shows that the request really waited, and the upper one that the
            // server gave up instead of hanging.
            Assert.InRange(ms, 700, 3000);
        }
        finally
        {
            // Runs even when a check above fails, so the process is not left frozen.
            using var go = Process.Start("kill", "-CONT " + node.Id);
            go.WaitForExit();
        }
        int after = 0;
        // The server may need a moment to reach the node again, so it gets up to 50 tries with 100
        // ms between them.
        for (int i = 0; i < 50 && (after = (await Timed(stalledId)).Status) != 200; i++) await Task.Delay(100);
        Assert.Equal(200, after);
    }

    static void InterlockedMax(ref long target, long value)
    {
        long seen;
        // Retries when another thread changed the target in between. With target 10 and value 30,
        // the swap succeeds if 10 is still there; if someone has stored 40 meanwhile, the next
        // pass sees that 30 is not greater and stops.
        while (value > (seen = Interlocked.Read(ref target)) && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}
