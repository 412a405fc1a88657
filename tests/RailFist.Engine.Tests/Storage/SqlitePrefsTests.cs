/*
 * Covers the everyday contract of the settings store: values keep their exact content and kind,
 * and bad keys or values are logged rather than thrown. Most checks write through one store, close
 * it and read through a second one, so the answer must come from the file. Some tests run the same
 * steps on the memory store, which has to behave alike. Others read or plant rows with plain SQL
 * to see the file without the store's help.
 */
using RailFist.Engine.Storage;
using static RailFist.Engine.Tests.Storage.RawSettingsFile;

namespace RailFist.Engine.Tests.Storage;

public sealed class SqlitePrefsTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Values_survive_close_and_reopen()
    {
        using (var store = OpenStore(folder.Path))
        {
            store.SetInt("max", int.MaxValue);
            store.SetInt("min", int.MinValue);
            store.SetFloat("ambient", 0.7f);
            // The smallest positive float would turn into 0 if the value were rounded or shortened
            // on its way to the file.
            store.SetFloat("tiny", float.Epsilon);
            store.SetFloat("minusInfinity", float.NegativeInfinity);
            // An empty text is a stored value, not a missing one: HasKey must be true and the
            // default must not be used.
            store.SetString("empty", "");
            store.SetString("text", "souls | 魂 😀 'quoted'");
            store.SetInt("overwritten", 1);
            store.SetInt("overwritten", 2);
            store.SetInt("deleted", 5);
            store.DeleteKey("deleted");
        }

        using var reopened = OpenStore(folder.Path);
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(0.7f, reopened.GetFloat("ambient"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("minusInfinity"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("souls | 魂 😀 'quoted'", reopened.GetString("text"));
        Assert.Equal(2, reopened.GetInt("overwritten"));
        Assert.False(reopened.HasKey("deleted"));
        Assert.Equal(-1, reopened.GetInt("deleted", -1));
        Assert.False(log.HasError);
    }

    [Theory]
    [InlineData("memory", "int")]
    [InlineData("memory", "float")]
    [InlineData("memory", "string")]
    [InlineData("sqlite", "int")]
    [InlineData("sqlite", "float")]
    [InlineData("sqlite", "string")]
    public void A_key_read_as_another_kind_gives_the_default(string storeKind, string writtenKind)
    {
        // The test handles both stores through the interface, so the cleanup below has to ask
        // whether the store can be disposed.
        IPrefs store = storeKind == "memory" ? new MemoryPrefs() : OpenStore(folder.Path);
        try
        {
            switch (writtenKind)
            {
                case "int": store.SetInt("k", 3); break;
                case "float": store.SetFloat("k", 3f); break;
                default: store.SetString("k", "3"); break;
            }

            Assert.True(store.HasKey("k"));
            // Only the getter of the written kind returns the 3; the others give their default and
            // do not convert. With an int 3 stored, GetFloat answers -7 and GetString "none".
            Assert.Equal(writtenKind == "int" ? 3 : -7, store.GetInt("k", -7));
            Assert.Equal(writtenKind == "float" ? 3f : -7f, store.GetFloat("k", -7f));
            Assert.Equal(writtenKind == "string" ? "3" : "none", store.GetString("k", "none"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void A_write_is_in_the_file_as_soon_as_it_returns()
    {
        using var store = OpenStore(folder.Path);
        store.SetInt("coins", 42);

        // A second connection sees the row while the store is still open: nothing waits for a flush.
        string path = folder.File(SqlitePrefs.FileName);
        // Kind 0 marks an int row, and SQLite returns its value as a long.
        Assert.Equal(42L, Scalar(path, "SELECT value FROM prefs WHERE key = 'coins' AND kind = 0"));
        Assert.Equal("wal", Scalar(path, "PRAGMA journal_mode"));
    }

    [Theory]
    [InlineData("'; DROP TABLE prefs; --")]
    [InlineData("a\"b")]
    [InlineData("$key")]
    [InlineData("ключ 鍵")]
    [InlineData(" ")]
    public void Keys_are_stored_as_data(string key)
    {
        using (var store = OpenStore(folder.Path))
        {
            // This second row is the witness: it must still be there if a key that looks like SQL
            // was treated as plain text.
            store.SetInt("other", 1);
            store.SetString(key, "v");
        }
        using var reopened = OpenStore(folder.Path);
        Assert.Equal("v", reopened.GetString(key));
        Assert.Equal(1, reopened.GetInt("other"));
    }

    [Theory]
    [InlineData("memory", null)]
    [InlineData("memory", "")]
    [InlineData("sqlite", null)]
    [InlineData("sqlite", "")]
    public void An_empty_key_is_ignored_and_logged(string storeKind, string? key)
    {
        IPrefs store = storeKind == "memory" ? new MemoryPrefs() : OpenStore(folder.Path);
        try
        {
            // The exclamation mark only quiets the compiler, so a null key really reaches the
            // store.
            store.SetInt(key!, 1);
            store.SetFloat(key!, 1f);
            store.SetString(key!, "x");
            store.DeleteKey(key!);

            Assert.False(store.HasKey(key!));
            Assert.Equal(9, store.GetInt(key!, 9));
            Assert.Equal("d", store.GetString(key!, "d"));
            Assert.True(log.Contains("empty key"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void Na_n_is_refused_and_the_stored_float_stays()
    {
        using var store = OpenStore(folder.Path);
        store.SetFloat("ambient", 0.25f);
        store.SetFloat("ambient", float.NaN);

        // The refused NaN neither replaces nor removes the earlier value. 0.25 is exact in binary,
        // so plain equality is enough.
        Assert.Equal(0.25f, store.GetFloat("ambient"));
        Assert.True(log.HasError);
    }

    [Fact]
    public void A_row_with_an_unusable_value_reads_as_the_default()
    {
        string path = folder.File(SqlitePrefs.FileName);
        // Opening and closing a store once creates the table that the insert below needs.
        OpenStore(folder.Path).Dispose();
        // The columns are key, kind and value. 5000000000 is above the int limit of 2147483647,
        // 'five' is text in an int row, and the last is a text row without a value.
        Execute(path, "INSERT INTO prefs VALUES ('big', 0, 5000000000), ('word', 0, 'five'), ('nothing', 2, NULL)");

        using var store = OpenStore(folder.Path);
        Assert.Equal(-1, store.GetInt("big", -1));
        Assert.Equal(-1, store.GetInt("word", -1));
        Assert.Equal("d", store.GetString("nothing", "d"));
        Assert.Contains(log.Lines, l => l.Line.Contains("\"big\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Use_after_close_is_logged_not_thrown()
    {
        var store = OpenStore(folder.Path);
        store.SetInt("coins", 3);
        store.Dispose();

        store.SetInt("coins", 4);
        // A closed store gives the default 0, not the saved 3.
        Assert.Equal(0, store.GetInt("coins"));
        Assert.True(log.Contains("closed"));
        using var reopened = OpenStore(folder.Path);
        // Still 3, so the write of 4 after closing never reached the file.
        Assert.Equal(3, reopened.GetInt("coins"));
    }
}
