using Microsoft.Data.Sqlite;

namespace RailFist.Server;

/// <summary>
/// The embedded store: one SQLite file in the server's data folder. Every statement is parameterised;
/// the only SQL text chosen at run time is one of three fixed column names picked by the ranking type.
/// An update is one upsert taking the greater values, and the title check runs in the same transaction,
/// so concurrent updates lose nothing.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    public const string FileName = "leaderboard.db";
    readonly string connectionString;
    // One writer at a time inside this process: SQLite allows one anyway, and waiting here is far
    // quicker than SQLite's own busy retries. Readers are not held up (WAL).
    readonly object writer = new();

    public SqliteLeaderboardStore(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        connectionString = new SqliteConnectionStringBuilder { DataSource = Path, Pooling = true, DefaultTimeout = 30 }.ToString();
        using var c = Open();
        Exec(c, "PRAGMA journal_mode=WAL");
        Exec(c, @"CREATE TABLE IF NOT EXISTS players(
            id TEXT PRIMARY KEY NOT NULL, name TEXT,
            score INTEGER NOT NULL DEFAULT 0, coinCombo INTEGER NOT NULL DEFAULT 0, beltLevel INTEGER NOT NULL DEFAULT 0)");
        foreach (var col in new[] { "score", "coinCombo", "beltLevel" })
            Exec(c, $"CREATE INDEX IF NOT EXISTS rank_{col} ON players({col} DESC, id) WHERE name IS NOT NULL");
        Exec(c, "CREATE TABLE IF NOT EXISTS title(slot INTEGER PRIMARY KEY CHECK (slot = 0), id TEXT NOT NULL)");
        Exec(c, "CREATE TABLE IF NOT EXISTS device_keys(id TEXT PRIMARY KEY NOT NULL, hash TEXT NOT NULL)");
        Exec(c, "CREATE TABLE IF NOT EXISTS actions(adAppId INTEGER NOT NULL, actionType INTEGER NOT NULL, count INTEGER NOT NULL, PRIMARY KEY(adAppId, actionType))");
    }

    public string Path { get; }

    static string Column(RankingType type) => type switch
    {
        RankingType.BeltLevel => "beltLevel",
        RankingType.CoinCombo => "coinCombo",
        _ => "score",
    };

    SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        Exec(c, "PRAGMA synchronous=NORMAL");
        return c;
    }

    static void Exec(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string, object)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        return cmd;
    }

    Records Update(string id, Records sent)
    {
        lock (writer) return UpdateLocked(id, sent);
    }

    Records UpdateLocked(string id, Records sent)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        Records held;
        using (var cmd = Command(c, tx, @"INSERT INTO players(id, score, coinCombo, beltLevel) VALUES($id, $s, $c, $b)
            ON CONFLICT(id) DO UPDATE SET score = max(score, excluded.score), coinCombo = max(coinCombo, excluded.coinCombo),
            beltLevel = max(beltLevel, excluded.beltLevel)
            RETURNING score, coinCombo, beltLevel", ("$id", id), ("$s", sent.Score), ("$c", sent.CoinCombo), ("$b", sent.BeltLevel)))
        using (var r = cmd.ExecuteReader())
        {
            r.Read();
            held = new Records(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2));
        }
        Challenge(c, tx, id);
        tx.Commit();
        return held;
    }

    void SetName(string id, string name)
    {
        lock (writer) SetNameLocked(id, name);
    }

    void SetNameLocked(string id, string name)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        using (var cmd = Command(c, tx, "INSERT INTO players(id, name) VALUES($id, $n) ON CONFLICT(id) DO UPDATE SET name = excluded.name", ("$id", id), ("$n", name)))
            cmd.ExecuteNonQuery();
        Challenge(c, tx, id);
        tx.Commit();
    }

    /// <summary>The player takes the title when named, with a belt, and ahead of the holder by (belt, score).</summary>
    static void Challenge(SqliteConnection c, SqliteTransaction tx, string id)
    {
        using var cmd = Command(c, tx, @"INSERT INTO title(slot, id)
            SELECT 0, p.id FROM players p WHERE p.id = $id AND p.name IS NOT NULL AND p.beltLevel >= 1
              AND NOT EXISTS (SELECT 1 FROM title t JOIN players h ON h.id = t.id
                              WHERE h.beltLevel > p.beltLevel OR (h.beltLevel = p.beltLevel AND h.score >= p.score))
            ON CONFLICT(slot) DO UPDATE SET id = excluded.id", ("$id", id));
        cmd.ExecuteNonQuery();
    }

    string? GetName(string id)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT name FROM players WHERE id = $id", ("$id", id));
        return cmd.ExecuteScalar() as string;
    }

    long RankOf(string id, RankingType type)
    {
        string col = Column(type);
        using var c = Open();
        using var cmd = Command(c, null, $@"SELECT (SELECT COUNT(*) FROM players o WHERE o.name IS NOT NULL
               AND (o.{col} > p.{col} OR (o.{col} = p.{col} AND o.id < p.id)))
            FROM players p WHERE p.id = $id AND p.name IS NOT NULL", ("$id", id));
        var v = cmd.ExecuteScalar();
        return v is long n ? n : -1;
    }

    long RankedCount()
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT COUNT(*) FROM players WHERE name IS NOT NULL");
        return (long)cmd.ExecuteScalar()!;
    }

    IReadOnlyList<RankRow> Range(RankingType type, long start, int count)
    {
        string col = Column(type);
        using var c = Open();
        using var cmd = Command(c, null, $@"SELECT id, name, beltLevel, coinCombo, score FROM players WHERE name IS NOT NULL
            ORDER BY {col} DESC, id LIMIT $n OFFSET $o", ("$n", count), ("$o", start));
        using var r = cmd.ExecuteReader();
        var rows = new List<RankRow>(count);
        long place = start;
        while (r.Read())
            rows.Add(new RankRow(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), (int)Math.Min(int.MaxValue, ++place)));
        return rows;
    }

    TitleHolder? Title()
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT p.id, p.name, p.beltLevel, p.score FROM title t JOIN players p ON p.id = t.id");
        using var r = cmd.ExecuteReader();
        return r.Read() ? new TitleHolder(r.GetString(0), r.GetString(1), r.GetInt32(2), r.GetInt32(3)) : null;
    }

    void CountAction(int adAppId, int actionType)
    {
        lock (writer) CountActionLocked(adAppId, actionType);
    }

    void CountActionLocked(int adAppId, int actionType)
    {
        using var c = Open();
        using var cmd = Command(c, null, "INSERT INTO actions VALUES($a, $t, 1) ON CONFLICT DO UPDATE SET count = count + 1", ("$a", adAppId), ("$t", actionType));
        cmd.ExecuteNonQuery();
    }

    long ActionCount(int adAppId, int actionType)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT count FROM actions WHERE adAppId = $a AND actionType = $t", ("$a", adAppId), ("$t", actionType));
        return cmd.ExecuteScalar() is long n ? n : 0;
    }

    string? DeviceKeyHash(string id)
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT hash FROM device_keys WHERE id = $id", ("$id", id));
        return cmd.ExecuteScalar() as string;
    }

    bool BindDeviceKey(string id, string keyHash)
    {
        lock (writer)
        {
            using var c = Open();
            using var cmd = Command(c, null, "INSERT INTO device_keys(id, hash) VALUES($id, $h) ON CONFLICT(id) DO NOTHING", ("$id", id), ("$h", keyHash));
            return cmd.ExecuteNonQuery() == 1;
        }
    }

    // SQLite answers from a local file at once: the calls run where they are made.
    public Task<Records> UpdateAsync(string id, Records sent) => Task.FromResult(Update(id, sent));
    public Task SetNameAsync(string id, string name) { SetName(id, name); return Task.CompletedTask; }
    public Task<string?> GetNameAsync(string id) => Task.FromResult(GetName(id));
    public Task<long> RankOfAsync(string id, RankingType type) => Task.FromResult(RankOf(id, type));
    public Task<long> RankedCountAsync() => Task.FromResult(RankedCount());
    public Task<IReadOnlyList<RankRow>> RangeAsync(RankingType type, long start, int count) => Task.FromResult(Range(type, start, count));
    public Task<TitleHolder?> TitleAsync() => Task.FromResult(Title());
    public Task CountActionAsync(int adAppId, int actionType) { CountAction(adAppId, actionType); return Task.CompletedTask; }
    public Task<long> ActionCountAsync(int adAppId, int actionType) => Task.FromResult(ActionCount(adAppId, actionType));
    public Task<string?> DeviceKeyHashAsync(string id) => Task.FromResult(DeviceKeyHash(id));
    public Task<bool> BindDeviceKeyAsync(string id, string keyHash) => Task.FromResult(BindDeviceKey(id, keyHash));

    public void Dispose() => SqliteConnection.ClearAllPools();
}
