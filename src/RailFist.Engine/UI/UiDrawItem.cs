using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>One graphic to draw this frame, with everything worked out for the host.</summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, Canvas canvas, Rect screenRect, Color color, float groupAlpha, bool clipped, Rect clip)
    {
        Graphic = graphic;
        Canvas = canvas;
        ScreenRect = screenRect;
        Color = color;
        GroupAlpha = groupAlpha;
        IsClipped = clipped;
        ClipRect = clip;
    }

    /// <summary>A <see cref="Text"/>, <see cref="Image"/> or <see cref="RawImage"/>.</summary>
    public Graphic Graphic { get; }
    public Canvas Canvas { get; }

    /// <summary>Screen pixels, origin bottom left.</summary>
    public Rect ScreenRect { get; }

    /// <summary>Colour × state tint with the groups' alpha applied.</summary>
    public Color Color { get; }

    /// <summary>The product of the enclosing groups' alphas (text runs multiply by it too).</summary>
    public float GroupAlpha { get; }

    /// <summary>Screen pixels per reference pixel (font sizes and text positions scale by it).</summary>
    public float Scale => Canvas.ScaleFactor;

    /// <summary>When set, draw only inside <see cref="ClipRect"/> (screen pixels).</summary>
    public bool IsClipped { get; }
    public Rect ClipRect { get; }
}
