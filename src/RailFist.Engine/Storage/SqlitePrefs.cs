using System.Globalization;
using Microsoft.Data.Sqlite;
using RailFist.Engine.Logging;
using RailFist.Engine.Platform;
using SQLitePCL;

namespace RailFist.Engine.Storage;

/// <summary>
/// The stored settings in an SQLite file (settings.db in the data folder), one row per key:
/// prefs(key, kind, value) with kind 0 int, 1 float, 2 string. Every write is its own autocommit
/// statement in a WAL journal, so a write that has returned survives a crash or a kill, unless the
/// file was busy: then the write waits a moment at most, stays in memory (reads see it) and is tried
/// again on a later write, at <see cref="Flush"/> and when the store closes. A transaction's writes are
/// kept in memory until it ends and then go to the file in one SQLite transaction, together with any
/// kept ones; a write that fails there rolls all of them back and keeps them for a later try, so the file
/// never holds part of a transaction. A file that cannot be written (read-only, or its folder in use by
/// another copy of the game) is read and this session's writes stay in memory on top of it.
/// </summary>
public sealed class SqlitePrefs : IPrefs, IDisposable
{
    public const string FileName = "settings.db";

    /// <summary>How long one write waits for another process's lock before it is kept for later.</summary>
    public const int BusyWaitMilliseconds = 150;
    /// <summary>How long the last try at closing waits: the frame loop is over by then.</summary>
    public const int ClosingWaitMilliseconds = 2000;
    static readonly TimeSpan retryEvery = TimeSpan.FromSeconds(1);

    const int intKind = 0, floatKind = 1, stringKind = 2, deleted = -1;

    readonly object gate = new();
    readonly SqliteCommand select;
    readonly SqliteParameter selectKey;
    readonly sqlite3_stmt? upsert, delete, begin, commit, rollback;
    readonly IWallClock clock;
    readonly List<PendingWrite> pending = new();
    /// <summary>The writes of the open transaction, in order, one per key; their text written as characters
    /// lives in <see cref="transactionChars"/>, reused, so a transaction in play allocates nothing.</summary>
    readonly List<PendingWrite> transactionWrites = new(32);
    char[] transactionChars = new char[256];
    int transactionCharsUsed, depth;
    /// <summary>Why the file last refused a write, for the closing line.</summary>
    string lastRefusal = "the file stayed busy";
    readonly HashSet<string> oddRowsLogged = new(StringComparer.Ordinal);
    DataFolderLock? folderLock;
    SqliteConnection? connection;
    DateTime? retryAt;

    /// <summary>A write the file has not taken yet: an int, a float, a string, or a delete. The number is
    /// kept unboxed, so storing a counter allocates nothing.</summary>
    record struct PendingWrite(string Key, int Kind, long Int, double Real, string? Text, int CharsAt = -1, int CharsLength = 0)
    {
        /// <summary>The value as a read returns it: long, double or string.</summary>
        public readonly object? Value => Kind switch { intKind => Int, floatKind => Real, stringKind => Text, _ => null };

        /// <summary>Text kept as characters of the open transaction rather than as a string.</summary>
        public readonly bool InChars => CharsAt >= 0;
    }

    SqlitePrefs(SqliteConnection connection, string path, bool readOnly, bool folderInUse, DataFolderLock? folderLock, IWallClock clock)
    {
        this.connection = connection;
        this.folderLock = folderLock;
        this.clock = clock;
        FilePath = path;
        IsReadOnly = readOnly;
        FolderInUse = folderInUse;
        select = connection.CreateCommand();
        select.CommandText = "SELECT kind, value FROM prefs WHERE key = $key";
        // Seconds, the driver's finest step; the busy wait below cuts each of its tries short.
        select.CommandTimeout = 1;
        select.Prepare();
        selectKey = select.Parameters.Add("$key", SqliteType.Text);
        if (readOnly) return;
        // Writes go straight to SQLite: the driver's own retry loop would hold the frame for its whole timeout.
        raw.sqlite3_busy_timeout(connection.Handle, BusyWaitMilliseconds);
        upsert = PrepareRaw(connection,
            "INSERT INTO prefs(key, kind, value) VALUES(?1, ?2, ?3) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
        delete = PrepareRaw(connection, "DELETE FROM prefs WHERE key = ?1");
        begin = PrepareRaw(connection, "BEGIN IMMEDIATE");
        commit = PrepareRaw(connection, "COMMIT");
        rollback = PrepareRaw(connection, "ROLLBACK");
    }

    /// <summary>The database file this store reads (and, unless read-only, writes).</summary>
    public string FilePath { get; }

    /// <summary>True when the file is only read: this session's writes live in memory.</summary>
    public bool IsReadOnly { get; }

    /// <summary>True when another copy of the game holds the data folder (the store is then read-only too).</summary>
    public bool FolderInUse { get; }

    /// <summary>Writes kept in memory that the file has not taken yet.</summary>
    public int PendingCount { get { lock (gate) return pending.Count; } }

    /// <summary>
    /// Opens (or creates) the store in a data folder. A file that is not a readable settings database is
    /// moved aside (settings.db.broken-yyyyMMdd-HHmmss, by the given clock) and a fresh store starts. A file
    /// that cannot be written, or a folder another copy holds, is read with writes kept in memory. When the
    /// folder cannot be used at all the game gets a store in memory instead: it always gets a store.
    /// </summary>
    public static IPrefs Open(string dataDir, IWallClock? clock = null)
    {
        var wallClock = clock ?? new SystemWallClock();
        string path;
        try
        {
            if (string.IsNullOrWhiteSpace(dataDir)) return InMemory("no data folder given");
            if (File.Exists(dataDir)) return InMemory($"the data folder {dataDir} is a file");
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return InMemory($"the data folder {dataDir} cannot be made: {e.Message}");
        }

        if (FileKind.NotRegular(path) is string what) return InMemory($"{path} is {what}, not a settings file; it is left alone");

        var folderLock = DataFolderLock.Take(Path.GetDirectoryName(path)!, out bool inUse);
        if (inUse)
        {
            Log.Error($"stored settings: the data folder {Path.GetDirectoryName(path)} is in use by another copy of the game");
            return OpenReadOnly(path, "the folder is in use by another copy of the game", folderInUse: true, wallClock);
        }

        string problem = "not an SQLite file";
        bool existed = File.Exists(path);
        if (!BrokenStoreFile.IsForeign(path))
        {
            var store = TryOpen(path, folderLock, wallClock, out problem, out bool broken);
            if (store != null) return store;
            if (!broken)
            {
                folderLock?.Dispose();
                // A file this launch made and could not fill (a full disk) holds nothing: leave none behind.
                if (!existed) RemoveEmpty(path);
                else RemoveEmptyJournal(path);
                return File.Exists(path) ? OpenReadOnly(path, problem, folderInUse: false, wallClock) : InMemory($"{path} cannot be opened: {problem}");
            }
        }

        string? moved = BrokenStoreFile.MoveAside(path, wallClock);
        if (moved == null)
        {
            folderLock?.Dispose();
            return InMemory($"{path} is unreadable ({problem}) and stays where it is");
        }
        Log.Error($"stored settings: {path} was unreadable ({problem}); moved aside to {Path.GetFileName(moved)}, starting with fresh settings");
        var fresh = TryOpen(path, folderLock, wallClock, out problem, out _);
        if (fresh != null) return fresh;
        folderLock?.Dispose();
        return InMemory($"a fresh {path} cannot be made: {problem}");
    }

    /// <summary>An empty WAL journal left by a writer that could not start (the folder is ours: we hold its lock).</summary>
    static void RemoveEmptyJournal(string path)
    {
        try
        {
            string wal = path + "-wal";
            if (File.Exists(wal) && new FileInfo(wal).Length == 0) File.Delete(wal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>True when the disk holding the path has (next to) no room left: SQLite reports that as an I/O error at times.</summary>
    static bool DiskFull(string path)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            return dir != null && new DriveInfo(dir).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    static void RemoveEmpty(string path)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length != 0) return;
            File.Delete(path);
            foreach (var side in new[] { "-wal", "-shm" })
                if (File.Exists(path + side)) File.Delete(path + side);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"stored settings: the empty {path} cannot be removed: {e.Message}");
        }
    }

    /// <summary>The saved game read from a file we cannot write; writes stay in memory, said in one line.</summary>
    static IPrefs OpenReadOnly(string path, string why, bool folderInUse, IWallClock clock)
    {
        foreach (bool immutable in new[] { false, true })
        {
            SqliteConnection? c = null;
            try
            {
                // A WAL file in a folder we may not write has no -shm to share: read it as a file nobody changes.
                string source = immutable ? new Uri(path).AbsoluteUri + "?immutable=1" : path;
                c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
                c.Open();
                if (!StoreShape.IsValid(c, out string shapeProblem)) { c.Dispose(); return InMemory($"{path} ({why}) is not a settings file: {shapeProblem}"); }
                if (!StoreShape.HasTable(c)) { c.Dispose(); return InMemory($"{path} cannot be written ({why}) and holds no saved game yet"); }
                Log.Error($"stored settings: {path} cannot be written ({why}); reading the saved game, keeping this session's changes in memory only");
                return new SqlitePrefs(c, path, readOnly: true, folderInUse, folderLock: null, clock) { lastRefusal = why };
            }
            catch (SqliteException e)
            {
                c?.Dispose();
                if (immutable) return InMemory($"{path} cannot be written ({why}) nor read: {e.Message}");
            }
        }
        return InMemory($"{path} cannot be written ({why}) nor read");
    }

    static IPrefs InMemory(string why)
    {
        Log.Error($"stored settings: {why}; keeping settings in memory for this session only");
        return new MemoryPrefs();
    }

    /// <summary>Null when the file cannot serve as the store; broken says whether moving it aside would help.</summary>
    static SqlitePrefs? TryOpen(string path, DataFolderLock? folderLock, IWallClock clock, out string problem, out bool broken)
    {
        SqliteConnection? c = null;
        try
        {
            // No pooling: a file handle kept by a pool would stop the file from being moved aside or reopened cleanly.
            c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = false,
                DefaultTimeout = 1,
            }.ToString());
            c.Open();
            raw.sqlite3_busy_timeout(c.Handle, BusyWaitMilliseconds);
            if (raw.sqlite3_db_readonly(c.Handle, "main") == 1)
                return Fail(c, "the file is read-only", false, out problem, out broken);
            string check = Convert.ToString(Scalar(c, "PRAGMA quick_check"), CultureInfo.InvariantCulture) ?? "";
            if (check != "ok") return Fail(c, "quick check says " + OneLine(check), true, out problem, out broken);
            if (!StoreShape.IsValid(c, out string shapeProblem)) return Fail(c, shapeProblem, true, out problem, out broken);

            string mode = Convert.ToString(Scalar(c, "PRAGMA journal_mode=WAL"), CultureInfo.InvariantCulture) ?? "";
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"stored settings: WAL journal unavailable, using {mode}");
            // Per connection, not kept in the file. With WAL a commit then survives a killed process;
            // only a power cut can cost the last few, which is the price of not syncing every write.
            Execute(c, "PRAGMA synchronous=NORMAL");
            Execute(c, StoreShape.CreateTable);
            var store = new SqlitePrefs(c, path, readOnly: false, folderInUse: false, folderLock, clock);
            Log.Info($"stored settings in {path}");
            problem = "";
            broken = false;
            return store;
        }
        catch (SqliteException e)
        {
            // Only a damaged or foreign file is worth moving aside; a locked or unwritable one is left alone.
            bool full = e.SqliteErrorCode == raw.SQLITE_FULL || (e.SqliteErrorCode == raw.SQLITE_IOERR && DiskFull(path));
            return Fail(c, full ? "the disk is full" : e.Message, e.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB, out problem, out broken);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
        {
            return Fail(c, e.Message, false, out problem, out broken);
        }
    }

    static SqlitePrefs? Fail(SqliteConnection? c, string why, bool isBroken, out string problem, out bool broken)
    {
        c?.Dispose();
        problem = why;
        broken = isBroken;
        return null;
    }

    /// <summary>SQLite's report squeezed into one short log line.</summary>
    static string OneLine(string report)
    {
        string line = report.ReplaceLineEndings(" / ");
        return line.Length <= 200 ? line : line.Substring(0, 200) + "...";
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static sqlite3_stmt PrepareRaw(SqliteConnection c, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(c.Handle, sql, out sqlite3_stmt statement);
        if (rc != raw.SQLITE_OK) throw new SqliteException(raw.sqlite3_errmsg(c.Handle).utf8_to_string(), rc);
        return statement;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        object? v = Read(key, intKind, "GetInt");
        if (v == null) return defaultValue;
        if (v is long l && l >= int.MinValue && l <= int.MaxValue) return (int)l;
        return BadValue(key, "int", defaultValue);
    }

    public void SetInt(string key, int value) => Write(key, intKind, value, 0.0, null, "SetInt");

    public float GetFloat(string key, float defaultValue = 0f)
    {
        object? v = Read(key, floatKind, "GetFloat");
        if (v == null) return defaultValue;
        if (v is double d) return (float)d;
        if (v is long l) return l;
        return BadValue(key, "float", defaultValue);
    }

    public void SetFloat(string key, float value)
    {
        // SQLite has no NaN (it would come back as NULL): refuse it and keep what was stored.
        if (float.IsNaN(value))
        {
            Log.Error($"stored settings: NaN for {Log.Quote(key)} not stored");
            return;
        }
        Write(key, floatKind, 0, value, null, "SetFloat");
    }

    public string GetString(string key, string defaultValue = "")
    {
        object? v = Read(key, stringKind, "GetString");
        if (v == null) return defaultValue;
        return v as string ?? BadValue(key, "string", defaultValue);
    }

    public void SetString(string key, string value) => Write(key, stringKind, 0, 0.0, value ?? "", "SetString");

    /// <summary>
    /// Text given as characters goes straight to the file when no earlier write waits: nothing is
    /// allocated. Only when the file does not take it is a string made, kept and tried again like any
    /// other write.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        if (!PrefsKey.IsValid(key, "SetString")) return;
        lock (gate)
        {
            if (!IsOpen("SetString", key)) return;
            if (depth > 0)
            {
                KeepInTransaction(key, value);
                return;
            }
            if (IsReadOnly || pending.Count > 0 || retryAt != null)
            {
                Write(key, stringKind, 0, 0.0, value.ToString(), "SetString");
                return;
            }
            int rc = StepText(key, value);
            if (rc == raw.SQLITE_DONE) return;
            pending.Add(new PendingWrite(key, stringKind, 0, 0.0, value.ToString()));
            WriteFailed(pending[^1], rc, clock.Now);
        }
    }

    /// <summary>Text of the open transaction, copied into its reused characters.</summary>
    void KeepInTransaction(string key, ReadOnlySpan<char> value)
    {
        int needed = transactionCharsUsed + value.Length;
        if (needed > transactionChars.Length)
        {
            var grown = new char[Math.Max(needed, transactionChars.Length * 2)];
            transactionChars.AsSpan(0, transactionCharsUsed).CopyTo(grown);
            transactionChars = grown;
        }
        value.CopyTo(transactionChars.AsSpan(transactionCharsUsed));
        KeepInTransaction(new PendingWrite(key, stringKind, 0, 0.0, null, transactionCharsUsed, value.Length));
        transactionCharsUsed = needed;
    }

    void KeepInTransaction(PendingWrite write)
    {
        int earlier = Find(transactionWrites, write.Key);
        if (earlier >= 0) transactionWrites.RemoveAt(earlier);
        transactionWrites.Add(write);
    }

    public void BeginTransaction()
    {
        lock (gate) depth++;
    }

    /// <summary>The outermost end hands the transaction's writes, after any kept ones, to the file as one.</summary>
    public void EndTransaction()
    {
        lock (gate)
        {
            if (depth == 0)
            {
                Log.Error("stored settings: a transaction ended that was never begun; ignored");
                return;
            }
            if (--depth > 0 || transactionWrites.Count == 0) return;
            if (connection == null || IsReadOnly || Throttled(clock.Now))
            {
                KeepTransactionForLater();
                return;
            }
            WriteAll(clock.Now);
        }
    }

    /// <summary>The transaction's writes join the kept ones (as strings now), to go to the file together later.</summary>
    void KeepTransactionForLater()
    {
        foreach (var t in transactionWrites)
        {
            int earlier = FindPending(t.Key);
            if (earlier >= 0) pending.RemoveAt(earlier);
            pending.Add(t.InChars ? t with { Text = new string(transactionChars, t.CharsAt, t.CharsLength), CharsAt = -1, CharsLength = 0 } : t);
        }
        transactionWrites.Clear();
        transactionCharsUsed = 0;
    }

    public bool HasKey(string key) => Read(key, -1, "HasKey") != null;

    public void DeleteKey(string key) => Write(key, deleted, 0, 0.0, null, "DeleteKey");

    /// <summary>
    /// Tries the writes the file has not taken yet (the game calls it when it saves: closing, focus loss, pause).
    /// Within a second of a busy try it waits for the next chance, so one save point costs one short wait at most.
    /// </summary>
    public void Flush()
    {
        lock (gate)
        {
            if (connection != null && !IsReadOnly) WritePending(force: false);
        }
    }

    /// <summary>The stored value when the key holds the given kind (any kind for -1), else null.</summary>
    object? Read(string key, int kind, string operation)
    {
        if (!PrefsKey.IsValid(key, operation)) return null;
        lock (gate)
        {
            if (!IsOpen(operation, key)) return null;
            int open = Find(transactionWrites, key);
            if (open >= 0)
            {
                var t = transactionWrites[open];
                if (t.Kind == deleted || (kind >= 0 && t.Kind != kind)) return null;
                return t.InChars ? new string(transactionChars, t.CharsAt, t.CharsLength) : t.Value;
            }
            int waiting = FindPending(key);
            if (waiting >= 0)
            {
                var p = pending[waiting];
                return p.Kind == deleted || (kind >= 0 && p.Kind != kind) ? null : p.Value;
            }
            try
            {
                selectKey.Value = key;
                using var reader = select.ExecuteReader();
                if (!reader.Read()) return null;
                long stored = reader.GetInt64(0);
                if (stored is < intKind or > stringKind)
                {
                    // Not a row the game wrote; say so once, and read it as missing.
                    if (oddRowsLogged.Count < 64 && oddRowsLogged.Add(key))
                        Log.Warning($"stored settings: {Log.Quote(key)} is a row of unknown kind {stored.ToString(CultureInfo.InvariantCulture)}; ignored");
                    return null;
                }
                if (kind >= 0 && stored != kind) return null;
                // A row whose value is NULL is not one we wrote; DBNull tells the caller it is unusable.
                return reader.GetValue(1);
            }
            catch (SqliteException e)
            {
                Log.Error($"stored settings: reading {Log.Quote(key)} failed: {e.Message}");
                return null;
            }
        }
    }

    void Write(string key, int kind, long number, double real, string? text, string operation)
    {
        if (!PrefsKey.IsValid(key, operation)) return;
        lock (gate)
        {
            if (!IsOpen(operation, key)) return;
            if (depth > 0)
            {
                KeepInTransaction(new PendingWrite(key, kind, number, real, text));
                return;
            }
            int waiting = FindPending(key);
            if (waiting >= 0) pending.RemoveAt(waiting);
            pending.Add(new PendingWrite(key, kind, number, real, text));
            if (!IsReadOnly) WritePending(force: false);
        }
    }

    int FindPending(string key) => Find(pending, key);

    static int Find(List<PendingWrite> writes, string key)
    {
        for (int i = 0; i < writes.Count; i++)
            if (string.Equals(writes[i].Key, key, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// Hands the kept writes to the file in order. After a busy or failed try nothing is tried again for a
    /// second (unless forced), so a burst of writes against a locked file costs one short wait, not one each.
    /// </summary>
    void WritePending(bool force)
    {
        if (pending.Count == 0 || depth > 0) return;
        DateTime now = clock.Now;
        if (!force && Throttled(now)) return;
        WriteAll(now);
    }

    /// <summary>True within a second of a busy or failed try. A clock set back must not put the retry off by the same amount.</summary>
    bool Throttled(DateTime now) => retryAt is DateTime at && now < at && at - now <= retryEvery;

    /// <summary>
    /// The kept writes, then the ended transaction's, into the file. A lone write is its own statement;
    /// more go in one SQLite transaction, so the kept writes of a failed transaction never land in part.
    /// On any failure everything is kept (the transaction's writes join the kept ones) for a later try.
    /// </summary>
    void WriteAll(DateTime now)
    {
        int count = pending.Count + transactionWrites.Count;
        if (count == 0) return;
        if (count == 1)
        {
            var only = pending.Count == 1 ? pending[0] : transactionWrites[0];
            int single = Step(only);
            if (single != raw.SQLITE_DONE)
            {
                KeepTransactionForLater();
                WriteFailed(only, single, now);
                return;
            }
            pending.Clear();
            transactionWrites.Clear();
            transactionCharsUsed = 0;
        }
        else
        {
            int rc = StepStatement(begin!);
            PendingWrite failed = default;
            if (rc == raw.SQLITE_DONE) rc = StepAll(pending, ref failed);
            if (rc == raw.SQLITE_DONE) rc = StepAll(transactionWrites, ref failed);
            if (rc == raw.SQLITE_DONE) rc = StepStatement(commit!);
            if (rc != raw.SQLITE_DONE)
            {
                string why = ErrorText(rc);
                // SQLite may have rolled back by itself (a full disk does); otherwise nothing of it may stay.
                if (raw.sqlite3_get_autocommit(connection!.Handle) == 0) StepStatement(rollback!);
                KeepTransactionForLater();
                WriteFailed(failed.Key != null ? failed : pending[0], rc, now, why);
                return;
            }
            pending.Clear();
            transactionWrites.Clear();
            transactionCharsUsed = 0;
        }
        if (retryAt != null)
        {
            Log.Info($"stored settings: {count.ToString(CultureInfo.InvariantCulture)} kept change(s) written");
            retryAt = null;
        }
    }

    int StepAll(List<PendingWrite> writes, ref PendingWrite failed)
    {
        foreach (var w in writes)
        {
            int rc = Step(w);
            if (rc == raw.SQLITE_DONE) continue;
            failed = w;
            return rc;
        }
        return raw.SQLITE_DONE;
    }

    static int StepStatement(sqlite3_stmt statement)
    {
        raw.sqlite3_reset(statement);
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        return rc;
    }

    /// <summary>What a failed write's code means, in the log's words.</summary>
    string ErrorText(int rc) => rc switch
    {
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "the file is busy (another program holds it)",
        raw.SQLITE_FULL => "the disk is full",
        raw.SQLITE_IOERR when DiskFull(FilePath) => "the disk is full",
        _ => raw.sqlite3_errmsg(connection!.Handle).utf8_to_string(),
    };

    /// <summary>A write the file did not take: said once per busy spell, tried again a second later.</summary>
    void WriteFailed(PendingWrite p, int rc, DateTime now, string? reason = null)
    {
        string why = reason ?? ErrorText(rc);
        lastRefusal = rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED ? "the file stayed busy" : why;
        if (retryAt == null)
        {
            Log.Error($"stored settings: writing {Log.Quote(p.Key)} failed: {why}; {pending.Count.ToString(CultureInfo.InvariantCulture)} change(s) kept in memory and tried again");
        }
        retryAt = now + retryEvery;
    }

    int StepText(string key, ReadOnlySpan<char> text)
    {
        var statement = upsert!;
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        // Bound as UTF-16 characters: binding the string would make a UTF-8 copy of it on every write.
        raw.sqlite3_bind_text16(statement, 1, key.AsSpan());
        raw.sqlite3_bind_int(statement, 2, stringKind);
        raw.sqlite3_bind_text16(statement, 3, text);
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        return rc;
    }

    int Step(PendingWrite p)
    {
        var statement = p.Kind == deleted ? delete! : upsert!;
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        raw.sqlite3_bind_text16(statement, 1, p.Key.AsSpan());
        if (p.Kind != deleted)
        {
            raw.sqlite3_bind_int(statement, 2, p.Kind);
            switch (p.Kind)
            {
                case intKind: raw.sqlite3_bind_int64(statement, 3, p.Int); break;
                case floatKind: raw.sqlite3_bind_double(statement, 3, p.Real); break;
                default:
                    if (p.InChars) raw.sqlite3_bind_text16(statement, 3, transactionChars.AsSpan(p.CharsAt, p.CharsLength));
                    else raw.sqlite3_bind_text(statement, 3, p.Text ?? "");
                    break;
            }
        }
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        return rc;
    }

    bool IsOpen(string operation, string key)
    {
        if (connection != null) return true;
        Log.Error($"stored settings: {operation} {Log.Quote(key)} after the store was closed");
        return false;
    }

    static T BadValue<T>(string key, string kind, T defaultValue)
    {
        Log.Warning($"stored settings: {Log.Quote(key)} holds no usable {kind}; using the default");
        return defaultValue;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (connection == null) return;
            if (depth > 0)
            {
                Log.Error($"stored settings: closed inside {depth.ToString(CultureInfo.InvariantCulture)} open transaction(s); writing what they hold");
                depth = 0;
                KeepTransactionForLater();
            }
            if (pending.Count > 0 && !IsReadOnly)
            {
                // The last chance for kept writes: a longer wait is fine once the frame loop is over.
                raw.sqlite3_busy_timeout(connection.Handle, ClosingWaitMilliseconds);
                WritePending(force: true);
            }
            if (pending.Count > 0)
                Log.Error($"stored settings: {pending.Count.ToString(CultureInfo.InvariantCulture)} change(s) of this session not saved ({(FolderInUse ? "the folder is in use by another copy of the game" : lastRefusal)}): {PendingKeys()}");
            select.Dispose();
            upsert?.Dispose();
            delete?.Dispose();
            begin?.Dispose();
            commit?.Dispose();
            rollback?.Dispose();
            // Closing the last connection checkpoints the WAL back into the file.
            connection.Dispose();
            connection = null;
            if (IsReadOnly && !FolderInUse) RemoveEmptyJournal(FilePath);
            folderLock?.Dispose();
            folderLock = null;
        }
    }

    string PendingKeys()
    {
        var names = new List<string>();
        for (int i = 0; i < pending.Count && i < 8; i++) names.Add(Log.Quote(pending[i].Key));
        return string.Join(", ", names) + (pending.Count > 8 ? ", ..." : "");
    }
}
