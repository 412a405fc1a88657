using System.Numerics;
using RailFist.Engine.Art;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Storage;
using RailFist.Game.World;
using RailFist.Review;

namespace RailFist.Desktop.Tests.Drawing;

/// <summary>
/// The sky and the mountains shown from their kept picture must look exactly as drawn anew, and the
/// picture must follow a jump at once. So must a frame laid out before the previous one is presented
/// (the window's order on a software rasteriser), whatever is drawn in between.
/// </summary>
public class BackdropCacheTests : IClassFixture<BackdropCacheTests.Renderers>
{
    public sealed class Renderers : IDisposable
    {
        public SheetRenderer Live { get; } = new(PictureLibrary.Shared, 1f);
        public SheetRenderer Kept { get; } = new(PictureLibrary.Shared, 1f) { KeepsBackdrop = true };
        public SheetRenderer Ahead { get; } = new(PictureLibrary.Shared, 1f) { KeepsBackdrop = true, LaysOutAhead = true };
        public SheetRenderer AheadLive { get; } = new(PictureLibrary.Shared, 1f) { LaysOutAhead = true };

        public void Dispose()
        {
            Live.Dispose();
            Kept.Dispose();
            Ahead.Dispose();
            AheadLive.Dispose();
        }
    }

    readonly Renderers renderers;

    public BackdropCacheTests(Renderers fixture) => renderers = fixture;

    [Theory]
    [InlineData(0f, WeatherManager.clear, 3, false)]
    [InlineData(0.24f, WeatherManager.rain, 3, false)]
    [InlineData(0.5f, WeatherManager.snow, 3, false)]
    [InlineData(0.1f, WeatherManager.clear, 7, true)]
    [InlineData(0.3f, WeatherManager.rain, 7, true)]
    [InlineData(0.7f, WeatherManager.snow, 7, true)]
    public void A_frame_over_the_kept_backdrop_is_the_frame_drawn_anew_when_painted_and_when_reused(float dayTime, int weather, int seed, bool laidOutAhead)
    {
        // Laid out ahead, the frame is recorded first and drawn later, as the window does on a software rasteriser.
        var kept = laidOutAhead ? renderers.Ahead : renderers.Kept;
        using var host = WorldPreview.Staged(dayTime, weather, seed, out _);
        try
        {
            using var live = renderers.Live.Draw(host.Scene);
            int before = kept.BackdropPaintings;
            using var painted = kept.Draw(host.Scene);
            using var reused = kept.Draw(host.Scene);

            Assert.Equal(before + 1, kept.BackdropPaintings);
            FrameAssert.Identical(live, painted);
            FrameAssert.Identical(live, reused);
            if (laidOutAhead)
            {
                using var liveAhead = renderers.AheadLive.Draw(host.Scene);
                FrameAssert.Identical(live, liveAhead);
            }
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
            FrameAssert.Identical(live, jumped);
        }
        finally { Prefs.Current = new MemoryPrefs(); }
    }
}
