/*
 * Tests which font faces are chosen for text, display and Chinese, Japanese and Korean characters,
 * without touching the machine's real fonts. Each test fills the fields that describe a machine,
 * then calls Discover, which wraps them in delegates, runs a new FontDiscovery and returns its
 * FontSet. The fields must be set before that call, and a test may change them and call again. The
 * log and the list of commands collect over all calls in one test, so they also show what
 * discovery reported and what it did not need to run.
 */
using RailFist.Desktop.Text;
using RailFist.Engine.Logging;

namespace RailFist.Desktop.Tests.Text;

/// <summary>Discovery with a made-up machine: its environment, its fontconfig answers and its files.</summary>
public sealed class FontDiscoveryTests : IDisposable
{
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string DejaVuBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    const string Noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    const string NotoBold = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";
    const string Droid = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    /// <summary>
    /// The languages the Noto faces claim, in the last field of a fontconfig answer.
    /// </summary>
    const string Cjk = "ja|ko|zh-cn|zh-tw";

    readonly Dictionary<string, string> environment = new();
    readonly Dictionary<string, string> matches = new();
    readonly HashSet<string> files = new();
    readonly List<string> commands = new();
    /// <summary>
    /// What fc-list answers; empty unless a test sets it.
    /// </summary>
    string listing = "";
    string? shipped;
    RailFist.Engine.Platform.HostSystem system = RailFist.Engine.Platform.HostSystem.Linux;
    readonly MemoryLogSink log = new();
    /// <summary>
    /// A path only: no file is there until a test writes one, so most tests also cover missing
    /// settings.
    /// </summary>
    readonly string settings = Path.Combine(Path.GetTempPath(), $"railfist-fonts-{Guid.NewGuid():N}.json");

    /// <summary>
    /// Log is shared by the whole process, so the sink added here has to be taken off again in
    /// Dispose or it would go on collecting lines from later tests.
    /// </summary>
    public FontDiscoveryTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        // File.Delete does nothing when the file does not exist, so tests without settings need no
        // check.
        File.Delete(settings);
    }

    /// <summary>A Debian machine with fonts-dejavu-core and fonts-noto-cjk, where fc-match picks as it does here.</summary>
    void DebianWithNoto()
    {
        files.UnionWith(new[] { DejaVu, DejaVuBold, Noto, NotoBold });
        // The key is the pattern given to fc-match; the answer is file, face index, family and
        // languages, parted by colons.
        matches["sans:lang=en"] = $"{DejaVu}:0:DejaVu Sans:en|fr";
        matches["sans:lang=zh-cn"] = $"{Noto}:2:Noto Sans CJK SC:{Cjk}";
        matches["sans:bold:lang=zh-cn"] = $"{NotoBold}:2:Noto Sans CJK SC:{Cjk}";
        matches["sans:bold"] = $"{DejaVuBold}:0:DejaVu Sans:en|fr";
        // The same collection appears once per face: index 0 is the Japanese one and index 2 the
        // Simplified Chinese one, which lets discovery look up the right index.
        listing = string.Join("\n", $"{Noto}:0:Noto Sans CJK JP:{Cjk}", $"{Noto}:2:Noto Sans CJK SC:{Cjk}", $"{NotoBold}:0:Noto Sans CJK JP:{Cjk}", $"{NotoBold}:2:Noto Sans CJK SC:{Cjk}");
    }

    FontSet Discover() => new FontDiscovery(
        name => environment.GetValueOrDefault(name),
        command =>
        {
            // Recorded before any answer is given, so an empty list proves that fontconfig was not
            // asked at all, not merely that it had no answer.
            commands.Add(string.Join(" ", command));
            if (command[0] == "fc-list") return listing;
            // The pattern is the last argument. One that is not in matches gives null, which is
            // also how a machine without fontconfig is played.
            return command[0] == "fc-match" && matches.TryGetValue(command[^1], out var line) ? line + "\n" : null;
        },
        files.Contains, shipped, system).Discover(settings);

    [Fact]
    public void Takes_fontconfigs_choices_with_the_bold_cjk_face_for_display()
    {
        DebianWithNoto();
        var fonts = Discover();
        // The order is text, display, CJK: the bold Noto face serves display and the regular one
        // CJK.
        Assert.Equal(new FontSet(new FontFace(DejaVu, 0), new FontFace(NotoBold, 2), new FontFace(Noto, 2)), fonts);
        // Each chain starts with its own role's face and goes to the CJK face next, so Chinese
        // text falls to the regular face before the bold one.
        Assert.Equal(new[] { new FontFace(DejaVu, 0), new FontFace(Noto, 2), new FontFace(NotoBold, 2) }, fonts.TextChain);
        Assert.Equal(new[] { new FontFace(NotoBold, 2), new FontFace(Noto, 2), new FontFace(DejaVu, 0) }, fonts.DisplayChain);
        Assert.Contains(commands, c => c.StartsWith("fc-match -f %{file}:%{index}:%{family}:%{lang}\\n sans:lang=zh-cn", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_faces_come_before_the_systems_and_the_players_choice_before_them()
    {
        DebianWithNoto();
        shipped = "/opt/railfist/Fonts";
        var regular = new FontFace($"{shipped}/{FontDiscovery.ShippedRegular}", 0);
        var bold = new FontFace($"{shipped}/{FontDiscovery.ShippedBold}", 0);
        files.UnionWith(new[] { regular.Path, bold.Path });

        // The shipped regular face fills both the text and the CJK role, although the Debian faces
        // are present as well.
        Assert.Equal(new FontSet(regular, bold, regular), Discover());
        Assert.Empty(commands);

        // Only the display role is overridden; the other two keep the shipped face.
        environment[FontDiscovery.DisplayVariable] = DejaVuBold;
        Assert.Equal(new FontSet(regular, new FontFace(DejaVuBold, 0), regular), Discover());

        // A shipped file gone missing: that role falls back to the system's face, once logged.
        environment.Clear();
        // The bold file goes only after the environment is cleared, as the display variable would
        // otherwise still decide that role and hide the fallback.
        files.Remove(bold.Path);
        Assert.Equal(new FontSet(regular, new FontFace(NotoBold, 2), regular), Discover());
        // Single counts the lines of all three calls, so the two earlier ones must not have logged
        // a shipped font.
        Assert.Single(log.Lines, l => l.Line.Contains("shipped font", StringComparison.Ordinal));
    }

    // Without the shipped faces, where fontconfig is not: the system's own faces, in order of preference.
    [Theory]
    [InlineData("Windows", "/win/Fonts/segoeui.ttf|/win/Fonts/msyh.ttc|/win/Fonts/msyhbd.ttc|/win/Fonts/simhei.ttf", "/win/Fonts/segoeui.ttf", "/win/Fonts/msyhbd.ttc", "/win/Fonts/msyh.ttc")]
    [InlineData("Windows", "/win/Fonts/simhei.ttf", null, "/win/Fonts/simhei.ttf", "/win/Fonts/simhei.ttf")]
    [InlineData("MacOS", "/System/Library/Fonts/Helvetica.ttc|/System/Library/Fonts/Hiragino Sans GB.ttc", "/System/Library/Fonts/Helvetica.ttc", "/System/Library/Fonts/Hiragino Sans GB.ttc:1", "/System/Library/Fonts/Hiragino Sans GB.ttc")]
    public void Windows_and_macos_fall_back_to_their_own_faces(string host, string present, string? text, string? display, string? cjk)
    {
        system = Enum.Parse<RailFist.Engine.Platform.HostSystem>(host);
        // Set for the macOS row too, where the expected faces all lie under /System.
        environment["WINDIR"] = "/win";
        files.UnionWith(present.Split('|'));
        // A null stays null, for a role with no face, and a ":1" at the end picks face 1 of a
        // collection. With simhei.ttf alone, text is null while display and CJK both get that
        // file.
        static FontFace? Face(string? value) => FontFace.TryParse(value, out var face) ? face : null;

        Assert.Equal(new FontSet(Face(text), Face(display), Face(cjk)), Discover());
        Assert.Empty(commands);
    }

    [Fact]
    public void Corrects_a_collection_face_that_is_not_the_simplified_one()
    {
        DebianWithNoto();
        // fontconfig now names the right file with the Japanese index; the listing still has index
        // 2 of that file as the Simplified face, and that is the one expected.
        matches["sans:lang=zh-cn"] = $"{Noto}:0:Noto Sans CJK JP:{Cjk}";
        Assert.Equal(new FontFace(Noto, 2), Discover().Cjk);
    }

    [Fact]
    public void The_environment_beats_the_settings_file_which_beats_fontconfig()
    {
        DebianWithNoto();
        // All three files exist, so precedence alone decides. The settings' text path loses to the
        // environment, and their display path beats fontconfig's bold Noto.
        files.UnionWith(new[] { "/mine/text.ttf", "/mine/cjk.ttc", "/mine/title.otf" });
        environment[FontDiscovery.TextVariable] = "/mine/text.ttf";
        environment[FontDiscovery.CjkVariable] = "/mine/cjk.ttc:3";
        File.WriteAllText(settings, "{ \"text\": \"/ignored.ttf\", \"display\": \"/mine/title.otf\" }");

        Assert.Equal(new FontSet(new FontFace("/mine/text.ttf", 0), new FontFace("/mine/title.otf", 0), new FontFace("/mine/cjk.ttc", 3)), Discover());
    }

    [Fact]
    public void A_setting_naming_a_missing_file_is_logged_and_discovery_goes_on()
    {
        DebianWithNoto();
        environment[FontDiscovery.TextVariable] = "/nowhere/font.ttf";
        // A number where a path belongs: the value is logged and display goes on to fontconfig's
        // choice.
        File.WriteAllText(settings, "{ \"display\": 7 }");

        var fonts = Discover();
        Assert.Equal(new FontFace(DejaVu, 0), fonts.Text);
        Assert.Equal(new FontFace(NotoBold, 2), fonts.Display);
        Assert.True(log.Contains("RAILFIST_FONT names /nowhere/font.ttf, which is not a font file here"));
        Assert.True(log.Contains("display must be a path"));
    }

    [Fact]
    public void A_latin_answer_for_chinese_is_refused_and_droid_is_accepted()
    {
        // Only fonts-dejavu-core and fonts-droid-fallback: fontconfig may answer DejaVu for zh-cn.
        files.UnionWith(new[] { DejaVu, DejaVuBold, Droid });
        matches["sans:lang=en"] = $"{DejaVu}:0:DejaVu Sans:en|fr";
        // The file exists but its languages are en and fr, so the answer has to be refused on the
        // languages alone.
        matches["sans:lang=zh-cn"] = $"{DejaVu}:0:DejaVu Sans:en|fr";
        matches["sans:bold:lang=zh-cn"] = $"{Droid}:0:Droid Sans Fallback:ja|zh-tw";
        matches["sans:bold"] = $"{DejaVuBold}:0:DejaVu Sans:en|fr";

        var fonts = Discover();
        Assert.Equal(new FontFace(Droid, 0), fonts.Cjk);       // from the usual Debian paths
        Assert.Equal(new FontFace(Droid, 0), fonts.Display);   // Droid lists zh-tw only, yet has Simplified characters
    }

    [Fact]
    public void Without_fontconfig_the_usual_debian_paths_are_used()
    {
        // No matches and no listing are set, so the paths and the index 2 of the bold Noto
        // collection come from discovery itself.
        files.UnionWith(new[] { DejaVu, NotoBold, Droid });
        Assert.Equal(new FontSet(new FontFace(DejaVu, 0), new FontFace(NotoBold, 2), new FontFace(Droid, 0)), Discover());
    }

    [Fact]
    public void With_no_font_at_all_the_log_says_what_to_install()
    {
        // Nothing is set up here: no files, no variables, no fontconfig answers.
        var fonts = Discover();
        Assert.True(fonts.IsEmpty);
        Assert.True(log.Contains("apt-get install fonts-dejavu-core fonts-droid-fallback (or fonts-noto-cjk)"));
    }
}
