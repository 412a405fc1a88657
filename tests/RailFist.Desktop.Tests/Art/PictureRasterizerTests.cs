/*
 * Draws small pictures from JSON shape text and checks single pixels, edge smoothing, scaling and
 * the saved PNG. Draw wraps the shapes in a square picture, parses it and rasterizes it, and the
 * tests then read pixels from the result. Raster pixels are premultiplied, while colours read back
 * from the PNG are straight, so the same half-clear red has different expected values in the two
 * places.
 */
using RailFist.Desktop.Art;
using RailFist.Engine.Art;
using SkiaSharp;

namespace RailFist.Desktop.Tests.Art;

public class PictureRasterizerTests
{
    /// <summary>
    /// The shapes text goes inside a JSON array, so several shapes need commas between them. Size
    /// is in picture units and scale multiplies it into pixels: 16 at scale 2 gives 32.
    /// </summary>
    static RasterImage Draw(string shapes, int size = 16, float scale = 1f) =>
        PictureRasterizer.Rasterize(PictureParser.Parse("test", $"{{\"width\":{size},\"height\":{size},\"shapes\":[{shapes}]}}"), scale);

    /// <summary>
    /// Covers 4 to 12 on both axes, so (8, 8) is inside and (1, 1) outside. It must be a constant
    /// to be used in the attributes below.
    /// </summary>
    const string RedSquare = "{\"type\":\"rect\",\"position\":[4,4],\"size\":[8,8],\"fill\":\"#FF0000\"}";

    // Expected premultiplied RGBA at a pixel (x from the left, y from the top), give or take `tolerance`.
    [Theory]
    [InlineData(RedSquare, 8, 8, 255, 0, 0, 255, 0)]
    [InlineData(RedSquare, 1, 1, 0, 0, 0, 0, 0)]
    [InlineData("{\"type\":\"rect\",\"position\":[4,4],\"size\":[8,8],\"fill\":\"#FF000080\"}", 8, 8, 128, 0, 0, 128, 1)]              // premultiplied
    [InlineData("{\"type\":\"rect\",\"position\":[0,0],\"size\":[16,4],\"fill\":\"#00FF00\"}", 8, 1, 0, 255, 0, 255, 0)]               // y runs down: top rows
    [InlineData("{\"type\":\"rect\",\"position\":[0,0],\"size\":[16,4],\"fill\":\"#00FF00\"}", 8, 14, 0, 0, 0, 0, 0)]
    [InlineData("{\"type\":\"rect\",\"position\":[0,0],\"size\":[4,4],\"fill\":\"#0000FF\",\"transform\":{\"translate\":[10,10]}}", 12, 12, 0, 0, 255, 255, 0)]
    [InlineData("{\"type\":\"rect\",\"position\":[0,0],\"size\":[4,4],\"fill\":\"#0000FF\",\"transform\":{\"translate\":[10,10]}}", 2, 2, 0, 0, 0, 0, 0)]
    [InlineData("{\"type\":\"rect\",\"position\":[0,0],\"size\":[16,16],\"fill\":{\"type\":\"linear\",\"from\":[0,0],\"to\":[16,0],\"stops\":[{\"at\":0,\"color\":\"#000000\"},{\"at\":1,\"color\":\"#FFFFFF\"}]}}", 0, 8, 8, 8, 8, 255, 10)]
    [InlineData("{\"type\":\"rect\",\"position\":[0,0],\"size\":[16,16],\"fill\":{\"type\":\"linear\",\"from\":[0,0],\"to\":[16,0],\"stops\":[{\"at\":0,\"color\":\"#000000\"},{\"at\":1,\"color\":\"#FFFFFF\"}]}}", 15, 8, 247, 247, 247, 255, 10)]
    [InlineData("{\"type\":\"circle\",\"center\":[8,8],\"radius\":6,\"fill\":\"none\",\"stroke\":\"#FFFFFF\",\"strokeWidth\":2}", 8, 8, 0, 0, 0, 0, 0)]     // stroke only: hollow
    [InlineData("{\"type\":\"circle\",\"center\":[8,8],\"radius\":6,\"fill\":\"none\",\"stroke\":\"#FFFFFF\",\"strokeWidth\":2}", 8, 2, 255, 255, 255, 255, 40)]
    [InlineData("{\"type\":\"path\",\"d\":\"M0 0 H16 V16 H0 Z M4 4 H12 V12 H4 Z\",\"fillRule\":\"evenodd\",\"fill\":\"#FFFFFF\"}", 8, 8, 0, 0, 0, 0, 0)]   // even-odd hole
    [InlineData("{\"type\":\"path\",\"d\":\"M0 0 H16 V16 H0 Z M4 4 H12 V12 H4 Z\",\"fill\":\"#FFFFFF\"}", 8, 8, 255, 255, 255, 255, 0)]
    [InlineData("{\"type\":\"group\",\"opacity\":0.5,\"shapes\":[" + RedSquare + "," + RedSquare + "]}", 8, 8, 128, 0, 0, 128, 1)]                       // a group fades as one layer
    [InlineData("{\"type\":\"rect\",\"position\":[6,6],\"size\":[4,4],\"fill\":\"#FFFFFF\",\"glow\":{\"color\":\"#00FFFF\",\"blur\":2}}", 8, 4, 0, 0, 0, 0, -1)]
    public void Pixels_have_the_expected_colour(string shape, int x, int y, int r, int g, int b, int a, int tolerance)
    {
        var image = Draw(shape);
        // Pixels are sampled at their centres: the gradient at x 0 is 0.5 / 16 of the way, about 8
        // of 255, and at x 15 about 247. The stroke of width 2 on radius 6 fills radii 5 to 7, and
        // pixel (8, 2) lies about 5.5 out. In the group, two red squares fading separately would
        // reach alpha of about 192, not 128.
        var p = image.Pixel(x, y);
        // A negative tolerance marks the glow row, whose expected zeros are never compared. Its
        // pixel centre lies 1.5 units above the white square, which starts at y 6.
        if (tolerance < 0)
        {
            // A glow reaches past the shape: something cyan, neither empty nor opaque.
            Assert.InRange((int)p.A, 10, 250);
            // Blurred white from the square itself would have equal blue and red, so this tells
            // the glow's own colour from the fill.
            Assert.True(p.B > p.R, $"expected cyan, got {p}");
            return;
        }
        Assert.True(Near(p.R, r, tolerance) && Near(p.G, g, tolerance) && Near(p.B, b, tolerance) && Near(p.A, a, tolerance),
            $"pixel ({x},{y}) is {p}, expected ({r},{g},{b},{a})");
    }

    [Fact]
    public void Curved_edges_are_anti_aliased()
    {
        // The circle spans 4.7 to 27.3 on both axes, so the picture's edge clips nothing.
        var image = Draw("{\"type\":\"circle\",\"center\":[16,16],\"radius\":11.3,\"fill\":\"#FFFFFF\"}", 32);
        int partial = 0, opaque = 0;
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                byte a = image.Pixel(x, y).A;
                if (a == 255) opaque++;
                else if (a > 0) partial++;
            }
        // The outline is about 71 units long (2π·11.3), so smoothing leaves dozens of partly
        // covered pixels, while hard edges would leave none.
        Assert.InRange(partial, 40, 200);   // a ring of edge pixels
        Assert.InRange(opaque, 300, 420);   // π·11.3² ≈ 401, less the edge
    }

    [Fact]
    public void A_larger_scale_draws_the_same_art_with_more_pixels()
    {
        var image = Draw(RedSquare, 16, 2f);
        Assert.Equal((32, 32, 2f), (image.Width, image.Height, image.Scale));
        Assert.Equal(255, image.Pixel(9, 9).A);    // the square now starts at 8
        // The four probes keep at least one whole pixel between themselves and the square's edges,
        // so edge smoothing cannot affect them.
        Assert.Equal(0, image.Pixel(6, 6).A);
        Assert.Equal(255, image.Pixel(22, 22).A);  // and ends at 24
        Assert.Equal(0, image.Pixel(25, 25).A);
    }

    [Fact]
    public void A_saved_png_reads_back_with_straight_alpha()
    {
        string path = Path.Combine(Path.GetTempPath(), $"railfist-raster-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(PictureRasterizer.SavePng(Draw("{\"type\":\"rect\",\"position\":[4,4],\"size\":[8,8],\"fill\":\"#FF000080\"}"), path));
            using var bitmap = SKBitmap.Decode(path);
            Assert.Equal((16, 16), (bitmap.Width, bitmap.Height));
            var c = bitmap.GetPixel(8, 8);
            // The raster holds this red as 128 at alpha 128, and 128 × 255 / 128 gives 255 again.
            // Premultiplied red written unchanged would read back near 128. The slack allows for
            // rounding.
            Assert.True(c.Red > 250 && c.Green < 5 && Near(c.Alpha, 128, 1), c.ToString());
            Assert.Equal(0, bitmap.GetPixel(1, 1).Alpha);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The bounds are inclusive, so a tolerance of 0 demands equality.
    /// </summary>
    static bool Near(int actual, int expected, int tolerance) => Math.Abs(actual - expected) <= tolerance;
}
