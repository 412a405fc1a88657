/*
 * Draws one staged scene through renderers that differ in their KeepsBackdrop and LaysOutAhead
 * settings, and requires the frames to match byte for byte. xUnit builds the Renderers fixture
 * once for the class, so the cases share the renderers and the BackdropPaintings count runs on
 * from case to case. Each case puts fresh in-memory preferences in place when it ends, even if a
 * check fails.
 */
using RailFist.Engine.Art;
using RailFist.Engine.Storage;
using RailFist.Game.World;
using RailFist.Review;
using SkiaSharp;

namespace RailFist.Desktop.Tests.Drawing;

/// <summary>
/// A frame laid out before the previous one is presented (the window's order on a software
/// rasteriser) must look exactly like the frame drawn at once, whatever is drawn in between.
/// </summary>
public class LaidOutAheadTests : IClassFixture<LaidOutAheadTests.Renderers>
{
    public sealed class Renderers : IDisposable
    {
        public SheetRenderer AtOnce { get; } = new(PictureLibrary.Shared, 1f);
        public SheetRenderer Ahead { get; } = new(PictureLibrary.Shared, 1f) { KeepsBackdrop = true, LaysOutAhead = true };
        public SheetRenderer AheadLive { get; } = new(PictureLibrary.Shared, 1f) { LaysOutAhead = true };

        public void Dispose()
        {
            AtOnce.Dispose();
            Ahead.Dispose();
            AheadLive.Dispose();
        }
    }

    readonly Renderers renderers;

    public LaidOutAheadTests(Renderers fixture) => renderers = fixture;

    [Theory]
    [InlineData(0.1f, WeatherManager.clear)]
    [InlineData(0.3f, WeatherManager.rain)]
    [InlineData(0.7f, WeatherManager.snow)]
    public void A_frame_laid_out_ahead_is_the_frame_drawn_at_once(float dayTime, int weather)
    {
        using var host = WorldPreview.Staged(dayTime, weather, seed: 7, out _);
        try
        {
            using var atOnce = renderers.AtOnce.Draw(host.Scene);
            // Read as a starting point because the renderer is shared: the total depends on which
            // cases ran earlier, the rise does not.
            int before = renderers.Ahead.BackdropPaintings;
            using var painted = renderers.Ahead.Draw(host.Scene);
            // The scene does not move between the two draws, so this one must reuse the picture
            // painted by the first: the count rises by one over both.
            using var reused = renderers.Ahead.Draw(host.Scene);
            using var live = renderers.AheadLive.Draw(host.Scene);

            Assert.Equal(before + 1, renderers.Ahead.BackdropPaintings);
            AssertSame(atOnce, painted);
            AssertSame(atOnce, reused);
            AssertSame(atOnce, live);
        }
        finally { Prefs.Current = new MemoryPrefs(); }
    }

    static void AssertSame(SKBitmap expected, SKBitmap actual)
    {
        var a = expected.Bytes;
        var b = actual.Bytes;
        Assert.Equal(a.Length, b.Length);
        int first = -1;
        for (int i = 0; i < a.Length && first < 0; i++) if (a[i] != b[i]) first = i;
        // Turns the byte index into a pixel at four bytes each: with a width of 100, byte 1234 is
        // in pixel 308, so x 8, y 3.
        Assert.True(first < 0, first < 0 ? "" : $"first differing pixel at x {first / 4 % expected.Width}, y {first / 4 / expected.Width}");
    }
}
