using RailFist.Engine.Mathematics;
using RailFist.Engine.Tweens;

namespace RailFist.Engine.Rendering;

/// <summary>
/// Where a skeletal figure hands its parts to the host. The figure is one entry of the render list
/// at its own depth; its parts are drawn in the order given, back to front.
/// </summary>
public abstract class SkeletonRendererBase : Renderer, IFadeable
{
    /// <summary>Tints every part; the ragdoll fades figures out through its alpha.</summary>
    public Color Color { get; set; } = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public abstract int PartCount { get; }

    /// <summary>Fills in part <paramref name="index"/> (0 is the farthest back), already tinted by <see cref="Color"/>.</summary>
    public abstract void GetPart(int index, out DrawablePart part);
}
