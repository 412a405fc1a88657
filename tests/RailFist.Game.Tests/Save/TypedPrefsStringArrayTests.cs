/*
 * Pins the stored text of string arrays, their length limit and how damaged text is read. Each
 * test works on a TypedPrefs over a memory store, so the raw text can be checked or planted
 * underneath it, and a LogCapture shows whether a problem was reported. A refused write must leave
 * the old text alone, and a bad block must read as an empty array.
 */
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Tests.Save;

/// <summary>String arrays: a Base64 header of lengths, "|", then the strings run together.</summary>
public sealed class TypedPrefsStringArrayTests : IDisposable
{
    const string key = SaveKeys.VantorData;

    readonly MemoryPrefs store = new();
    readonly TypedPrefs typed;
    readonly LogCapture log = new();

    public TypedPrefsStringArrayTests() => typed = new TypedPrefs(store);

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData("Aw==|")]
    [InlineData("AwIB|abc", "ab", "c")]
    [InlineData("AwMA|a|b", "a|b", "")]
    [InlineData("AwI=|😀", "😀")]
    public void String_arrays_are_stored_in_their_text_form(string expected, params string[] values)
    {
        Assert.True(typed.SetStringArray(key, values));

        Assert.Equal(expected, store.GetString(key));
        Assert.Equal(values, typed.GetStringArray(key));
    }

    [Theory]
    [InlineData("|", "||", "a|", "|b", "")]
    [InlineData("Aw==|", "AwIB|abc")]
    public void Strings_holding_bars_round_trip(params string[] values)
    {
        // Values may contain the separator or look like a whole stored block, so reading has to
        // rely on the lengths and not on searching the tail for bars.
        Assert.True(typed.SetStringArray(key, values));
        Assert.Equal(values, typed.GetStringArray(key));
    }

    [Fact]
    public void A_string_of_255_characters_is_allowed()
    {
        // 200 bars and 55 letters make exactly 255, the longest entry accepted; the refusal test
        // below uses 256. The empty string after it checks that the next entry still starts in the
        // right place.
        var values = new[] { new string('|', 200) + new string('x', 55), "" };

        Assert.True(typed.SetStringArray(key, values));
        Assert.Equal(values, typed.GetStringArray(key));
    }

    [Theory]
    [InlineData("an entry of 256 characters", 256, -1)]
    [InlineData("a missing first entry", 5, 0)]
    [InlineData("a missing last entry", 5, 2)]
    public void A_write_over_the_limits_stores_nothing(string why, int longLength, int nullAt)
    {
        // A good value is written first, so the test can tell an untouched store from one that was
        // cleared or half written.
        typed.SetStringArray(key, new[] { "kept", "as", "is" });
        string before = store.GetString(key);
        var values = new string?[] { "holder", new string('x', longLength), "42" };
        // An index of -1 leaves all entries present, so only the length is at fault; 0 and 2
        // replace an end entry with null.
        if (nullAt >= 0) values[nullAt] = null;

        Assert.False(typed.SetStringArray(key, values), why);

        Assert.Equal(before, store.GetString(key));
        Assert.Equal(new[] { "kept", "as", "is" }, typed.GetStringArray(key));
        Assert.True(log.HasError, why);
    }

    [Theory]
    [InlineData("", "empty text")]
    [InlineData("AwIBabc", "no bar")]
    [InlineData("|abc", "empty header")]
    [InlineData("AQ==|x", "tag 1")]
    [InlineData("!!|x", "header not Base64")]
    [InlineData("AwIB|ab", "lengths longer than the tail")]
    public void A_bad_string_block_reads_as_empty_and_is_logged(string stored, string why)
    {
        // Goes round TypedPrefs, which would not write such text itself.
        store.SetString(key, stored);

        Assert.True(typed.GetStringArray(key).Length == 0, why);
        Assert.True(log.HasError, why);
    }

    [Fact]
    public void A_missing_string_array_is_empty_without_complaint()
    {
        // An absent key is normal on a first launch and stays silent, whereas a key holding empty
        // text is logged as damage.
        Assert.Empty(typed.GetStringArray(key));
        Assert.False(log.HasError);
    }
}
