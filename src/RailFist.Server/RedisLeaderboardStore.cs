using System.Globalization;
using System.Net;
using StackExchange.Redis;

namespace RailFist.Server;

/// <summary>
/// The store for scale, laid out so that a board spreads over a Redis Cluster. Each player's record is a
/// hash of its own (<c>B:p:{ID}</c>, beside its device key <c>B:k:{ID}</c>: the hash tag is the device id,
/// so players spread over every slot). Each ranking is a sorted set of its own (<c>{B:z:TYPE}</c>, scored by
/// the negated record so an ascending range reads highest first with ties by device id) with the rows it
/// shows beside it in the same slot (<c>{B:z:TYPE}:rows</c>), so a page and the player's rank are one
/// script on one node. The title is one hash (<c>{B:title}</c>) holding the holder and the records it
/// won with, so the title rule is one script on one key.
///
/// Every change of one key is atomic; an update is several of them in turn: the player's record (a
/// version counted up with every change), then the three rankings and the title at once, each taking
/// the row only when its version is newer than the one it holds. A failure between them leaves a ranking
/// behind, never ahead, until the player's next request raises it; records only rise, so the order in
/// which the rankings hear of changes cannot lower anything.
///
/// The connection (reconnection, time-outs, the cluster's slot map, MOVED and ASK) is StackExchange.Redis's:
/// while a node cannot be reached or does not answer within <see cref="Timeout"/>, the calls that need it
/// fail with <see cref="StoreUnavailableException"/> instead of waiting. Each acknowledged write waits for
/// the replicas of the primary that took it (WAIT), so a failover loses no write that a reply confirmed.
/// </summary>
public sealed class RedisLeaderboardStore : ILeaderboardStore, ISharedCounters
{
    /// <summary>How long one command may take before the request is answered 503.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(750);

    /// <summary>How long a write waits for its replicas before the request is answered 503.</summary>
    public static readonly TimeSpan ReplicaTimeout = TimeSpan.FromMilliseconds(300);

    readonly ConnectionMultiplexer redis;
    readonly IDatabase db;
    readonly string board;
    readonly int? waitReplicas;

    // Records rise; the version counts every change of the hash, so the rankings can keep the newest row.
    const string UpdateLua = @"
local old = redis.call('HMGET', KEYS[1], 'score', 'coinCombo', 'beltLevel', 'name', 'v')
local s = math.max(tonumber(old[1] or '0'), tonumber(ARGV[1]))
local c = math.max(tonumber(old[2] or '0'), tonumber(ARGV[2]))
local b = math.max(tonumber(old[3] or '0'), tonumber(ARGV[3]))
local v = tonumber(old[5] or '0')
if (not old[5]) or s ~= tonumber(old[1]) or c ~= tonumber(old[2]) or b ~= tonumber(old[3]) then
  v = v + 1
  redis.call('HSET', KEYS[1], 'score', s, 'coinCombo', c, 'beltLevel', b, 'v', v)
end
return {s, c, b, v, old[4]}
";

    const string NameLua = @"
redis.call('HSET', KEYS[1], 'name', ARGV[1])
local v = redis.call('HINCRBY', KEYS[1], 'v', 1)
local r = redis.call('HMGET', KEYS[1], 'score', 'coinCombo', 'beltLevel')
return {tonumber(r[1] or '0'), tonumber(r[2] or '0'), tonumber(r[3] or '0'), v, ARGV[1]}
";

    // KEYS: the ranking's set and its rows; ARGV: id, version, record, row ('v|belt|combo|score|name').
    const string RankLua = @"
local held = redis.call('HGET', KEYS[2], ARGV[1])
if held and tonumber(string.match(held, '^(%d+)|')) > tonumber(ARGV[2]) then return 0 end
redis.call('ZADD', KEYS[1], -tonumber(ARGV[3]), ARGV[1])
redis.call('HSET', KEYS[2], ARGV[1], ARGV[4])
return 1
";

    // KEYS: the title; ARGV: id, belt, score. The holder's records there only rise with the holder's own.
    const string TitleLua = @"
local b, s = tonumber(ARGV[2]), tonumber(ARGV[3])
if b < 1 then return 0 end
local h = redis.call('HMGET', KEYS[1], 'id', 'beltLevel', 'score')
local hb, hs = tonumber(h[2] or '0'), tonumber(h[3] or '0')
if h[1] == ARGV[1] then
  if b > hb or (b == hb and s > hs) then redis.call('HSET', KEYS[1], 'beltLevel', b, 'score', s) end
  return 1
end
if h[1] and (hb > b or (hb == b and hs >= s)) then return 0 end
redis.call('HSET', KEYS[1], 'id', ARGV[1], 'beltLevel', b, 'score', s)
return 1
";

    // KEYS: the ranking's set and its rows; ARGV: id ('' for a page from a place), size, place.
    // Returns the asked player's place (or -1), the page's first place, its ranked count, then its rows.
    const string PageLua = @"
local size = tonumber(ARGV[2])
local total = redis.call('ZCARD', KEYS[1])
local rank = false
if ARGV[1] ~= '' then rank = redis.call('ZRANK', KEYS[1], ARGV[1]) end
local start = tonumber(ARGV[3])
if ARGV[1] ~= '' then
  start = 0
  if rank then start = math.max(0, math.min(rank - math.floor((size - 1) / 2), total - size)) end
end
local out = {rank or -1, start, total}
if size < 1 then return out end
local ids = redis.call('ZRANGE', KEYS[1], start, start + size - 1)
if #ids == 0 then return out end
local rows = redis.call('HMGET', KEYS[2], unpack(ids))
for i, id in ipairs(ids) do
  out[#out + 1] = id
  out[#out + 1] = rows[i] or ''
end
return out
";

    const string CountLua = @"
local n = redis.call('INCR', KEYS[1])
if n == 1 then redis.call('PEXPIRE', KEYS[1], ARGV[1]) end
return n
";

    /// <summary>
    /// Connects (waiting at most about a second); an unreachable Redis is not an error here: the store
    /// answers 503 until the connection comes up, and reconnects by itself after it drops.
    /// </summary>
    /// <param name="configuration">HOST:PORT of a Redis server or of cluster nodes (comma-separated), or any StackExchange.Redis configuration.</param>
    /// <param name="board">The board's name, the start of each key (tests use a fresh board each).</param>
    /// <param name="waitReplicas">How many replicas each write waits for, at most as many as its primary has; null: one on a cluster, none on a single Redis.</param>
    public RedisLeaderboardStore(string configuration, string board = "railfist", int? waitReplicas = null)
    {
        var options = ConfigurationOptions.Parse(configuration);
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = (int)Timeout.TotalMilliseconds;
        options.ConnectRetry = 1;
        options.SyncTimeout = (int)Timeout.TotalMilliseconds;
        options.AsyncTimeout = (int)Timeout.TotalMilliseconds;
        // No queue while disconnected: a request fails at once (503) rather than waiting for a reconnection.
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ReconnectRetryPolicy = new ExponentialRetry(250, 5000);
        // A cluster's map is read again this often even when nothing failed (a failure rereads it at once).
        options.ConfigCheckSeconds = 10;
        options.ClientName = "railfist-server";
        // For INFO (the persistence check, the replicas a primary has) and WAIT; the store itself sends only its scripts and reads.
        options.AllowAdmin = true;
        redis = ConnectionMultiplexer.Connect(options);
        db = redis.GetDatabase();
        this.board = board;
        this.waitReplicas = waitReplicas;
        Where = configuration;
    }

    /// <summary>The Redis it was pointed at, as given.</summary>
    public string Where { get; }

    public bool IsConnected => redis.IsConnected;

    /// <summary>Whether the nodes it reached form a Redis Cluster.</summary>
    public bool IsCluster => redis.GetServers().Any(s => s.IsConnected && s.ServerType == ServerType.Cluster);

    /// <summary>
    /// What the start-up line warns about: null when every reachable primary keeps an append-only file,
    /// else why the records would not survive a Redis restart.
    /// </summary>
    public async Task<string?> PersistenceWarningAsync()
    {
        if (!redis.IsConnected) return $"redis at {Where} is not reachable yet: requests that need the store are answered 503 until it is";
        foreach (var server in redis.GetServers())
        {
            if (!server.IsConnected || server.IsReplica) continue;
            string? aof = null;
            try
            {
                foreach (var group in await server.InfoAsync("persistence"))
                    foreach (var pair in group)
                        if (pair.Key == "aof_enabled") aof = pair.Value;
            }
            catch (Exception e) when (e is RedisException or RedisCommandException or TimeoutException)
            {
                return $"redis at {server.EndPoint} did not say whether it persists ({e.Message})";
            }
            if (aof != "1")
                return $"redis at {server.EndPoint} keeps no append-only file: a restart loses every record written since its last snapshot (or all of them); run it with appendonly yes and appendfsync everysec";
        }
        return null;
    }

    /// <summary>A board written by the server before its keys were spread (every key under one hash tag), which this one does not read.</summary>
    public async Task<string?> OldLayoutWarningAsync()
    {
        try
        {
            if (await Run(() => db.KeyExistsAsync("{" + board + "}:z:score")))
                return $"redis at {Where} holds board '{board}' in the single-slot layout ({{{board}}}:…), which this server no longer reads: move it with --move-old-board";
        }
        catch (StoreUnavailableException) { }
        return null;
    }

    internal RedisKey PlayerKey(string id) => board + ":p:{" + id + "}";
    RedisKey DeviceKeyKey(string id) => board + ":k:{" + id + "}";
    internal RedisKey SetKey(RankingType type) => "{" + board + ":z:" + TypeName(type) + "}";
    RedisKey RowsKey(RankingType type) => "{" + board + ":z:" + TypeName(type) + "}:rows";
    RedisKey TitleKey => "{" + board + ":title}";
    RedisKey ActionsKey => "{" + board + ":actions}";

    static string TypeName(RankingType type) => type switch
    {
        RankingType.BeltLevel => "beltLevel",
        RankingType.CoinCombo => "coinCombo",
        _ => "score",
    };

    static readonly RankingType[] types = { RankingType.BeltLevel, RankingType.CoinCombo, RankingType.Score };

    /// <summary>Runs one call, turning every way Redis can fail into <see cref="StoreUnavailableException"/>.</summary>
    async Task<T> Run<T>(Func<Task<T>> call)
    {
        // The library checks its time-outs on a heartbeat, so a silent Redis may hold a call for longer:
        // the wait here is bounded by the time-out itself (a write and its replicas' acknowledgement each).
        try { return await call().WaitAsync(Timeout + ReplicaTimeout).ConfigureAwait(false); }
        catch (TimeoutException e) when (e is not RedisTimeoutException)
        {
            Reconfigure();
            throw new StoreUnavailableException($"redis at {Where}: no answer within {(Timeout + ReplicaTimeout).TotalMilliseconds} ms", e);
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            Reconfigure();
            throw new StoreUnavailableException($"redis at {Where}: {e.GetType().Name}: {FirstLine(e.Message)}", e);
        }
    }

    long lastReconfigure;

    /// <summary>After a failure, reads a cluster's map again (at most once a second): a failed-over primary's slots are found on the replica that took over.</summary>
    void Reconfigure()
    {
        long now = Environment.TickCount64, last = Interlocked.Read(ref lastReconfigure);
        if (now - last < 1000 || Interlocked.CompareExchange(ref lastReconfigure, now, last) != last) return;
        _ = Task.Run(async () =>
        {
            try { await redis.ConfigureAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException) { }
        });
    }

    static string FirstLine(string text)
    {
        int cut = text.IndexOfAny(new[] { '\r', '\n' });
        text = cut < 0 ? text : text[..cut];
        return text.Length > 300 ? text[..300] : text;
    }

    static int Int(RedisResult r)
    {
        if (r.IsNull) return 0;
        return long.TryParse(r.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long l)
            ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : 0;
    }

    static int Int(RedisValue v) => v.TryParse(out long l) ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : 0;

    // ---- acknowledged writes

    readonly Dictionary<EndPoint, (int Replicas, long At)> replicaCounts = new();

    /// <summary>How many replicas the primary at <paramref name="server"/> has now (read at most once a second).</summary>
    async Task<int> ReplicasOf(IServer server)
    {
        long now = Environment.TickCount64;
        lock (replicaCounts)
            if (replicaCounts.TryGetValue(server.EndPoint, out var held) && now - held.At < 1000) return held.Replicas;
        int count = 0;
        foreach (var group in await server.InfoAsync("replication").ConfigureAwait(false))
            foreach (var pair in group)
                if (pair.Key == "connected_slaves" && int.TryParse(pair.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) count = n;
        lock (replicaCounts) replicaCounts[server.EndPoint] = (count, now);
        return count;
    }

    int clusterSeen = -1;

    /// <summary>As asked, else one on a cluster and none on a single Redis (decided once a node has answered).</summary>
    int WantedReplicas
    {
        get
        {
            if (waitReplicas is { } asked) return asked;
            int seen = Volatile.Read(ref clusterSeen);
            if (seen < 0 && redis.IsConnected) Volatile.Write(ref clusterSeen, seen = IsCluster ? 1 : 0);
            return Math.Max(0, seen);
        }
    }

    /// <summary>
    /// Waits until the replicas of each primary that took one of <paramref name="keys"/>' writes hold them
    /// (as many as asked for, at most as many as that primary has): a failover then promotes a replica that has
    /// them. A primary without a replica has nobody to fail over to, so its writes are as safe as its disk.
    /// </summary>
    async Task Acknowledged(params RedisKey[] keys)
    {
        int wanted = WantedReplicas;
        if (wanted <= 0) return;
        var servers = new Dictionary<EndPoint, IServer>();
        foreach (var key in keys)
        {
            var server = redis.GetServer(key);
            servers.TryAdd(server.EndPoint, server);
        }
        await Task.WhenAll(servers.Values.Select(async server =>
        {
            int need = Math.Min(wanted, await ReplicasOf(server).ConfigureAwait(false));
            if (need <= 0) return;
            var got = await server.ExecuteAsync("WAIT", need, (int)ReplicaTimeout.TotalMilliseconds).ConfigureAwait(false);
            if (Int(got) < need)
            {
                lock (replicaCounts) replicaCounts.Remove(server.EndPoint);
                throw new RedisException($"a write at {server.EndPoint} reached {Int(got)} of {need} replicas within {ReplicaTimeout.TotalMilliseconds} ms");
            }
        })).ConfigureAwait(false);
    }

    // ---- the store

    static string Row(long version, Records r, string name) =>
        string.Create(CultureInfo.InvariantCulture, $"{version}|{r.BeltLevel}|{r.CoinCombo}|{r.Score}|{name}");

    static int Record(Records r, RankingType type) => type switch
    {
        RankingType.BeltLevel => r.BeltLevel,
        RankingType.CoinCombo => r.CoinCombo,
        _ => r.Score,
    };

    /// <summary>After the player's own hash changed: the rankings and the title hear of it (a player with no name is in neither).</summary>
    async Task Spread(string id, Records held, long version, string? name)
    {
        var keys = new List<RedisKey> { PlayerKey(id) };
        if (name != null)
        {
            string row = Row(version, held, name);
            var writes = new List<Task>(4);
            foreach (var type in types)
            {
                writes.Add(db.ScriptEvaluateAsync(RankLua, new[] { SetKey(type), RowsKey(type) }, new RedisValue[] { id, version, Record(held, type), row }));
                keys.Add(SetKey(type));
            }
            if (held.BeltLevel >= 1)
            {
                writes.Add(db.ScriptEvaluateAsync(TitleLua, new[] { TitleKey }, new RedisValue[] { id, held.BeltLevel, held.Score }));
                keys.Add(TitleKey);
            }
            await Task.WhenAll(writes).ConfigureAwait(false);
        }
        await Acknowledged(keys.ToArray()).ConfigureAwait(false);
    }

    static (Records Held, long Version, string? Name) Changed(RedisResult result)
    {
        var r = (RedisResult[])result!;
        return (new Records(Int(r[0]), Int(r[1]), Int(r[2])), long.Parse(r[3].ToString(), CultureInfo.InvariantCulture), r.Length > 4 && !r[4].IsNull ? r[4].ToString() : null);
    }

    public Task<Records> UpdateAsync(string id, Records sent) => Run(async () =>
    {
        var (held, version, name) = Changed(await db.ScriptEvaluateAsync(UpdateLua, new[] { PlayerKey(id) }, new RedisValue[] { sent.Score, sent.CoinCombo, sent.BeltLevel }));
        // Spread even when nothing rose: that repairs a ranking an earlier, failed request left behind.
        await Spread(id, held, version, name);
        return held;
    });

    public Task SetNameAsync(string id, string name) => Run(async () =>
    {
        var (held, version, _) = Changed(await db.ScriptEvaluateAsync(NameLua, new[] { PlayerKey(id) }, new RedisValue[] { name }));
        await Spread(id, held, version, name);
        return true;
    });

    public Task<string?> GetNameAsync(string id) => Run(async () => (string?)await db.HashGetAsync(PlayerKey(id), "name"));

    public Task<long> RankOfAsync(string id, RankingType type) => Run(async () => await db.SortedSetRankAsync(SetKey(type), id) ?? -1);

    public Task<long> RankedCountAsync() => Run(() => db.SortedSetLengthAsync(SetKey(RankingType.Score)));

    async Task<(long Rank, long Start, List<RankRow> Rows)> PageScript(RankingType type, string id, int size, long start)
    {
        var flat = (RedisResult[])(await db.ScriptEvaluateAsync(PageLua, new[] { SetKey(type), RowsKey(type) }, new RedisValue[] { id, size, start }))!;
        long rank = long.Parse(flat[0].ToString(), CultureInfo.InvariantCulture);
        long first = long.Parse(flat[1].ToString(), CultureInfo.InvariantCulture);
        var rows = new List<RankRow>(Math.Max(0, (flat.Length - 3) / 2));
        for (int i = 3; i + 1 < flat.Length; i += 2)
        {
            var parts = flat[i + 1].ToString().Split('|');
            int At(int k) => parts.Length > k && int.TryParse(parts[k], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
            rows.Add(new RankRow(flat[i].ToString(), parts.Length > 4 ? parts[4] : "", At(1), At(2), At(3), (int)Math.Min(int.MaxValue, first + rows.Count + 1)));
        }
        return (rank, first, rows);
    }

    public Task<IReadOnlyList<RankRow>> RangeAsync(RankingType type, long start, int count) => Run<IReadOnlyList<RankRow>>(async () =>
    {
        if (count <= 0) return new List<RankRow>();
        return (await PageScript(type, "", count, start)).Rows;
    });

    /// <summary>The page and the player's place in one script on the ranking's own node: one round trip.</summary>
    public Task<Page> PageAroundAsync(string id, RankingType type, int size) => Run(async () =>
    {
        var (rank, start, rows) = await PageScript(type, id, size, 0);
        return new Page(rows, rank < 0 ? 0 : (int)(rank - start));
    });

    public Task<TitleHolder?> TitleAsync() => Run(async () =>
    {
        var id = await db.HashGetAsync(TitleKey, "id");
        if (id.IsNull) return null;
        var r = await db.HashGetAsync(PlayerKey(id!), new RedisValue[] { "name", "beltLevel", "score" });
        return r[0].IsNull ? null : new TitleHolder(id!, r[0]!, Int(r[1]), Int(r[2]));
    });

    // Promotion counts break no rule when one is lost: they wait for no replica.
    public Task CountActionAsync(int adAppId, int actionType) => Run(() => db.HashIncrementAsync(ActionsKey, adAppId + ":" + actionType));

    public Task<long> ActionCountAsync(int adAppId, int actionType) => Run(async () =>
        (await db.HashGetAsync(ActionsKey, adAppId + ":" + actionType)).TryParse(out long n) ? n : 0);

    public Task<string?> DeviceKeyHashAsync(string id) => Run(async () => (string?)await db.StringGetAsync(DeviceKeyKey(id)));

    public Task<bool> BindDeviceKeyAsync(string id, string keyHash) => Run(async () =>
    {
        bool bound = await db.StringSetAsync(DeviceKeyKey(id), keyHash, when: When.NotExists);
        // A binding lost in a failover would let the next comer take the id from the device that holds its key.
        if (bound) await Acknowledged(DeviceKeyKey(id));
        return bound;
    });

    /// <summary>Counts one request in a window shared by every server on this store (the per-device and per-address limits).</summary>
    public Task<long> CountAsync(string bucket, long window, TimeSpan life) => Run(async () =>
        (long)await db.ScriptEvaluateAsync(CountLua, new RedisKey[] { board + ":rate:{" + bucket + "}:" + window.ToString(CultureInfo.InvariantCulture) },
            new RedisValue[] { (long)life.TotalMilliseconds }));

    /// <summary>Writes many players at once, named and with their device keys bound (the load tools' filler).</summary>
    public async Task FillAsync(IReadOnlyList<(string Id, string Name, Records Records, string KeyHash)> players)
    {
        var batch = new List<Task>(players.Count * 6);
        foreach (var (id, name, records, keyHash) in players)
        {
            batch.Add(db.HashSetAsync(PlayerKey(id), new HashEntry[] { new("score", records.Score), new("coinCombo", records.CoinCombo), new("beltLevel", records.BeltLevel), new("name", name), new("v", 1) }));
            batch.Add(db.StringSetAsync(DeviceKeyKey(id), keyHash));
            string row = Row(1, records, name);
            foreach (var type in types)
                batch.Add(db.ScriptEvaluateAsync(RankLua, new[] { SetKey(type), RowsKey(type) }, new RedisValue[] { id, 1, Record(records, type), row }));
            if (records.BeltLevel >= 1)
                batch.Add(db.ScriptEvaluateAsync(TitleLua, new[] { TitleKey }, new RedisValue[] { id, records.BeltLevel, records.Score }));
        }
        await Task.WhenAll(batch);
    }

    /// <summary>
    /// Moves a board kept in the single-slot layout ({board}:p:ID, {board}:k:ID, {board}:actions) into this
    /// one, through the same writes as the requests (records only rise, so running it twice changes nothing).
    /// </summary>
    public async Task<int> MoveOldBoardAsync()
    {
        string old = "{" + board + "}:";
        int moved = 0;
        foreach (var server in redis.GetServers())
        {
            if (!server.IsConnected || server.IsReplica) continue;
            await foreach (var key in server.KeysAsync(pattern: old + "*", pageSize: 1000))
            {
                string k = key.ToString();
                if (k.StartsWith(old + "p:", StringComparison.Ordinal))
                {
                    string id = k[(old.Length + 2)..];
                    var h = await db.HashGetAsync(key, new RedisValue[] { "score", "coinCombo", "beltLevel", "name" });
                    await UpdateAsync(id, new Records(Int(h[0]), Int(h[1]), Int(h[2])));
                    if (!h[3].IsNull) await SetNameAsync(id, h[3]!);
                    moved++;
                }
                else if (k.StartsWith(old + "k:", StringComparison.Ordinal))
                {
                    var hash = await db.StringGetAsync(key);
                    if (!hash.IsNull) await BindDeviceKeyAsync(k[(old.Length + 2)..], hash!);
                }
                else if (k == old + "actions")
                    foreach (var e in await db.HashGetAllAsync(key))
                        await db.HashSetAsync(ActionsKey, e.Name, e.Value, When.NotExists);
            }
        }
        return moved;
    }

    /// <summary>Removes every key of the board (tests).</summary>
    public async Task DropBoardAsync()
    {
        foreach (var server in redis.GetServers())
        {
            if (!server.IsConnected || server.IsReplica) continue;
            foreach (var pattern in new[] { board + ":*", "{" + board + ":*" })
                await foreach (var key in server.KeysAsync(pattern: pattern, pageSize: 1000))
                    await db.KeyDeleteAsync(key);
        }
    }

    public void Dispose() => redis.Dispose();
}
