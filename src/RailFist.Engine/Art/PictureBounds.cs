/*
 * Walks a picture's shape tree and grows one bounding box around the points it visits. TryMeasure
 * starts the walk with the identity matrix, the shape overload of Add recurses through groups
 * while combining transforms, and Box.Add widens the box. The box is a struct passed by ref down
 * the whole walk, so dropping the ref would lose what nested calls add.
 */
using System.Numerics;

namespace RailFist.Engine.Art;

/// <summary>
/// The area a picture's geometry covers in canvas pixels (strokes included, blur and glow not),
/// found by sampling curves; used to lint art that would be cut off at the canvas edge.
/// </summary>
public static class PictureBounds
{
    /// <summary>
    /// Curves are approximated: 16 steps test t = 1/16, 2/16 and so on up to 1, the exact end
    /// point.
    /// </summary>
    const int curveSteps = 16;
    /// <summary>
    /// A step is 7.5 degrees. Because 48 divides by 4, steps 0, 12, 24 and 36 land on the ellipse's
    /// four axis ends.
    /// </summary>
    const int circleSteps = 48;

    /// <summary>False when the picture draws nothing.</summary>
    public static bool TryMeasure(VectorPicture picture, out Vector2 min, out Vector2 max)
    {
        // With no points added, min and max both come out as (0, 0), so callers need the return
        // value to tell that from a real box.
        var box = new Box();
        foreach (var shape in picture.Shapes) Add(shape, Matrix3x2.Identity, ref box);
        min = box.Min;
        max = box.Max;
        return box.Any;
    }

    struct Box
    {
        public Vector2 Min, Max;
        public bool Any;

        public void Add(Vector2 p, float pad)
        {
            var lo = p - new Vector2(pad);
            var hi = p + new Vector2(pad);
            // The first point sets both corners. Merging it with the default zeros would stretch
            // the box to the canvas origin.
            if (!Any) { Min = lo; Max = hi; Any = true; return; }
            Min = Vector2.Min(Min, lo);
            Max = Vector2.Max(Max, hi);
        }
    }

    static void Add(Shape shape, Matrix3x2 parent, ref Box box)
    {
        // Vectors are rows here, so the shape's own transform applies first and its parent's after
        // it.
        var m = shape.Transform * parent;
        // Half the stroke, grown by the largest scale of the transform.
        float scale = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        // A stroke 4 wide under a scale of 3 pads by 4 * 0.5 * 3 = 6 pixels.
        float pad = shape.Style.Stroke.HasValue ? shape.Style.StrokeWidth * 0.5f * scale : 0f;
        switch (shape)
        {
            case GroupShape group:
                foreach (var child in group.Children) Add(child, m, ref box);
                break;
            case PathShape path:
                var current = Vector2.Zero;
                foreach (var c in path.Commands)
                {
                    switch (c.Kind)
                    {
                        case PathCommandKind.MoveTo:
                        case PathCommandKind.LineTo:
                            box.Add(Vector2.Transform(c.End, m), pad);
                            break;
                        case PathCommandKind.QuadTo:
                            // Starts at 1 because t = 0 is the point where the previous command
                            // ended.
                            for (int i = 1; i <= curveSteps; i++)
                            {
                                float t = i / (float)curveSteps, u = 1f - t;
                                box.Add(Vector2.Transform(u * u * current + 2f * u * t * c.Control1 + t * t * c.End, m), pad);
                            }
                            break;
                        case PathCommandKind.CubicTo:
                            for (int i = 1; i <= curveSteps; i++)
                            {
                                float t = i / (float)curveSteps, u = 1f - t;
                                box.Add(Vector2.Transform(u * u * u * current + 3f * u * u * t * c.Control1 + 3f * u * t * t * c.Control2 + t * t * t * c.End, m), pad);
                            }
                            break;
                    }
                    if (c.Kind != PathCommandKind.Close) current = c.End;
                }
                break;
            case CircleShape circle:
                AddEllipse(circle.Center, new Vector2(circle.Radius), m, pad, ref box);
                break;
            case EllipseShape ellipse:
                AddEllipse(ellipse.Center, ellipse.Radii, m, pad, ref box);
                break;
            case RectShape rect:
                // All four corners are needed, since under rotation or skew a different one can
                // become the extreme. Corner radii are not considered.
                box.Add(Vector2.Transform(rect.Position, m), pad);
                box.Add(Vector2.Transform(rect.Position + new Vector2(rect.Size.X, 0), m), pad);
                box.Add(Vector2.Transform(rect.Position + new Vector2(0, rect.Size.Y), m), pad);
                box.Add(Vector2.Transform(rect.Position + rect.Size, m), pad);
                break;
            case PolygonShape polygon:
                foreach (var p in polygon.Points) box.Add(Vector2.Transform(p, m), pad);
                break;
        }
    }

    static void AddEllipse(Vector2 center, Vector2 radii, Matrix3x2 m, float pad, ref Box box)
    {
        for (int i = 0; i < circleSteps; i++)
        {
            float a = i * 2f * MathF.PI / circleSteps;
            box.Add(Vector2.Transform(center + new Vector2(radii.X * MathF.Cos(a), radii.Y * MathF.Sin(a)), m), pad);
        }
    }
}
