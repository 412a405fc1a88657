using System.Numerics;
using RailFist.Engine.Art;
using RailFist.Engine.Core;
using RailFist.Engine.Storage;
using RailFist.Game.World;
using RailFist.Review;
using SkiaSharp;

namespace RailFist.Desktop.Tests.Drawing;

/// <summary>The sky and the mountains shown from their kept picture must look exactly as drawn anew, and the picture must follow a jump at once.</summary>
public class BackdropCacheTests : IClassFixture<BackdropCacheTests.Renderers>
{
    public sealed class Renderers : IDisposable
    {
        public SheetRenderer Live { get; } = new(PictureLibrary.Shared, 1f);
        public SheetRenderer Kept { get; } = new(PictureLibrary.Shared, 1f) { KeepsBackdrop = true };

        public void Dispose()
        {
            Live.Dispose();
            Kept.Dispose();
        }
    }

    readonly Renderers renderers;

    public BackdropCacheTests(Renderers fixture) => renderers = fixture;

    [Theory]
    [InlineData(0f, WeatherManager.clear)]
    [InlineData(0.24f, WeatherManager.rain)]
    [InlineData(0.5f, WeatherManager.snow)]
    public void A_frame_over_the_kept_backdrop_is_the_frame_drawn_anew_when_painted_and_when_reused(float dayTime, int weather)
    {
        using var host = WorldPreview.Staged(dayTime, weather, seed: 3, out _);
        try
        {
            using var live = renderers.Live.Draw(host.Scene);
            int before = renderers.Kept.BackdropPaintings;
            using var painted = renderers.Kept.Draw(host.Scene);
            using var reused = renderers.Kept.Draw(host.Scene);

            Assert.Equal(before + 1, renderers.Kept.BackdropPaintings);
            AssertSame(live, painted);
            AssertSame(live, reused);
        }
        finally { Prefs.Current = new MemoryPrefs(); }
    }

    [Fact]
    public void A_camera_jump_paints_the_backdrop_again_at_once()
    {
        using var host = WorldPreview.Staged(0.24f, WeatherManager.clear, seed: 5, out _);
        try
        {
            using (renderers.Kept.Draw(host.Scene)) { }
            int painted = renderers.Kept.BackdropPaintings;
            using (renderers.Kept.Draw(host.Scene)) { }
            Assert.Equal(painted, renderers.Kept.BackdropPaintings);

            // A shake's worth: the near range moves by several pixels on the screen.
            var camera = host.Scene.MainCamera!.Transform;
            camera.Position += new Vector3(0f, 0.6f, 0f);
            using var jumped = renderers.Kept.Draw(host.Scene);
            using var live = renderers.Live.Draw(host.Scene);

            Assert.Equal(painted + 1, renderers.Kept.BackdropPaintings);
            AssertSame(live, jumped);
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
        Assert.True(first < 0, first < 0 ? "" : $"first differing pixel at x {first / 4 % expected.Width}, y {first / 4 / expected.Width}");
    }
}
