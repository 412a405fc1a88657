/*
 * Checks the review tool's command line: ReviewOptions.Parse returns options for a single sheet,
 * or null with an error text.
 */
using RailFist.Review;

namespace RailFist.Desktop.Tests.Review;

public class ReviewOptionsTests
{
    /// <summary>
    /// A run needs exactly one sheet, so --scale 2 alone and two sheets together both fail. The
    /// line with scale 100 names no sheet either, yet the error must be about the scale.
    /// </summary>
    [Theory]
    [InlineData("--scale 100", "--scale takes a factor")]
    [InlineData("--contact-sheet", "--contact-sheet needs a file")]
    [InlineData("--scale 2", "name a sheet to draw")]
    [InlineData("--figure-sheet a.png --world-preview dir", "one sheet per run")]
    [InlineData("--test-scene showcase", "unknown option: --test-scene")]
    public void A_bad_line_is_refused_with_what_is_allowed(string line, string message)
    {
        Assert.Null(ReviewOptions.Parse(line.Split(' '), out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Each_sheet_takes_its_path_and_the_art_review_its_scale()
    {
        var o = ReviewOptions.Parse(["--art-review", "out", "--scale", "2.5"], out var error);
        Assert.Null(error);
        Assert.Equal(("out", 2.5f), (o!.ArtReview, o.ArtScale));
        // These lines give no scale, so it is optional.
        Assert.Equal("sheet.png", ReviewOptions.Parse(["--contact-sheet", "sheet.png"], out _)!.ContactSheet);
        Assert.Equal("figs.png", ReviewOptions.Parse(["--figure-sheet", "figs.png"], out _)!.FigureSheet);
        Assert.Equal("world", ReviewOptions.Parse(["--world-preview", "world"], out _)!.WorldPreview);
    }
}
