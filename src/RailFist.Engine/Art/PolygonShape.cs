using System.Numerics;

namespace RailFist.Engine.Art;

/// <summary>Straight segments through the points; an open one (a polyline) only makes sense stroked.</summary>
public sealed class PolygonShape : Shape
{
    public required IReadOnlyList<Vector2> Points { get; init; }
    public bool Closed { get; init; } = true;
}
