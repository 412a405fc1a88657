using System.Numerics;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>
/// A rect in its own coordinates plus the scale and offset that map those coordinates to canvas units.
/// Keeping the mapping lets a scaled panel (a pop-in) shrink its children with it.
/// </summary>
internal readonly struct RectFrame
{
    public RectFrame(Rect local, Vector2 scale, Vector2 offset)
    {
        Local = local;
        Scale = scale;
        Offset = offset;
    }

    public Rect Local { get; }
    public Vector2 Scale { get; }
    public Vector2 Offset { get; }

    /// <summary>The rect in canvas units (reference pixels, origin bottom left).</summary>
    public Rect CanvasRect => Rect.FromCorners(Local.Min * Scale + Offset, Local.Max * Scale + Offset);

    public static RectFrame Root(Vector2 size) => new(new Rect(0f, 0f, size.X, size.Y), Vector2.One, Vector2.Zero);
}
