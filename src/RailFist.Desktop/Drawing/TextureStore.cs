using Microsoft.Xna.Framework.Graphics;
using RailFist.Desktop.Art;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using RailFist.Engine.Rendering;

namespace RailFist.Desktop.Drawing;

/// <summary>Where a picture sits: its atlas page, its pixels there and the same as texture coordinates.</summary>
public readonly record struct PictureRegion(Texture2D Texture, Microsoft.Xna.Framework.Rectangle Source, float U0, float V0, float U1, float V1)
{
    /// <summary>Every pixel of the picture is opaque white: it draws as a flat colour, with no texture at all.</summary>
    public bool Solid { get; init; }

    /// <summary>The rectangles that hold all of the picture that shows (the whole picture unless much of it is clear).</summary>
    public CoverRect[] Cover { get; init; } = PictureCover.Whole;

    /// <summary>How many of the first <see cref="Cover"/> rectangles are opaque through and through (see <see cref="PictureCover.Split"/>).</summary>
    public int CoreCount { get; init; }

    /// <summary>The page coordinates of (u, v) across the picture, 0..1 each.</summary>
    public (float U, float V) Map(float u, float v) => (U0 + u * (U1 - U0), V0 + v * (V1 - V0));
}

/// <summary>
/// The atlas made ready without a device (see <see cref="TextureStore.Prepare"/>): the pictures' names,
/// the pictures and their half-size copies (<see cref="Packed"/>, which the store empties as it puts
/// each on the device) and where each goes in the pages, what of each picture shows (and how many of
/// those rectangles are opaque), whether it is plain white, and the name of its half-size copy in the
/// pages. <see cref="Redraw"/> draws a picture again at the atlas's scale (for a texture of its own);
/// without it the store keeps every picture's pixels for that.
/// </summary>
public sealed record PreparedAtlas(
    IReadOnlyList<string> Names, RasterImage?[] Packed, AtlasLayout Layout, IReadOnlyDictionary<string, CoverRect[]> Covers,
    IReadOnlyDictionary<string, bool> Solid, IReadOnlyDictionary<string, string> Halves, float Scale, IReadOnlyDictionary<string, int> Cores,
    Func<string, RasterImage?>? Redraw = null);

/// <summary>
/// Every picture of the library, rasterised once at start (premultiplied alpha) and packed into a few
/// atlas pages with a white square among them, so most of a frame draws from one texture. The pages are
/// filled on the device one picture at a time and no pixels are kept here afterwards (a picture drawn
/// repeated is drawn again for its own texture): the driver's copy is the only one. Plus the
/// textures of raw images (the photo), refreshed when their version changes and freed once their image
/// is gone (when the next raw image arrives). A picture drawn repeated
/// (which needs a texture of its own to wrap) gets one the first time it is asked for.
/// </summary>
public sealed class TextureStore : IDisposable
{
    /// <summary>The name under which the white square sits in the atlas.</summary>
    const string whiteName = "\u0001white";
    const int whiteSize = 4;
    readonly GraphicsDevice device;
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.OrdinalIgnoreCase);
    // The pictures' pixels, kept only when there is no way to draw one again.
    readonly Dictionary<string, RasterImage> images = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> known = new(StringComparer.OrdinalIgnoreCase);
    readonly Func<string, RasterImage?>? redraw;
    readonly Dictionary<string, (PictureRegion Full, PictureRegion? Half)> regions = new(StringComparer.OrdinalIgnoreCase);
    readonly List<Texture2D> pages = new();
    readonly HashSet<string> missing = new(StringComparer.OrdinalIgnoreCase);
    // A raw image's texture lives as long as the image: the table lets go of an image nobody holds, and
    // the list finds the textures of images gone, to free them.
    sealed class RawEntry
    {
        public Texture2D? Texture;
        public int Version;
    }
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<RawTexture, RawEntry> raw = new();
    readonly List<(WeakReference<RawTexture> Image, RawEntry Entry)> rawEntries = new();
    byte[] premultiplied = [];

    public TextureStore(GraphicsDevice device, PictureLibrary library, float scale)
        : this(device, RailFist.Desktop.Hosting.StartupWarmUp.Atlas(library, scale)) { }

    /// <summary>Uploads an atlas prepared (on any thread) by <see cref="Prepare"/>.</summary>
    public TextureStore(GraphicsDevice device, PreparedAtlas prepared)
    {
        this.device = device;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        Scale = prepared.Scale;
        redraw = prepared.Redraw;
        foreach (var name in prepared.Names) if (name != whiteName) known.Add(name);
        var packed = prepared.Packed;
        if (redraw == null)
            foreach (var image in packed)
                if (image != null && known.Contains(image.Name)) images[image.Name] = image;
        var layout = prepared.Layout;
        // Each picture (and half-size copy) goes to its place with its padding, one upload each, page
        // after page, and is let go: every few tens of megabytes, and before the next page is made, the
        // collector hands their memory back, so the pictures and the driver's copy of them are never
        // both whole at once.
        var onPage = new Texture2D?[layout.Pages.Count];
        var order = Enumerable.Range(0, packed.Length).Where(i => packed[i] != null).OrderBy(i => layout.Entries[packed[i]!.Name].Page).ToArray();
        byte[] padded = [], scratch = [];
        long bytes = 0, letGo = 0;
        foreach (int i in order)
        {
            var image = packed[i]!;
            packed[i] = null;
            var e = layout.Entries[image.Name];
            if (onPage[e.Page] == null)
            {
                if (letGo > 0 && redraw != null) RailFist.Desktop.Hosting.MemoryUse.Collect();
                letGo = 0;
                onPage[e.Page] = NewPage(device, layout, e.Page, ref scratch);
            }
            int p = layout.Padding, count = AtlasPacker.Padded(image, p, ref padded);
            onPage[e.Page]!.SetData(0, new Microsoft.Xna.Framework.Rectangle(e.X - p, e.Y - p, image.Width + 2 * p, image.Height + 2 * p), padded, 0, count);
            bytes += (long)image.Width * image.Height * 4;
            letGo += (long)image.Width * image.Height * 4;
            // Kept pictures (when none can be drawn again) free nothing.
            if (letGo >= CollectEvery && redraw != null)
            {
                letGo = 0;
                RailFist.Desktop.Hosting.MemoryUse.Collect();
            }
        }
        for (int i = 0; i < onPage.Length; i++) pages.Add(onPage[i] ?? NewPage(device, layout, i, ref scratch));
        PictureRegion At(string name, string picture)
        {
            var e = layout.Entries[name];
            var page = pages[e.Page];
            // A half-size copy shows the same parts of the picture as the picture itself.
            return new PictureRegion(page, new Microsoft.Xna.Framework.Rectangle(e.X, e.Y, e.Width, e.Height),
                e.X / (float)page.Width, e.Y / (float)page.Height, (e.X + e.Width) / (float)page.Width, (e.Y + e.Height) / (float)page.Height)
            { Solid = prepared.Solid[picture], Cover = prepared.Covers[picture], CoreCount = prepared.Cores[picture] };
        }
        foreach (var name in prepared.Names)
            regions[name] = (At(name, name), prepared.Halves.TryGetValue(name, out var half) ? At(half, name) : null);
        var w = regions[whiteName].Full;
        // The middle of the square: bilinear filtering there reads white only.
        var (cu, cv) = w.Map(0.5f, 0.5f);
        WhiteRegion = w with { U0 = cu, V0 = cv, U1 = cu, V1 = cv };
        regions.Remove(whiteName);
        long pageBytes = layout.Pages.Sum(page => (long)page.Width * page.Height * 4);
        Log.Info($"{known.Count} pictures at scale {prepared.Scale:0.##} packed into {pages.Count} texture pages ({MiB(pageBytes)} MiB, {MiB(bytes)} MiB of it pictures and their half-size copies)");
    }

    static string MiB(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>How many bytes of pictures are let go between two collections while the pages are filled.</summary>
    const long CollectEvery = 32L << 20;

    /// <summary>
    /// A page of the atlas with what no picture covers cleared: a new texture's pixels are whatever the
    /// driver had, and the rest is written once by its pictures, so no page is ever whole in memory here.
    /// </summary>
    static Texture2D NewPage(GraphicsDevice device, AtlasLayout layout, int page, ref byte[] scratch)
    {
        var texture = new Texture2D(device, layout.Pages[page].Width, layout.Pages[page].Height, false, SurfaceFormat.Color);
        foreach (var gap in AtlasPacker.Gaps(layout, page)) Clear(texture, gap, ref scratch);
        return texture;
    }

    /// <summary>Clears a rectangle of a texture, in bands of at most a megabyte (<paramref name="zeros"/> is grown to one band and stays clear).</summary>
    static void Clear(Texture2D texture, (int X, int Y, int Width, int Height) r, ref byte[] zeros)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        int rows = Math.Clamp((1 << 20) / (r.Width * 4), 1, r.Height);
        if (zeros.Length < r.Width * rows * 4) zeros = new byte[r.Width * rows * 4];
        for (int y = 0; y < r.Height; y += rows)
        {
            int band = Math.Min(rows, r.Height - y);
            texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(r.X, r.Y + y, r.Width, band), zeros, 0, r.Width * band * 4);
        }
    }

    /// <summary>
    /// What the atlas needs that no device does: the pictures with the white square among them, what
    /// of each shows, each one's half-size copy and where each goes in the pages. Start-up runs it on a
    /// worker while the window opens. <paramref name="redraw"/> draws a picture again when it is asked
    /// for alone; without it the store keeps the pictures' pixels.
    /// </summary>
    public static PreparedAtlas Prepare(IReadOnlyList<RasterImage> drawn, float scale, Func<string, RasterImage?>? redraw = null)
    {
        var packed = new List<RasterImage>();
        foreach (var image in drawn) if (image.Width > 0 && image.Height > 0) packed.Add(image);
        var white = new byte[whiteSize * whiteSize * 4];
        Array.Fill(white, (byte)255);
        packed.Add(new RasterImage(whiteName, whiteSize, whiteSize, 1f, white));
        int pictures = packed.Count;
        var covers = new CoverRect[pictures][];
        var cores = new int[pictures];
        // Each picture also goes into the atlas at half its size, for where it shows that small or smaller.
        var halves = new RasterImage?[pictures];
        Parallel.For(0, pictures, i =>
        {
            (covers[i], cores[i]) = PictureCover.Split(packed[i]);
            halves[i] = packed[i].Width >= HalfFrom && packed[i].Height >= HalfFrom && packed[i].Name != whiteName ? Halve(packed[i]) : null;
        });
        var names = packed.Select(image => image.Name).ToArray();
        var coverOf = new Dictionary<string, CoverRect[]>(StringComparer.OrdinalIgnoreCase);
        var coreOf = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        var solid = new Dictionary<string, bool>(StringComparer.OrdinalIgnoreCase);
        var halfOf = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < pictures; i++)
        {
            coverOf[packed[i].Name] = covers[i];
            coreOf[packed[i].Name] = cores[i];
            solid[packed[i].Name] = packed[i].Name == whiteName || AllWhite(packed[i].Rgba);
            if (halves[i] is RasterImage half) { packed.Add(half); halfOf[packed[i].Name] = half.Name; }
        }
        return new PreparedAtlas(names, packed.ToArray(), AtlasPacker.Layout(packed, AtlasPageSize), coverOf, solid, halfOf, scale, coreOf, redraw);
    }

    /// <summary>Pictures smaller than this (pixels) on either side get no half-size copy.</summary>
    public const int HalfFrom = 16;

    const string halfSuffix = "\u0001half";

    /// <summary>The picture at half its size, each pixel the mean of the four it covers (premultiplied, so the mean is the right colour).</summary>
    public static RasterImage Halve(RasterImage image)
    {
        int w = image.Width, h = image.Height, hw = (w + 1) / 2, hh = (h + 1) / 2;
        var src = image.Rgba;
        var dst = new byte[hw * hh * 4];
        for (int y = 0; y < hh; y++)
        {
            int y0 = 2 * y, y1 = Math.Min(h - 1, y0 + 1);
            for (int x = 0; x < hw; x++)
            {
                int x0 = 2 * x, x1 = Math.Min(w - 1, x0 + 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4, o = (y * hw + x) * 4;
                for (int k = 0; k < 4; k++) dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
        return new RasterImage(image.Name + halfSuffix, hw, hh, image.Scale * 0.5f, dst);
    }

    static bool AllWhite(byte[] rgba)
    {
        foreach (byte b in rgba) if (b != 255) return false;
        return true;
    }

    /// <summary>The side of an atlas page, in pixels.</summary>
    public const int AtlasPageSize = 4096;

    /// <summary>The atlas pages (for review).</summary>
    public IReadOnlyList<Texture2D> Pages => pages;

    /// <summary>A spot of pure white in the atlas, for flat colours drawn along with the pictures.</summary>
    public PictureRegion WhiteRegion { get; }

    /// <summary>Where a picture sits in the atlas; the white spot for an empty name, and for an unknown one (logged once).</summary>
    public PictureRegion Region(string? name)
    {
        if (string.IsNullOrEmpty(name)) return WhiteRegion;
        if (regions.TryGetValue(name, out var r)) return r.Full;
        if (missing.Add(name)) Log.Warning($"no texture for picture {name}");
        return WhiteRegion;
    }

    /// <summary>Where a picture sits in the atlas (as <see cref="Region"/>), and its half-size copy if it has one.</summary>
    public PictureRegion Region(string? name, out PictureRegion? half)
    {
        half = null;
        if (!string.IsNullOrEmpty(name) && regions.TryGetValue(name, out var r))
        {
            half = r.Half;
            return r.Full;
        }
        return Region(name);
    }

    /// <summary>How many texture pixels a picture pixel got.</summary>
    public float Scale { get; }

    /// <summary>A 1×1 white texture for flat colours.</summary>
    public Texture2D White { get; }

    /// <summary>
    /// A texture of the picture alone (made the first time it is asked for: for drawing it repeated);
    /// white for an empty name, and white (logged once) for an unknown one.
    /// </summary>
    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (textures.TryGetValue(name, out var t)) return t;
        if (known.Contains(name) && (images.TryGetValue(name, out var image) || (image = redraw?.Invoke(name)) != null))
        {
            t = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
            t.SetData(image.Rgba);
            return textures[name] = t;
        }
        if (missing.Add(name)) Log.Warning($"no texture for picture {name}");
        return White;
    }

    public Texture2D Get(RawTexture texture)
    {
        if (texture.Width <= 0 || texture.Height <= 0) return White;
        if (!raw.TryGetValue(texture, out var entry))
        {
            FreeGoneRawTextures();
            entry = new RawEntry { Version = texture.Version - 1 };
            raw.Add(texture, entry);
            rawEntries.Add((new WeakReference<RawTexture>(texture), entry));
        }
        if (entry.Texture != null && entry.Version == texture.Version) return entry.Texture;
        if (entry.Texture == null || entry.Texture.Width != texture.Width || entry.Texture.Height != texture.Height)
        {
            entry.Texture?.Dispose();
            entry.Texture = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        }
        // Raw pixels arrive with straight alpha; the renderer blends premultiplied. They go up in bands
        // through one small buffer: a photo each game over would otherwise leave a frame's worth of
        // garbage, and a frame-sized buffer kept for the next would cost as much all session.
        var pixels = texture.Rgba;
        int width = texture.Width, height = texture.Height, rowBytes = width * 4;
        int rows = Math.Clamp(RawBandBytes / rowBytes, 1, height);
        if (premultiplied.Length < rows * rowBytes) premultiplied = new byte[rows * rowBytes];
        var pre = premultiplied;
        for (int top = 0; top < height; top += rows)
        {
            int band = Math.Min(rows, height - top), start = top * rowBytes, length = band * rowBytes;
            for (int i = 0; i + 3 < length && start + i + 3 < pixels.Length; i += 4)
            {
                int at = start + i, a = pixels[at + 3];
                pre[i] = (byte)(pixels[at] * a / 255);
                pre[i + 1] = (byte)(pixels[at + 1] * a / 255);
                pre[i + 2] = (byte)(pixels[at + 2] * a / 255);
                pre[i + 3] = (byte)a;
            }
            entry.Texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, top, width, band), pre, 0, length);
        }
        entry.Version = texture.Version;
        return entry.Texture;
    }

    /// <summary>The most bytes of a raw image premultiplied and uploaded at once.</summary>
    const int RawBandBytes = 256 << 10;

    /// <summary>How many raw images have a texture here now.</summary>
    public int RawTextureCount => rawEntries.Count;

    /// <summary>Frees the textures of raw images no one holds any longer.</summary>
    void FreeGoneRawTextures()
    {
        for (int i = rawEntries.Count - 1; i >= 0; i--)
        {
            if (rawEntries[i].Image.TryGetTarget(out _)) continue;
            rawEntries[i].Entry.Texture?.Dispose();
            rawEntries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) t.Dispose();
        foreach (var t in pages) t.Dispose();
        foreach (var (_, entry) in rawEntries) entry.Texture?.Dispose();
        rawEntries.Clear();
        White.Dispose();
    }
}
