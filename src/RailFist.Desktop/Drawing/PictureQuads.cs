using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Desktop.Art;
using XColor = Microsoft.Xna.Framework.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>Which of a picture's rectangles a quad draws: all, its opaque core, or the rest.</summary>
enum PicturePart { All, Core, Rest }

/// <summary>
/// Pictures on quads in the world, as sprites, particles and figure parts are drawn: each as the few
/// rectangles of it that are not clear, from its half-size copy where it shows that small.
/// </summary>
sealed class PictureQuads
{
    readonly WorldFrame frame;

    public PictureQuads(WorldFrame frame) => this.frame = frame;

    /// <summary>Whether pictures that show at <see cref="HalfAt"/> times fewer pixels than they have are drawn from their half-size copy.</summary>
    public bool HalfPictures { get; set; } = true;

    /// <summary>
    /// How many of its pixels a picture must have per pixel it covers on the screen, across and up,
    /// before its half-size copy is drawn instead: the copy then shows at no more than 1.14 times its
    /// size (no softer to the eye), and a software rasteriser reads a quarter of the pixels for it.
    /// </summary>
    public const float HalfAt = 1.75f;

    /// <summary>The picture as it is best drawn on a quad of this size and place: its half-size copy where it shows that small.</summary>
    public PictureRegion Sized(string? picture, in Matrix4x4 world, Vector2 size)
    {
        var full = frame.Textures.Region(picture, out var half);
        return Sized(full, half, world, size);
    }

    /// <summary>The same for a picture already looked up (a particle system draws one picture many times).</summary>
    public PictureRegion Sized(in PictureRegion full, PictureRegion? half, in Matrix4x4 world, Vector2 size)
    {
        if (half is not PictureRegion small || !HalfPictures || frame.PixelScale <= 0f) return full;
        var viewProjection = frame.ViewProjection;
        // Pixels across and up on the screen: a world length at clip depth w covers length / (pixelScale × w) of them.
        float w = MathF.Abs(world.M41 * viewProjection.M14 + world.M42 * viewProjection.M24 + world.M43 * viewProjection.M34 + viewProjection.M44);
        float perPixel = frame.PixelScale * w;
        float across = MathF.Abs(size.X) * new Vector3(world.M11, world.M12, world.M13).Length();
        float up = MathF.Abs(size.Y) * new Vector3(world.M21, world.M22, world.M23).Length();
        if (across <= 0f || up <= 0f) return full;
        return full.Source.Width * perPixel >= HalfAt * across && full.Source.Height * perPixel >= HalfAt * up ? small : full;
    }

    /// <summary>
    /// A picture on a quad, drawn as the few rectangles of it that are not clear (the same pixels, less
    /// to fill). Rectangles wholly beside the view are left out: figures wait off the screen's edges,
    /// and the rasteriser would still have to shade and clip every corner of theirs.
    /// </summary>
    public void Quad(in PictureRegion tex, in Matrix4x4 world, Vector2 size, Vector2 pivot, XColor color, bool flipX, bool flipY, PicturePart part = PicturePart.All)
    {
        var batch = frame.Batch;
        var cover = part switch
        {
            PicturePart.Core => tex.Cover.AsSpan(0, tex.CoreCount),
            PicturePart.Rest => tex.Cover.AsSpan(tex.CoreCount),
            _ => tex.Cover.AsSpan(),
        };
        int v = batch.Reserve(tex.Solid ? null : tex.Texture, SamplerState.LinearClamp, 4 * cover.Length, 6 * cover.Length);
        for (int i = 0; i < cover.Length; i++)
        {
            var r = cover[i];
            var (x0, y0, x1, y1) = OnQuad(r, size, pivot, flipX, flipY);
            var p0 = Vector3.Transform(new Vector3(x0, y0, 0), world);
            var p1 = Vector3.Transform(new Vector3(x0, y1, 0), world);
            var p2 = Vector3.Transform(new Vector3(x1, y1, 0), world);
            var p3 = Vector3.Transform(new Vector3(x1, y0, 0), world);
            if ((frame.Outside(p0) & frame.Outside(p1) & frame.Outside(p2) & frame.Outside(p3)) != 0) continue;
            var (uLeft, vBottom) = tex.Map(flipX ? r.X1 : r.X0, flipY ? r.Y0 : r.Y1);
            var (uRight, vTop) = tex.Map(flipX ? r.X0 : r.X1, flipY ? r.Y1 : r.Y0);
            batch.Vertex(p0, color, uLeft, vBottom);
            batch.Vertex(p1, color, uLeft, vTop);
            batch.Vertex(p2, color, uRight, vTop);
            batch.Vertex(p3, color, uRight, vBottom);
            batch.Quad(v);
            v += 4;
        }
    }

    /// <summary>A rectangle of a picture on its quad, in the quad's own units from its pivot (mirrored with the picture).</summary>
    public static (float X0, float Y0, float X1, float Y1) OnQuad(CoverRect r, Vector2 size, Vector2 pivot, bool flipX, bool flipY)
    {
        // The rectangle's corners across the quad, 0..1 from its left and its bottom.
        float a0 = flipX ? 1f - r.X1 : r.X0, a1 = flipX ? 1f - r.X0 : r.X1;
        float b0 = flipY ? r.Y0 : 1f - r.Y1, b1 = flipY ? r.Y1 : 1f - r.Y0;
        float left = -pivot.X * size.X, bottom = -pivot.Y * size.Y;
        return (left + a0 * size.X, bottom + b0 * size.Y, left + a1 * size.X, bottom + b1 * size.Y);
    }
}
