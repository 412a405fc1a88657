using RailFist.Desktop.Art;
using RailFist.Desktop.Drawing;

namespace RailFist.Desktop.Tests.Drawing;

public class HalfPictureTests
{
    /// <summary>A 3×3 picture whose pixel (x, y) has every channel 10 × (3y + x) + 5.</summary>
    static RasterImage Ramp()
    {
        var rgba = new byte[3 * 3 * 4];
        for (int i = 0; i < 9; i++) for (int k = 0; k < 4; k++) rgba[i * 4 + k] = (byte)(10 * i + 5);
        return new RasterImage("ramp", 3, 3, 1f, rgba);
    }

    [Theory]
    // Each half pixel is the rounded mean of the four it covers; past an odd edge the last row or column counts twice.
    [InlineData(0, 0, (5 + 15 + 35 + 45 + 2) / 4)]
    [InlineData(1, 0, (25 + 25 + 55 + 55 + 2) / 4)]
    [InlineData(0, 1, (65 + 75 + 65 + 75 + 2) / 4)]
    [InlineData(1, 1, 85)]
    public void A_half_picture_pixel_is_the_mean_of_the_pixels_it_covers(int x, int y, int expected)
    {
        var half = TextureStore.Halve(Ramp());

        Assert.Equal((2, 2), (half.Width, half.Height));
        Assert.Equal(0.5f, half.Scale);
        Assert.Equal(((byte)expected, (byte)expected, (byte)expected, (byte)expected), half.Pixel(x, y));
    }
}
