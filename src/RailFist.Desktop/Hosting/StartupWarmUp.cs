using RailFist.Desktop.Art;
using RailFist.Desktop.Audio;
using RailFist.Desktop.Text;
using RailFist.Engine.Art;
using RailFist.Engine.Audio;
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
    static Task<RailFist.Desktop.Drawing.PreparedAtlas>? atlas;
    static Task<FontService>? fonts;
    static Task? sounds;
    static volatile SoundCache? soundsToKeep;
    static float pictureScale = float.NaN;
    static PictureCache? cache;
    static volatile Task? pictureWrite;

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
            // Written now, beside the packing, so the pictures can be let go as soon as they are on the device.
            if (from != null) pictureWrite = from.SaveInBackground();
            StartupTrace.Worker(from != null ? "pictures (cache: " + from.LastOutcome + ")" : "pictures rasterised", start);
            return drawn;
        });
        atlas = pictures.ContinueWith(drawn =>
        {
            double start = StartupTrace.Now;
            var ready = RailFist.Desktop.Drawing.TextureStore.Prepare(drawn.Result, expectedArtScale, Redraw(PictureLibrary.Shared, expectedArtScale));
            StartupTrace.Worker("atlas packed", start);
            // What drawing left behind goes back to the system before the driver takes its copy of the pages.
            MemoryUse.Collect();
            StartupTrace.Worker("memory collected", start);
            return ready;
        }, TaskScheduler.Default);
        fonts = Task.Run(() =>
        {
            double start = StartupTrace.Now;
            var found = FontService.CreateDefault();
            StartupTrace.Worker("fonts found and read", start);
            return found;
        });
    }

    /// <summary>
    /// Starts the sound bank's synthesis and hands its clips to the sound device, or, on a machine with no
    /// sound device, shares a bank of silent clips instead: nothing would ever hear the synthesised one.
    /// </summary>
    public static void BeginSounds(IAudioBackend audio, string? dataDir = null)
    {
        if (audio is SilentAudioBackend)
        {
            SoundBank.ShareSilence();
            return;
        }
        // The bank is a lazy singleton: whoever asks first makes it, the others wait for that one.
        var kept = dataDir != null ? new SoundCache(Path.Combine(dataDir, PictureCache.FolderName)) : null;
        sounds = Task.Run(() =>
        {
            double start = StartupTrace.Now;
            if (kept != null)
            {
                SoundBank.Share(kept.Load(out bool made));
                if (made) soundsToKeep = kept;
            }
            var bank = SoundBank.Shared;
            StartupTrace.Worker(kept != null && soundsToKeep == null ? "sound bank from the cache" : "sound bank synthesised", start);
            foreach (var clip in bank.Clips) audio.Prepare(clip);
            StartupTrace.Worker("sound bank, device buffers", start);
        });
    }

    /// <summary>Waits for the sounds started ahead: the device is the main thread's again afterwards.</summary>
    public static void WaitForSounds()
    {
        var started = sounds;
        sounds = null;
        try { started?.Wait(); }
        catch (AggregateException e) { Log.Warning($"sounds made ahead failed ({e.InnerException?.Message}); making them now"); }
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

    /// <summary>The library's pictures at <paramref name="scale"/> made ready for the atlas: packed ahead when the scale matches, else now.</summary>
    public static RailFist.Desktop.Drawing.PreparedAtlas Atlas(PictureLibrary library, float scale)
    {
        var started = atlas;
        atlas = null;
        if (started != null && scale == pictureScale && ReferenceEquals(library, PictureLibrary.Shared))
        {
            try
            {
                var ready = started.Result;
                pictures = null;
                return ready;
            }
            catch (AggregateException e) { Log.Warning($"atlas packed ahead failed ({e.InnerException?.Message}); packing it now"); }
        }
        return RailFist.Desktop.Drawing.TextureStore.Prepare(Pictures(library, scale), scale, Redraw(library, scale));
    }

    /// <summary>Draws one of the library's pictures again at <paramref name="scale"/>, the same pixels as the atlas's (null for a name it lacks).</summary>
    static Func<string, RasterImage?> Redraw(PictureLibrary library, float scale) =>
        name => library.TryGetPicture(name, out var picture) ? PictureRasterizer.Rasterize(picture, scale) : null;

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
        if (cache != null && ReferenceEquals(library, PictureLibrary.Shared))
        {
            // The set drawn ahead at another scale is left to finish unused; the cache keeps the set in use.
            cache = new PictureCache(cache.Folder);
            return cache.Load(library, scale);
        }
        return PictureRasterizer.RasterizeAll(library, scale);
    }

    /// <summary>
    /// Writes what the caches lacked, off the main thread, then lets go of the memory loading left
    /// behind (see <see cref="MemoryUse.TrimAfterLoad"/>); returns the work to wait for at exit.
    /// </summary>
    public static Task SaveCacheInBackground()
    {
        var keep = soundsToKeep;
        soundsToKeep = null;
        var soundWrite = keep != null ? Task.Run(() => keep.Save(SoundBank.Shared)) : Task.CompletedTask;
        var early = pictureWrite ?? Task.CompletedTask;
        pictureWrite = null;
        return Task.WhenAll(early, cache?.SaveInBackground() ?? Task.CompletedTask, soundWrite)
            .ContinueWith(_ => MemoryUse.TrimAfterLoad(), TaskScheduler.Default);
    }

    /// <summary>
    /// The art scale a window will most likely draw at before it exists: a window's from its height; a
    /// fullscreen one's from the last launch's pictures (the screen is not known yet), else a 1080p screen's.
    /// </summary>
    public static float ExpectedArtScale(WindowSettings window, string dataDir) =>
        !window.Fullscreen ? ArtScaleFor(window.Height)
        : new PictureCache(Path.Combine(dataDir, PictureCache.FolderName)).NewestScale() ?? ArtScaleFor(1080);

    /// <summary>The art scale for a back buffer this tall: crisp up to a 1080p window.</summary>
    public static float ArtScaleFor(int height) => Math.Clamp(height / 720f, 1f, 1.5f);
}
