using System.Globalization;
using Microsoft.Data.Sqlite;
using RailFist.Engine.Logging;
using RailFist.Engine.Platform;

namespace RailFist.Engine.Storage;

/// <summary>
/// The stored settings in an SQLite file (settings.db in the data folder), one row per key:
/// prefs(key, kind, value) with kind 0 int, 1 float, 2 string. Every write is its own autocommit
/// statement in a WAL journal, so a write that has returned survives a crash or a kill.
/// </summary>
public sealed class SqlitePrefs : IPrefs, IDisposable
{
    public const string FileName = "settings.db";

    const int intKind = 0, floatKind = 1, stringKind = 2;

    readonly object gate = new();
    readonly SqliteCommand select, upsert, delete;
    readonly SqliteParameter selectKey, upsertKey, upsertKind, upsertValue, deleteKey;
    SqliteConnection? connection;

    SqlitePrefs(SqliteConnection connection, string path)
    {
        this.connection = connection;
        FilePath = path;
        select = Prepare("SELECT kind, value FROM prefs WHERE key = $key", out selectKey);
        upsert = Prepare(
            "INSERT INTO prefs(key, kind, value) VALUES($key, $kind, $value) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value", out upsertKey);
        upsertKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        upsertValue = upsert.Parameters.Add("$value", SqliteType.Text);
        delete = Prepare("DELETE FROM prefs WHERE key = $key", out deleteKey);
    }

    /// <summary>The database file this store writes.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens (or creates) the store in a data folder. A file that is not a readable settings database is
    /// moved aside (settings.db.broken-yyyyMMdd-HHmmss, by the given clock) and a fresh store starts. When the
    /// folder cannot be written at all the game gets a store in memory instead: it always gets a store.
    /// </summary>
    public static IPrefs Open(string dataDir, IWallClock? clock = null)
    {
        string path;
        try
        {
            Directory.CreateDirectory(dataDir);
            path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return InMemory($"the data folder {dataDir} cannot be made: {e.Message}");
        }

        string problem = "not an SQLite file";
        if (!BrokenStoreFile.IsForeign(path))
        {
            var store = TryOpen(path, out problem, out bool broken);
            if (store != null) return store;
            if (!broken) return InMemory($"{path} cannot be opened: {problem}");
        }

        string? moved = BrokenStoreFile.MoveAside(path, clock ?? new SystemWallClock());
        if (moved == null) return InMemory($"{path} is unreadable ({problem}) and stays where it is");
        Log.Error($"stored settings: {path} was unreadable ({problem}); moved aside to {Path.GetFileName(moved)}, starting with fresh settings");
        return TryOpen(path, out problem, out _) ?? InMemory($"a fresh {path} cannot be made: {problem}");
    }

    static IPrefs InMemory(string why)
    {
        Log.Error($"stored settings: {why}; keeping settings in memory for this session only");
        return new MemoryPrefs();
    }

    /// <summary>Null when the file cannot serve as the store; broken says whether moving it aside would help.</summary>
    static SqlitePrefs? TryOpen(string path, out string problem, out bool broken)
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
            }.ToString());
            c.Open();
            if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1)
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
            var store = new SqlitePrefs(c, path);
            Log.Info($"stored settings in {path}");
            problem = "";
            broken = false;
            return store;
        }
        catch (SqliteException e)
        {
            // Only a damaged or foreign file is worth moving aside; a locked or unwritable one is left alone.
            return Fail(c, e.Message, e.SqliteErrorCode is SQLitePCL.raw.SQLITE_CORRUPT or SQLitePCL.raw.SQLITE_NOTADB, out problem, out broken);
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

    SqliteCommand Prepare(string sql, out SqliteParameter key)
    {
        var command = connection!.CreateCommand();
        command.CommandText = sql;
        // Compiled once and reused for the life of the store; values only ever travel as parameters.
        command.Prepare();
        key = command.Parameters.Add("$key", SqliteType.Text);
        return command;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        object? v = Read(key, intKind, "GetInt");
        if (v == null) return defaultValue;
        if (v is long l && l >= int.MinValue && l <= int.MaxValue) return (int)l;
        return BadValue(key, "int", defaultValue);
    }

    public void SetInt(string key, int value) => Write(key, intKind, value, "SetInt");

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
            Log.Error($"stored settings: NaN for \"{key}\" not stored");
            return;
        }
        Write(key, floatKind, (double)value, "SetFloat");
    }

    public string GetString(string key, string defaultValue = "")
    {
        object? v = Read(key, stringKind, "GetString");
        if (v == null) return defaultValue;
        return v as string ?? BadValue(key, "string", defaultValue);
    }

    public void SetString(string key, string value) => Write(key, stringKind, value ?? "", "SetString");

    public bool HasKey(string key) => Read(key, -1, "HasKey") != null;

    public void DeleteKey(string key)
    {
        if (!PrefsKey.IsValid(key, "DeleteKey")) return;
        lock (gate)
        {
            if (!IsOpen("DeleteKey", key)) return;
            try
            {
                deleteKey.Value = key;
                delete.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Log.Error($"stored settings: deleting \"{key}\" failed: {e.Message}");
            }
        }
    }

    /// <summary>The stored value when the key holds the given kind (any kind for -1), else null.</summary>
    object? Read(string key, int kind, string operation)
    {
        if (!PrefsKey.IsValid(key, operation)) return null;
        lock (gate)
        {
            if (!IsOpen(operation, key)) return null;
            try
            {
                selectKey.Value = key;
                using var reader = select.ExecuteReader();
                if (!reader.Read()) return null;
                if (kind >= 0 && reader.GetInt64(0) != kind) return null;
                // A row whose value is NULL is not one we wrote; DBNull tells the caller it is unusable.
                return reader.GetValue(1);
            }
            catch (SqliteException e)
            {
                Log.Error($"stored settings: reading \"{key}\" failed: {e.Message}");
                return null;
            }
        }
    }

    void Write(string key, int kind, object value, string operation)
    {
        if (!PrefsKey.IsValid(key, operation)) return;
        lock (gate)
        {
            if (!IsOpen(operation, key)) return;
            try
            {
                upsertKey.Value = key;
                upsertKind.Value = kind;
                upsertValue.SqliteType = kind switch { intKind => SqliteType.Integer, floatKind => SqliteType.Real, _ => SqliteType.Text };
                upsertValue.Value = value;
                upsert.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                Log.Error($"stored settings: writing \"{key}\" failed: {e.Message}");
            }
        }
    }

    bool IsOpen(string operation, string key)
    {
        if (connection != null) return true;
        Log.Error($"stored settings: {operation} \"{key}\" after the store was closed");
        return false;
    }

    static T BadValue<T>(string key, string kind, T defaultValue)
    {
        Log.Warning($"stored settings: \"{key}\" holds no usable {kind}; using the default");
        return defaultValue;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (connection == null) return;
            select.Dispose();
            upsert.Dispose();
            delete.Dispose();
            // Closing the last connection checkpoints the WAL back into the file.
            connection.Dispose();
            connection = null;
        }
    }
}
