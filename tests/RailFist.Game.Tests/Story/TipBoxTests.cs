/*
 * Checks the life of the tip box: it opens transparent, fades in, prints its text, and closes by
 * call or by timer. Each test starts a MatchHost, waits for the title and then steps frames one
 * batch at a time, reading alpha, text and visibility in between. Several tests stop the game
 * clock to show that the box runs on real time.
 */
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Story;

public class TipBoxTests
{
    /// <summary>
    /// Looked up on each use, so it follows the services of the running host. A MatchHost must
    /// exist before it is read.
    /// </summary>
    static TipManager Tip => GameServices.Active.Tips!;

    static bool Shown => Tip.canvas!.GameObject.ActiveSelf;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_tip_box_fades_in_and_prints_its_text_even_with_the_fight_frozen(float timeScale)
    {
        const string text = "#点击 #左 干掉他。";
        using var game = new MatchHost();
        game.WaitForTitle();
        game.Host.Scene.Clock.TimeScale = timeScale;
        Tip.Open(text, false, 0f);
        Assert.True(Shown);
        Assert.Equal(0f, Tip.canvas!.Alpha);
        Assert.Equal("", SpeechBubbleTests.Visible(Tip.textBox!));

        // Six frames are about half the fade. No character may print before the box is fully
        // visible.
        game.Step(6);
        Assert.InRange(Tip.canvas.Alpha, 0.3f, 0.7f);
        Assert.Equal("", SpeechBubbleTests.Visible(Tip.textBox!));

        game.Step(MatchHost.Fps);
        Assert.Equal(1f, Tip.canvas.Alpha);
        Assert.Equal(Tip.targetString.Count, Tip.charCount);
        Assert.Equal(DialogText.Printed(text, TipManager.wrapLength), Tip.textBox!.Value);
        // The # marks are gone from the plain text, and a space follows the last word.
        Assert.Equal("点击 左 干掉他。 ", Tip.textBox.PlainText);
        Assert.True(Tip.container!.SizeDelta.X > TipManager.minContainerSize);
        Assert.True(Tip.isOpen);
    }

    [Fact]
    public void Opening_an_open_box_keeps_the_first_text()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        Tip.Open("第一", false, 0f);
        game.Step(5);
        // Opening while open is ignored, not queued: a second later the first text still stands.
        Tip.Open("第二", false, 0f);
        game.Step(MatchHost.Fps);
        Assert.Equal("第一 ", Tip.textBox!.PlainText);
    }

    /// <summary>
    /// A fast close hides the box on the next frame. Otherwise it is still shown after 12 frames
    /// and hidden on the 13th.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 13)]
    public void Closing_hides_the_box_at_once_or_after_its_fade(bool fastClose, int framesToHide)
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        Tip.Open("提示", false, 0f);
        game.Step(MatchHost.Fps);
        Tip.Close(fastClose);
        // The box counts as closed at once, even while its fade is still visible.
        Assert.False(Tip.isOpen);
        game.Step(framesToHide - 1);
        if (framesToHide > 1) Assert.True(Shown);
        game.Step();
        Assert.False(Shown);

        // A closed box opens again from nothing.
        Tip.Open("再来", false, 0f);
        Assert.True(Shown);
        Assert.Equal(0f, Tip.canvas!.Alpha);
    }

    [Fact]
    public void A_timed_box_closes_itself_after_its_duration_on_the_real_clock()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        game.Host.Scene.Clock.TimeScale = 0f;
        Tip.Open("很快就消失的提示", true, 0.5f);
        // Half a second is 30 frames: open after 29, closed by 31. The 14 frames after that cover
        // the 13-frame fade.
        game.Step(29);
        Assert.True(Tip.isOpen);
        game.Step(2);
        Assert.False(Tip.isOpen);
        game.Step(14);
        Assert.False(Shown);
    }

    [Fact]
    public void On_the_title_screen_the_tip_box_stands_clear_of_the_logo_and_returns_to_the_middle_for_a_run()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        Tip.Open("Rikamo 已成为 Vantor！", true, 5f);
        game.Step(2);
        var plate = Tip.container!;
        var logo = game.Game.Screens!.logoParent!.Transform.FindDeep("Plate")!.GameObject.GetComponent<RailFist.Engine.UI.RectTransform>()!.ScreenRect;
        Assert.True(plate.ScreenRect.X > logo.XMax, $"the box {plate.ScreenRect} stands right of the logo {logo}");
        game.StartEndlessRun();
        // Gives the box two frames to move after the run has started.
        game.Step(2);
        Assert.Equal(TipPlacement.RunX, plate.AnchorMin.X);
        Assert.Equal(game.Host.ScreenWidth / 2f, plate.ScreenRect.Center.X, 1);
    }
}
