/*
 * Keeps players as hashes, rankings as sorted sets and the title as one key holding a device id.
 * Update and SetName go through Script, which runs Lua on the server, so the hash, the three sets
 * and the title change together. A player enters the sets only once named, and all three at once.
 * The Lua and the C# agree by position alone: ChangeKeys and the argument lists must keep the
 * order the scripts read.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace RailFist.Server;

/// <summary>
/// The store for scale: Redis sorted sets, one per ranking, scored by the negated value so that an
/// ascending range reads highest first with ties by device id, as the embedded store orders them.
/// Each change runs as one Lua script, so several server processes can share the store without losing
/// an update. Every key carries the hash tag of the board, so the scripts also run on a Redis Cluster.
/// </summary>
public sealed class RedisLeaderboardStore : ILeaderboardStore
{
    readonly RespClient redis;
    readonly string prefix;

    /// <summary>
    /// The title changes hands only on a strictly better result. Against a holder with belt 3 and
    /// score 500, a challenger with belt 3 needs 501, while belt 4 wins at any score. ARGV[5] must
    /// be the key prefix, used to find the holder's hash.
    /// </summary>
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

    /// <summary>
    /// Takes the maximum per field: held 500, 3, 2 and sent 400, 5, 2 leave 500, 5, 2. Missing
    /// fields count as 0. Without a name the records are stored but neither ranked nor considered
    /// for the title.
    /// </summary>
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

    /// <summary>
    /// Ranks at once with the records already held, so results earned before naming count from here
    /// on, for the title too.
    /// </summary>
    const string NameLua = ChallengeLua + @"
local id = ARGV[1]
redis.call('HSET', KEYS[1], 'name', ARGV[2])
local r = redis.call('HMGET', KEYS[1], 'score', 'coinCombo', 'beltLevel')
rank(id, tonumber(r[1] or '0'), tonumber(r[2] or '0'), tonumber(r[3] or '0'))
return 1
";

    /// <summary>
    /// Returns a flat list, five values per player, which Range reads back in the same order.
    /// </summary>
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

    /// <param name="hostPort">HOST:PORT of a Redis server or of a cluster node.</param>
    /// <param name="board">The board's name; its keys are "{board}:…" (tests use a fresh board each).</param>
    public RedisLeaderboardStore(string hostPort, string board = "railfist")
    {
        redis = new RespClient(hostPort);
        prefix = "{" + board + "}:";
        var pong = redis.Call("PING");
        if (pong as string != "PONG") throw new IOException($"redis at {hostPort} answered '{pong}' to PING");
    }

    string PlayerKey(string id) => prefix + "p:" + id;
    string SetKey(RankingType type) => prefix + "z:" + type switch
    {
        RankingType.BeltLevel => "beltLevel",
        RankingType.CoinCombo => "coinCombo",
        _ => "score",
    };
    string TitleKey => prefix + "title";

    readonly Dictionary<string, string> shas = new();

    /// <summary>
    /// Sends only the script's hash. A server that doesn't know it answers NOSCRIPT without running
    /// anything, so the full text can follow without applying the change twice; EVAL also caches it
    /// for later calls. Other errors reach the caller.
    /// </summary>
    object? Script(string lua, string[] keys, params object[] args)
    {
        string sha;
        lock (shas)
            if (!shas.TryGetValue(lua, out sha!))
                shas[lua] = sha = Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(lua)));
        var call = new List<object> { "EVALSHA", sha, keys.Length };
        call.AddRange(keys);
        call.AddRange(args);
        try { return redis.Call(call.ToArray()); }
        catch (RedisErrorException e) when (e.Message.StartsWith("NOSCRIPT", StringComparison.Ordinal))
        {
            call[0] = "EVAL";
            call[1] = lua;
            return redis.Call(call.ToArray());
        }
    }

    /// <summary>
    /// In the order of KEYS[1] to KEYS[5] in the change scripts.
    /// </summary>
    string[] ChangeKeys(string id) => new[] { PlayerKey(id), SetKey(RankingType.BeltLevel), SetKey(RankingType.CoinCombo), SetKey(RankingType.Score), TitleKey };

    /// <summary>
    /// Numbers returned by Lua arrive as integers, hash fields as strings; both are clamped to the
    /// int range, and anything else gives 0.
    /// </summary>
    static int Int(object? v) => v switch
    {
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l) => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        _ => 0,
    };

    public Records Update(string id, Records sent)
    {
        var r = (object?[])Script(UpdateLua, ChangeKeys(id), id, sent.Score, sent.CoinCombo, sent.BeltLevel, prefix)!;
        return new Records(Int(r[0]), Int(r[1]), Int(r[2]));
    }

    /// <summary>
    /// The two zeros only fill ARGV[3] and ARGV[4], so that the prefix lands in ARGV[5], where
    /// challenge reads it.
    /// </summary>
    public void SetName(string id, string name) => Script(NameLua, ChangeKeys(id), id, name, 0, 0, prefix);

    public string? GetName(string id) => redis.Call("HGET", PlayerKey(id), "name") as string;

    public long RankOf(string id, RankingType type) => redis.Call("ZRANK", SetKey(type), id) is long n ? n : -1;

    /// <summary>
    /// Any of the three sets would give the same count, since rank adds a player to all of them.
    /// </summary>
    public long RankedCount() => redis.Call("ZCARD", SetKey(RankingType.Score)) is long n ? n : 0;

    public IReadOnlyList<RankRow> Range(RankingType type, long start, int count)
    {
        var rows = new List<RankRow>(count);
        if (count <= 0) return rows;
        // ZRANGE includes its end, hence the −1: start 10 and count 5 ask for places 10 to 14, and
        // the first row gets Ranking 11, as rankings shown count from 1.
        var flat = Script(RangeLua, new[] { SetKey(type) }, start, start + count - 1, prefix) as object?[] ?? Array.Empty<object?>();
        for (int i = 0; i + 4 < flat.Length; i += 5)
            rows.Add(new RankRow((string)flat[i]!, (string)flat[i + 1]!, Int(flat[i + 2]), Int(flat[i + 3]), Int(flat[i + 4]), (int)Math.Min(int.MaxValue, start + rows.Count + 1)));
        return rows;
    }

    public TitleHolder? Title()
    {
        if (redis.Call("GET", TitleKey) is not string id) return null;
        if (redis.Call("HMGET", PlayerKey(id), "name", "beltLevel", "score") is not object?[] r || r[0] is not string name) return null;
        return new TitleHolder(id, name, Int(r[1]), Int(r[2]));
    }

    public void CountAction(int adAppId, int actionType) =>
        redis.Call("HINCRBY", prefix + "actions", adAppId + ":" + actionType, 1);

    public long ActionCount(int adAppId, int actionType) =>
        redis.Call("HGET", prefix + "actions", adAppId + ":" + actionType) is string s && long.TryParse(s, out long n) ? n : 0;

    /// <summary>Removes every key of the board (tests).</summary>
    public void DropBoard()
    {
        // SCAN may return an empty batch before it is done; only a returned cursor of "0" ends the
        // pass.
        string cursor = "0";
        do
        {
            var r = (object?[])redis.Call("SCAN", cursor, "MATCH", prefix + "*", "COUNT", 1000)!;
            cursor = (string)r[0]!;
            foreach (var k in (object?[])r[1]!) redis.Call("DEL", (string)k!);
        } while (cursor != "0");
    }

    public void Dispose() => redis.Dispose();
}
