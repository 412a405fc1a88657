/*
 * Holds the stored form of bools and int arrays fixed, so that saves already written stay
 * readable. Tests write through TypedPrefs and inspect the memory store beneath it, or plant a raw
 * value there and read it back through TypedPrefs. Damaged int blocks must give an empty array and
 * a log error, while a missing key gives the default or an empty array.
 */
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Tests.Save;

/// <summary>Bools and int arrays as they are kept in the store, byte for byte.</summary>
public sealed class TypedPrefsTests : IDisposable
{
    readonly MemoryPrefs store = new();
    readonly TypedPrefs typed;
    readonly LogCapture log = new();

    public TypedPrefsTests() => typed = new TypedPrefs(store);

    public void Dispose() => log.Dispose();

    [Fact]
    public void A_belt_exam_set_ready_is_the_int_1()
    {
        typed.SetBool(SaveKeys.BeltExam, true);

        // The default of -1 is neither stored form, so 1 or 0 here proves that an int was really
        // written.
        Assert.Equal(1, store.GetInt(SaveKeys.BeltExam, -1));
        Assert.True(typed.GetBool(SaveKeys.BeltExam, false));
        typed.SetBool(SaveKeys.BeltExam, false);
        Assert.Equal(0, store.GetInt(SaveKeys.BeltExam, -1));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    [InlineData(int.MaxValue, false)]
    public void Only_a_stored_1_reads_as_true(int stored, bool expected)
    {
        // A bool is true only for exactly 1; other non-zero ints read as false, unlike the usual C
        // convention.
        store.SetInt(SaveKeys.BeltExam, stored);
        // Both defaults: a key that is present must never fall back to one.
        Assert.Equal(expected, typed.GetBool(SaveKeys.BeltExam, true));
        Assert.Equal(expected, typed.GetBool(SaveKeys.BeltExam, false));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_missing_or_non_int_bool_gives_the_default(bool defaultValue)
    {
        Assert.Equal(defaultValue, typed.GetBool("toggleSound", defaultValue));
        // The text "1" is not converted: a value of the wrong type counts as missing and yields
        // the caller's default, whichever that is.
        store.SetString("toggleSound", "1");
        Assert.Equal(defaultValue, typed.GetBool("toggleSound", defaultValue));
    }

    [Fact]
    public void Three_ints_are_the_Base64_of_13_bytes_led_by_tag_1()
    {
        Assert.True(typed.SetIntArray(SaveKeys.MissionTypes, new[] { 1, 2, 3 }));

        string text = store.GetString(SaveKeys.MissionTypes);
        Assert.Equal("AQEAAAACAAAAAwAAAA==", text);
        byte[] block = Convert.FromBase64String(text);
        // One tag byte and three ints of four bytes give 1 + 4 × 3 = 13, which Base64 pads to 20
        // characters.
        Assert.Equal(13, block.Length);
        Assert.Equal(1, block[0]);
    }

    [Theory]
    [InlineData("AQ==")]
    [InlineData("Af////8=", -1)]
    [InlineData("AQAAAIA=", int.MinValue)]
    [InlineData("Af///38=", int.MaxValue)]
    [InlineData("AQABAAAA////", 256, -256)]
    public void Int_arrays_are_little_endian_twos_complement(string expected, params int[] values)
    {
        // The cases cover the empty array, both ends of the int range and a pair with opposite
        // signs, where a wrong byte order or a lost sign would show up in the text.
        typed.SetIntArray("statValues", values);

        Assert.Equal(expected, store.GetString("statValues"));
        Assert.Equal(values, typed.GetIntArray("statValues"));
    }

    [Theory]
    [InlineData("", "empty text")]
    [InlineData("AQE=", "length 2 is not 1 + 4n")]
    [InlineData("AQEAAAACAA==", "length 7 is not 1 + 4n")]
    [InlineData("AgEAAAA=", "tag 2")]
    [InlineData("AwIB|abc", "a string array")]
    [InlineData("not base64!", "not Base64")]
    [InlineData("AQEAAAA", "padding missing")]
    public void A_bad_int_block_reads_as_empty_and_is_logged(string stored, string why)
    {
        // A valid length is one tag byte plus whole ints. Length 2 leaves 1 byte after the tag and
        // length 7 leaves 6, and neither divides by 4. The other cases fail on the tag or on the
        // Base64 itself.
        store.SetString(SaveKeys.MissionValues, stored);

        Assert.True(typed.GetIntArray(SaveKeys.MissionValues).Length == 0, why);
        Assert.True(log.HasError, why);
    }

    [Fact]
    public void A_missing_int_array_is_empty_without_complaint()
    {
        // No key means nothing was saved yet, so this is not reported as damage.
        Assert.Empty(typed.GetIntArray(SaveKeys.MissionTypes));
        Assert.False(log.HasError);
    }
}
