/*
 * Checks which game-over tip comes next and what index is kept for the following launch. Stored
 * seeds a MemoryPrefs, a MatchHost is built on it, and Tips reaches the manager through the active
 * services, so read it while a host is alive.
 */
using RailFist.Engine.Core;
using RailFist.Engine.Storage;
using RailFist.Game.Save;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;
using static RailFist.Game.Tests.Menus.ScreenSteps;

namespace RailFist.Game.Tests.Story;

public class GameOverTipTests
{
    static GameOverTipManager Tips => GameServices.Active.GameOverTips!;

    static MemoryPrefs Stored(int? lastTip)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        if (lastTip is int i) prefs.SetInt(SaveKeys.LastTipIndex, i);
        return prefs;
    }

    /// <summary>
    /// With nine tips the valid indexes are 0 to 8: a stored 8 gives the last tip and then wraps to
    /// 0, while 9, 40 and -3 start from 0.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1)]
    [InlineData(4, 4, 5)]
    [InlineData(8, 8, 0)]
    [InlineData(9, 0, 1)]
    [InlineData(40, 0, 1)]
    [InlineData(-3, 0, 1)]
    public void The_tips_follow_the_stored_index_and_start_again_from_the_first_past_the_last(int? stored, int first, int second)
    {
        using var log = new LogCapture();
        using var game = new MatchHost(Stored(stored));
        game.Step();
        Assert.Equal(9, Tips.tips.Length);
        Assert.Equal(Tips.tips[first], Tips.GetNextTip());
        Assert.Equal(Tips.tips[second], Tips.GetNextTip());
        // A comparison with null is false, so the row without a stored index expects no log line.
        Assert.Equal(stored < 0, log.Contains("negative"));
    }

    [Fact]
    public void A_game_over_shows_the_next_tip_and_stores_its_place_the_next_launch_goes_on_from_there()
    {
        var prefs = Stored(8);
        string[] tips;
        using (var game = new MatchHost(prefs))
        {
            tips = Tips.tips;
            game.LoseRun();
            Assert.Equal(tips[8], Layer.tipText!.Value);
            // The index is stored unwrapped as 9; the second host, on the same prefs, takes it as
            // 0 and then stores 1.
            Assert.Equal(9, prefs.GetInt(SaveKeys.LastTipIndex, -1));
        }
        Scene last;
        using (var game = new MatchHost(prefs))
        {
            last = game.Host.Scene;
            game.LoseRun();
            Assert.Equal(tips[0], Layer.tipText!.Value);
            Assert.Equal(1, prefs.GetInt(SaveKeys.LastTipIndex, -1));
        }
        Assert.Null(last.Services);
    }
}
