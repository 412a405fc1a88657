using Microsoft.Data.Sqlite;

namespace RailFist.Server;

/// <summary>
/// The embedded store: one SQLite file in the server's data folder. Every statement is parameterised;
/// the only SQL text chosen at run time is one of three fixed column names picked by the ranking type.
/// An update is one upsert taking the greater values, and the title check runs in the same transaction,
/// so concurrent updates lose nothing. The rankings are also held in memory in order (<see cref="RankIndex"/>),
/// loaded at start and kept with every write, so a place is found without counting rows; hence one server
/// process per file. The write-ahead log is checkpointed by the writer whenever it passes
/// <see cref="WalLimit"/>, waiting briefly for readers, so it stays bounded under steady reads and writes.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    public const string FileName = "leaderboard.db";
    readonly string connectionString;
    // One writer at a time inside this process: SQLite allows one anyway, and waiting here is far
    // quicker than SQLite's own busy retries. Readers are not held up (WAL).
    readonly object writer = new();
    readonly FileStream held;
    readonly RankIndex[] ranks = { new(), new(), new() };

    /// <summary>The size past which the write-ahead log is copied into the database and emptied.</summary>
    public const long WalLimit = 16 << 20;
    readonly long walLimit;
    int writesSinceCheck;

    /// <param name="walLimit">The log's size past which it is emptied (tests make it small).</param>
    public SqliteLeaderboardStore(string dataDir, long walLimit = WalLimit)
    {
        this.walLimit = walLimit;
        Directory.CreateDirectory(dataDir);
        Path = System.IO.Path.Combine(dataDir, FileName);
        // The rankings in memory are this process's own: a second server on the same file would not see its writes.
        string lockPath = System.IO.Path.Combine(dataDir, "leaderboard.lock");
        try { held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
        catch (IOException e) { throw new IOException($"{lockPath} is held by another server on the same data folder (one server process per SQLite file; run several on Redis)", e); }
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
        Checkpoint(c);
        var named = new List<(string Id, int Score, int Combo, int Belt)>();
        using (var cmd = Command(c, null, "SELECT id, score, coinCombo, beltLevel FROM players WHERE name IS NOT NULL"))
        using (var r = cmd.ExecuteReader())
            while (r.Read()) named.Add((r.GetString(0), r.GetInt32(1), r.GetInt32(2), r.GetInt32(3)));
        Index(RankingType.Score).Load(named.Select(p => (p.Id, p.Score)));
        Index(RankingType.CoinCombo).Load(named.Select(p => (p.Id, p.Combo)));
        Index(RankingType.BeltLevel).Load(named.Select(p => (p.Id, p.Belt)));
    }

    RankIndex Index(RankingType type) => ranks[(int)type];

    void Ranked(string id, Records held)
    {
        Index(RankingType.Score).Set(id, held.Score);
        Index(RankingType.CoinCombo).Set(id, held.CoinCombo);
        Index(RankingType.BeltLevel).Set(id, held.BeltLevel);
    }

    /// <summary>Copies the log into the database and empties it, waiting at most half a second for readers to finish.</summary>
    static void Checkpoint(SqliteConnection c)
    {
        Exec(c, "PRAGMA busy_timeout=500");
        using var cmd = Command(c, null, "PRAGMA wal_checkpoint(TRUNCATE)");
        using var r = cmd.ExecuteReader();
        while (r.Read()) { }
    }

    /// <summary>Called by the writer after each write: every sixteen writes, checkpoints when the log has grown past its limit.</summary>
    void CheckLog(SqliteConnection c)
    {
        if (++writesSinceCheck < 16) return;
        writesSinceCheck = 0;
        if (WalSize > walLimit) Checkpoint(c);
    }

    /// <summary>The write-ahead log's size now (0 when there is none).</summary>
    public long WalSize => new FileInfo(Path + "-wal") is { Exists: true } f ? f.Length : 0;

    public string Path { get; }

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
        // The library refuses a command whose Transaction is unset while its connection has one
        // open, so callers inside a transaction must pass it.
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
        bool named;
        using (var cmd = Command(c, tx, @"INSERT INTO players(id, score, coinCombo, beltLevel) VALUES($id, $s, $c, $b)
            ON CONFLICT(id) DO UPDATE SET score = max(score, excluded.score), coinCombo = max(coinCombo, excluded.coinCombo),
            beltLevel = max(beltLevel, excluded.beltLevel)
            RETURNING score, coinCombo, beltLevel, name IS NOT NULL", ("$id", id), ("$s", sent.Score), ("$c", sent.CoinCombo), ("$b", sent.BeltLevel)))
        using (var r = cmd.ExecuteReader())
        {
            r.Read();
            held = new Records(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2));
            named = r.GetBoolean(3);
        }
        Challenge(c, tx, id);
        tx.Commit();
        if (named) Ranked(id, held);
        CheckLog(c);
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
        Records held;
        using (var cmd = Command(c, tx, "INSERT INTO players(id, name) VALUES($id, $n) ON CONFLICT(id) DO UPDATE SET name = excluded.name RETURNING score, coinCombo, beltLevel", ("$id", id), ("$n", name)))
        using (var r = cmd.ExecuteReader())
        {
            r.Read();
            held = new Records(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2));
        }
        Challenge(c, tx, id);
        tx.Commit();
        Ranked(id, held);
        CheckLog(c);
    }

    /// <summary>The player takes the title when named, with a belt, and ahead of the holder by (belt, score).</summary>
    static void Challenge(SqliteConnection c, SqliteTransaction tx, string id)
    {
        // With no holder, the first qualified player takes the title. Against a holder at belt 3
        // and score 500, belt 3 with 501 wins, belt 4 with 0 wins, and an exact tie leaves the
        // holder in place. The holder ties with their own row, so their updates change nothing
        // here.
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

    long RankOf(string id, RankingType type) => Index(type).RankOf(id);

    long RankedCount() => Index(RankingType.Score).Count;

    IReadOnlyList<RankRow> Range(RankingType type, long start, int count)
    {
        var ids = Index(type).Range(start, count);
        var rows = new List<RankRow>(ids.Count);
        if (ids.Count == 0) return rows;
        var found = new Dictionary<string, RankRow>(ids.Count, StringComparer.Ordinal);
        using var c = Open();
        using (var cmd = c.CreateCommand())
        {
            var names = new System.Text.StringBuilder();
            for (int i = 0; i < ids.Count; i++)
            {
                names.Append(i == 0 ? "$i0" : ",$i" + i);
                cmd.Parameters.AddWithValue("$i" + i, ids[i]);
            }
            cmd.CommandText = "SELECT id, name, beltLevel, coinCombo, score FROM players WHERE id IN (" + names + ")";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                found[r.GetString(0)] = new RankRow(r.GetString(0), r.IsDBNull(1) ? "" : r.GetString(1), r.GetInt32(2), r.GetInt32(3), r.GetInt32(4), 0);
        }
        long place = start;
        foreach (var id in ids)
        {
            place++;
            if (found.TryGetValue(id, out var row)) rows.Add(row with { Ranking = (int)Math.Min(int.MaxValue, place) });
        }
        return rows;
    }

    /// <summary>Writes many players at once in one transaction, named and with their device keys bound (the load tools' filler).</summary>
    public void Fill(IReadOnlyList<(string Id, string Name, Records Records, string KeyHash)> players)
    {
        lock (writer)
        {
            using var c = Open();
            using var tx = c.BeginTransaction();
            using var put = Command(c, tx, @"INSERT INTO players(id, name, score, coinCombo, beltLevel) VALUES($id, $n, $s, $c, $b)
                ON CONFLICT(id) DO UPDATE SET name = excluded.name, score = max(score, excluded.score), coinCombo = max(coinCombo, excluded.coinCombo),
                beltLevel = max(beltLevel, excluded.beltLevel)", ("$id", ""), ("$n", ""), ("$s", 0), ("$c", 0), ("$b", 0));
            using var key = Command(c, tx, "INSERT INTO device_keys(id, hash) VALUES($id, $h) ON CONFLICT(id) DO NOTHING", ("$id", ""), ("$h", ""));
            string? best = null;
            Records top = default;
            foreach (var (id, name, r, hash) in players)
            {
                put.Parameters["$id"].Value = id; put.Parameters["$n"].Value = name;
                put.Parameters["$s"].Value = r.Score; put.Parameters["$c"].Value = r.CoinCombo; put.Parameters["$b"].Value = r.BeltLevel;
                put.ExecuteNonQuery();
                key.Parameters["$id"].Value = id; key.Parameters["$h"].Value = hash;
                key.ExecuteNonQuery();
                if (best == null || r.BeltLevel > top.BeltLevel || (r.BeltLevel == top.BeltLevel && r.Score > top.Score)) { best = id; top = r; }
            }
            if (best != null) Challenge(c, tx, best);
            tx.Commit();
            foreach (var (id, _, r, _) in players) Ranked(id, r);
            Checkpoint(c);
        }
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
        // The first action of a pair inserts 1; later ones hit the primary key and add 1.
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

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        held.Dispose();
    }
}
