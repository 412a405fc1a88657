/*
 * Checks how colour tags in a string become plain text plus a list of runs, and how a label uses
 * that result. The parser is tested directly first, with good, unclosed and unreadable tags; the
 * label tests then cover when it parses again, what it allocates and how a run's colour mixes with
 * other alphas. Runs are positions in the plain text, not in the source with its tags.
 */
using RailFist.Engine.UI;

namespace RailFist.Engine.Tests.UI;

public class TextMarkupTests
{
    // Runs written as text, with [#RRGGBBAA] in front of coloured ones, joined by '|'.
    [Theory]
    [InlineData("plain", "plain", false)]
    [InlineData("a<color=#FF0000FF>b</color>c", "a|[#FF0000FF]b|c", false)]
    [InlineData("<color=#FF0000FF>r<color=#00FF00FF>g</color>r</color>", "[#FF0000FF]r|[#00FF00FF]g|[#FF0000FF]r", false)]
    [InlineData("<color=#BCFF00>key</color> word", "[#BCFF00FF]key| word", false)]
    [InlineData("<COLOR=\"#FF000080\">x</Color>", "[#FF000080]x", false)]
    [InlineData("击败<color=#BCFF00FF>三个</color>敌人", "击败|[#BCFF00FF]三个|敌人", false)]
    [InlineData("a<color=#0000FFFF>bc", "a|[#0000FFFF]bc", false)]              // left open: coloured to the end
    [InlineData("a<color=#GG0000FF>b</color>c", "a<color=#GG0000FF>b</color>c", true)] // unreadable: shown as written
    [InlineData("a<color=red>b", "a<color=red>b", true)]
    [InlineData("a</color>b", "a</color>b", true)]
    [InlineData("a<color=#FF0000FF", "a<color=#FF0000FF", true)]
    [InlineData("<b>x</b> 1 < 2", "<b>x</b> 1 < 2", false)]                  // other tags are not ours
    public void Markup_becomes_coloured_runs(string source, string expected, bool warns)
    {
        using var log = new LogCapture();
        var runs = new List<TextRun>();
        // Parse returns the text without its tags and fills the list; "dialog" is the name that
        // its warnings start with.
        string plain = TextMarkup.Parse(source, runs, "dialog");

        var parts = new List<string>();
        // For "a<color=#FF0000FF>b</color>c" the plain text is "abc" and the runs start at 0, 1
        // and 2, each one long.
        foreach (var r in runs) parts.Add((r.HasColor ? "[" + r.Color.ToHex() + "]" : "") + plain.Substring(r.Start, r.Length));
        Assert.Equal(expected, string.Join("|", parts));
        Assert.Equal(warns, log.Contains("dialog:"));
    }

    [Fact]
    public void A_label_parses_again_only_when_its_string_changes()
    {
        using var t = new TestScene();
        var label = t.Object("Label").AddComponent<Label>();
        label.Value = "<color=#BCFF00FF>3</color> kills";
        var plain = label.PlainText;

        // Concat builds a new object at run time, so a check by reference alone would parse again.
        // Getting the same PlainText object back shows that the contents were compared.
        label.Value = string.Concat("<color=#BCFF00FF>3</color>", " kills"); // equal, but another string
        Assert.Same(plain, label.PlainText);

        label.Value = "<color=#BCFF00FF>4</color> kills";
        Assert.Equal("4 kills", label.PlainText);
    }

    [Fact]
    public void A_label_keeps_marked_up_text_in_its_own_buffer_and_switches_cleanly_between_kinds_of_text()
    {
        using var t = new TestScene();
        var label = t.Object("Label").AddComponent<Label>();
        // Each kind of text after each other: marked-up, plain, characters, marked-up again.
        (Action Set, string Plain, int Runs)[] steps =
        [
            (() => label.Value = "<color=#BCFF00FF>蕃</color><color=#BCFF00FF>山</color> ", "蕃山 ", 3),
            (() => label.Value = "plain", "plain", 1),
            (() => label.SetChars("12 p".AsSpan()), "12 p", 1),
            (() => label.Value = "a<color=#FF0000FF>b</color>", "ab", 2),
            (() => label.Value = "a<color=#FF0000FF>b</color>", "ab", 2),
            (() => label.Value = "", "", 0),
        ];
        // Order matters, as each step starts from what the one before left in the label. The first
        // gives 3 runs because neighbours of one colour are not merged and the space after them is
        // a run of its own.
        foreach (var (set, plain, runs) in steps)
        {
            set();
            Assert.Equal(plain, label.PlainChars.ToString());
            Assert.Equal(plain, label.PlainText);
            Assert.Equal(runs, label.Runs.Length);
        }

        // Printing a marked-up line a piece at a time, with room made ahead, makes no strings.
        string[] printed = ["<color=#BCFF00FF>卡</color>", "<color=#BCFF00FF>卡</color><color=#BCFF00FF>曼</color>", "<color=#BCFF00FF>卡</color><color=#BCFF00FF>曼</color> "];
        label.Value = "<color=#FF0000FF>x</color>";
        label.Reserve(printed[^1].Length + 100, 4, 4);
        // Making room must not disturb the text already shown.
        Assert.Equal("x", label.PlainChars.ToString());
        TextMarkup.Reserve(printed[^1].Length);
        // The longest line is set once before counting, so one-time work is done by then. The loop
        // then goes from short to long, as printing does.
        label.Value = printed[^1];
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in printed) label.Value = p;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("卡曼 ", label.PlainChars.ToString());
    }

    [Fact]
    public void Run_colours_take_the_label_alpha_and_the_group_alpha()
    {
        using var t = new TestScene();
        var canvas = t.Canvas("UI");
        canvas.GameObject.AddComponent<PanelGroup>().Alpha = 0.5f;
        var label = RectTransform.Create("Label", canvas.Transform).GameObject.AddComponent<Label>();
        label.Value = "a<color=#FF000080>b</color>";
        label.Color = new(1f, 1f, 1f, 0.5f);

        var plainRun = label.RunColor(label.Runs[0]);
        var markedRun = label.RunColor(label.Runs[1]);

        Assert.Equal(0.25f, plainRun.A, 3);
        // Label 0.5 times group 0.5 gives 0.25 for plain text; the tag's own alpha 0x80 is
        // 128/255, which brings the marked run to about 0.125.
        Assert.Equal(128 / 255f * 0.25f, markedRun.A, 3);
        // The label is white, so a green of 0 shows that the tag's colour replaces the label's and
        // only the alphas are multiplied.
        Assert.Equal((1f, 0f), (markedRun.R, markedRun.G));
    }
}
