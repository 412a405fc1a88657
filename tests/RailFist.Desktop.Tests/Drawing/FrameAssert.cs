using SkiaSharp;

namespace RailFist.Desktop.Tests.Drawing;

static class FrameAssert
{
    /// <summary>Two frames byte for byte the same; else the first pixel that differs.</summary>
    public static void Identical(SKBitmap expected, SKBitmap actual)
    {
        var a = expected.Bytes;
        var b = actual.Bytes;
        Assert.Equal(a.Length, b.Length);
        int first = -1;
        for (int i = 0; i < a.Length && first < 0; i++) if (a[i] != b[i]) first = i;
        Assert.True(first < 0, first < 0 ? "" : $"first differing pixel at x {first / 4 % expected.Width}, y {first / 4 / expected.Width}");
    }
}
