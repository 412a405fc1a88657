using RailFist.Desktop.Art;

namespace RailFist.Desktop.Tests.Art;

public class PictureCoverTests
{
    /// <summary>A clear picture with opaque blocks at the given pixel rectangles (x, y from the top-left, width, height).</summary>
    static RasterImage WithBlocks(int width, int height, params (int X, int Y, int W, int H)[] blocks)
    {
        var rgba = new byte[width * height * 4];
        foreach (var (bx, by, bw, bh) in blocks)
            for (int y = by; y < by + bh; y++)
                for (int x = bx; x < bx + bw; x++)
                    rgba.AsSpan((y * width + x) * 4, 4).Fill(255);
        return new RasterImage("test", width, height, 1f, rgba);
    }

    static bool Covered(CoverRect[] cover, float x, float y) =>
        cover.Any(r => x >= r.X0 && x <= r.X1 && y >= r.Y0 && y <= r.Y1);

    public static TheoryData<int, int, (int, int, int, int)[]> Pictures => new()
    {
        // A row of small lit windows on a clear board, a lone spot in a corner, a blob touching two edges.
        { 720, 260, new[] { (40, 100, 30, 40), (200, 100, 30, 40), (360, 100, 30, 40), (520, 100, 30, 40) } },
        { 256, 256, new[] { (250, 3, 4, 4) } },
        { 300, 120, new[] { (0, 60, 90, 60) } },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_cover_holds_every_pixel_that_shows_with_a_margin_and_leaves_out_clear_parts(int width, int height, (int, int, int, int)[] blocks)
    {
        var image = WithBlocks(width, height, blocks);
        var cover = PictureCover.Find(image, margin: 2);

        float area = cover.Sum(r => (r.X1 - r.X0) * (r.Y1 - r.Y0));
        Assert.True(area < 0.85f, $"the cover fills {area:P0} of a mostly clear picture");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (image.Pixel(x, y).A == 0) continue;
                // Every pixel with alpha, and the two pixels around it that filtering reads, lie inside.
                foreach (int d in new[] { -2, 0, 2 })
                {
                    float px = Math.Clamp(x + d + 0.5f, 0, width) / width, py = Math.Clamp(y + d + 0.5f, 0, height) / height;
                    Assert.True(Covered(cover, px, py), $"pixel ({x + d}, {y + d}) near a shown one is left out");
                }
            }
        foreach (var a in cover)
            foreach (var b in cover)
                if (a != b)
                    Assert.False(a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1, $"{a} and {b} overlap: their pixels would be blended twice");
    }

    [Fact]
    public void A_picture_mostly_shown_is_drawn_whole()
    {
        var image = WithBlocks(200, 100, (0, 0, 200, 90));
        Assert.Equal(PictureCover.Whole, PictureCover.Find(image));
    }
}
