using Microsoft.Data.Sqlite;
using RailFist.Engine.Hosting;
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Tests.Save;

public sealed class SaveFormatTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "railfist-tests", Guid.NewGuid().ToString("N"));
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>Counts the writes that reach the store.</summary>
    sealed class CountingPrefs : IPrefs
    {
        readonly MemoryPrefs inner = new();
        public int Writes;
        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) { Writes++; inner.SetInt(key, value); }
        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) { Writes++; inner.SetFloat(key, value); }
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public void SetString(string key, string value) { Writes++; inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteKey(string key) { Writes++; inner.DeleteKey(key); }
        public void BeginTransaction() => inner.BeginTransaction();
        public void EndTransaction() => inner.EndTransaction();
        public void Flush() => inner.Flush();
    }

    // Two steps: the second renames "hits" to "blowsLanded" the way a changed key is migrated (a new key, the old kept).
    static readonly (int To, string What, Action<IPrefs> Apply)[] steps =
    [
        (2, "counts launches", s => s.SetInt("launches", s.GetInt("launches") + 1)),
        (3, "hits become blowsLanded", s => s.SetInt("blowsLanded", s.GetInt("hits") * 10)),
    ];

    // stored format (0: none stored), format this game knows, the format stored after, launches counted, blowsLanded
    [Theory]
    [InlineData(0, 1, 1, 0, 0)]    // today's layout without its number: nothing to run
    [InlineData(0, 3, 3, 1, 70)]   // no number means format 1: both steps run
    [InlineData(2, 3, 3, 0, 70)]   // only the step past the stored format
    [InlineData(3, 3, 3, 0, 0)]
    [InlineData(5, 3, 5, 0, 0)]    // a newer game's save: nothing runs, its number stays
    [InlineData(-4, 3, 3, 1, 70)]  // a nonsense number reads as format 1
    public void The_steps_between_the_saves_format_and_the_games_run_once_in_order(int stored, int current, int after, int launches, int blows)
    {
        var store = new MemoryPrefs();
        if (stored != 0) store.SetInt(SaveFormat.FormatKey, stored);
        store.SetInt("hits", 7);

        SaveFormat.Open(store, "1.2.0", current, steps);
        SaveFormat.Open(store, "1.2.0", current, steps);

        Assert.Equal(after, store.GetInt(SaveFormat.FormatKey));
        Assert.Equal(launches, store.GetInt("launches"));
        Assert.Equal(blows, store.GetInt("blowsLanded"));
        Assert.Equal(7, store.GetInt("hits"));
        Assert.Equal("1.2.0", store.GetString(SaveFormat.VersionKey));
    }

    [Fact]
    public void A_second_launch_of_the_same_game_writes_nothing()
    {
        var store = new CountingPrefs();
        SaveFormat.Open(store, "1.2.0");
        Assert.Equal(2, store.Writes);
        SaveFormat.Open(store, "1.2.0");
        Assert.Equal(2, store.Writes);
        SaveFormat.Open(store, "1.3.0");
        Assert.Equal(3, store.Writes);
    }

    [Fact]
    public void A_save_from_a_newer_game_keeps_every_key_this_game_does_not_know()
    {
        Directory.CreateDirectory(dataDir);
        string file = Path.Combine(dataDir, SqlitePrefs.FileName);
        // A newer game's save: a higher format, its version, a key of a kind this game has no name for, and a known one.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
        {
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = "CREATE TABLE prefs(key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value);"
                + $"INSERT INTO prefs VALUES ('{SaveFormat.FormatKey}', 0, 9), ('{SaveFormat.VersionKey}', 2, '7.0.0'),"
                + " ('comboHistory', 9, x'01020304'), ('coins', 0, 250);";
            command.ExecuteNonQuery();
        }

        var store = SqlitePrefs.Open(dataDir);
        try
        {
            using var host = new HeadlessHost(GameScene.Build, new HeadlessOptions { Prefs = store, DataDir = dataDir });
            host.Step(120);
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }

        using var read = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        read.Open();
        object? Row(string key)
        {
            using var q = read.CreateCommand();
            q.CommandText = "SELECT kind || ':' || quote(value) FROM prefs WHERE key = $k";
            q.Parameters.AddWithValue("$k", key);
            return q.ExecuteScalar();
        }
        Assert.Equal("9:X'01020304'", Row("comboHistory"));
        Assert.Equal("0:250", Row("coins"));
        Assert.Equal("0:9", Row(SaveFormat.FormatKey));
        Assert.Equal($"2:'{Core.GameVersion.Current}'", Row(SaveFormat.VersionKey));
        Assert.True(log.Contains("written by a newer game"));
    }
}
