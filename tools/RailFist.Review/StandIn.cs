using System.Numerics;
using RailFist.Desktop.Art;
using RailFist.Desktop.Text;
using SkiaSharp;

namespace RailFist.Review;

/// <summary>
/// A plain stand-in for a weapon category on the figure sheet: a grip at the hand slot and a blade
/// out of the thumb side (+y of the hand), or out of the little-finger side for reverse grips.
/// </summary>
sealed record StandIn(float Back, float Blade, float Head, bool Dual, bool Reverse)
{
    static readonly StandIn none = new(0, 0, 0, false, false);

    public static StandIn For(string clip) =>
        clip.StartsWith("Dagger", StringComparison.Ordinal) ? new StandIn(0.06f, 0.3f, 0f, true, true)
        : clip.StartsWith("Axe", StringComparison.Ordinal) ? new StandIn(0.08f, 0.62f, 0.14f, false, false)
        : clip.StartsWith("Spear", StringComparison.Ordinal) ? new StandIn(0.75f, 0.95f, 0.1f, false, false)
        : clip.StartsWith("Sword1h", StringComparison.Ordinal) ? new StandIn(0.12f, 0.85f, 0f, false, false)
        : clip.StartsWith("Sword2h", StringComparison.Ordinal) ? new StandIn(0.28f, 1.1f, 0f, false, false)
        : none;

    public void Draw(SKCanvas canvas, Matrix3x2 hand, Matrix3x2 toCell, bool reverse)
    {
        if (Blade <= 0f) return;
        // The slot: 0.05 along the hand; blade along the hand's +y (normal grip) or -y (reverse).
        float s = reverse ? -1f : 1f;
        var m = hand * toCell;
        SKPoint At(float along, float across) { var p = Vector2.Transform(new Vector2(0.05f + across, s * along), m); return new SKPoint(p.X, p.Y); }
        using var steel = new SKPaint { Color = new SKColor(0xE8, 0xEC, 0xF2), StrokeWidth = 4, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
        using var grip = new SKPaint { Color = new SKColor(0x6A, 0x4A, 0x2A), StrokeWidth = 5, IsAntialias = true, StrokeCap = SKStrokeCap.Round };
        canvas.DrawLine(At(-Back, 0), At(0.05f, 0), grip);
        canvas.DrawLine(At(0.05f, 0), At(Blade, 0), Head > 0 ? grip : steel);
        if (Head > 0)
        {
            using var builder = new SKPathBuilder();
            builder.MoveTo(At(Blade, 0));
            builder.LineTo(At(Blade - Head, -0.02f));
            builder.LineTo(At(Blade - Head * 0.6f, 0.12f));
            builder.LineTo(At(Blade + 0.02f, 0.13f));
            builder.Close();
            using var path = builder.Detach();
            using var fill = new SKPaint { Color = steel.Color, IsAntialias = true };
            canvas.DrawPath(path, fill);
        }
    }
}
