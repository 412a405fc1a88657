using Microsoft.Xna.Framework;

namespace RailFist.Desktop.Text;

/// <summary>A dark copy of the text drawn first, offset and blurred, so white text reads over a bright sky.</summary>
public readonly record struct TextShadow(Vector2 Offset, float Opacity, int Blur)
{
    /// <summary>The game's usual shadow for a text size: down and right by a fraction of it, softly blurred.</summary>
    public static TextShadow Soft(float size) =>
        new(new Vector2(MathF.Max(1f, size * 0.05f)), 0.55f, Math.Clamp((int)MathF.Round(size / 16f), 1, 6));
}
