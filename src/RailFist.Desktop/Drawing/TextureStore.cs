using Microsoft.Xna.Framework.Graphics;
using RailFist.Desktop.Art;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using RailFist.Engine.Rendering;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// Every picture of the library as a texture, rasterised once at start (premultiplied alpha), plus the
/// textures of raw images (the photo), refreshed when their version changes.
/// </summary>
public sealed class TextureStore : IDisposable
{
    readonly GraphicsDevice device;
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> missing = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<RawTexture, (Texture2D Texture, int Version)> raw = new();

    public TextureStore(GraphicsDevice device, PictureLibrary library, float scale)
    {
        this.device = device;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
        Scale = scale;
        foreach (var image in RailFist.Desktop.Hosting.StartupWarmUp.Pictures(library, scale))
        {
            if (image.Width <= 0 || image.Height <= 0) continue;
            var t = new Texture2D(device, image.Width, image.Height, false, SurfaceFormat.Color);
            t.SetData(image.Rgba);
            textures[image.Name] = t;
        }
        Log.Info($"{textures.Count} pictures drawn at scale {scale:0.##}");
    }

    /// <summary>How many texture pixels a picture pixel got.</summary>
    public float Scale { get; }

    /// <summary>A 1×1 white texture for flat colours.</summary>
    public Texture2D White { get; }

    /// <summary>The texture of a picture; white for an empty name, and white (logged once) for an unknown one.</summary>
    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (textures.TryGetValue(name, out var t)) return t;
        if (missing.Add(name)) Log.Warning($"no texture for picture {name}");
        return White;
    }

    public Texture2D Get(RawTexture texture)
    {
        if (texture.Width <= 0 || texture.Height <= 0) return White;
        if (raw.TryGetValue(texture, out var entry) && entry.Version == texture.Version) return entry.Texture;
        if (entry.Texture == null || entry.Texture.Width != texture.Width || entry.Texture.Height != texture.Height)
        {
            entry.Texture?.Dispose();
            entry.Texture = new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        }
        // Raw pixels arrive with straight alpha; the renderer blends premultiplied.
        var pixels = texture.Rgba;
        var pre = new byte[pixels.Length];
        for (int i = 0; i + 3 < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            pre[i] = (byte)(pixels[i] * a / 255);
            pre[i + 1] = (byte)(pixels[i + 1] * a / 255);
            pre[i + 2] = (byte)(pixels[i + 2] * a / 255);
            pre[i + 3] = (byte)a;
        }
        entry.Texture.SetData(pre);
        raw[texture] = (entry.Texture, texture.Version);
        return entry.Texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) t.Dispose();
        foreach (var (t, _) in raw.Values) t.Dispose();
        White.Dispose();
    }
}
