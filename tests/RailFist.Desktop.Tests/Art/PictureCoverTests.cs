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

    static void NoneOverlap(CoverRect[] rects)
    {
        foreach (var a in rects)
            foreach (var b in rects)
                if (a != b)
                    Assert.False(a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1, $"{a} and {b} overlap: their pixels would be blended twice");
    }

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
        NoneOverlap(cover);
    }

    [Fact]
    public void A_picture_mostly_shown_is_drawn_whole()
    {
        var image = WithBlocks(200, 100, (0, 0, 200, 90));
        Assert.Equal(PictureCover.Whole, PictureCover.Find(image));
    }

    /// <summary>A clear picture with one opaque block whose edge fades over <paramref name="fade"/> pixels (alpha below 255 there).</summary>
    static RasterImage SoftBlock(int width, int height, int x0, int y0, int x1, int y1, int fade)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int inside = Math.Min(Math.Min(x - x0, x1 - 1 - x), Math.Min(y - y0, y1 - 1 - y));
                if (inside < 0) continue;
                byte a = (byte)(inside >= fade ? 255 : 255 * (inside + 1) / (fade + 1));
                rgba.AsSpan((y * width + x) * 4, 4).Fill(a);
            }
        return new RasterImage("soft", width, height, 1f, rgba);
    }

    public static TheoryData<RasterImage> Cored => new()
    {
        // A wide board reaching the picture's edges, a block well inside with a long fade, one touching two edges.
        SoftBlock(1200, 170, 0, 20, 1200, 170, 2),
        SoftBlock(400, 300, 50, 40, 330, 260, 12),
        SoftBlock(720, 260, 0, 0, 500, 200, 1),
    };

    [Theory]
    [MemberData(nameof(Cored))]
    public void A_core_holds_only_opaque_pixels_with_the_margin_filtering_reads_and_with_the_rest_covers_all_that_shows(RasterImage image)
    {
        var (rects, core) = PictureCover.Split(image);
        Assert.InRange(core, 1, rects.Length);
        Assert.True(rects.Length <= PictureCover.MaxSplitRects, $"{rects.Length} rectangles");
        int w = image.Width, h = image.Height;
        foreach (var r in rects.Take(core))
        {
            // The core's pixels and two more on every side (beyond the picture's edge, the edge
            // pixels again, as the atlas pads it) are opaque.
            int x0 = (int)MathF.Round(r.X0 * w) - 2, x1 = (int)MathF.Round(r.X1 * w) + 2, y0 = (int)MathF.Round(r.Y0 * h) - 2, y1 = (int)MathF.Round(r.Y1 * h) + 2;
            Assert.True(x0 % 2 == 0 && y0 % 2 == 0, $"{r} cuts through a pixel pair of the half-size copy");
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    Assert.True(image.Pixel(Math.Clamp(x, 0, w - 1), Math.Clamp(y, 0, h - 1)).A == 255, $"core {r} holds or reads pixel ({x}, {y}), which is not opaque");
        }
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (image.Pixel(x, y).A > 0)
                    Assert.True(Covered(rects, (x + 0.5f) / w, (y + 0.5f) / h), $"pixel ({x}, {y}) shows but is left out");
        NoneOverlap(rects);
    }

    [Fact]
    public void Small_or_mostly_clear_pictures_get_no_core()
    {
        Assert.Equal(0, PictureCover.Split(SoftBlock(100, 100, 0, 0, 100, 100, 1)).CoreCount);
        Assert.Equal(0, PictureCover.Split(WithBlocks(720, 260, (40, 100, 30, 40), (200, 100, 30, 40))).CoreCount);
    }
}
