/*
 * Checks how fontconfig output is read into entries, how a face inside a font collection is
 * chosen, and how a font setting splits into a path and a face index. The collection tests pass
 * the shared NotoListing through ParseLines and hand the entries to ChooseCollectionIndex, with
 * the file, the wanted language and the index fontconfig had matched. Everything works on strings,
 * so the named fonts need not be installed.
 */
using RailFist.Desktop.Text;

namespace RailFist.Desktop.Tests.Text;

public class FontConfigLinesTests
{
    const string Noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    /// <summary>
    /// Each Noto face claims this same list, so the languages cannot tell the faces apart and only
    /// the family name is left to decide.
    /// </summary>
    const string CjkLanguages = "aa|en|ja|ko|zh-cn|zh-hk|zh-mo|zh-sg|zh-tw";

    // What fc-list prints for the Noto CJK collection with FontConfigLines.Format (languages shortened).
    static readonly string NotoListing = string.Join("\n",
        $"{Noto}:3:Noto Sans CJK TC:{CjkLanguages}",
        $"{Noto}:5:Noto Sans Mono CJK JP:{CjkLanguages}",
        $"{Noto}:7:Noto Sans Mono CJK SC:{CjkLanguages}",
        $"{Noto}:1:Noto Sans CJK KR:{CjkLanguages}",
        $"{Noto}:4:Noto Sans CJK HK:{CjkLanguages}",
        $"{Noto}:0:Noto Sans CJK JP:{CjkLanguages}",
        $"{Noto}:2:Noto Sans CJK SC:{CjkLanguages}",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf:0:DejaVu Sans:aa|ab|en|fr",
        "");

    /// <summary>
    /// In "/opt/fonts:v2/My Font.ttc:11:My Font:en" the path must end at the colon before 11;
    /// cutting at the first colon would give "/opt/fonts".
    /// </summary>
    [Theory]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf:0", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0, "", "")]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf:0:DejaVu Sans:aa|en|fr\n", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0, "DejaVu Sans", "aa en fr")]
    [InlineData(Noto + ":2:Noto Sans CJK SC:ja|zh-cn", Noto, 2, "Noto Sans CJK SC", "ja zh-cn")]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSerifCondensed.ttf:0:DejaVu Serif,DejaVu Serif Condensed:aa|en",
        "/usr/share/fonts/truetype/dejavu/DejaVuSerifCondensed.ttf", 0, "DejaVu Serif|DejaVu Serif Condensed", "aa en")]
    [InlineData("/opt/fonts:v2/My Font.ttc:11:My Font:en", "/opt/fonts:v2/My Font.ttc", 11, "My Font", "en")]   // a colon in the path
    [InlineData("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf:0:Droid Sans Fallback:ja|zh-tw\r",
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0, "Droid Sans Fallback", "ja zh-tw")]
    public void Reads_file_index_families_and_languages(string line, string file, int index, string families, string languages)
    {
        var entry = FontConfigLines.ParseLine(line);
        Assert.NotNull(entry);
        Assert.Equal((file, index), (entry.File, entry.Index));
        // Families are joined with a bar because their names hold spaces. A line with only a file
        // and an index must give empty lists, not null, or the join would throw.
        Assert.Equal(families, string.Join("|", entry.Families));
        Assert.Equal(languages, string.Join(" ", entry.Languages));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("/usr/share/fonts/x.ttf")]            // no index
    [InlineData("/usr/share/fonts/x.ttf:abc:Family")]
    [InlineData(":0:Family")]                         // no file
    public void Lines_without_a_file_and_index_give_nothing(string? line) => Assert.Null(FontConfigLines.ParseLine(line));

    /// <summary>
    /// Seven Noto faces and DejaVu make eight; the empty last item of NotoListing only adds a
    /// closing newline and must not count.
    /// </summary>
    [Fact]
    public void Reads_a_whole_listing_skipping_blank_lines() =>
        Assert.Equal(8, FontConfigLines.ParseLines(NotoListing).Count);

    /// <summary>
    /// The result is the index within the file, not the place in the listing: for zh-cn the names
    /// leave faces 2 and 7, the monospaced 7 loses, and face 2 stands on the seventh line.
    /// </summary>
    [Theory]
    [InlineData("zh-cn", 0, 2)]    // every face claims zh-cn; the family name says which is Simplified
    [InlineData("zh-cn", 7, 2)]    // the proportional face before the monospaced one
    [InlineData("zh-tw", 2, 3)]
    [InlineData("ja", 2, 0)]
    [InlineData("ko", 0, 1)]
    [InlineData("zh-hk", 0, 4)]
    [InlineData("fr", 5, 0)]       // nothing names the region: the proportional face, keeping the match among equals
    public void Chooses_the_collection_face_of_the_language(string language, int matched, int expected) =>
        Assert.Equal(expected, FontConfigLines.ChooseCollectionIndex(FontConfigLines.ParseLines(NotoListing), Noto, language, matched));

    /// <summary>
    /// No line of the listing has index 6, so getting 6 back shows that the matched index was
    /// passed through.
    /// </summary>
    [Fact]
    public void A_file_missing_from_the_listing_keeps_the_matched_face() =>
        Assert.Equal(6, FontConfigLines.ChooseCollectionIndex(FontConfigLines.ParseLines(NotoListing), "/elsewhere.ttc", "zh-cn", 6));

    /// <summary>
    /// Only a number after the last colon counts as a face, so the colons in "/a:b/c.otf" and
    /// "C:\Fonts\x.ttf" stay in the path and the index is 0.
    /// </summary>
    [Theory]
    [InlineData("/a/b.ttf", "/a/b.ttf", 0)]
    [InlineData("/a/b.ttc:2", "/a/b.ttc", 2)]
    [InlineData("  /a/b c.ttc:12 ", "/a/b c.ttc", 12)]
    [InlineData("/a:b/c.otf", "/a:b/c.otf", 0)]
    [InlineData("C:\\Fonts\\x.ttf", "C:\\Fonts\\x.ttf", 0)]
    public void Font_settings_read_a_path_and_an_optional_face(string text, string path, int index)
    {
        Assert.True(FontFace.TryParse(text, out var face));
        Assert.Equal(new FontFace(path, index), face);
    }
}
