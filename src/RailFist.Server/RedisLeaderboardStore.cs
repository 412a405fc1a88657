using StackExchange.Redis;

namespace RailFist.Server;

/// <summary>
/// The store for scale: Redis sorted sets, one per ranking, scored by the negated value so that an
/// ascending range reads highest first with ties by device id, as the embedded store orders them.
/// Each change runs as one Lua script, so several server processes can share the store without losing
/// an update. Every key carries the hash tag of the board, so the scripts also run on a Redis Cluster.
/// The connection (reconnection, time-outs, a cluster's slot map and failover) is StackExchange.Redis's:
/// while Redis cannot be reached or does not answer within <see cref="Timeout"/>, every call fails at
/// once with <see cref="StoreUnavailableException"/> instead of waiting.
/// </summary>
public sealed class RedisLeaderboardStore : ILeaderboardStore
{
    /// <summary>How long one command may take before the request is answered 503.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(750);

    readonly ConnectionMultiplexer redis;
    readonly IDatabase db;
    readonly string prefix;

    const string ChallengeLua = @"
local function challenge(id, b, s)
  if b < 1 then return end
  local holder = redis.call('GET', KEYS[5])
  if holder == id then return end
  if holder then
    local h = redis.call('HMGET', ARGV[5] .. 'p:' .. holder, 'beltLevel', 'score')
    local hb, hs = tonumber(h[1] or '0'), tonumber(h[2] or '0')
    if hb > b or (hb == b and hs >= s) then return end
  end
  redis.call('SET', KEYS[5], id)
end
local function rank(id, s, c, b)
  redis.call('ZADD', KEYS[2], -b, id)
  redis.call('ZADD', KEYS[3], -c, id)
  redis.call('ZADD', KEYS[4], -s, id)
  challenge(id, b, s)
end
";

    const string UpdateLua = ChallengeLua + @"
local id = ARGV[1]
local old = redis.call('HMGET', KEYS[1], 'score', 'coinCombo', 'beltLevel', 'name')
local s = math.max(tonumber(old[1] or '0'), tonumber(ARGV[2]))
local c = math.max(tonumber(old[2] or '0'), tonumber(ARGV[3]))
local b = math.max(tonumber(old[3] or '0'), tonumber(ARGV[4]))
redis.call('HSET', KEYS[1], 'score', s, 'coinCombo', c, 'beltLevel', b)
if old[4] then rank(id, s, c, b) end
return {s, c, b}
";

    const string NameLua = ChallengeLua + @"
local id = ARGV[1]
redis.call('HSET', KEYS[1], 'name', ARGV[2])
local r = redis.call('HMGET', KEYS[1], 'score', 'coinCombo', 'beltLevel')
rank(id, tonumber(r[1] or '0'), tonumber(r[2] or '0'), tonumber(r[3] or '0'))
return 1
";

    const string RangeLua = @"
local ids = redis.call('ZRANGE', KEYS[1], ARGV[1], ARGV[2])
local out = {}
for i, id in ipairs(ids) do
  local r = redis.call('HMGET', ARGV[3] .. 'p:' .. id, 'name', 'beltLevel', 'coinCombo', 'score')
  out[#out + 1] = id
  out[#out + 1] = r[1] or ''
  out[#out + 1] = r[2] or '0'
  out[#out + 1] = r[3] or '0'
  out[#out + 1] = r[4] or '0'
end
return out
";

    /// <summary>
    /// Connects (waiting at most about a second); an unreachable Redis is not an error here: the store
    /// answers 503 until the connection comes up, and reconnects by itself after it drops.
    /// </summary>
    /// <param name="configuration">HOST:PORT of a Redis server or of a cluster node (or several, comma-separated).</param>
    /// <param name="board">The board's name; its keys are "{board}:…" (tests use a fresh board each).</param>
    public RedisLeaderboardStore(string configuration, string board = "railfist")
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
        options.ClientName = "railfist-server";
        // For INFO at start (the persistence check); the store itself sends only its scripts and reads.
        options.AllowAdmin = true;
        redis = ConnectionMultiplexer.Connect(options);
        db = redis.GetDatabase();
        prefix = "{" + board + "}:";
        Where = configuration;
    }

    /// <summary>The Redis it was pointed at, as given.</summary>
    public string Where { get; }

    public bool IsConnected => redis.IsConnected;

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

    string PlayerKey(string id) => prefix + "p:" + id;
    string DeviceKeyKey(string id) => prefix + "k:" + id;
    string SetKey(RankingType type) => prefix + "z:" + type switch
    {
        RankingType.BeltLevel => "beltLevel",
        RankingType.CoinCombo => "coinCombo",
        _ => "score",
    };
    string TitleKey => prefix + "title";
    string ActionsKey => prefix + "actions";

    RedisKey[] ChangeKeys(string id) => new RedisKey[] { PlayerKey(id), SetKey(RankingType.BeltLevel), SetKey(RankingType.CoinCombo), SetKey(RankingType.Score), TitleKey };

    /// <summary>Runs one call, turning every way Redis can fail into <see cref="StoreUnavailableException"/>.</summary>
    async Task<T> Run<T>(Func<Task<T>> call)
    {
        // The library checks its time-outs on a heartbeat, so a silent Redis may hold a call for longer:
        // the wait here is bounded by the time-out itself.
        try { return await call().WaitAsync(Timeout).ConfigureAwait(false); }
        catch (TimeoutException e) when (e is not RedisTimeoutException)
        {
            throw new StoreUnavailableException($"redis at {Where}: no answer within {Timeout.TotalMilliseconds} ms", e);
        }
        catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException)
        {
            throw new StoreUnavailableException($"redis at {Where}: {e.GetType().Name}: {FirstLine(e.Message)}", e);
        }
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
        return long.TryParse(r.ToString(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long l)
            ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : 0;
    }

    static int Int(RedisValue v) => v.TryParse(out long l) ? (int)Math.Clamp(l, int.MinValue, int.MaxValue) : 0;

    public Task<Records> UpdateAsync(string id, Records sent) => Run(async () =>
    {
        var r = (RedisResult[])(await db.ScriptEvaluateAsync(UpdateLua, ChangeKeys(id), new RedisValue[] { id, sent.Score, sent.CoinCombo, sent.BeltLevel, prefix }))!;
        return new Records(Int(r[0]), Int(r[1]), Int(r[2]));
    });

    public Task SetNameAsync(string id, string name) => Run(async () =>
        await db.ScriptEvaluateAsync(NameLua, ChangeKeys(id), new RedisValue[] { id, name, 0, 0, prefix }));

    public Task<string?> GetNameAsync(string id) => Run(async () => (string?)await db.HashGetAsync(PlayerKey(id), "name"));

    public Task<long> RankOfAsync(string id, RankingType type) => Run(async () => await db.SortedSetRankAsync(SetKey(type), id) ?? -1);

    public Task<long> RankedCountAsync() => Run(() => db.SortedSetLengthAsync(SetKey(RankingType.Score)));

    public Task<IReadOnlyList<RankRow>> RangeAsync(RankingType type, long start, int count) => Run<IReadOnlyList<RankRow>>(async () =>
    {
        var rows = new List<RankRow>(Math.Max(0, count));
        if (count <= 0) return rows;
        var flat = (RedisResult[])(await db.ScriptEvaluateAsync(RangeLua, new RedisKey[] { SetKey(type) }, new RedisValue[] { start, start + count - 1, prefix }))!;
        for (int i = 0; i + 4 < flat.Length; i += 5)
            rows.Add(new RankRow(flat[i].ToString(), flat[i + 1].ToString(), Int(flat[i + 2]), Int(flat[i + 3]), Int(flat[i + 4]), (int)Math.Min(int.MaxValue, start + rows.Count + 1)));
        return rows;
    });

    public Task<TitleHolder?> TitleAsync() => Run(async () =>
    {
        var id = await db.StringGetAsync(TitleKey);
        if (id.IsNull) return null;
        var r = await db.HashGetAsync(PlayerKey(id!), new RedisValue[] { "name", "beltLevel", "score" });
        return r[0].IsNull ? null : new TitleHolder(id!, r[0]!, Int(r[1]), Int(r[2]));
    });

    public Task CountActionAsync(int adAppId, int actionType) => Run(() => db.HashIncrementAsync(ActionsKey, adAppId + ":" + actionType));

    public Task<long> ActionCountAsync(int adAppId, int actionType) => Run(async () =>
        (await db.HashGetAsync(ActionsKey, adAppId + ":" + actionType)).TryParse(out long n) ? n : 0);

    public Task<string?> DeviceKeyHashAsync(string id) => Run(async () => (string?)await db.StringGetAsync(DeviceKeyKey(id)));

    public Task<bool> BindDeviceKeyAsync(string id, string keyHash) => Run(() => db.StringSetAsync(DeviceKeyKey(id), keyHash, when: When.NotExists));

    /// <summary>Removes every key of the board (tests).</summary>
    public async Task DropBoardAsync()
    {
        foreach (var server in redis.GetServers())
        {
            if (!server.IsConnected || server.IsReplica) continue;
            await foreach (var key in server.KeysAsync(pattern: prefix + "*", pageSize: 1000))
                await db.KeyDeleteAsync(key);
        }
    }

    public void Dispose() => redis.Dispose();
}
