/*
 * Writes the text sample to a temporary PNG and sorts its pixels by colour, to show that
 * highlighted words, white text and shadows all reached the picture.
 */
using RailFist.Desktop.Text;
using RailFist.Review;
using SkiaSharp;

namespace RailFist.Desktop.Tests.Review;

public class TextSampleTests
{
    [Fact]
    public void The_sample_shows_the_highlighted_words_and_the_plain_text_over_the_menu_dusk()
    {
        using var fonts = FontService.CreateDefault();
        string path = Path.Combine(Path.GetTempPath(), $"text-sample-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(ArtReviewTool.WriteTextSample(fonts, path, width: 900));
            using var bitmap = SKBitmap.Decode(path);
            Assert.Equal(900, bitmap.Width);
            // This close to the corner no text is expected, so the bare background shows.
            Assert.Equal(new SKColor(0x1C, 0x1A, 0x2A), bitmap.GetPixel(5, 5));
            int highlight = 0, plain = 0, shadow = 0;
            for (int y = 0; y < bitmap.Height; y++)
                for (int x = 0; x < bitmap.Width; x++)
                {
                    var c = bitmap.GetPixel(x, y);
                    // The three ranges do not overlap, so a pixel counts once at most. The
                    // background's red of 0x1C is not below 0x14, so bare ground is not taken for
                    // shadow.
                    if (c.Green > 230 && c.Red is > 160 and < 210 && c.Blue < 40) highlight++;
                    else if (c.Red > 240 && c.Green > 240 && c.Blue > 240) plain++;
                    else if (c.Red < 0x14 && c.Green < 0x14 && c.Blue < 0x1C) shadow++;
                }
            // The markup's colour reached the glyphs, the rest is white, and the labels cast their shadow.
            Assert.True(highlight > 500, $"highlighted pixels: {highlight}");
            Assert.True(plain > 2000, $"white pixels: {plain}");
            Assert.True(shadow > 500, $"shadow pixels: {shadow}");
        }
        finally { File.Delete(path); }
    }
}
