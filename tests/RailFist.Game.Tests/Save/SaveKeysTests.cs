/*
 * Pins the table of save entries and the text form of the gift time, both of which existing saves
 * depend on. The table tests walk SaveKeys.All and compare each entry's default with its kind and
 * with what an empty store returns. The time tests go through FormatTime, TryParseTime and
 * ParseTimeOr, with cases for lost fractions, foreign cultures and text in another shape.
 */
using System.Globalization;
using RailFist.Engine.Platform;
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.Tests.Save;

public sealed class SaveKeysTests : IDisposable
{
    /// <summary>
    /// Has no fraction of a second, so it survives the text form unchanged and can be compared
    /// directly after parsing.
    /// </summary>
    static readonly DateTime launch = new(2025, 3, 14, 15, 9, 26);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own folder.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "railfist-tests", Guid.NewGuid().ToString("N"));
    readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        // Only the sqlite case uses the folder, hence the check before deleting.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void An_empty_store_gives_every_default(string storeKind)
    {
        IPrefs store = storeKind == "memory" ? new MemoryPrefs() : SqlitePrefs.Open(dataDir);
        var clock = new ManualWallClock(launch);
        // The store is disposed in the finally block, before Dispose deletes the folder that holds
        // its database; an open file can block that deletion on Windows.
        try
        {
            var typed = new TypedPrefs(store);
            // Ownership keys are built from an item id, so one sample entry is appended to cover
            // them.
            foreach (var entry in SaveKeys.All.Append(SaveKeys.OwnedEntry("dagger2")))
            {
                object? expected = entry.DefaultAt(clock);
                // The scalar reads pass the expected default in, so they show that nothing in an
                // empty store overrides it and that the default casts to its kind. The array reads
                // take no default and must come back empty by themselves.
                object? read = entry.Kind switch
                {
                    SaveKind.Int => store.GetInt(entry.Key, (int)expected!),
                    SaveKind.Float => store.GetFloat(entry.Key, (float)expected!),
                    SaveKind.String => store.GetString(entry.Key, (string)expected!),
                    SaveKind.Bool => typed.GetBool(entry.Key, (bool)expected!),
                    SaveKind.IntArray => typed.GetIntArray(entry.Key),
                    _ => typed.GetStringArray(entry.Key),
                };
                // Equals compares arrays by reference, so two separate empty arrays would count as
                // different; the second half accepts them by length.
                Assert.True(Equals(expected, read) || (expected is Array e && read is Array r && e.Length == 0 && r.Length == 0),
                    $"{entry.Key} read {read} instead of {expected}");
            }
            Assert.False(log.HasError);
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }
    }

    [Fact]
    public void Every_default_has_the_type_of_its_kind()
    {
        foreach (var entry in SaveKeys.All)
        {
            Type expected = entry.Kind switch
            {
                SaveKind.Int => typeof(int),
                SaveKind.Float => typeof(float),
                SaveKind.String => typeof(string),
                SaveKind.Bool => typeof(bool),
                SaveKind.IntArray => typeof(int[]),
                _ => typeof(string[]),
            };
            var actual = entry.DefaultAt(new ManualWallClock(launch));
            // The null-conditional call makes a null default fail with the key's name in the
            // message instead of throwing.
            Assert.True(actual?.GetType() == expected, $"{entry.Key}: default {actual} is not a {expected.Name}");
        }
    }

    [Fact]
    public void No_key_is_listed_twice()
    {
        var keys = SaveKeys.All.Select(e => e.Key).ToList();
        // Ordinal comparison treats keys that differ only in case as distinct.
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [InlineData("dagger2", "isdagger2Owned")]
    [InlineData("hat3", "ishat3Owned")]
    public void The_owned_key_wraps_the_item_id(string itemId, string key) =>
        Assert.Equal(key, SaveKeys.OwnedKey(itemId));

    [Theory]
    [InlineData("2025-03-14T15:09:26.999", "2025-03-14T15:09:26")]
    [InlineData("2024-02-29T00:00:00", "2024-02-29T00:00:00")]
    [InlineData("0001-01-01T00:00:00", "0001-01-01T00:00:00")]
    [InlineData("9999-12-31T23:59:59", "9999-12-31T23:59:59")]
    public void The_gift_time_round_trips_to_the_second(string moment, string text)
    {
        var time = DateTime.Parse(moment, CultureInfo.InvariantCulture);

        Assert.Equal(text, SaveKeys.FormatTime(time));
        Assert.True(SaveKeys.TryParseTime(text, out var back));
        // Cuts the time down to a whole second, never rounding up: 26.999 seconds leaves a
        // remainder of 9,990,000 ticks, which is taken off to give 26.
        Assert.Equal(time.AddTicks(-(time.Ticks % TimeSpan.TicksPerSecond)), back);
    }

    [Theory]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("de-DE")]
    public void The_gift_time_text_does_not_follow_the_players_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Thai culture uses the Buddhist calendar, where 2025 is 2568, so formatting that
            // followed the current culture would write another year.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("2025-03-14T15:09:26", SaveKeys.FormatTime(launch));
            Assert.True(SaveKeys.TryParseTime("2025-03-14T15:09:26", out var back));
            Assert.Equal(launch, back);
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when an assertion throws.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2025-13-01T00:00:00")]
    [InlineData("2025-03-14 15:09:26")]
    [InlineData("2025-03-14T15:09:26Z")]
    [InlineData("14/03/2025 15:09:26")]
    public void A_stored_time_that_is_not_ours_falls_back(string? text)
    {
        // Near misses are refused as firmly as nonsense: month 13, a space in place of the T and a
        // trailing Z all fail, and ParseTimeOr then returns the fallback it was given.
        Assert.False(SaveKeys.TryParseTime(text, out _));
        Assert.Equal(launch, SaveKeys.ParseTimeOr(text, launch));
    }
}
