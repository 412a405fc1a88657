/*
 * Checks the small language of timed steps that DesktopScript.Parse reads, and the two options
 * that feed it and the presets through DesktopOptions. Steps are separated by semicolons, and each
 * starts with its second, followed by a kind and its arguments. Parse sorts them by time; the
 * caller then takes what is due with TakeDueInput and TakeDueOutput, which remove the steps they
 * hand over from Steps. A bad step makes the whole script null, with an error that quotes it.
 */
using RailFist.Desktop.Hosting;
using Xunit;
using EKey = RailFist.Engine.Input.Key;

namespace RailFist.Desktop.Tests.Hosting;

public class DesktopScriptTests
{
    [Fact]
    public void Steps_are_read_in_time_order_and_split_into_input_and_output()
    {
        var script = DesktopScript.Parse("3 shot /tmp/a.png; 1 key enter; 2 click 0.25 0.5; 0.5 film /tmp/f 0.1 4; 9 exit", out var error);
        Assert.Null(error);
        Assert.Equal(new[] { 0.5, 1, 2, 3, 9 }, script!.Steps.Select(s => s.At));

        var due = new List<DesktopScript.Step>();
        // The film at 0.5 is due as well but is output, so it stays behind for the other call.
        script.TakeDueInput(2.5, due);
        Assert.Equal(new[] { DesktopScript.Kind.Key, DesktopScript.Kind.Click }, due.Select(s => s.Kind));
        Assert.Equal(EKey.Enter, due[0].Key);
        Assert.Equal((0.25f, 0.5f), (due[1].X, due[1].Y));

        // Emptied so that the next check sees only what TakeDueOutput hands over.
        due.Clear();
        // A step due exactly at the given second counts, so the shot at 3 comes along; only the
        // exit at 9 is left.
        script.TakeDueOutput(3, due);
        Assert.Equal(new[] { DesktopScript.Kind.Film, DesktopScript.Kind.Shot }, due.Select(s => s.Kind));
        Assert.Single(script.Steps);
    }

    [Theory]
    [InlineData("1 shot \"/tmp/my shots/a.png\"", DesktopScript.Kind.Shot, "/tmp/my shots/a.png")]
    [InlineData("1 shot '/tmp/a;b.png'", DesktopScript.Kind.Shot, "/tmp/a;b.png")]
    [InlineData("1 film \"/tmp/x y\" 0.1 3", DesktopScript.Kind.Film, "/tmp/x y")]
    [InlineData("1 type 小明", DesktopScript.Kind.Type, "小明")]
    [InlineData("1 type \"Wu Lin\"", DesktopScript.Kind.Type, "Wu Lin")]
    [InlineData("1 type \"say \\\"hi\\\" \\\\ ok\"", DesktopScript.Kind.Type, "say \"hi\" \\ ok")]
    public void A_quoted_word_keeps_its_spaces_and_semicolons(string text, DesktopScript.Kind kind, string word)
    {
        var script = DesktopScript.Parse(text + "; 2 exit", out var error);
        Assert.Null(error);
        var step = script!.Steps[0];
        Assert.Equal((kind, word), (step.Kind, step.Path));
        // The count shows that the semicolon in '/tmp/a;b.png' did not cut the step in two, and
        // that the closing quote ended the word, since the exit after it was still read.
        Assert.Equal(2, script.Steps.Count);
    }

    [Fact]
    public void Typed_text_is_input_and_keeps_its_place_before_a_key_at_the_same_second()
    {
        var script = DesktopScript.Parse("1 click 0.5 0.5; 2 type \"Ma Bao\"; 2 key Enter; 3 shot /tmp/a.png", out var error);
        Assert.Null(error);
        var due = new List<DesktopScript.Step>();
        // Type and key share second 2 and must keep their written order. A sort that may swap
        // equal times could press Enter before the name is typed.
        script!.TakeDueInput(2, due);
        Assert.Equal(new[] { DesktopScript.Kind.Click, DesktopScript.Kind.Type, DesktopScript.Kind.Key }, due.Select(s => s.Kind));
        Assert.Equal("Ma Bao", due[1].Path);
    }

    [Theory]
    [InlineData("key enter")]              // no time
    [InlineData("-1 key enter")]           // negative time
    [InlineData("1 key nosuchkey")]
    [InlineData("1 click 0.5")]            // one coordinate
    [InlineData("1 click 1.5 0.5")]        // off the window
    [InlineData("1 film /tmp/f 0 3")]      // no interval
    [InlineData("4 film /tmp/f 0.1 3")]    // ends before it starts
    [InlineData("1 dance")]
    [InlineData("1 type")]                 // nothing to type
    [InlineData("1 type \"\"")]            // an empty text
    [InlineData("1 type two words")]       // unquoted spaces
    [InlineData("1 shot \"/tmp/a.png")]    // a quote left open
    [InlineData("1 shot /tmp/a b.png")]    // unquoted spaces
    public void Bad_steps_are_refused_with_the_step_named(string text)
    {
        Assert.Null(DesktopScript.Parse(text, out var error));
        // The error must hold the step as written, so that it can be found in a long script.
        Assert.Contains(text.Trim(), error);
    }

    [Fact]
    public void Options_take_the_script_and_presets_and_refuse_a_bad_preset()
    {
        // The script is a single argument, spaces and semicolons included; a preset is written
        // name=kind:value.
        var o = DesktopOptions.Parse(new[] { "--script", "1 key p; 2 exit", "--pref", "tutorialIndex=int:5" }, out var error);
        Assert.Null(error);
        Assert.Equal(2, o!.Script!.Steps.Count);
        Assert.Equal("tutorialIndex", Assert.Single(o.Prefs).Key);

        Assert.Null(DesktopOptions.Parse(new[] { "--pref", "tutorialIndex=number:5" }, out error));
        Assert.Contains("unknown kind", error);
    }

    /// <summary>
    /// The name is matched without regard to case and stored in capitals. Anything outside the
    /// known list is refused, a path such as "../TEST" included.
    /// </summary>
    [Theory]
    [InlineData("test", "TEST")]
    [InlineData("NONE", "NONE")]
    [InlineData("oppo", "OPPO")]
    [InlineData("../TEST", null)]
    [InlineData("NOKIA", null)]
    public void The_ad_channel_option_stores_a_channel_the_build_carries(string name, string? stored)
    {
        var o = DesktopOptions.Parse(new[] { "--ad-channel", name }, out var error);
        if (stored == null)
        {
            Assert.Null(o);
            Assert.StartsWith("--ad-channel takes one of NONE", error);
            return;
        }
        Assert.Null(error);
        // The option has no field of its own here: it ends up as a string preset under adChannel,
        // the same form that --pref produces.
        var preset = Assert.Single(o!.Prefs);
        Assert.Equal(("adChannel", "string", stored), (preset.Key, preset.Kind, preset.Value));
    }
}
