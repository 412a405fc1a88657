using System.Numerics;
using RailFist.Desktop.Art;
using RailFist.Desktop.Text;
using RailFist.Engine.Art;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using SkiaSharp;

namespace RailFist.Review;

/// <summary>
/// Draws what a scene would draw, flat and without a window: the render list's sprites, figure parts
/// and meshes (the weapon trails), far to near, through a world-to-pixel matrix. Used by the developer
/// sheets so they show the real scene objects (the items as equipping placed them), not a copy of the rules.
/// </summary>
public sealed class SceneSketch : IDisposable
{
    readonly PictureLibrary library;
    readonly float detail;
    readonly Dictionary<string, (SKImage Image, float Scale)?> images = new();
    readonly SKSamplingOptions sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    /// <param name="detail">Pictures are rasterised this many times their own pixels, for sharp close-ups.</param>
    public SceneSketch(PictureLibrary library, float detail = 2f)
    {
        this.library = library;
        this.detail = detail;
    }

    /// <summary>
    /// Draws every renderer under <paramref name="root"/>, and every root-level mesh (trail bands), with
    /// world (x, y) mapped to pixels by <paramref name="worldToPixels"/>.
    /// </summary>
    public void Draw(SKCanvas canvas, Scene scene, Transform root, Matrix3x2 worldToPixels)
    {
        var list = scene.Graphics.RenderList;
        list.Build();
        foreach (var item in list.Items)
        {
            var r = item.Renderer;
            switch (r)
            {
                case SpriteRenderer s when s.Transform.IsChildOf(root):
                    DrawSprite(canvas, s, worldToPixels);
                    break;
                case SkeletonRendererBase k when k.Transform.IsChildOf(root):
                    for (int i = 0; i < k.PartCount; i++)
                    {
                        k.GetPart(i, out var part);
                        DrawQuad(canvas, part.Picture, part.World, part.Size, part.Pivot, part.Color, worldToPixels);
                    }
                    break;
                case MeshRenderer m when m.Transform.Parent == null:
                    DrawMesh(canvas, m, worldToPixels);
                    break;
            }
        }
    }

    void DrawSprite(SKCanvas canvas, SpriteRenderer s, Matrix3x2 worldToPixels)
    {
        if (s.Picture.Length == 0 || s.Color.A <= 0f) return;
        DrawQuad(canvas, s.Picture, s.Transform.LocalToWorld, s.WorldSize, s.Pivot, s.Color, worldToPixels);
    }

    void DrawQuad(SKCanvas canvas, string picture, Matrix4x4 world, Vector2 size, Vector2 pivot, RailFist.Engine.Mathematics.Color tint, Matrix3x2 worldToPixels)
    {
        var entry = Image(picture);
        if (entry == null || tint.A <= 0f) return;
        var (img, _) = entry.Value;
        // Image pixels (y down from the top) to the quad's local units (y up from the pivot).
        var toLocal = Matrix3x2.CreateTranslation(-pivot.X * img.Width, -(1f - pivot.Y) * img.Height)
            * Matrix3x2.CreateScale(size.X / img.Width, -size.Y / img.Height);
        var flat = new Matrix3x2(world.M11, world.M12, world.M21, world.M22, world.M41, world.M42);
        canvas.Save();
        canvas.SetMatrix(FigureSheet.ToSk(toLocal * flat * worldToPixels));
        using var paint = new SKPaint { IsAntialias = true };
        if (tint.R < 1f || tint.G < 1f || tint.B < 1f || tint.A < 1f)
            paint.ColorFilter = SKColorFilter.CreateBlendMode(ToSk(tint), SKBlendMode.Modulate);
        canvas.DrawImage(img, 0, 0, sampling, paint);
        canvas.Restore();
    }

    static void DrawMesh(SKCanvas canvas, MeshRenderer m, Matrix3x2 worldToPixels)
    {
        if (!m.IsActiveAndEnabled) return;
        var verts = m.Vertices;
        var tris = m.Triangles;
        var colors = m.Colors;
        if (tris.Length == 0) return;
        var world = m.Transform.LocalToWorld;
        var points = new SKPoint[verts.Length];
        var tints = new SKColor[verts.Length];
        for (int i = 0; i < verts.Length; i++)
        {
            var w = Vector3.Transform(verts[i], world);
            var p = Vector2.Transform(new Vector2(w.X, w.Y), worldToPixels);
            points[i] = new SKPoint(p.X, p.Y);
            tints[i] = ToSk(colors.Length == verts.Length ? colors[i] * m.Color : m.Color);
        }
        var indices = new ushort[tris.Length];
        for (int i = 0; i < tris.Length; i++) indices[i] = (ushort)tris[i];
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawVertices(SKVertexMode.Triangles, points, null, tints, SKBlendMode.Dst, indices, paint);
    }

    static SKColor ToSk(RailFist.Engine.Mathematics.Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

    (SKImage Image, float Scale)? Image(string name)
    {
        if (images.TryGetValue(name, out var cached)) return cached;
        (SKImage, float)? made = null;
        if (library.TryGetPicture(name, out var picture) && picture != null)
        {
            var raster = PictureRasterizer.Rasterize(picture, detail);
            made = (SKImage.FromPixelCopy(new SKImageInfo(raster.Width, raster.Height, SKColorType.Rgba8888, SKAlphaType.Premul), raster.Rgba), detail);
        }
        images[name] = made;
        return made;
    }

    public void Dispose()
    {
        foreach (var entry in images.Values) entry?.Image.Dispose();
        images.Clear();
    }
}
