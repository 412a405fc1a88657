using System.Numerics;

namespace RailFist.Engine.Rendering;

/// <summary>
/// A picture's pixel size, pivot (0..1 from the bottom left), border insets in pixels (left,
/// bottom, right, top; a sliced panel keeps them unscaled, a blade marks its two ends with them)
/// and the pixels per world unit it was drawn at (0 when the picture does not say).
/// </summary>
public readonly record struct PictureMetrics(int Width, int Height, Vector2 Pivot, Vector4 Border, float PixelsPerUnit = 0f)
{
    public PictureMetrics(int width, int height) : this(width, height, new Vector2(0.5f, 0.5f), Vector4.Zero) { }

    /// <summary>What a renderer assumes for a picture nobody described: 100 px square, centred.</summary>
    public static readonly PictureMetrics Unknown = new(100, 100);
}
