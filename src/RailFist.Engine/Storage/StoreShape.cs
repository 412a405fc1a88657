using System.Globalization;
using Microsoft.Data.Sqlite;

namespace RailFist.Engine.Storage;

/// <summary>The one table of the settings file, and the check that a file we open really has it.</summary>
static class StoreShape
{
    public const string CreateTable =
        "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value)";

    // name, declared type, not null, primary key position
    static readonly (string Name, string Type, long NotNull, long Key)[] columns =
    {
        ("key", "TEXT", 1, 1),
        ("kind", "INTEGER", 1, 0),
        ("value", "", 0, 0),
    };

    /// <summary>True when the file has no prefs table yet (a new file) or exactly ours.</summary>
    public static bool IsValid(SqliteConnection connection, out string problem)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA table_info(prefs)";
        using var reader = command.ExecuteReader();
        int count = 0;
        while (reader.Read())
        {
            var found = (reader.GetString(1), reader.GetString(2), reader.GetInt64(3), reader.GetInt64(5));
            if (count >= columns.Length || !Same(found, columns[count]))
            {
                problem = "the prefs table has another shape (column " + found.Item1 + ")";
                return false;
            }
            count++;
        }
        if (count != 0 && count != columns.Length)
        {
            problem = "the prefs table has " + count.ToString(CultureInfo.InvariantCulture) + " columns";
            return false;
        }
        problem = "";
        return true;
    }

    /// <summary>True when the file already has the prefs table.</summary>
    public static bool HasTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture) > 0;
    }

    static bool Same((string Name, string Type, long NotNull, long Key) a, (string Name, string Type, long NotNull, long Key) b) =>
        a.Name.Equals(b.Name, StringComparison.OrdinalIgnoreCase)
        && a.Type.Equals(b.Type, StringComparison.OrdinalIgnoreCase)
        && a.NotNull == b.NotNull
        && a.Key == b.Key;
}
