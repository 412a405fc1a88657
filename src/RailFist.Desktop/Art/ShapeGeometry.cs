/*
 * Turns each kind of shape into one Skia path, which ShapeDrawer then uses for glow, fill and
 * stroke alike. The transform is not applied here, because the canvas already carries it.
 */
using RailFist.Engine.Art;
using SkiaSharp;

namespace RailFist.Desktop.Art;

/// <summary>The outline of a shape as a Skia path, in the shape's own coordinates.</summary>
static class ShapeGeometry
{
    public static SKPath ToPath(Shape shape)
    {
        using var builder = new SKPathBuilder();
        // Decides whether overlapping contours leave holes; any rule but EvenOdd becomes Winding.
        builder.FillType = shape.Style.FillRule == FillRule.EvenOdd ? SKPathFillType.EvenOdd : SKPathFillType.Winding;
        // A shape that matches no case, a group included, yields an empty path.
        switch (shape)
        {
            case PathShape path:
                foreach (var c in path.Commands)
                {
                    switch (c.Kind)
                    {
                        case PathCommandKind.MoveTo: builder.MoveTo(c.End.ToSkia()); break;
                        case PathCommandKind.LineTo: builder.LineTo(c.End.ToSkia()); break;
                        case PathCommandKind.QuadTo: builder.QuadTo(c.Control1.ToSkia(), c.End.ToSkia()); break;
                        case PathCommandKind.CubicTo: builder.CubicTo(c.Control1.ToSkia(), c.Control2.ToSkia(), c.End.ToSkia()); break;
                        case PathCommandKind.Close: builder.Close(); break;
                    }
                }
                break;
            case CircleShape circle:
                builder.AddCircle(circle.Center.X, circle.Center.Y, circle.Radius, SKPathDirection.Clockwise);
                break;
            case EllipseShape ellipse:
                // Skia wants a box, not a centre: centre (10, 5) with radii (4, 2) gives left 6,
                // top 3, width 8, height 4.
                builder.AddOval(SKRect.Create(ellipse.Center.X - ellipse.Radii.X, ellipse.Center.Y - ellipse.Radii.Y, ellipse.Radii.X * 2f, ellipse.Radii.Y * 2f), SKPathDirection.Clockwise);
                break;
            case RectShape rect:
                var bounds = SKRect.Create(rect.Position.X, rect.Position.Y, rect.Size.X, rect.Size.Y);
                // Both radii must be positive to round the corners; (3, 0) gives a plain
                // rectangle.
                if (rect.CornerRadii.X > 0f && rect.CornerRadii.Y > 0f)
                    builder.AddRoundRect(bounds, rect.CornerRadii.X, rect.CornerRadii.Y, SKPathDirection.Clockwise);
                else
                    builder.AddRect(bounds, SKPathDirection.Clockwise);
                break;
            case PolygonShape polygon:
                var points = new SKPoint[polygon.Points.Count];
                for (int i = 0; i < points.Length; i++) points[i] = polygon.Points[i].ToSkia();
                builder.AddPoly(points, polygon.Closed);
                break;
        }
        // Detach hands the path over before the builder is disposed; the caller owns it and must
        // dispose it.
        return builder.Detach();
    }
}
