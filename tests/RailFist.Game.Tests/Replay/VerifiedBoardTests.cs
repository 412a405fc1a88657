/*
 * Drives the leaderboard tab against scripted web replies and checks its switch to verified
 * records and back. OpenTab brings a game to the tab, Board finds the single VerifiedBoard in the
 * scene, and the theory presses the toggle twice. The reply decides whether the first row or the
 * status line carries text.
 */
using RailFist.Engine.Storage;
using RailFist.Game.Replay;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;
using RailFist.Game.Tests.Online;

namespace RailFist.Game.Tests.Replay;

/// <summary>The leaderboard tab's switch to the records replays proved: asked for only when turned on, shown marked, and back to the board.</summary>
public sealed class VerifiedBoardTests
{
    static MatchHost OpenTab()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        var game = new MatchHost(prefs);
        game.WaitForTitle();
        game.Menu.Open();
        // A few frames pass after opening the menu and again after choosing the panel, so each
        // change takes effect before the next action.
        game.Step(3);
        game.Menu.ChangePanel(3);
        game.Step(3);
        return game;
    }

    static VerifiedBoard Board(MatchHost game)
    {
        var found = new List<VerifiedBoard>();
        foreach (var root in game.Host.Scene.Roots) root.GetComponentsInChildren(found, includeInactive: true);
        return Assert.Single(found);
    }

    /// <summary>
    /// A null reply must read as a failure, while an empty list and the malformed last reply both
    /// read as no records yet.
    /// </summary>
    [Theory]
    [InlineData("{\"rows\":[{\"id\":\"dev1\",\"name\":\"Honest\",\"score\":3100,\"belt\":2,\"ranking\":1}]}", "第1名　Honest　3,100 分　✓ 已验证", "")]
    [InlineData("{\"rows\":[]}", "", "还没有经回放验证的纪录")]
    [InlineData(null, "", "无法读取已验证的纪录")]
    [InlineData("{\"rows\":\"nonsense\"", "", "还没有经回放验证的纪录")]
    public void The_switch_shows_the_proven_records_in_place_of_the_board_and_back(string? reply, string firstRow, string line)
    {
        using var web = new ScriptedWeb();
        web.Answer("/getVerifiedLeaderboard.php", reply);
        using var game = OpenTab();
        var board = Board(game);
        // Opening the tab must not ask for verified records by itself; the request belongs to the
        // first press.
        Assert.DoesNotContain(web.Paths, p => p.StartsWith("/getVerified", StringComparison.Ordinal));
        Assert.False(board.rows[0].GameObject.ActiveSelf);

        board.toggle!.Press();
        game.Step(2);
        Assert.Contains("/getVerifiedLeaderboard.php?rankingType=score", web.Paths);
        // The row is active even when there is nothing to list; its text is then empty and the
        // status line explains why.
        Assert.True(board.rows[0].GameObject.ActiveInHierarchy);
        Assert.Equal(firstRow, board.rows[0].Value);
        Assert.Equal(line, board.status!.Value);
        Assert.Equal(VerifiedBoard.ShowAll, board.caption!.Value);

        board.toggle.Press();
        game.Step(2);
        Assert.False(board.rows[0].GameObject.ActiveSelf);
        Assert.Equal(VerifiedBoard.ShowVerified, board.caption.Value);
    }
}
