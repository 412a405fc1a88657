/*
 * Checks how spoken lines and tips are split into pieces, printed letter by letter and laid out on
 * the screen. DialogText.Prepare turns a text into a list with one entry per printed character,
 * space or line break, and the wrapping tests examine that list directly. The other tests open the
 * dialog or the tip box through an ExamHost and step frames, comparing charCount with the length
 * of targetString to see how far the printing has come.
 */
using RailFist.Engine.Cameras;
using RailFist.Game.Story;
using RailFist.Game.Tests.Match;

namespace RailFist.Game.Tests.Story;

public class SpeechBubbleTests
{
    /// <summary>
    /// In the first text no space occurs, so the single word exceeds 30 and the break lands before
    /// it, at index 0. In the second, 20 characters and their space fill indices 0 to 20; the next
    /// word of 12 would pass 30, so the break is piece 21.
    /// </summary>
    [Theory]
    // A word longer than the wrap length is never broken: the break comes before it, between words.
    [InlineData("你看，在他们生命的最后时刻，人们向你展示了他们真实的一面。你看，在他们生命的最后时刻", 30, 0)]
    [InlineData("一二三四五六七八九十一二三四五六七八九十 一二三四五六七八九十一二", 30, 21)]
    public void LongText_WrapsOnlyBetweenWords(string text, int wrap, int breakAt)
    {
        var pieces = new List<string>();
        DialogText.Prepare(text, wrap, pieces);
        Assert.Equal(breakAt, pieces.IndexOf("\n"));
        Assert.Equal(-1, pieces.IndexOf("\n", breakAt + 1));
        // Every word is followed by a space piece, the last one included, and the one break adds a
        // final piece. The second text gives 32 + 2 + 1 = 35.
        Assert.Equal(text.Replace(" ", "").Length + text.Split(' ').Length + 1, pieces.Count);
    }

    [Fact]
    public void A_line_break_inside_a_word_resets_the_line_and_marked_words_are_highlighted()
    {
        var pieces = new List<string>();
        DialogText.Prepare("他冲到了你身后！\n #点击 #左 干掉他。", TipManager.wrapLength, pieces);
        // Eight characters fill indices 0 to 7, so the break written in the text is piece 8. The
        // hash sign is dropped, and each marked character carries its own pair of tags, which
        // keeps the markup balanced when printing stops inside a word.
        Assert.Equal("\n", pieces[8]);
        Assert.Equal(" ", pieces[9]);
        Assert.Equal(DialogText.HighlightOpen + "点" + DialogText.HighlightClose, pieces[10]);
        Assert.Equal(DialogText.HighlightOpen + "击" + DialogText.HighlightClose, pieces[11]);
        Assert.Equal(DialogText.HighlightOpen + "左" + DialogText.HighlightClose, pieces[13]);
        Assert.Equal("干", pieces[15]);
    }

    /// <summary>
    /// The second call comes while the first line is still open and is ignored. The trailing space
    /// in the result is the one Prepare adds after each word.
    /// </summary>
    [Fact]
    public void Opening_an_open_bubble_keeps_the_first_line()
    {
        using var exam = new ExamHost(0, beltExam: false);
        exam.Game.WaitForTitle();
        exam.Dialog.Open("开始吧", false, 0f);
        exam.Step(3);
        exam.Dialog.Open("不要悲伤。", false, 0f);
        exam.Step(MatchHost.Fps);
        Assert.Equal("开始吧 ", exam.Dialog.textBox!.PlainText);
    }

    /// <summary>
    /// With the time scale at 0 the bubble neither prints nor fades in, while the tip box finishes
    /// its text in both rows.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void The_bubble_prints_on_the_game_clock_unlike_the_tip_box(float timeScale, bool prints)
    {
        using var exam = new ExamHost(0, beltExam: false);
        exam.Game.WaitForTitle();
        exam.Game.Host.Scene.Clock.TimeScale = timeScale;
        exam.Dialog.Open("开始吧", false, 0f);
        exam.Services.Tips!.Open("#蕃山", false, 0f);
        exam.Step(MatchHost.Fps);
        Assert.Equal(prints, exam.Dialog.charCount > 0);
        Assert.Equal(prints ? 1f : 0f, exam.Dialog.canvas!.Alpha);
        Assert.Equal(exam.Services.Tips!.targetString.Count, exam.Services.Tips!.charCount);
    }

    /// <summary>
    /// Puts the speaker near either side and in the middle. The plate has to shift to stay on the
    /// screen, while the tail keeps pointing at the head.
    /// </summary>
    [Theory]
    [InlineData(7.5f)]
    [InlineData(-7.5f)]
    [InlineData(0f)]
    public void A_long_line_stays_on_the_screen_with_its_tail_over_the_speaker(float speakerOffset)
    {
        using var exam = ExamHost.QuietRun();
        var speaker = exam.Game.Place(1, 9f);
        // A moving speaker would leave the position set below during the three seconds of
        // printing.
        speaker.speed = 0f;
        speaker.Transform.Position = new System.Numerics.Vector3(exam.Game.Host.Scene.MainCamera!.Transform.Position.X + speakerOffset, 0f, speaker.Transform.Position.Z);
        new SpeechStep("你看，在他们生命的最后时刻，人们向你展示了他们真实的一面。", speaker.head, 1f, false).Start();
        exam.Step(3 * MatchHost.Fps);
        var plate = exam.Dialog.container!.ScreenRect;
        var tail = exam.Dialog.canvas!.Transform.FindDeep("Tail")!.GameObject.GetComponent<RailFist.Engine.UI.RectTransform>()!.ScreenRect;
        float head = exam.Game.Host.Scene.MainCamera!.WorldToScreenPoint(speaker.head!.Transform.Position).X;
        // Guards the test itself: a short plate would fit beside the speaker without being
        // shifted.
        Assert.True(plate.Width > exam.Game.Host.ScreenWidth / 2f, "the line is long");
        Assert.InRange(plate.X, 0f, exam.Game.Host.ScreenWidth - plate.Width);
        Assert.Equal(head, tail.Center.X, 0);
    }

    [Fact]
    public void A_touch_while_printing_hurries_the_rest_of_the_line()
    {
        using var exam = new ExamHost(0, beltExam: false);
        exam.Game.WaitForTitle();
        const string line = "你想知道我为什么用匕首吗?";
        exam.Dialog.Open(line, false, 0f);
        exam.Step(15);
        Assert.Equal(DialogManager.letterDelay, exam.Dialog.delay);
        exam.Game.Tap(1);
        Assert.Equal(DialogManager.hurriedDelay, exam.Dialog.delay);
        // Hurried printing shows a letter a frame, so the line's length plus two frames is enough
        // from any point in it.
        exam.Step(line.Length + 2);
        Assert.Equal(exam.Dialog.targetString.Count, exam.Dialog.charCount);
    }

    /// <summary>
    /// The box takes its final size and line layout before any letter shows, because the unprinted
    /// rest is present but drawn clear. Printing then only reveals characters, so nothing moves.
    /// </summary>
    [Theory]
    [InlineData("dialog", "你看，在他们生命的最后时刻，人们向你展示了他们真实的一面。 #白梅 说")]
    [InlineData("tip", "#白梅 大师")]
    public void A_box_is_sized_for_its_whole_text_from_the_first_frame_and_prints_each_character_in_place(string box, string text)
    {
        using var exam = new ExamHost(0, beltExam: false);
        exam.Game.WaitForTitle();
        TypingBox typing = box == "dialog" ? exam.Dialog : exam.Services.Tips!;
        var label = typing.textBox!;
        typing.Open(text, false, 0f);
        exam.Step();
        var size = typing.container!.SizeDelta;
        var first = LineStarts(label);
        Assert.Equal("", Visible(label));
        Assert.True(size.X > TypingBox.minContainerSize, $"the {box} is sized for its text at once: {size}");

        var seen = new List<string>();
        // Ends when the text is complete; the ten seconds only stop a box that never finishes.
        for (int frame = 0; frame < 10 * MatchHost.Fps && typing.charCount < typing.targetString.Count; frame++)
        {
            exam.Step();
            Assert.Equal(size, typing.container.SizeDelta);
            Assert.Equal(first, LineStarts(label));
            string shown = Visible(label);
            if (seen.Count == 0 || seen[^1] != shown) seen.Add(shown);
        }
        // The two boxes wrap at their own lengths, so the expected text must be built with the
        // matching one. At the end no clearing markup may remain in the label.
        string whole = DialogText.Printed(text, box == "dialog" ? DialogManager.wrapLength : TipManager.wrapLength);
        Assert.Equal(whole, label.Value);
        Assert.Equal(label.PlainText, seen[^1]);
        // Each state shows the characters printed so far, from the first one.
        for (int i = 1; i < seen.Count; i++) Assert.StartsWith(seen[i - 1], seen[i]);
    }

    /// <summary>Where each laid-out line begins (its first character and its left edge).</summary>
    static string LineStarts(RailFist.Engine.UI.Label label)
    {
        var parts = new List<string>();
        // The fixed culture and two decimals keep the strings comparable on any machine.
        foreach (var line in label.Lines) parts.Add(line.Start + "@" + line.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        return string.Join(" ", parts);
    }

    /// <summary>The label's characters that draw with some colour: markup that clears them hides them.</summary>
    public static string Visible(RailFist.Engine.UI.Label label)
    {
        var plain = label.PlainText;
        var sb = new System.Text.StringBuilder();
        foreach (var run in label.Runs)
            if (!run.HasColor || run.Color.A > 0f) sb.Append(plain, run.Start, run.Length);
        return sb.ToString();
    }
}
