using System.Numerics;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Art;

public enum PaintKind { Solid, Linear, Radial }

/// <summary>
/// A fill: one colour, or a gradient whose geometry is in the shape's own coordinates
/// (Start→End for linear, Center and Radius for radial).
/// </summary>
public sealed record Paint
{
    public PaintKind Kind { get; init; }
    public Color Color { get; init; } = Color.Black;
    public Vector2 Start { get; init; }
    public Vector2 End { get; init; }
    public Vector2 Center { get; init; }
    public float Radius { get; init; }
    public IReadOnlyList<GradientStop> Stops { get; init; } = Array.Empty<GradientStop>();

    public static Paint Solid(Color color) => new() { Kind = PaintKind.Solid, Color = color };

    public static Paint Linear(Vector2 start, Vector2 end, IReadOnlyList<GradientStop> stops) =>
        new() { Kind = PaintKind.Linear, Start = start, End = end, Stops = stops };

    public static Paint Radial(Vector2 center, float radius, IReadOnlyList<GradientStop> stops) =>
        new() { Kind = PaintKind.Radial, Center = center, Radius = radius, Stops = stops };
}
