using System.Numerics;
using RailFist.Game.Online;
using RailFist.Game.Tests.Match;
using RailFist.Game.Tests.Online;

namespace RailFist.Game.Tests.Menus;

/// <summary>The leaderboard list under a mouse or finger: dragged, it follows the press; flung, it glides on and slows to a stop.</summary>
public sealed class LeaderboardDragTests
{
    const int Fps = MatchHost.Fps;
    static LeaderboardsManager Board => GameServices.Active.Leaderboard!;

    static string Page(int first, int last, int asked)
    {
        var rows = new List<string>();
        for (int r = first; r <= last; r++)
            rows.Add($"{{\"id\":\"dev{r}\",\"name\":\"Name{r}\",\"beltLevel\":1,\"coinCombo\":1,\"score\":{100000 - r},\"ranking\":{r}}}");
        return $"{{\"nameSet\":true,\"playerData\":[{string.Join(",", rows)}],\"generalData\":{{\"nameSet\":true,\"midPos\":{asked - first}}}}}";
    }

    static MatchHost OpenTab()
    {
        var game = new MatchHost();
        game.WaitForTitle();
        game.Menu.Open();
        game.Step(3);
        game.Menu.ChangePanel(3);
        game.Step(Fps);
        return game;
    }

    /// <summary>Holds a press at <paramref name="from"/> and moves it by <paramref name="step"/> a frame for some frames, then lets go.</summary>
    static void Drag(MatchHost game, Vector2 from, Vector2 step, int frames)
    {
        game.Host.Hold(from);
        game.Step();
        for (int i = 1; i <= frames; i++)
        {
            game.Host.Hold(from + step * i);
            game.Step();
        }
        game.Host.Hold(null);
    }

    [Theory]
    // From the middle of the list, up and down; a press that hardly moves is a tap; a press from beside the list drags nothing.
    [InlineData(0.5f, 30f, 8, 240f)]
    [InlineData(0.5f, -30f, 8, -240f)]
    [InlineData(0.5f, 1f, 6, 0f)]
    [InlineData(-0.2f, 30f, 8, 0f)]
    public void A_press_dragged_over_the_list_moves_it_with_the_press(float across, float perFrame, int frames, float expected)
    {
        using var web = new ScriptedWeb();
        web.Answer("/getLeaderboardData.php", Page(101, 201, 151));
        using var game = OpenTab();
        Assert.True(Board.rankContainers.Count > 50, "the page is shown");
        // Into the page, with rows above and below.
        Board.ScrollRows(20);
        game.Step(Fps);
        float start = Board.scroll;
        var list = Board.viewport!.ScreenRect;
        var from = new Vector2(list.X + list.Width * across, list.Y + list.Height * 0.5f);
        Drag(game, from, new Vector2(0f, perFrame), frames);
        Assert.Equal(start + expected, Board.scroll, 1);
    }

    [Fact]
    public void A_fling_glides_on_after_the_release_slows_down_and_stops_and_a_press_catches_it()
    {
        using var web = new ScriptedWeb();
        web.Answer("/getLeaderboardData.php", Page(101, 201, 151));
        using var game = OpenTab();
        var list = Board.viewport!.ScreenRect;
        var centre = new Vector2(list.X + list.Width * 0.5f, list.Y + list.Height * 0.5f);
        Drag(game, centre, new Vector2(0f, 25f), 6);
        float released = Board.scroll;
        game.Step(6);
        float glided = Board.scroll - released;
        Assert.True(glided > 25f, $"the list glides on after the release ({glided})");
        game.Step(6);
        Assert.True(Board.scroll - released - glided < glided, "and slows down");
        game.Step(3 * Fps);
        float rest = Board.scroll;
        game.Step(10);
        Assert.Equal(rest, Board.scroll);

        // A second fling, caught by a press that holds still.
        Drag(game, centre, new Vector2(0f, -25f), 6);
        game.Step(2);
        Assert.NotEqual(rest, Board.scroll);
        game.Host.Hold(centre);
        game.Step();
        float caught = Board.scroll;
        game.Step(10);
        Assert.Equal(caught, Board.scroll);
        game.Host.Hold(null);
        game.Step();
        Assert.Equal(caught, Board.scroll);
    }

    [Fact]
    public void A_fling_stops_at_the_end_of_the_list()
    {
        using var web = new ScriptedWeb();
        web.Answer("/getLeaderboardData.php", Page(101, 130, 110));
        using var game = OpenTab();
        var list = Board.viewport!.ScreenRect;
        var centre = new Vector2(list.X + list.Width * 0.5f, list.Y + list.Height * 0.5f);
        for (int i = 0; i < 4; i++)
        {
            Drag(game, centre, new Vector2(0f, 120f), 4);
            game.Step(Fps);
        }
        Assert.Equal(Board.ClampScroll(float.MaxValue), Board.scroll, 1);
    }
}
