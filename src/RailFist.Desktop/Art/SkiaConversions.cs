/*
 * Converts colours, points, matrices and stroke styles for the shape painting code.
 */
using System.Numerics;
using RailFist.Engine.Art;
using SkiaSharp;
using EngineColor = RailFist.Engine.Mathematics.Color;

namespace RailFist.Desktop.Art;

/// <summary>Engine art types to their SkiaSharp counterparts.</summary>
static class SkiaConversions
{
    public static SKColor ToSkia(this EngineColor c, float opacity = 1f) =>
        new(To8(c.R), To8(c.G), To8(c.B), To8(c.A * opacity));

    public static SKPoint ToSkia(this Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Matrix3x2 multiplies row vectors, x' = x*M11 + y*M21 + M31, while SKMatrix takes its values
    /// row by row for column vectors, hence the transposed order.
    /// </summary>
    public static SKMatrix ToSkia(this Matrix3x2 m) =>
        new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0f, 0f, 1f);

    public static SKStrokeJoin ToSkia(this LineJoin join) => join switch
    {
        LineJoin.Miter => SKStrokeJoin.Miter,
        LineJoin.Bevel => SKStrokeJoin.Bevel,
        _ => SKStrokeJoin.Round,
    };

    public static SKStrokeCap ToSkia(this LineCap cap) => cap switch
    {
        LineCap.Butt => SKStrokeCap.Butt,
        LineCap.Square => SKStrokeCap.Square,
        _ => SKStrokeCap.Round,
    };

    /// <summary>
    /// Clamping first keeps the cast from wrapping: 1.2 gives 255, -0.1 gives 0.
    /// </summary>
    static byte To8(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
