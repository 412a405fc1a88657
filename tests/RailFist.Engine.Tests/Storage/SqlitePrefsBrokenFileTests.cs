/*
 * Covers what opening a store does when the settings file, or its folder, cannot be used. Each
 * test prepares the folder first, then opens a store with a clock standing at a fixed time, which
 * makes the name of the moved file predictable. A broken file must turn up under that name with
 * its bytes unchanged while a new store works in its place. A usable file must stay where it is,
 * and an impossible folder must lead to a store in memory.
 */
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using static RailFist.Engine.Tests.Storage.RawSettingsFile;

namespace RailFist.Engine.Tests.Storage;

/// <summary>A settings file we cannot use never stops the game, and is kept rather than deleted.</summary>
public sealed class SqlitePrefsBrokenFileTests : IDisposable
{
    /// <summary>
    /// This time and movedName belong together: 2024-05-06 07:08:09 becomes the suffix
    /// 20240506-070809. Change both or neither.
    /// </summary>
    static readonly DateTime brokeAt = new(2024, 5, 6, 7, 8, 9);
    const string movedName = "settings.db.broken-20240506-070809";

    readonly TempFolder folder = new();
    readonly LogCapture log = new();
    readonly ManualWallClock clock = new(brokeAt);

    string DbPath => folder.File(SqlitePrefs.FileName);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("other table shape")]
    [InlineData("damaged page")]
    [InlineData("truncated")]
    public void An_unreadable_file_is_moved_aside_and_a_fresh_store_starts(string damage)
    {
        MakeBrokenFile(damage);
        // Read after the damage and before the store opens, so the later comparison shows that the
        // move kept every byte.
        byte[] before = File.ReadAllBytes(DbPath);

        using (var store = OpenStore(folder.Path, clock))
        {
            Assert.Equal(0, store.GetInt("coins"));
            store.SetInt("coins", 12);
        }

        Assert.Equal(before, File.ReadAllBytes(folder.File(movedName)));
        Assert.Single(log.Lines, l => l.Line.Contains("moved aside to " + movedName, StringComparison.Ordinal));
        using var reopened = OpenStore(folder.Path, clock);
        // Reading 12 from a second store shows that the replacement file was really saved, and
        // that it was not itself taken for broken.
        Assert.Equal(12, reopened.GetInt("coins"));
        Assert.Equal("ok", Scalar(DbPath, "PRAGMA integrity_check"));
    }

    [Fact]
    public void The_journal_files_go_aside_with_it()
    {
        File.WriteAllBytes(DbPath, Garbage(8192));
        File.WriteAllBytes(DbPath + "-wal", Garbage(100));
        File.WriteAllBytes(DbPath + "-shm", Garbage(50));

        OpenStore(folder.Path, clock).Dispose();

        // The suffix stays at the very end, after the moved name, so the journals still match
        // their database by name.
        Assert.Equal(Garbage(100), File.ReadAllBytes(folder.File(movedName + "-wal")));
        Assert.Equal(Garbage(50), File.ReadAllBytes(folder.File(movedName + "-shm")));
    }

    [Fact]
    public void An_earlier_broken_file_of_the_same_second_is_kept()
    {
        File.WriteAllText(folder.File(movedName), "the first one");
        File.WriteAllBytes(DbPath, Garbage(4096));

        OpenStore(folder.Path, clock).Dispose();

        Assert.Equal("the first one", File.ReadAllText(folder.File(movedName)));
        // The plain name is taken, so the newcomer gets "-1" appended and nothing is overwritten.
        Assert.Equal(Garbage(4096), File.ReadAllBytes(folder.File(movedName + "-1")));
    }

    [Theory]
    [InlineData("empty file")]
    [InlineData("database without our table")]
    public void A_usable_file_is_left_in_place(string content)
    {
        // SQLite treats a file of zero bytes as a new, empty database, so this is no damage. The
        // other case is a sound database that only lacks the prefs table.
        if (content == "empty file") File.WriteAllBytes(DbPath, Array.Empty<byte>());
        else Execute(DbPath, "CREATE TABLE notes(text TEXT)");

        using var store = OpenStore(folder.Path, clock);
        store.SetInt("coins", 1);

        Assert.Equal(1, store.GetInt("coins"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.broken-*"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_a_store_in_memory()
    {
        // A plain file where a folder should be: fails for every user, root included.
        string blocker = folder.File("blocker");
        File.WriteAllText(blocker, "");

        var store = SqlitePrefs.Open(Path.Combine(blocker, "data"), clock);
        store.SetInt("coins", 5);

        Assert.IsType<MemoryPrefs>(store);
        Assert.Equal(5, store.GetInt("coins"));
        Assert.True(log.Contains("in memory"));
    }

    void MakeBrokenFile(string damage)
    {
        switch (damage)
        {
            case "garbage":
                File.WriteAllBytes(DbPath, Garbage(8192));
                break;
            case "other table shape":
                // A valid database, but its prefs table has no kind column. The caller expects 0
                // for coins, so the old '9' must not be carried over.
                Execute(DbPath, "CREATE TABLE prefs(key TEXT PRIMARY KEY, value TEXT); INSERT INTO prefs VALUES ('coins', '9')");
                break;
            case "damaged page":
                // 400 rows of 40 characters need about 16,000 bytes for the text alone, so the
                // table spreads over several pages. The store must be closed before the file is
                // damaged.
                using (var store = OpenStore(folder.Path))
                    for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('x', 40));
                using (var file = new FileStream(DbPath, FileMode.Open, FileAccess.Write))
                {
                    // Page 2 onwards holds the table's rows; scribble over it, leave the header alone.
                    file.Position = 4096;
                    file.Write(Garbage(4096));
                }
                break;
            case "truncated":
                using (var store = OpenStore(folder.Path))
                    for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('x', 40));
                var bytes = File.ReadAllBytes(DbPath);
                // Keeps the first 4096 bytes and 100 more, so the header survives but the rows
                // behind it are cut off.
                File.WriteAllBytes(DbPath, bytes.AsSpan(0, 4096 + 100).ToArray());
                break;
        }
    }

    /// <summary>Deterministic bytes that are no database (and no SQLite header).</summary>
    static byte[] Garbage(int length)
    {
        var bytes = new byte[length];
        // The cast keeps the low eight bits: the bytes begin 11, 48, 85, and index 7 gives 270,
        // stored as 14. Equal lengths give equal bytes, so a test can call this again for its
        // expected value.
        for (int i = 0; i < length; i++) bytes[i] = (byte)(i * 37 + 11);
        return bytes;
    }
}
