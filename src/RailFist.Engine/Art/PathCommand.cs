using System.Numerics;

namespace RailFist.Engine.Art;

public enum PathCommandKind { MoveTo, LineTo, QuadTo, CubicTo, Close }

/// <summary>
/// One step of a parsed path, always in absolute canvas coordinates. Arcs, H/V and the smooth
/// forms are resolved by the parser, so a drawer only needs these five kinds.
/// </summary>
public readonly record struct PathCommand(PathCommandKind Kind, Vector2 Control1, Vector2 Control2, Vector2 End)
{
    public static PathCommand MoveTo(Vector2 end) => new(PathCommandKind.MoveTo, default, default, end);
    public static PathCommand LineTo(Vector2 end) => new(PathCommandKind.LineTo, default, default, end);
    public static PathCommand QuadTo(Vector2 control, Vector2 end) => new(PathCommandKind.QuadTo, control, default, end);
    public static PathCommand CubicTo(Vector2 control1, Vector2 control2, Vector2 end) => new(PathCommandKind.CubicTo, control1, control2, end);
    public static PathCommand ClosePath() => new(PathCommandKind.Close, default, default, default);

    public override string ToString() => Kind switch
    {
        PathCommandKind.MoveTo => $"M {End.X} {End.Y}",
        PathCommandKind.LineTo => $"L {End.X} {End.Y}",
        PathCommandKind.QuadTo => $"Q {Control1.X} {Control1.Y} {End.X} {End.Y}",
        PathCommandKind.CubicTo => $"C {Control1.X} {Control1.Y} {Control2.X} {Control2.Y} {End.X} {End.Y}",
        _ => "Z",
    };
}
