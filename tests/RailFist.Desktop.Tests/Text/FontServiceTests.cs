/*
 * Measures text with a FontService built straight from a FontSet, mostly DejaVu for text, no
 * display face and a Noto collection face as the fallback. The tests cover widths, line heights, a
 * shared baseline across faces, sizes beyond the largest glyph, and the estimates used when no
 * font opens. Tests that depend on the installed files call RequireFonts first, so a missing
 * package fails with an install hint instead of a puzzling number. Tolerances are in pixels and
 * leave room for rounding.
 */
using RailFist.Desktop.Text;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Desktop.Tests.Text;

/// <summary>
/// Measuring with the real font files of this machine (no window needed). These need the Debian
/// packages fonts-dejavu-core and fonts-noto-cjk installed.
/// </summary>
public class FontServiceTests
{
    const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const string Noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    static void RequireFonts()
    {
        foreach (var f in new[] { DejaVu, Noto })
            Assert.True(File.Exists(f), $"{f} is missing: apt-get install fonts-dejavu-core fonts-noto-cjk");
    }

    [Fact]
    public void Measures_latin_and_falls_back_to_the_cjk_face_for_chinese()
    {
        RequireFonts();
        using var fonts = new FontService(new FontSet(new FontFace(DejaVu, 0), null, new FontFace(Noto, 2)));
        Assert.True(fonts.HasFonts);

        float a = fonts.MeasureWidth("a", 32), ab = fonts.MeasureWidth("ab", 32);
        // A range tied to the size of 32 rather than an exact width, so small differences between
        // font releases do not break the test.
        Assert.InRange(a, 12f, 24f);
        Assert.True(ab > a);
        Assert.True(fonts.MeasureWidth("a ", 32) > a);              // trailing spaces count, so runs line up
        Assert.InRange(fonts.MeasureWidth("收集", 32), 62f, 66f);   // two full-width characters, one em each, from the fallback
        Assert.InRange(fonts.LineHeight(32), 32f, 48f);
        Assert.Equal(2 * fonts.MeasureWidth("ab", 48), fonts.MeasureWidth("abab", 48), 1f);

        var runs = new[] { new ColoredRun("收集", Color.FromHex("#BCFF00")), new ColoredRun(" 这枚硬币。", Color.White) };
        // Runs are measured as one line, so the total is the sum of the parts, including the space
        // that opens the second run; colour adds nothing.
        Assert.Equal(fonts.MeasureWidth("收集", 40) + fonts.MeasureWidth(" 这枚硬币。", 40), fonts.MeasureRuns(runs, 40), 0.01f);
    }

    [Theory]
    [InlineData("收集", " 收集")]        // a run that starts with a space from the Latin face
    [InlineData("收集", "a收集")]
    [InlineData("第二行", "Line 第二行")]
    public void Runs_share_one_baseline_whichever_face_they_start_in(string alone, string afterLatin)
    {
        RequireFonts();
        using var fonts = new FontService(new FontSet(new FontFace(DejaVu, 0), null, new FontFace(Noto, 2)));
        // Only the top of the bounds is compared, since the width grows with the Latin part. The
        // bounds cover the whole string, so this works only while the Chinese characters reach
        // higher than the Latin ones in each row.
        var font = fonts.Font(FontRole.Text, 48)!;
        // The top of the Chinese characters must not move when a Latin character comes first.
        Assert.Equal(font.TextBounds(alone, Microsoft.Xna.Framework.Vector2.Zero).Y, font.TextBounds(afterLatin, Microsoft.Xna.Framework.Vector2.Zero).Y, 0.5f);
    }

    [Theory]
    [InlineData(2)]   // Simplified Chinese
    [InlineData(0)]   // Japanese
    public void Opens_any_face_of_a_collection(int index)
    {
        RequireFonts();
        using var fonts = new FontService(new FontSet(new FontFace(Noto, index), null, null));
        Assert.True(fonts.HasFonts);
        // A full-width character is one em wide, so at size 40 the width must be about 40 in
        // either face.
        Assert.InRange(fonts.MeasureWidth("硬", 40), 39f, 41f);
    }

    [Fact]
    public void Without_usable_fonts_it_estimates_and_says_what_to_install()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            string notAFont = Path.GetTempFileName();
            File.WriteAllText(notAFont, "this is not a font");
            // Three ways to fail: a file that is no font, a file that does not exist, and a face
            // index of 99. The last is unusable whether or not Noto is installed, so RequireFonts
            // is not needed here.
            using var fonts = new FontService(new FontSet(new FontFace(notAFont, 0), new FontFace("/missing/font.ttf", 0), new FontFace(Noto, 99)));
            File.Delete(notAFont);

            Assert.False(fonts.HasFonts);
            // Layout goes on without fonts, so the estimates must be usable numbers: a width above
            // zero and a line at least as high as the text size.
            Assert.True(fonts.MeasureWidth("abc", 20) > 0f);
            Assert.True(fonts.LineHeight(20) >= 20f);
            Assert.True(log.Contains($"font {notAFont}:0 skipped"));
            Assert.True(log.Contains("font /missing/font.ttf unreadable"));
            Assert.True(log.Contains("apt-get install fonts-dejavu-core"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(3000f)]
    [InlineData(20000f)]
    public void Text_larger_than_the_atlas_serves_is_measured_as_the_largest_glyph_scaled(float size)
    {
        RequireFonts();
        using var fonts = new FontService(new FontSet(new FontFace(DejaVu, 0), null, new FontFace(Noto, 2)));
        // The factor between the wanted size and the largest glyph: a size of twice MaxGlyphSize
        // gives 2.
        float k = size / FontService.MaxGlyphSize;
        // The font comes back at a size the atlas can hold, and scale tells the caller how much to
        // enlarge it when drawing.
        Assert.NotNull(fonts.Font(FontRole.Text, size, out float scale));
        Assert.Equal(k, scale, 3);
        // The tolerance stays one pixel even at size 20000, so the width has to be scaled from the
        // largest glyph and not measured in some other way.
        Assert.Equal(fonts.MeasureWidth("铁拳 Rail", FontService.MaxGlyphSize) * k, fonts.MeasureWidth("铁拳 Rail", size), 1f);
        Assert.Equal(fonts.LineHeight(FontService.MaxGlyphSize) * k, fonts.LineHeight(size), 1f);
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a plain "less than the minimum" check would let it
    /// through; it needs handling of its own.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-4f)]
    public void A_size_that_is_no_size_asks_for_the_smallest_glyph(float size)
    {
        RequireFonts();
        using var fonts = new FontService(new FontSet(new FontFace(DejaVu, 0), null, new FontFace(Noto, 2)));
        Assert.NotNull(fonts.Font(FontRole.Text, size, out float scale));
        // A scale of 1 means nothing is stretched; dividing infinity by the largest glyph size
        // would have given an infinite scale.
        Assert.Equal(1f, scale);
    }
}
