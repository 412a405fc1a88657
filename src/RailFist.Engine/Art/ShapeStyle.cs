using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Art;

/// <summary>How a shape is painted. Blur and glow radii are Gaussian sigmas in canvas pixels.</summary>
public sealed record ShapeStyle
{
    public static readonly ShapeStyle Default = new();

    /// <summary>Null means no fill (a stroke-only shape).</summary>
    public Paint? Fill { get; init; } = Paint.Solid(Color.Black);
    public FillRule FillRule { get; init; } = FillRule.NonZero;
    public Color? Stroke { get; init; }
    public float StrokeWidth { get; init; } = 1f;
    public LineJoin LineJoin { get; init; } = LineJoin.Round;
    public LineCap LineCap { get; init; } = LineCap.Round;
    public float Opacity { get; init; } = 1f;
    public float Blur { get; init; }
    public Glow? Glow { get; init; }
}
