using System.Numerics;

namespace RailFist.Engine.Art;

/// <summary>
/// What the rules and the renderer need to know about a picture without drawing it. Pivot is
/// normalised (0..1) from the bottom-left corner; border insets are pixels (see <see cref="PictureBorder"/>).
/// </summary>
public sealed record PictureInfo(string Name, int Width, int Height, Vector2 Pivot, PictureBorder Border, float PixelsPerUnit)
{
    /// <summary>The picture's size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>The pivot in pixels from the bottom-left corner.</summary>
    public Vector2 PivotPixels => new(Pivot.X * Width, Pivot.Y * Height);

    /// <summary>A pixel position (from the bottom-left corner) in world units relative to the pivot.</summary>
    public Vector2 PixelToLocal(Vector2 pixel) => (pixel - PivotPixels) / PixelsPerUnit;
}
