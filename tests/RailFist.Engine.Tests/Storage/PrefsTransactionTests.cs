/*
 * Checks that settings written in a transaction can be read from the store at once, yet reach the
 * database file together or not at all. The tests write through a store and then look twice: at
 * the store itself and, by path, at the file. A trigger or a lock held by another connection makes
 * the file refuse writes, and the manual clock then moves time on for the next try. Where both
 * stores must agree, the same test runs on the memory store and the SQLite one.
 */
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using static RailFist.Engine.Tests.Storage.RawSettingsFile;

namespace RailFist.Engine.Tests.Storage;

/// <summary>Several writes kept as one: read back at once, in the file all together or not at all.</summary>
public sealed class PrefsTransactionTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = new();
    readonly ManualWallClock clock = new(new DateTime(2024, 5, 6, 7, 8, 9));

    string DbPath => folder.File(SqlitePrefs.FileName);

    /// <summary>
    /// The tests close their store before this runs, so the database is no longer open through it
    /// when the folder goes.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Asks the file rather than the store, so writes still pending do not show. A missing row
    /// gives null, and integers come back as long, hence the L in the expected values.
    /// </summary>
    static object? StoredValue(string path, string key) => Scalar(path, $"SELECT value FROM prefs WHERE key = '{key}'");

    IPrefs Store(string kind) => kind == "sqlite" ? OpenStore(folder.Path, clock) : new MemoryPrefs();

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Writes_inside_nested_transactions_read_back_at_once_and_stay_after_the_end(string kind)
    {
        var store = Store(kind);
        store.SetInt("coins", 500);
        store.SetString("gone", "x");
        using (store.Transaction())
        {
            store.SetInt("coins", 300);
            using (store.Transaction())
            {
                // Only the first 8 characters, "AQIAAAA=", may be stored; the tail shows whether
                // the span's length is respected.
                store.SetString("statValues", "AQIAAAA=tail".AsSpan(0, 8));
                store.DeleteKey("gone");
                store.SetFloat("time", 0.5f);
            }
            // The inner transaction has ended but the outer one is open, and this later write must
            // win over the 300.
            store.SetInt("coins", 299);
            Assert.Equal(299, store.GetInt("coins"));
            Assert.Equal("AQIAAAA=", store.GetString("statValues"));
            Assert.False(store.HasKey("gone"));
            Assert.Equal(0, store.GetInt("statValues", 0));   // text is no int, inside as outside
        }
        Assert.Equal(299, store.GetInt("coins"));
        Assert.Equal("AQIAAAA=", store.GetString("statValues"));
        Assert.Equal(0.5f, store.GetFloat("time"));
        Assert.False(store.HasKey("gone"));
        (store as IDisposable)?.Dispose();
        // Checked after the store is closed, so an error logged while closing counts too.
        Assert.False(log.HasError);
    }

    [Fact]
    public void The_file_takes_a_transaction_only_at_its_outermost_end()
    {
        using var store = OpenStore(folder.Path, clock);
        store.SetInt("coins", 500);
        store.BeginTransaction();
        store.SetInt("coins", 300);
        store.BeginTransaction();
        store.SetInt("gotItemCount", 1);
        store.EndTransaction();
        // The inner end only steps back to the outer transaction: the file still has the old 500
        // and no gotItemCount.
        Assert.Equal(500L, StoredValue(DbPath, "coins"));
        Assert.Null(StoredValue(DbPath, "gotItemCount"));
        store.EndTransaction();
        Assert.Equal(300L, StoredValue(DbPath, "coins"));
        Assert.Equal(1L, StoredValue(DbPath, "gotItemCount"));
        Assert.Equal(0, store.PendingCount);
    }

    [Fact]
    public void A_transaction_refused_part_way_leaves_the_file_as_it_was_and_lands_whole_on_a_later_try()
    {
        using var store = OpenStore(folder.Path, clock);
        store.SetInt("coins", 500);
        // The file refuses the third write, as a full disk would refuse one half-way.
        Execute(DbPath, "CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.key = 'isvikingOwned' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        using (store.Transaction())
        {
            store.SetInt("coins", 300);
            store.SetString("statValues", "AQIAAAA=".AsSpan());
            store.SetInt("isvikingOwned", 1);
        }
        // The writes made before the refused one must be undone in the file with it, so coins is
        // back at 500 and statValues is absent.
        Assert.Equal(500L, StoredValue(DbPath, "coins"));
        Assert.Null(StoredValue(DbPath, "statValues"));
        // All three writes wait in the store, which goes on answering with the new values while
        // the file keeps the old ones.
        Assert.Equal(3, store.PendingCount);
        Assert.Equal(300, store.GetInt("coins"));
        Assert.Equal("AQIAAAA=", store.GetString("statValues"));
        Assert.Contains(log.Lines, l => l.Line.Contains("refused", StringComparison.Ordinal));

        Execute(DbPath, "DROP TRIGGER refuse");
        clock.Advance(TimeSpan.FromSeconds(1));
        // With the trigger gone and a second passed on the clock, one flush lands all three
        // waiting writes.
        store.Flush();
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(300L, StoredValue(DbPath, "coins"));
        Assert.Equal("AQIAAAA=", StoredValue(DbPath, "statValues"));
        Assert.Equal(1L, StoredValue(DbPath, "isvikingOwned"));
    }

    [Fact]
    public void A_transaction_on_a_busy_file_is_kept_whole_and_written_whole_when_the_file_is_free()
    {
        using var store = OpenStore(folder.Path, clock);
        using (var other = Connect(DbPath))
        {
            using var command = other.CreateCommand();
            // Takes SQLite's write lock at once without changing anything. Disposing the
            // connection at the end of the block ends the transaction and frees the file.
            command.CommandText = "BEGIN IMMEDIATE";
            command.ExecuteNonQuery();
            using (store.Transaction())
            {
                store.SetInt("coins", 300);
                store.SetInt("gotItemCount", 1);
            }
            Assert.Equal(2, store.PendingCount);
            // A later transaction within the busy second only joins them.
            using (store.Transaction()) store.SetString("statValues", "AQIAAAA=".AsSpan());
            Assert.Equal(3, store.PendingCount);
        }
        // The lock is gone, but nothing has prompted the store to write again, so the file is
        // still without the values.
        Assert.Null(StoredValue(DbPath, "coins"));
        clock.Advance(TimeSpan.FromSeconds(1));
        // The end of this transaction, a second later, writes the three waiting entries along with
        // its own.
        using (store.Transaction()) store.SetInt("freeGiftCount", 1);
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(300L, StoredValue(DbPath, "coins"));
        Assert.Equal("AQIAAAA=", StoredValue(DbPath, "statValues"));
        Assert.Equal(1L, StoredValue(DbPath, "freeGiftCount"));
    }

    [Fact]
    public void A_transaction_of_numbers_and_text_given_as_characters_allocates_nothing()
    {
        using var store = OpenStore(folder.Path, clock);
        // Characters in an array, handed over as spans, so the caller makes no string that would
        // count as an allocation.
        char[] text = "AQIAAAABAAAAAgAAAA==".ToCharArray();
        void Book(int i)
        {
            using (store.Transaction())
            {
                store.SetInt("gameOverCount", i);
                store.SetString("statValues", text.AsSpan());
                store.SetString("missionValues", text.AsSpan(0, 8));
            }
        }
        Book(1);   // the driver's and the lists' first-use set-up
        // The counter covers the current thread only, which is where Book does its work.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < 10; i++) Book(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The loop's last round is i = 9, so the measured transactions did reach the file.
        Assert.Equal(9L, StoredValue(DbPath, "gameOverCount"));
        Assert.Equal("AQIAAAAB", StoredValue(DbPath, "missionValues"));
    }

    [Fact]
    public void The_memory_store_tells_which_keys_reached_it_together()
    {
        var store = new MemoryPrefs();
        var commits = new List<string>();
        // Keys are sorted within a commit, so the test does not depend on the order in which the
        // store reports them.
        store.Committed += keys => commits.Add(string.Join(",", keys.Order(StringComparer.Ordinal)));
        store.SetInt("a", 1);
        using (store.Transaction())
        {
            store.SetInt("b", 1);
            // The inner end reports nothing by itself: "c" arrives with the outer commit, although
            // that key was never stored.
            using (store.Transaction()) store.DeleteKey("c");
            store.SetInt("b", 2);
        }
        store.EndTransaction();   // unbalanced: logged, changes nothing
        store.SetString("d", "x");
        // Writes outside a transaction are commits of their own, and "b", set twice inside one, is
        // listed once.
        Assert.Equal(new[] { "a", "b,c", "d" }, commits);
        Assert.Contains(log.Lines, l => l.Line.Contains("never begun", StringComparison.Ordinal));
    }
}
