/*
 * Converts from SVG's end-point form to a centre, a start angle and a sweep, then walks that sweep
 * in equal steps and appends one cubic per step. Append does the work in the ellipse's unrotated
 * frame and uses Rotate to come back to canvas coordinates; Angle gives the signed angle between
 * two vectors.
 */
using System.Numerics;

namespace RailFist.Engine.Art;

/// <summary>
/// Turns an SVG elliptical arc (end-point form) into cubic curves, at most a quarter turn each, so
/// the error stays far below a pixel. Radii too small to reach the end point grow as SVG says.
/// </summary>
public static class ArcConverter
{
    public static void Append(List<PathCommand> output, Vector2 from, float rx, float ry, float rotationDegrees, bool largeArc, bool sweep, Vector2 to)
    {
        if (from == to) return;
        rx = MathF.Abs(rx);
        ry = MathF.Abs(ry);
        if (rx < 1e-6f || ry < 1e-6f) { output.Add(PathCommand.LineTo(to)); return; }

        float phi = rotationDegrees * MathF.PI / 180f;
        float cos = MathF.Cos(phi), sin = MathF.Sin(phi);

        // The end points in the ellipse's own frame, relative to their midpoint.
        float dx = (from.X - to.X) / 2f, dy = (from.Y - to.Y) / 2f;
        float x1 = cos * dx + sin * dy;
        float y1 = -sin * dx + cos * dy;

        // Above 1 the radii cannot span the two points. From (0,0) to (10,0) with radii 1, x1 is
        // -5 and lambda 25, so both radii grow to 5.
        float lambda = x1 * x1 / (rx * rx) + y1 * y1 / (ry * ry);
        if (lambda > 1f) { float s = MathF.Sqrt(lambda); rx *= s; ry *= s; }

        float rx2 = rx * rx, ry2 = ry * ry;
        float numerator = rx2 * ry2 - rx2 * y1 * y1 - ry2 * x1 * x1;
        float denominator = rx2 * y1 * y1 + ry2 * x1 * x1;
        // Rounding can push the numerator just below zero after the radii grew; the clamp keeps
        // the root from giving NaN.
        float coefficient = denominator > 0f ? MathF.Sqrt(MathF.Max(0f, numerator / denominator)) : 0f;
        if (largeArc == sweep) coefficient = -coefficient;
        float cx1 = coefficient * rx * y1 / ry;
        float cy1 = -coefficient * ry * x1 / rx;

        var centre = new Vector2(cos * cx1 - sin * cy1 + (from.X + to.X) / 2f, sin * cx1 + cos * cy1 + (from.Y + to.Y) / 2f);
        float startAngle = Angle(1f, 0f, (x1 - cx1) / rx, (y1 - cy1) / ry);
        float delta = Angle((x1 - cx1) / rx, (y1 - cy1) / ry, (-x1 - cx1) / rx, (-y1 - cy1) / ry);
        // Angle returns at most half a turn either way, so a full turn is added or taken to match
        // the sweep flag: -90 degrees with sweep set becomes 270, drawn as three segments.
        if (!sweep && delta > 0f) delta -= 2f * MathF.PI;
        else if (sweep && delta < 0f) delta += 2f * MathF.PI;

        // The small subtraction keeps a quarter turn that rounds slightly high from being split in
        // two.
        int segments = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(delta) / (MathF.PI / 2f) - 1e-4f));
        float step = delta / segments;
        // Takes the sign of step, so the tangents point along the direction of travel for both
        // sweeps.
        float handle = 4f / 3f * MathF.Tan(step / 4f);

        Vector2 PointAt(float a) => centre + Rotate(new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a)), cos, sin);
        Vector2 TangentAt(float a) => Rotate(new Vector2(-rx * MathF.Sin(a), ry * MathF.Cos(a)), cos, sin);

        float a0 = startAngle;
        var p0 = from;
        for (int i = 0; i < segments; i++)
        {
            float a1 = a0 + step;
            // The last segment ends on the given point itself, so rounding leaves no gap before
            // the next command.
            var p1 = i == segments - 1 ? to : PointAt(a1);
            output.Add(PathCommand.CubicTo(p0 + handle * TangentAt(a0), p1 - handle * TangentAt(a1), p1));
            a0 = a1;
            p0 = p1;
        }
    }

    static Vector2 Rotate(Vector2 v, float cos, float sin) => new(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);

    static float Angle(float ux, float uy, float vx, float vy) => MathF.Atan2(ux * vy - uy * vx, ux * vx + uy * vy);
}
