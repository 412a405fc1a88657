/*
 * Checks the statistics list: which counters get a visible row, how the rows look, and what is
 * loaded from and written back to storage. Store builds in-memory prefs, optionally with saved
 * counters, and a MatchHost started on them loads the list. The same prefs object is read again
 * afterwards through TypedPrefs to see what the game stored. Counters 3 to 6 are hidden: they have
 * no row, and their value is held at zero.
 */
using RailFist.Engine.Mathematics;
using RailFist.Engine.Storage;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;
using RailFist.Game.Tests.Menus;

namespace RailFist.Game.Tests.Story;

public class StatsTests
{
    /// <summary>
    /// Without statValues the key is left unset, which is how a test gets a launch with no saved
    /// counters.
    /// </summary>
    static MemoryPrefs Store(int[]? statValues = null)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        if (statValues != null) new TypedPrefs(prefs).SetIntArray(SaveKeys.StatValues, statValues);
        return prefs;
    }

    [Fact]
    public void A_first_launch_shows_nine_rows_in_order_at_zero_with_every_second_row_banded()
    {
        using var game = new MatchHost(Store());
        game.Step();
        var rows = game.Stats.stats.Where(s => s.statContainer != null).ToArray();
        Assert.Equal(new[] { 0, 1, 2, 7, 8, 9, 10, 11, 12 }, rows.Select(s => s.id));
        Assert.Equal(new[] { "最高分", "腰带", "击杀敌人", "死亡", "灵魂收集", "最高灵魂连击", "灵魂消耗", "打开礼物", "获胜的重复项目" },
            rows.Select(s => s.statContainer!.descriptionText!.Value));
        Assert.Equal(new[] { "0p", "无腰带", "0", "0", "0s", "0", "0", "0", "0" }, rows.Select(s => s.statContainer!.valueText!.Value));
        var banded = new Color(1f, 1f, 1f, 15f / 255f);
        foreach (var stat in rows)
        {
            var bg = stat.statContainer!.bg!.Color;
            // The band follows the position among visible rows, not the id: ids 1, 7, 9 and 11
            // stand at positions 1, 3, 5 and 7, because 3 to 6 are skipped.
            bool faint = stat.id is 1 or 7 or 9 or 11;
            Assert.True(faint ? Near(bg, banded) : bg.A == 0f, $"row {stat.id}: {bg}");
            Assert.Same(stat, stat.statContainer.stat);
        }
        // The rows stand one under the other, top first.
        var tops = rows.Select(s => s.statContainer!.GameObject.GetComponent<RailFist.Engine.UI.RectTransform>()!.ScreenRect.Y).ToArray();
        // Screen Y grows upward here, so the top row has the largest value.
        Assert.Equal(tops.OrderByDescending(y => y), tops);
    }

    /// <summary>
    /// Sums the channel differences, so float rounding in 15/255 does not fail the comparison.
    /// </summary>
    static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 1e-4f;

    [Fact]
    public void Hidden_counters_stay_zero_even_when_stored_or_written_and_the_next_store_writes_zero()
    {
        // Indexes 3 to 6 hold 7, 8, 9 and 6, so a load that kept hidden values would show up
        // below.
        var prefs = Store(new[] { 1250, 3, 40, 7, 8, 9, 6, 2, 11, 4, 200, 1, 1 });
        using var game = new MatchHost(prefs);
        game.Step();
        foreach (int hidden in new[] { 3, 4, 5, 6 })
        {
            // Tries a direct write as well as the stored values; neither may stick.
            game.Stats.stats[hidden].UpdateStat(99);
            Assert.Null(game.Stats.stats[hidden].statContainer);
        }
        Assert.Equal(new[] { 1250, 3, 40, 0, 0, 0, 0, 2, 11, 4, 200, 1, 1 }, game.Stats.stats.Select(s => s.value));
        Assert.Equal("1250p", game.Stats.stats[0].statContainer!.valueText!.Value);
        Assert.Equal("深黄腰带", game.Stats.stats[1].statContainer!.valueText!.Value);
        game.Stats.UpdateStats();
        Assert.Equal(new[] { 1250, 3, 40, 0, 0, 0, 0, 2, 11, 4, 200, 1, 1 }, new TypedPrefs(prefs).GetIntArray(SaveKeys.StatValues));
    }

    [Fact]
    public void A_short_stored_list_is_padded_with_zeros_logged_and_stored_whole_at_the_runs_end()
    {
        // Must exist before the host, because the short list is reported while the game loads it.
        using var log = new LogCapture();
        var prefs = Store(new[] { 500, 2, 30 });
        using var game = new MatchHost(prefs);
        game.LoseRun();
        Assert.True(log.Contains("has 3 of 13 entries"));
        var stored = new TypedPrefs(prefs).GetIntArray(SaveKeys.StatValues);
        Assert.Equal(13, stored.Length);
        // The three saved values survive, and the only other change is the lost run's death at
        // index 7.
        Assert.Equal(new[] { 500, 2, 30, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0 }, stored);
        // The death of the run shows on its row at once.
        Assert.Equal("1", game.Stats.stats[StatManager.Deaths].statContainer!.valueText!.Value);
    }
}
