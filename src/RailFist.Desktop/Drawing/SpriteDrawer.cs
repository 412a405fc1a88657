/*
 * Puts a sprite's picture on one quad, taking place, tint and flips from the held pose when the
 * frame has one, else from the live renderer.
 */
using RailFist.Engine.Rendering;

namespace RailFist.Desktop.Drawing;

/// <summary>Draws sprites: a picture on a quad, or the pose a sprite held after a blow.</summary>
sealed class SpriteDrawer : IWorldDrawer
{
    readonly WorldFrame frame;

    public SpriteDrawer(WorldFrame frame) => this.frame = frame;

    public Type Kind => typeof(SpriteRenderer);

    public void Draw(Renderer renderer, DrawnAhead ahead)
    {
        if (ahead == DrawnAhead.Whole) return;
        // After Core only the rectangles from CoreCount on are still owed: with five in Cover and
        // CoreCount 2, the last three.
        Draw((SpriteRenderer)renderer, ahead == DrawnAhead.Core ? PicturePart.Rest : PicturePart.All);
    }

    /// <summary>Draws the sprite's rectangles of <paramref name="part"/>.</summary>
    public void Draw(SpriteRenderer s, PicturePart part)
    {
        var quads = frame.Quads;
        if (frame.Hold.TryGet(s, out var held, out bool flipX, out bool flipY))
        {
            ref readonly var p = ref held[0];
            if (p.Color.A > 0f && !string.IsNullOrEmpty(p.Picture))
                quads.Quad(quads.Sized(p.Picture, p.World, p.Size), p.World, p.Size, p.Pivot, frame.Light.Tint(p.Color), flipX, flipY, part);
            // Leaves even when the held pose was clear or had no picture, so the live sprite never
            // shows in its place.
            return;
        }
        if (s.Color.A <= 0f || string.IsNullOrEmpty(s.Picture)) return;
        var world = s.Transform.LocalToWorld;
        quads.Quad(quads.Sized(s.Picture, world, s.WorldSize), world, s.WorldSize, s.Pivot, frame.Light.Tint(s.Color), s.FlipX, s.FlipY, part);
    }
}
