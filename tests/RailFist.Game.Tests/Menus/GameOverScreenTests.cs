/*
 * Drives the game-over screen frame by frame through a MatchHost and checks the timing of its
 * bars, its score texts and its layout. Two tests record the first frame on which a bar reaches
 * its place or a state changes, then compare it with the expected seconds through AboutFrames. The
 * others lose a run, by an enemy placed close by or by LoseRun, and read the labels or the screen
 * rectangles. Layer, BarX and Frames come from the static import of ScreenSteps, so the bars are
 * read from there and not from the local game variable.
 */
using RailFist.Engine.Storage;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Tests.Match;
using static RailFist.Game.Tests.Menus.ScreenSteps;
using State = RailFist.Game.Match.RunFlow.State;

namespace RailFist.Game.Tests.Menus;

public class GameOverScreenTests
{
    const float Out = RailFist.Game.Menus.HudLayer.BarHiddenX;

    /// <summary>A frame count give or take one: the sums of float steps and the eased end may shift it by a frame.</summary>
    static void AboutFrames(float seconds, int frame) => Assert.InRange(frame, Frames(seconds) - 1, Frames(seconds) + 1);

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_bars_arrive_top_first_and_bottom_last_only_the_bottom_one_ends_a_hand_out_and_releases_the_enemies(float timeScale)
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        game.Npcs.PauseAll();
        // The match is put into the reward state by hand, with the enemies paused and the item
        // flag raised, so that the loop can see the exact frame on which all of this is released.
        game.Match.ShowRewardOverGameOver();
        game.Match.EnterReward();
        MatchItems.GotItemOpen = true;
        // Game time may stand still when the screen opens; the bars move on the real clock.
        game.Host.Scene.Clock.TimeScale = timeScale;

        Layer.OpenGameOver();
        // -1 means not seen yet; each variable keeps only the first frame on which its condition
        // held.
        int top = -1, mid = -1, bottom = -1, released = -1;
        for (int frame = 1; frame <= 2 * MatchHost.Fps; frame++)
        {
            game.Step();
            if (top < 0 && BarX(Layer.topBar) == 0f) top = frame;
            if (mid < 0 && BarX(Layer.middleBar) == 0f) mid = frame;
            if (bottom < 0 && BarX(Layer.bottomBar) == 0f) bottom = frame;
            // Checked before the asserts below, so on the releasing frame itself the held state is
            // no longer demanded.
            if (released < 0 && game.Match.CurrentState != State.gotItem) released = frame;
            if (released < 0)
            {
                Assert.True(game.Npcs.paused);
                Assert.True(game.Match.GettingItem);
                Assert.True(MatchItems.GotItemOpen);
            }
        }

        AboutFrames(0.5f, top);
        AboutFrames(0.65f, mid);
        AboutFrames(0.75f, bottom);
        Assert.True(top < mid && mid < bottom);
        AboutFrames(0.75f, released);
        // The release matches the bottom bar's 0.75 s. Being more than one frame after the middle
        // bar rules out that the middle bar, at 0.65 s, caused it.
        Assert.True(released > mid + 1);
        Assert.Equal(State.gameOver, game.Match.CurrentState);
        Assert.False(game.Match.GettingItem);
        Assert.False(MatchItems.GotItemOpen);
        Assert.False(game.Npcs.paused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_the_game_over_screen_it_stays_open_until_the_top_bar_is_out_the_bottom_bar_leaves_first(bool restart)
    {
        using var game = new MatchHost();
        game.LoseRun();
        // One second is enough for the last bar, due at 0.75 s, to arrive before the way out is
        // timed.
        game.Step(MatchHost.Fps);
        Assert.Equal(0f, BarX(Layer.bottomBar));

        // Both ways out must play the same bar movement; they differ only in whether a new game
        // has started at the end.
        if (restart) game.Match.StartGame(); else Layer.CloseGameOver();
        int bottomOut = -1, closed = -1;
        for (int frame = 1; frame <= 2 * MatchHost.Fps; frame++)
        {
            game.Step();
            if (bottomOut < 0 && BarX(Layer.bottomBar) == Out) bottomOut = frame;
            if (closed < 0 && !Layer.isOpenGameOver)
            {
                closed = frame;
                Assert.Equal(Out, BarX(Layer.topBar));
            }
            // On every frame the open flag and the menu object must agree with whether closing has
            // been seen, so neither may flicker or lag behind the other.
            Assert.Equal(closed < 0, Layer.isOpenGameOver);
            Assert.Equal(closed < 0, Layer.gameOverMenu!.ActiveSelf);
        }
        AboutFrames(0.5f, bottomOut);
        AboutFrames(0.75f, closed);
        Assert.Equal(restart, game.Match.GameStarted);
    }

    [Theory]
    [InlineData(300, true, "500")]
    [InlineData(800, false, "800")]
    public void The_middle_bar_shows_the_best_and_marks_a_record_only_when_the_run_beats_it(int storedBest, bool record, string best)
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        // The best score is the first entry of the stat array, and it has to be stored before the
        // host is built on these prefs.
        new TypedPrefs(prefs).SetIntArray(SaveKeys.StatValues, new[] { storedBest });
        using var game = new MatchHost(prefs);
        game.StartEndlessRun();
        game.Endless.point = 500;
        game.ClearField();
        // With the field empty and the fighter left without input, this enemy at 0.3 ends the run
        // while the score still stands at 500.
        game.Place(1, 0.3f);
        game.Until(() => Layer.isOpenGameOver, 6 * MatchHost.Fps, "the game-over screen");

        Assert.Equal("500", Layer.scoreValue!.Value);
        // A stored 300 is beaten by 500, so the best reads 500 and the badge shows; a stored 800
        // stays and the badge is hidden.
        Assert.Equal(best, Layer.bestValue!.Value);
        Assert.Equal(record, Layer.recordBadge!.ActiveSelf);
    }
    /// <summary>
    /// On every window shape, also one resized while the screen shows, the bars and their numbers end
    /// before the photo card and the gift rows begin; on a wide window they keep their full width.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 1024)]
    [InlineData(1280, 1024, 1280, 1024)]
    [InlineData(1024, 768, 1024, 768)]
    [InlineData(1280, 720, 2560, 1080)]
    public void The_game_over_bars_keep_clear_of_the_photo_card_and_the_gift_rows(int width, int height, int resizedWidth, int resizedHeight)
    {
        using var game = new MatchHost();
        game.Host.SetScreenSize(width, height);
        game.LoseRun();
        // Resized after the run is lost, so the layout must follow a change made while the screen
        // is up; equal sizes cover the plain case.
        game.Host.SetScreenSize(resizedWidth, resizedHeight);
        game.Step(2 * MatchHost.Fps);

        var root = Layer.photoShare!.Transform;
        while (root.Parent != null) root = root.Parent;
        var right = new List<RailFist.Engine.Mathematics.Rect> { Layer.photoShare.GetComponent<RailFist.Engine.UI.RectTransform>()!.ScreenRect };
        // A gift row that is not found is skipped, so the limit is the leftmost edge among the
        // photo card and the rows that exist.
        foreach (var row in new[] { "GiftOffer", "ItemOffer" })
            if (root.FindDeep(row) is { } r) right.Add(r.GameObject.GetComponent<RailFist.Engine.UI.RectTransform>()!.ScreenRect);
        float rightEdge = right.Min(r => r.X);
        foreach (var bar in new[] { Layer.topBar!, Layer.middleBar!, Layer.bottomBar! })
        {
            Assert.Equal(0f, BarX(bar));
            var plate = bar.Transform.Find("Plate")!.GameObject.GetComponent<RailFist.Engine.UI.RectTransform>()!.ScreenRect;
            Assert.True(plate.XMax < rightEdge, $"{bar.Name} at {resizedWidth}x{resizedHeight} reaches {plate.XMax}px, the right column starts at {rightEdge}px");
        }
        var value = Layer.scoreValue!.RectTransform.ScreenRect;
        Assert.True(value.XMax < rightEdge, $"the score ends at {value.XMax}px, the right column starts at {rightEdge}px");
        // Whole-number test for 16:9 or wider: 2560 * 9 = 23040 is at least 1080 * 16 = 17280, so
        // the full width is checked, while 1280 * 9 = 11520 is below 1024 * 16 = 16384 and is not.
        if (resizedWidth * 9 >= resizedHeight * 16)
            Assert.Equal(740f, Layer.topBar!.GetComponent<RailFist.Engine.UI.RectTransform>()!.SizeDelta.X);
    }
}
