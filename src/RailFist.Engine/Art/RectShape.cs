using System.Numerics;

namespace RailFist.Engine.Art;

/// <summary>A rectangle from its top-left corner, with rounded corners when <see cref="CornerRadii"/> is non-zero.</summary>
public sealed class RectShape : Shape
{
    public Vector2 Position { get; init; }
    public Vector2 Size { get; init; }
    public Vector2 CornerRadii { get; init; }
}
