/*
 * Drives the SQLite settings store against a database that another connection has locked, that a
 * second store has open, that cannot be written, or that is no database at all. xUnit builds a new
 * instance for each test, so the temporary folder, the log capture and the hand-moved clock are
 * never shared between tests. The tests set what the store returns and counts as pending against
 * what a separate raw connection finds in the table, and against the log. Time matters to the
 * store's retries, so a kept write goes out only when the clock has been advanced and another call
 * follows, or when the store is closed.
 */
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using static RailFist.Engine.Tests.Storage.RawSettingsFile;

namespace RailFist.Engine.Tests.Storage;

/// <summary>A settings file that is busy, shared, unwritable or strange costs neither the frame loop nor the saved game.</summary>
public sealed class SqlitePrefsHardeningTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = new();
    readonly ManualWallClock clock = new(new DateTime(2024, 5, 6, 7, 8, 9));

    string DbPath => folder.File(SqlitePrefs.FileName);

    /// <summary>
    /// Runs after the test method has returned, so a store held by a `using` there is closed before
    /// its folder is disposed.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Reads through a connection of its own, past the store and its queue, so it shows only what
    /// has reached the file. SQLite integers come back as long, hence 1L and not 1 in the checks.
    /// The key goes into the SQL as it stands, so pass only keys without a single quote.
    /// </summary>
    static object? StoredValue(string path, string key) => Scalar(path, $"SELECT value FROM prefs WHERE key = '{key}'");

    /// <summary>Another program's open write transaction, as `BEGIN IMMEDIATE` in any SQLite client leaves it.</summary>
    sealed class WriteLock : IDisposable
    {
        readonly Microsoft.Data.Sqlite.SqliteConnection c;
        public WriteLock(string path)
        {
            c = Connect(path);
            // Only the command is disposed here: the transaction belongs to the connection, which
            // has to stay open for as long as the lock is wanted.
            using var command = c.CreateCommand();
            command.CommandText = "BEGIN IMMEDIATE";
            command.ExecuteNonQuery();
        }
        /// <summary>
        /// Closing the connection ends the transaction, which changed nothing, and so frees the
        /// file.
        /// </summary>
        public void Dispose() => c.Dispose();
    }

    [Fact]
    public void Writes_to_a_busy_file_are_kept_read_back_and_written_once_it_is_free()
    {
        using var store = OpenStore(folder.Path, clock);
        store.SetInt("coins", 1);
        using (new WriteLock(DbPath))
        {
            store.SetInt("coins", 5);
            store.SetString("weapon", "sword1h0");
            store.DeleteKey("gone");
            // One entry each for coins, weapon and gone: a delete is queued too, even for a key
            // that was never stored.
            Assert.Equal(3, store.PendingCount);
            Assert.Equal(5, store.GetInt("coins"));
            Assert.Equal("sword1h0", store.GetString("weapon"));
            // Reading what the file holds goes on beside the other program's write lock.
            Assert.True(store.HasKey("coins"));
            // This key is neither queued nor stored, so the read has to go to the locked file
            // before it falls back to 7.
            Assert.Equal(7, store.GetInt("nothing", 7));
            // Long enough for the next write to try the file again and find it still locked. That
            // write replaces the queued 5 with 6, so the count stays at 3 and does not grow to 4.
            clock.Advance(TimeSpan.FromSeconds(5));
            store.SetInt("coins", 6);
            Assert.Equal(3, store.PendingCount);
        }
        // Freeing the lock writes nothing by itself: the file holds the first value until a later
        // call on the store sends the queue.
        Assert.Equal(1L, StoredValue(DbPath, "coins"));
        Assert.Contains(log.Lines, l => l.Line.Contains("busy", StringComparison.Ordinal));

        // Within a second of the failed try a write only joins the queue; after it the queue goes out.
        store.SetInt("best", 10);
        // The three kept entries and best; the clock has not moved since the last failed try.
        Assert.Equal(4, store.PendingCount);
        clock.Advance(TimeSpan.FromSeconds(1));
        store.SetInt("best", 11);
        Assert.Equal(0, store.PendingCount);
        Assert.Equal(6L, StoredValue(DbPath, "coins"));
        Assert.Equal("sword1h0", StoredValue(DbPath, "weapon"));
        Assert.Equal(11L, StoredValue(DbPath, "best"));
    }

    [Fact]
    public void Text_given_as_characters_is_written_straight_or_kept_like_any_write_when_the_file_is_busy()
    {
        using var store = OpenStore(folder.Path, clock);
        // Twelve characters, of which the store is handed the first eight: "tail" must not turn up
        // in the stored value.
        char[] buffer = "AQIAAAA=tail".ToCharArray();
        store.SetString("statValues", "AAAA".AsSpan());   // the driver's own first-use set-up
        // Counted for this thread only, and after a first write of the same key, so one-time
        // set-up is not charged to the write under test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        store.SetString("statValues", buffer.AsSpan(0, 8));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("AQIAAAA=", StoredValue(DbPath, "statValues"));
        Assert.Equal("AQIAAAA=", store.GetString("statValues"));

        using (new WriteLock(DbPath))
        {
            // Busy on its own try, then queued behind it: both kept in order and read back.
            store.SetString("statValues", "AwQAAAA=".AsSpan());
            store.SetString("missionValues", "BQAAAA==".AsSpan());
            Assert.Equal(2, store.PendingCount);
            "XXXXXXXX".CopyTo(buffer);   // the caller's buffer is its own again
            Assert.Equal("AwQAAAA=", store.GetString("statValues"));
            Assert.Equal("BQAAAA==", store.GetString("missionValues"));
        }
        Assert.Equal("AQIAAAA=", StoredValue(DbPath, "statValues"));
        Assert.Contains(log.Lines, l => l.Line.Contains("busy", StringComparison.Ordinal));
        clock.Advance(TimeSpan.FromSeconds(1));
        // This write replaces the queued statValues, and its try takes the untouched missionValues
        // out along with it.
        store.SetString("statValues", "BgcAAAA=".AsSpan());
        Assert.Equal(0, store.PendingCount);
        Assert.Equal("BgcAAAA=", StoredValue(DbPath, "statValues"));
        Assert.Equal("BQAAAA==", StoredValue(DbPath, "missionValues"));
    }

    [Theory]
    [InlineData("flush")]
    [InlineData("close")]
    public void Kept_writes_go_out_at_a_flush_or_at_close(string how)
    {
        // No `using`, because the close case disposes in the middle of the test. The last line
        // then disposes a second time, which has to be harmless.
        var store = OpenStore(folder.Path, clock);
        using (new WriteLock(DbPath)) store.SetInt("coins", 5);
        if (how == "flush")
        {
            // Within a second of the busy try a flush waits for the next chance, so a save point costs one wait at most.
            store.Flush();
            Assert.Equal(1, store.PendingCount);
            clock.Advance(TimeSpan.FromSeconds(1));
            store.Flush();
        }
        else store.Dispose();
        // In the close case the clock never moved: closing tries the file at once, without the
        // one-second wait that holds a flush back.
        Assert.Equal(5L, StoredValue(DbPath, "coins"));
        Assert.Equal(0, store.PendingCount);
        store.Dispose();
    }

    [Fact]
    public void A_file_still_busy_at_close_names_what_was_not_saved()
    {
        var store = OpenStore(folder.Path, clock);
        // Nothing is queued here, so closing beside a lock has nothing to report.
        using (new WriteLock(DbPath)) store.Dispose();
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains("not saved", StringComparison.Ordinal));

        store = OpenStore(folder.Path, clock);
        using (new WriteLock(DbPath))
        {
            store.SetInt("coins", 5);
            store.Dispose();
        }
        Assert.Contains(log.Lines, l => l.Line.Contains("not saved", StringComparison.Ordinal) && l.Line.Contains("\"coins\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_store_on_one_folder_reads_the_save_and_keeps_its_writes_in_memory()
    {
        using (var first = OpenStore(folder.Path, clock))
        {
            first.SetInt("coins", 7);
            var second = Assert.IsType<SqlitePrefs>(SqlitePrefs.Open(folder.Path, clock));
            Assert.True(second.FolderInUse);
            // The second store reads what the first has committed, while its own 99 stays visible
            // to itself alone.
            Assert.Equal(7, second.GetInt("coins"));
            second.SetInt("coins", 99);
            Assert.Equal(99, second.GetInt("coins"));
            second.Dispose();
            Assert.Equal(7, first.GetInt("coins"));
            // Closing the second store must not end the first one's hold on the folder or its
            // ability to write.
            first.SetInt("coins", 8);
        }
        Assert.Contains(log.Lines, l => l.Line.Contains("in use by another copy", StringComparison.Ordinal));
        // The folder is free again once the first store closes.
        using var again = OpenStore(folder.Path, clock);
        Assert.False(again.FolderInUse);
        Assert.False(again.IsReadOnly);
        Assert.Equal(8, again.GetInt("coins"));
    }

    [Fact]
    public void Deleting_the_lock_file_while_a_store_runs_lets_no_second_store_write()
    {
        using var first = OpenStore(folder.Path, clock);
        first.SetInt("coins", 7);
        // Where an open file can be deleted, a new file of the same name carries no lock, so a
        // second store could lock that one. It must report the folder as in use all the same.
        File.Delete(folder.File(DataFolderLock.FileName));
        using (var second = Assert.IsType<SqlitePrefs>(SqlitePrefs.Open(folder.Path, clock)))
        {
            Assert.True(second.FolderInUse);
            second.SetInt("coins", 99);
        }
        Assert.Equal(7L, StoredValue(DbPath, "coins"));
        first.SetInt("coins", 8);
        Assert.Equal(8L, StoredValue(DbPath, "coins"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_read_only_save_is_read_and_this_sessions_writes_stay_in_memory(string what)
    {
        using (var store = OpenStore(folder.Path, clock)) store.SetInt("tutorialIndex", 5);
        byte[] before = File.ReadAllBytes(DbPath);

        // SQLite creates its journal files beside the database, so an unwritable folder stops
        // writes even when the file's own mode would allow them. Leaving the block makes the path
        // writable again.
        using (new ReadOnlyPath(what == "file" ? DbPath : folder.Path))
        {
            var store = Assert.IsType<SqlitePrefs>(SqlitePrefs.Open(folder.Path, clock));
            Assert.True(store.IsReadOnly);
            Assert.Equal(5, store.GetInt("tutorialIndex"));
            store.SetInt("coins", 3);
            store.DeleteKey("tutorialIndex");
            Assert.Equal(3, store.GetInt("coins"));
            Assert.False(store.HasKey("tutorialIndex"));
            // Closed while the path is still unwritable, so the close is covered too: the bytes
            // must match afterwards, and two writes and a close log one line between them.
            store.Dispose();
        }
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Single(log.Lines, l => l.Line.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("folder")]
    public async Task A_settings_path_that_is_no_regular_file_is_left_alone_without_opening_it(string what)
    {
        if (what == "pipe") ReadOnlyPath.Run("mkfifo", DbPath); else Directory.CreateDirectory(DbPath);

        // Opening a pipe to look inside would wait for a writer for ever: the guard turns a hang into a failure.
        var open = Task.Run(() => SqlitePrefs.Open(folder.Path, clock));
        // WhenAny returns whichever task ends first: if Open hangs, that is the delay and the
        // check fails. Once past it, the await below cannot block and only passes on the result or
        // an exception.
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))));
        var store = await open;

        Assert.IsType<MemoryPrefs>(store);
        store.SetInt("coins", 2);
        Assert.Equal(2, store.GetInt("coins"));
        Assert.Contains(log.Lines, l => l.Line.Contains(what == "pipe" ? "a named pipe" : "a folder", StringComparison.Ordinal));
        // File.Exists is false for a folder, so each case needs its own check that the path is
        // still there.
        Assert.True(what == "pipe" ? File.Exists(DbPath) : Directory.Exists(DbPath));
        Assert.False(File.Exists(DbPath + ".broken"));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_gives_a_store_in_memory()
    {
        string file = folder.File("plain");
        File.WriteAllText(file, "x");
        // The path names a file where a folder is expected, so no database can be created under
        // it. Open must still return a usable store and leave the file's content alone.
        var store = SqlitePrefs.Open(file, clock);
        Assert.IsType<MemoryPrefs>(store);
        Assert.Contains(log.Lines, l => l.Line.Contains("is a file", StringComparison.Ordinal));
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void A_row_of_an_unknown_kind_reads_as_missing_and_is_logged_once()
    {
        using var store = OpenStore(folder.Path, clock);
        // The value 5 would do as an int, but the unknown kind decides: the caller's default 3
        // comes back. Two reads of the row make one log line.
        Execute(DbPath, "INSERT INTO prefs(key, kind, value) VALUES('coins', 7, 5)");
        Assert.Equal(3, store.GetInt("coins", 3));
        Assert.False(store.HasKey("coins"));
        Assert.Single(log.Lines, l => l.Line.Contains("unknown kind 7", StringComparison.Ordinal));
    }

    [Fact]
    public void A_huge_stored_value_is_quoted_short()
    {
        using var store = OpenStore(folder.Path, clock);
        string huge = new('w', 10_000_000);
        // The long part of this row is its key; the text 'x' read as an int is what triggers the
        // log line that quotes it.
        Execute(DbPath, $"INSERT INTO prefs(key, kind, value) VALUES('{new string('k', 5000)}', 0, 'x')");
        Assert.Equal(0, store.GetInt(new string('k', 5000)));
        var line = Assert.Single(log.Lines, l => l.Line.Contains("no usable int", StringComparison.Ordinal)).Line;
        Assert.True(line.Length < 200, line);
        Assert.Contains("(5000 characters)", line);
        // The ten million characters go straight to Quote, which keeps the first QuoteLength of
        // them and gives the full count.
        Assert.Equal("\"" + new string('w', RailFist.Engine.Logging.Log.QuoteLength) + "...\" (10000000 characters)", RailFist.Engine.Logging.Log.Quote(huge));
    }
}
