using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Engine.UI;

/// <summary>Shows pixels made at run time (the game-over photo) in its rect.</summary>
public sealed class RawImage : Graphic
{
    public RawTexture? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates from the bottom left.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
