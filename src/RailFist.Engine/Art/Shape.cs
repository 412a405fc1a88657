using System.Numerics;

namespace RailFist.Engine.Art;

/// <summary>
/// One drawn element of a picture. Coordinates are canvas pixels with x to the right and y down from
/// the top-left corner, as in SVG; <see cref="Transform"/> maps them into the parent's space.
/// </summary>
public abstract class Shape
{
    public ShapeStyle Style { get; init; } = ShapeStyle.Default;
    public Matrix3x2 Transform { get; init; } = Matrix3x2.Identity;
}
