using RailFist.Desktop.Art;
using RailFist.Desktop.Text;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using RailFist.Game.Sound;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// The slow parts of a launch that need no window: the rasterised pictures (from the picture cache
/// when it holds them), the fonts and the synthesised sounds are made on worker threads while the
/// window and its GL context come up. The texture store, the renderer and the scene build then take
/// the results (waiting only for what is not done yet).
/// </summary>
public static class StartupWarmUp
{
    static Task<IReadOnlyList<RasterImage>>? pictures;
    static Task<FontService>? fonts;
    static float pictureScale = float.NaN;
    static PictureCache? cache;

    /// <summary>
    /// Starts the pictures and the fonts; <paramref name="expectedArtScale"/> is the scale the textures will
    /// most likely be drawn at. With a <paramref name="dataDir"/> the pictures come from its picture cache.
    /// </summary>
    public static void Begin(float expectedArtScale, string? dataDir = null)
    {
        pictureScale = expectedArtScale;
        cache = dataDir != null ? new PictureCache(Path.Combine(dataDir, PictureCache.FolderName)) : null;
        var from = cache;
        pictures = Task.Run(() =>
        {
            double start = StartupTrace.Now;
            var drawn = from != null
                ? from.Load(PictureLibrary.Shared, expectedArtScale)
                : PictureRasterizer.RasterizeAll(PictureLibrary.Shared, expectedArtScale);
            StartupTrace.Worker(from != null ? "pictures (cache: " + from.LastOutcome + ")" : "pictures rasterised", start);
            return drawn;
        });
        fonts = Task.Run(() =>
        {
            double start = StartupTrace.Now;
            var found = FontService.CreateDefault();
            StartupTrace.Worker("fonts found and read", start);
            return found;
        });
    }

    /// <summary>
    /// Starts the sound bank's synthesis, or, on a machine with no sound device, shares a bank of silent
    /// clips instead: nothing would ever hear the synthesised one.
    /// </summary>
    public static void BeginSounds(bool device)
    {
        if (!device)
        {
            SoundBank.ShareSilence();
            return;
        }
        // The bank is a lazy singleton: whoever asks first makes it, the others wait for that one.
        _ = Task.Run(() =>
        {
            double start = StartupTrace.Now;
            var bank = SoundBank.Shared;
            StartupTrace.Worker("sound bank", start);
            return bank;
        });
    }

    /// <summary>The fonts found ahead, or found now when that failed or never began.</summary>
    public static FontService Fonts()
    {
        var started = fonts;
        fonts = null;
        if (started != null)
        {
            try { return started.Result; }
            catch (AggregateException e) { Log.Warning($"fonts read ahead failed ({e.InnerException?.Message}); reading them now"); }
        }
        return FontService.CreateDefault();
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
        if (cache != null && ReferenceEquals(library, PictureLibrary.Shared)) return cache.Load(library, scale);
        return PictureRasterizer.RasterizeAll(library, scale);
    }

    /// <summary>Writes what the picture cache lacked, off the main thread; returns the write to wait for at exit.</summary>
    public static Task SaveCacheInBackground() => cache?.SaveInBackground() ?? Task.CompletedTask;

    /// <summary>The art scale for a back buffer this tall: crisp up to a 1080p window.</summary>
    public static float ArtScaleFor(int height) => Math.Clamp(height / 720f, 1f, 1.5f);
}
