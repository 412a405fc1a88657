/*
 * Checks how a label splits its text into lines and where it puts them. Each test builds a label
 * of known size through the Label helper, sets text and options, and reads Lines with no frame in
 * between, so reading must bring the layout up to date. Widths come from the scene's text
 * measurer, which one test swaps for a fixed-width one.
 */
using System.Numerics;
using RailFist.Engine.UI;

namespace RailFist.Engine.Tests.UI;

public class TextLayoutTests
{
    // At 20 px with the headless measurer: Latin 11 px, space 6 px, Han 20 px a character.
    [Theory]
    [InlineData("hello world", 70f, true, "hello|world")]
    [InlineData("hello world", 70f, false, "hello world")]
    [InlineData("hello   world again", 120f, true, "hello|world again")]
    [InlineData("一二三四五", 50f, true, "一二|三四|五")]
    [InlineData("一二。三四", 40f, true, "一|二。|三四")]     // no line starts with a full stop
    [InlineData("一「二三", 40f, true, "一|「二|三")]        // nor ends with an opening bracket
    [InlineData("abcdefghij", 50f, true, "abcd|efgh|ij")]     // a word too long for any line is cut
    [InlineData("ab\ncd", 500f, true, "ab|cd")]
    [InlineData("win 三个 now", 90f, true, "win 三个|now")]
    public void Lines_break_where_the_language_allows(string text, float width, bool wrap, string expected)
    {
        using var t = new TestScene();
        var label = Label(t, width, 400f);
        label.FontSize = 20f;
        label.Wrap = wrap;
        label.Value = text;

        var parts = new List<string>();
        // Start and Length index the plain text. At a width of 70, "hello" takes 55 and adding "
        // world" would make 116, so the line breaks and the space there belongs to neither line.
        foreach (var line in label.Lines) parts.Add(label.PlainText.Substring(line.Start, line.Length));
        Assert.Equal(expected, string.Join("|", parts));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 76f)]
    [InlineData(TextAnchor.MiddleCenter, 89f, 38f)]
    [InlineData(TextAnchor.LowerRight, 178f, 0f)]
    public void Alignment_places_the_line_in_the_rect(TextAnchor alignment, float x, float y)
    {
        using var t = new TestScene();
        var label = Label(t, 200f, 100f);
        label.FontSize = 20f; // "ab" is 22 px wide, a line 24 px high
        label.Alignment = alignment;
        label.Value = "ab";

        var line = label.Lines[0];
        // Y is the line's bottom edge measured upwards, so the upper line is at 100 - 24 = 76 and
        // the lower at 0. Centred, x is (200 - 22) / 2 = 89 and y is (100 - 24) / 2 = 38.
        Assert.Equal((x, y), (line.X, line.Y));
    }

    [Fact]
    public void A_narrower_rect_wraps_the_label_again()
    {
        using var t = new TestScene();
        var label = Label(t, 400f, 200f);
        label.FontSize = 20f;
        label.Value = "one two three";
        Assert.Equal(1, label.Lines.Length);

        // The whole text needs 133 px and fitted in 400. At 60 even "one two", 72 px, is too wide,
        // so each word gets its own line.
        label.RectTransform.SizeDelta = new Vector2(60f, 200f);
        Assert.Equal(3, label.Lines.Length);
    }

    [Fact]
    public void A_host_measurer_replaces_the_approximation()
    {
        using var t = new TestScene();
        var label = Label(t, 200f, 100f);
        label.Value = "abc def";
        Assert.Equal(1, label.Lines.Length);

        // The text is already laid out, so the swap itself must cause a new layout. Seven
        // characters at 30 px make 210, over the width of 200, and the line breaks at the space.
        t.Scene.Ui.TextMeasurer = new WideMeasurer();
        Assert.Equal(2, label.Lines.Length);
    }

    sealed class WideMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, TextFont font, bool bold) => text.Length * 30f;
        public float LineHeight(float fontSize, TextFont font) => fontSize;
    }

    static Label Label(TestScene t, float width, float height)
    {
        var canvas = t.Canvas("UI");
        var rt = TestScene.Place("Label", canvas.Transform, 0, 0, width, height);
        return rt.GameObject.AddComponent<Label>();
    }
}
