using RailFist.Desktop.Art;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using RailFist.Game.Sound;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// The slow parts of a launch that need no window: the synthesised sounds and the rasterised
/// pictures are made on worker threads while the window and its GL context come up. The scene
/// build and the texture store then take the results (waiting only for what is not done yet).
/// </summary>
public static class StartupWarmUp
{
    static Task<IReadOnlyList<RasterImage>>? pictures;
    static float pictureScale = float.NaN;

    /// <summary>Starts the work; <paramref name="expectedArtScale"/> is the scale the textures will most likely be drawn at.</summary>
    public static void Begin(float expectedArtScale)
    {
        // The bank is a lazy singleton: whoever asks first makes it, the others wait for that one.
        _ = Task.Run(() => SoundBank.Shared);
        pictureScale = expectedArtScale;
        pictures = Task.Run(() => PictureRasterizer.RasterizeAll(PictureLibrary.Shared, expectedArtScale));
    }

    /// <summary>The library's pictures at <paramref name="scale"/>: the warmed-up set when it matches, else drawn now.</summary>
    public static IReadOnlyList<RasterImage> Pictures(PictureLibrary library, float scale)
    {
        var started = pictures;
        pictures = null;
        if (started != null && scale == pictureScale && ReferenceEquals(library, PictureLibrary.Shared))
        {
            try { return started.Result; }
            catch (AggregateException e) { Log.Warning($"pictures drawn ahead failed ({e.InnerException?.Message}); drawing them now"); }
        }
        return PictureRasterizer.RasterizeAll(library, scale);
    }

    /// <summary>The art scale for a back buffer this tall: crisp up to a 1080p window.</summary>
    public static float ArtScaleFor(int height) => Math.Clamp(height / 720f, 1f, 1.5f);
}
