/*
 * Checks what holds when several servers share one store: request limits, a board moved out of an
 * older key layout, and writes that wait for a replica. The limiter test counts in memory, while
 * the others talk to real Redis servers under random board names, so runs do not meet in each
 * other's keys. The board test seeds raw keys before it opens the store on them. The replica test
 * starts its own pair of servers, because it has to stall one.
 */
using RailFist.Server;
using StackExchange.Redis;

namespace RailFist.Server.Tests;

public class SharedLimitTests
{
    sealed class Counters(bool failing) : ISharedCounters
    {
        public long Held { get; set; }
        /// <summary>
        /// A failing store throws from the call itself and leaves Held alone. Otherwise the new
        /// total comes back: from 2, the first request makes 3, still within the limit of 3, and
        /// the second makes 4 and is refused.
        /// </summary>
        public Task<long> CountAsync(string bucket, long window, TimeSpan life) =>
            failing ? throw new StoreUnavailableException("down") : Task.FromResult(++Held);
    }

    /// <summary>The store's count decides (other servers spent part of it); a store that cannot count leaves the limit to this server alone.</summary>
    [Theory]
    // counted by other servers already, store failing, then the answers to 3 requests at a limit of 3
    [InlineData(0, false, "yes yes yes")]
    [InlineData(2, false, "yes no no")]
    [InlineData(2, true, "yes yes yes")]
    public async Task The_shared_count_decides_and_a_failing_store_leaves_the_limit_to_each_server(int spentElsewhere, bool failing, string answers)
    {
        var counters = new Counters(failing) { Held = spentElsewhere };
        var limiter = new RateLimiter(3, TimeSpan.FromMinutes(1), () => 0, counters, "d");
        var got = new List<string>();
        for (int i = 0; i < 3; i++) got.Add(await limiter.AllowAsync("dev") ? "yes" : "no");
        Assert.Equal(answers, string.Join(" ", got));
    }

    [RedisFact]
    public async Task A_board_in_the_single_slot_layout_is_moved_whole()
    {
        string board = "t" + Guid.NewGuid().ToString("N");
        using var raw = await ConnectionMultiplexer.ConnectAsync(RedisServer.Address!);
        var db = raw.GetDatabase();
        // Redis Cluster hashes only the text inside the braces, so all these keys fall in one
        // slot.
        string old = "{" + board + "}:";
        await db.HashSetAsync(old + "p:named1", new HashEntry[] { new("score", 70), new("coinCombo", 3), new("beltLevel", 2), new("name", "Oldie") });
        await db.HashSetAsync(old + "p:anon1", new HashEntry[] { new("score", 5), new("coinCombo", 0), new("beltLevel", 0) });
        await db.StringSetAsync(old + "k:named1", "hash1");
        // The score is stored negated, so ascending order puts the highest first. Only named1 is
        // entered, hence one ranked player below although two are moved.
        await db.SortedSetAddAsync(old + "z:score", "named1", -70);
        await db.HashSetAsync(old + "actions", "2:1", 4);

        using var store = new RedisLeaderboardStore(RedisServer.Address!, board);
        try
        {
            Assert.NotNull(await store.OldLayoutWarningAsync());
            Assert.Equal(2, await store.MoveOldBoardAsync());
            // A repeated move must report the same two players, and the checks after it show that
            // nothing was lost.
            Assert.Equal(2, await store.MoveOldBoardAsync());
            // An update of zeros beats nothing, so its result is the record already held.
            Assert.Equal(new Records(70, 3, 2), await store.UpdateAsync("named1", new Records(0, 0, 0)));
            Assert.Equal(new Records(5, 0, 0), await store.UpdateAsync("anon1", new Records(0, 0, 0)));
            Assert.Equal("Oldie", await store.GetNameAsync("named1"));
            Assert.Equal("hash1", await store.DeviceKeyHashAsync("named1"));
            Assert.Equal(1, await store.RankedCountAsync());
            Assert.Equal("named1", (await store.TitleAsync())?.Id);
            Assert.Equal(4, await store.ActionCountAsync(2, 1));
        }
        finally
        {
            await store.DropBoardAsync();
            await db.KeyDeleteAsync(new RedisKey[] { old + "p:named1", old + "p:anon1", old + "k:named1", old + "z:score", old + "actions" });
        }
    }
}

public class ReplicaAcknowledgementTests
{
    /// <summary>
    /// A primary whose replica has stopped answering: a write it took is not acknowledged (503 through the
    /// store's exception) until the replica has it, and promotion counts, which no rule depends on, still are.
    /// </summary>
    [RedisFact]
    public async Task A_write_is_acknowledged_only_once_a_replica_holds_it()
    {
        int port = RedisServer.FreePort(), replicaPort = RedisServer.FreePort();
        using var primary = RedisServer.StartOwn(port, out var address, "--save", "", "--appendonly", "no");
        // DEBUG has to be enabled for local connections, or the sleep that stalls this replica
        // would be refused.
        using var replica = RedisServer.StartOwn(replicaPort, out _, "--save", "", "--appendonly", "no", "--replicaof", "127.0.0.1", port.ToString(), "--enable-debug-command", "local");
        Assert.NotNull(address);
        try { await Check(address!, port, replicaPort); }
        finally { foreach (var p in new[] { primary, replica }) try { p?.Kill(); } catch (InvalidOperationException) { } }
    }

    static async Task Check(string address, int port, int replicaPort)
    {
        // Waits up to five seconds (100 polls, 50 ms apart) for the primary to list its replica as
        // online.
        for (int i = 0; i < 100 && !RedisCluster.Cli(port, "info", "replication").Contains("state=online"); i++) await Task.Delay(50);
        using var store = new RedisLeaderboardStore(address, "t" + Guid.NewGuid().ToString("N"), waitReplicas: 1);
        Assert.Equal(new Records(10, 1, 1), await store.UpdateAsync("acked", new Records(10, 1, 1)));

        // The replica is blocked for two seconds; the 200 ms pause lets the command reach it
        // before the writes that must fail.
        var asleep = Task.Run(() => RedisCluster.Cli(replicaPort, "debug", "sleep", "2"));
        await Task.Delay(200);
        await Assert.ThrowsAsync<StoreUnavailableException>(() => store.UpdateAsync("acked", new Records(20, 1, 1)));
        await Assert.ThrowsAsync<StoreUnavailableException>(() => store.BindDeviceKeyAsync("acked", "hash"));
        await store.CountActionAsync(2, 1);
        await asleep;
        // 30 tops both 10 and the unacknowledged 20, so the result is the same whether or not the
        // primary kept that write.
        Assert.Equal(new Records(30, 1, 1), await store.UpdateAsync("acked", new Records(30, 1, 1)));
    }
}
