using RailFist.Engine.UI;

namespace RailFist.Engine.Tests.UI;

public class LabelCharsTests
{
    // Each step sets the label: "c:" through SetChars (from a reused buffer), "v:" through Value.
    // At 20 px with the headless measurer a Latin letter is 11 px, a space 6 px, a Han character 20 px;
    // the label is 80 px wide.
    [Theory]
    [InlineData("c:hello world", "hello world", "hello|world")]
    [InlineData("c:1234 p|c:5 p", "5 p", "5 p")]                                       // shorter after longer
    [InlineData("c:a<color=#FF0000FF>b", "a<color=#FF0000FF>b", "a<color|=#FF000|0FF>b")] // shown as written
    [InlineData("c:12 s|v:a<color=#FF0000FF>b</color>", "ab", "ab")]                  // a string takes over again
    [InlineData("v:12 s|c:12 s", "12 s", "12 s")]
    [InlineData("c:88 (3) 灵魂", "88 (3) 灵魂", "88 (3)|灵魂")]
    [InlineData("c:", "", "")]
    public void A_label_shows_the_characters_it_was_given(string steps, string plain, string lines)
    {
        using var t = new TestScene();
        var canvas = t.Canvas("UI");
        var label = TestScene.Place("Label", canvas.Transform, 0, 0, 80f, 400f).GameObject.AddComponent<Label>();
        label.FontSize = 20f;
        Span<char> buffer = stackalloc char[64];
        foreach (var step in steps.Split('|'))
        {
            string text = step[2..];
            if (step.StartsWith("v:", StringComparison.Ordinal)) { label.Value = text; continue; }
            text.CopyTo(buffer);
            label.SetChars(buffer[..text.Length]);
            buffer.Fill('#'); // the label keeps its own copy
        }

        var parts = new List<string>();
        foreach (var line in label.Lines) parts.Add(label.PlainChars.Slice(line.Start, line.Length).ToString());
        Assert.Equal(lines, string.Join("|", parts));
        Assert.Equal(plain, label.PlainText);
        int covered = 0;
        foreach (var run in label.Runs) covered += run.Length;
        Assert.Equal(plain.Length, covered);
    }

    [Fact]
    public void The_same_characters_again_change_nothing()
    {
        using var t = new TestScene();
        var label = t.Object("Label").AddComponent<Label>();
        label.SetChars("407 p");
        string shown = label.PlainText;

        label.SetChars(string.Concat("40", "7 p"));
        Assert.Same(shown, label.PlainText);
        Assert.Same(shown, label.Value);

        label.SetChars("408 p");
        Assert.Equal("408 p", label.Value);
    }
}
