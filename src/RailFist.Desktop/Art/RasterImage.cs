namespace RailFist.Desktop.Art;

/// <summary>
/// A drawn picture: RGBA bytes, rows from the top, alpha PREMULTIPLIED (what SpriteBatch with
/// BlendState.AlphaBlend expects, so Texture2D.SetData can take the bytes as they are).
/// <see cref="Scale"/> is the drawing scale: the picture's world size does not change with it.
/// </summary>
public sealed record RasterImage(string Name, int Width, int Height, float Scale, byte[] Rgba)
{
    /// <summary>The premultiplied RGBA of one pixel, x from the left, y from the top.</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
