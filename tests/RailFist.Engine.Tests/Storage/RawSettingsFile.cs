/*
 * Gives the storage tests a direct way into a settings file with plain SQL, next to the store
 * under test. Each query or statement opens its own connection and closes it again before
 * returning.
 */
using Microsoft.Data.Sqlite;
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;

namespace RailFist.Engine.Tests.Storage;

/// <summary>Looks into a settings file behind the store's back, the way a second process would.</summary>
static class RawSettingsFile
{
    /// <summary>
    /// The type check fails the test at once if Open fell back to another kind of store.
    /// </summary>
    public static SqlitePrefs OpenStore(string dir, IWallClock? clock = null) =>
        Assert.IsType<SqlitePrefs>(SqlitePrefs.Open(dir, clock));

    public static SqliteConnection Connect(string path)
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle or
        // lock outlives the call.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    public static object? Scalar(string path, string sql)
    {
        using var c = Connect(path);
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public static void Execute(string path, string sql)
    {
        using var c = Connect(path);
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
