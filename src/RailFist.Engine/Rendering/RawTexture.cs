using RailFist.Engine.Logging;

namespace RailFist.Engine.Rendering;

/// <summary>
/// Pixels made at run time (the game-over photo): 8-bit RGBA rows, top row first. The host uploads
/// them again when <see cref="Version"/> moves and may keep its GPU copy in <see cref="HostHandle"/>.
/// </summary>
public sealed class RawTexture
{
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Rgba { get; private set; } = [];
    public int Version { get; private set; }

    /// <summary>Whatever the host keeps for this texture; the engine never looks at it.</summary>
    public object? HostHandle { get; set; }

    /// <summary>Replaces the pixels (kept, not copied). A buffer that does not match the size is logged and ignored.</summary>
    public bool SetPixels(byte[]? rgba, int width, int height)
    {
        if (rgba == null || width <= 0 || height <= 0 || (long)width * height * 4 > rgba.Length)
        {
            Log.Warning($"texture: {rgba?.Length ?? 0} bytes do not make a {width}x{height} RGBA image; keeping the old pixels");
            return false;
        }
        Rgba = rgba;
        Width = width;
        Height = height;
        Version++;
        return true;
    }

    /// <summary>Call after changing <see cref="Rgba"/> in place.</summary>
    public void MarkChanged() => Version++;
}
