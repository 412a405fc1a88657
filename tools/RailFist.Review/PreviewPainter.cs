/*
 * Projects each renderer's points through the scene's main camera to canvas pixels and draws them
 * with Skia in render list order, so later items cover earlier ones. Paint picks a Draw method by
 * renderer type. Meshes and lines get their colours from Shade, worked out per vertex or segment,
 * while sprites and particles get the same light and fog as a colour filter from TintAndFog.
 * Pictures come from Image, which rasterises each name once and keeps the result until Dispose.
 */
using System.Numerics;
using RailFist.Desktop.Art;
using RailFist.Desktop.Text;
using RailFist.Engine.Art;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using SkiaSharp;
using EngineColor = RailFist.Engine.Mathematics.Color;

namespace RailFist.Review;

/// <summary>
/// Paints a scene's render list with SkiaSharp the way the game draws it: far to near through the
/// camera, lit colours times the ambient colour, then the fog colour by distance. For reviewing the
/// world without a window; the GPU renderer is the real one.
/// </summary>
sealed class PreviewPainter : IDisposable
{
    /// <summary>
    /// Raster pixels per picture pixel. It changes sharpness only, since the Draw methods scale by
    /// the image's actual width and height.
    /// </summary>
    const float rasterScale = 2f;
    /// <summary>
    /// A null value records a name the library did not have, so it is not looked up again.
    /// </summary>
    readonly Dictionary<string, SKImage?> images = new(StringComparer.OrdinalIgnoreCase);
    readonly PictureLibrary library;
    readonly SKSamplingOptions sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    public PreviewPainter(PictureLibrary library) => this.library = library;

    /// <summary>
    /// The scene must have a main camera, and its render list is read as it stands, not built here.
    /// Any transform the caller put on the canvas is dropped, so the picture starts at the canvas's
    /// own top left.
    /// </summary>
    public void Paint(Scene scene, SKCanvas canvas, int width, int height)
    {
        var camera = scene.MainCamera!;
        var settings = scene.Graphics.Settings;
        canvas.Clear(ToSkia(camera.Background));
        var items = scene.Graphics.RenderList.Items;
        for (int i = 0; i < items.Length; i++)
        {
            canvas.ResetMatrix();
            // A renderer of another type is passed over without an error.
            switch (items[i].Renderer)
            {
                case MeshRenderer mesh: DrawMesh(canvas, camera, settings, mesh, height); break;
                case SpriteRenderer sprite: DrawSprite(canvas, camera, settings, sprite, height); break;
                case ParticleSystem particles: DrawParticles(canvas, camera, settings, particles, height); break;
                case LineRenderer line: DrawLine(canvas, camera, settings, line, height); break;
            }
        }
        canvas.ResetMatrix();
    }

    /// <summary>
    /// Screen points count y up from the bottom and the canvas counts it down from the top, hence
    /// height - y: 100 on a 600 pixel canvas becomes 500. The depth drives both fog and size.
    /// </summary>
    SKPoint Screen(Camera camera, Vector3 world, int height, out float depth)
    {
        var s = camera.WorldToScreenPoint(world);
        depth = s.Z;
        return new SKPoint(s.X, height - s.Y);
    }

    /// <summary>Pixels per world unit at a depth in front of the camera.</summary>
    static float PixelsPerUnit(Camera camera, float depth, int height) =>
        height * 0.5f / (depth * MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f));

    /// <summary>
    /// Light comes before fog, so the ambient colour does not darken the fog. Ambient alpha is
    /// forced to 1 to leave the renderer's own transparency alone.
    /// </summary>
    static EngineColor Shade(RenderSettings settings, Renderer r, EngineColor c, float depth)
    {
        if (!r.Unlit) c *= settings.AmbientColor.WithAlpha(1f);
        return r.IgnoresFog ? c : settings.ApplyFog(c, depth);
    }

    void DrawMesh(SKCanvas canvas, Camera camera, RenderSettings settings, MeshRenderer mesh, int height)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        // Skia takes 16-bit indices here, so a mesh of more than 65535 vertices is left out whole
        // rather than drawn with wrapped indices.
        if (vertices.Length == 0 || triangles.Length == 0 || vertices.Length > ushort.MaxValue) return;
        var toWorld = mesh.Transform.LocalToWorld;
        var points = new SKPoint[vertices.Length];
        var colors = new SKColor[vertices.Length];
        var vertexColors = mesh.Colors;
        for (int i = 0; i < vertices.Length; i++)
        {
            points[i] = Screen(camera, Vector3.Transform(vertices[i], toWorld), height, out float depth);
            // Vertex colours count only when there is one for each vertex; otherwise the mesh
            // colour is used alone.
            var c = vertexColors.Length == vertices.Length ? mesh.Color * vertexColors[i] : mesh.Color;
            colors[i] = ToSkia(Shade(settings, mesh, c, depth));
        }
        var indices = new ushort[triangles.Length];
        for (int i = 0; i < triangles.Length; i++) indices[i] = (ushort)triangles[i];

        using var paint = new SKPaint { IsAntialias = true };
        SKPoint[]? texs = null;
        var image = mesh.Texture.Length > 0 ? Image(mesh.Texture) : null;
        if (image != null)
        {
            var uvs = mesh.Uvs;
            texs = new SKPoint[vertices.Length];
            for (int i = 0; i < texs.Length; i++)
            {
                // A textured mesh needs a UV for each vertex. V runs up and image rows run down,
                // so v = 0.25 on a 400 pixel high image reads row 300. Values outside 0..1 tile
                // through the shader's Repeat mode.
                var uv = uvs[i] * mesh.TextureRepeat + mesh.TextureOffset;
                texs[i] = new SKPoint(uv.X * image.Width, (1f - uv.Y) * image.Height);
            }
            paint.Shader = image.ToShader(SKShaderTileMode.Repeat, SKShaderTileMode.Repeat, sampling);
        }
        // Without a texture the vertex colours stand alone (the blend keeps its destination, the colours).
        canvas.DrawVertices(SKVertexMode.Triangles, points, texs, colors, image != null ? SKBlendMode.Modulate : SKBlendMode.Dst, indices, paint);
    }

    void DrawSprite(SKCanvas canvas, Camera camera, RenderSettings settings, SpriteRenderer sprite, int height)
    {
        // 0.002 is about half of one 8-bit alpha step, so nothing visible is lost.
        if (sprite.Color.A <= 0.002f) return;
        var image = Image(sprite.Picture);
        if (image == null) return;
        var size = sprite.WorldSize;
        var toWorld = sprite.Transform.LocalToWorld;
        Vector3 Local(float u, float v) // u, v: 0..1 across the image, v down
        {
            float x = (u - sprite.Pivot.X) * size.X;
            // With pivot 0.5 and height 2, the top edge (v = 0) lands at y = 1 and the bottom (v =
            // 1) at y = -1. Flips mirror about the pivot, not the picture's middle.
            float y = (1f - v - sprite.Pivot.Y) * size.Y;
            if (sprite.FlipX) x = -x;
            if (sprite.FlipY) y = -y;
            return Vector3.Transform(new Vector3(x, y, 0f), toWorld);
        }
        // Three projected corners fix an affine map, and the fourth follows from them, so a tilted
        // sprite becomes a parallelogram without perspective. The top left corner's depth stands
        // for the whole sprite, in the near test and in the fog.
        var s0 = Screen(camera, Local(0f, 0f), height, out float depth);
        var sx = Screen(camera, Local(1f, 0f), height, out _);
        var sy = Screen(camera, Local(0f, 1f), height, out _);
        if (depth <= camera.Near) return;
        // Maps image pixels straight to canvas pixels: if the top edge spans 50 canvas pixels and
        // the image is 200 wide, the x scale is 0.25.
        var m = new SKMatrix((sx.X - s0.X) / image.Width, (sy.X - s0.X) / image.Height, s0.X,
                             (sx.Y - s0.Y) / image.Width, (sy.Y - s0.Y) / image.Height, s0.Y, 0f, 0f, 1f);
        canvas.SetMatrix(m);
        // No edge smoothing, as on the GPU: tiles that meet must not leave a seam.
        using var paint = new SKPaint { IsAntialias = false, ColorFilter = TintAndFog(settings, sprite, sprite.Color, depth) };
        canvas.DrawImage(image, 0f, 0f, sampling, paint);
        canvas.ResetMatrix();
    }

    void DrawParticles(SKCanvas canvas, Camera camera, RenderSettings settings, ParticleSystem system, int height)
    {
        var image = Image(system.Picture);
        foreach (ref readonly var p in system.Particles)
        {
            var center = Screen(camera, system.WorldPosition(p), height, out float depth);
            if (depth <= camera.Near || p.Color.A <= 0.002f) continue;
            // Size is a full width in world units. At depth 10 with a 90 degree field and a 600
            // pixel canvas, one unit is 300 / (10 × 1) = 30 pixels, so size 0.4 gives half = 6.
            float half = p.Size * 0.5f * PixelsPerUnit(camera, depth, height);
            var rect = new SKRect(center.X - half, center.Y - half, center.X + half, center.Y + half);
            using var paint = new SKPaint { IsAntialias = true, ColorFilter = TintAndFog(settings, system, p.Color, depth) };
            if (image != null) canvas.DrawImage(image, rect, sampling, paint);
            else { paint.Color = SKColors.White; canvas.DrawOval(rect, paint); }
        }
    }

    void DrawLine(SKCanvas canvas, Camera camera, RenderSettings settings, LineRenderer line, int height)
    {
        int n = line.PointCount;
        if (n < 2) return;
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round };
        for (int i = 0; i < n - 1; i++)
        {
            // Width and colour are sampled at each segment's middle: five points give t = 0.125,
            // 0.375, 0.625 and 0.875. Size and fog use the depth of the segment's start.
            float t = (i + 0.5f) / (n - 1);
            var a = Screen(camera, line.GetWorldPoint(i), height, out float depth);
            var b = Screen(camera, line.GetWorldPoint(i + 1), height, out _);
            // The floor keeps distant lines visible, and keeps the width off 0, which Skia treats
            // as a hairline.
            paint.StrokeWidth = Math.Max(0.5f, line.WidthAt(t) * PixelsPerUnit(camera, depth, height));
            paint.Color = ToSkia(Shade(settings, line, line.ColorAt(t), depth));
            canvas.DrawLine(a, b, paint);
        }
    }

    /// <summary>Colour times tint (and ambient), then towards the fog colour; alpha times the tint's.</summary>
    static SKColorFilter TintAndFog(RenderSettings settings, Renderer r, EngineColor tint, float depth)
    {
        // Each channel becomes source × lit × (1 - f) + fog × f. With lit 0.8, fog 0.4 and f =
        // 0.25, a white pixel gives 0.6 + 0.1 = 0.7. Fog leaves alpha alone, so transparent edges
        // stay transparent.
        var lit = r.Unlit ? tint : tint * settings.AmbientColor.WithAlpha(1f);
        float f = r.IgnoresFog ? 0f : settings.FogAmount(depth);
        var fog = settings.FogColor;
        float k = 1f - f;
        return SKColorFilter.CreateColorMatrix(new[]
        {
            lit.R * k, 0, 0, 0, fog.R * f,
            0, lit.G * k, 0, 0, fog.G * f,
            0, 0, lit.B * k, 0, fog.B * f,
            0, 0, 0, lit.A, 0,
        });
    }

    /// <summary>
    /// Returns null for an empty or unknown name. The painter owns the returned image, so callers
    /// must not dispose it.
    /// </summary>
    SKImage? Image(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (images.TryGetValue(name, out var cached)) return cached;
        SKImage? image = null;
        if (library.TryGetPicture(name, out var picture))
        {
            var raster = PictureRasterizer.Rasterize(picture, rasterScale);
            var info = new SKImageInfo(raster.Width, raster.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            image = SKImage.FromPixelCopy(info, raster.Rgba);
        }
        images[name] = image;
        return image;
    }

    static SKColor ToSkia(EngineColor c) => c.ToSkia();

    /// <summary>
    /// The library stays the caller's to manage.
    /// </summary>
    public void Dispose()
    {
        foreach (var image in images.Values) image?.Dispose();
        images.Clear();
    }
}
