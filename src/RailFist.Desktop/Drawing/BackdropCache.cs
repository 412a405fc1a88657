using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Engine.Rendering;
using EColor = RailFist.Engine.Mathematics.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// The far backdrop (the renderers marked <see cref="Renderer.Far"/> at the far end of the draw
/// order) kept in a picture the size of the frame. It is painted again when something in it moves by
/// more than a fraction of a pixel, changes colour, comes or goes, when the window's size changes, and
/// at the latest every <see cref="RefreshSeconds"/> (the stars twinkle, the sky's colours drift with
/// the day); in between the frame shows the picture instead of drawing the sky, the stars, the
/// clouds and the mountains again.
/// </summary>
public sealed class BackdropCache : IDisposable
{
    /// <summary>How far (pixels) a point of a far renderer may drift before the picture is painted again (once it is old enough).</summary>
    public const float Tolerance = 0.25f;

    /// <summary>How far (pixels) a point may move, or how much (of 255) a colour may change, before the picture is painted again at once.</summary>
    public const float JumpPixels = 1f, JumpShades = 8f;

    /// <summary>
    /// How long a drift within those bounds waits before it is painted, in seconds. The clouds and the
    /// stars drift on all the time, so this sets how often the backdrop is painted: each painting shades
    /// a whole frame's pixels again.
    /// </summary>
    public const double RefreshSeconds = 1.0 / 10.0;

    readonly GraphicsDevice device;
    RenderTarget2D? picture;
    // What the picture shows: each far renderer as it was drawn, and the light it was drawn in.
    Shown[] shown = new Shown[32];
    int count, span;
    EColor ambient, fog, background;
    double paintedAt = double.NegativeInfinity;

    public BackdropCache(GraphicsDevice device) => this.device = device;

    /// <summary>The picture of the backdrop (null before the first painting).</summary>
    public RenderTarget2D? Picture => picture;

    /// <summary>How many far renderers the picture holds.</summary>
    public int Count => count;

    /// <summary>How far into the frame's draw order the picture reaches (far renderers, and what showed nothing among them).</summary>
    public int Span => span;

    /// <summary>How many times the picture has been painted.</summary>
    public int Paintings { get; private set; }

    /// <summary>
    /// Whether the picture still shows the far renderers among the first <paramref name="n"/> items of <paramref name="items"/>
    /// as they would be drawn now, through <paramref name="viewProjection"/> into a frame of this size.
    /// </summary>
    public bool Holds(ReadOnlySpan<RenderItem> items, int n, in Matrix4x4 viewProjection, int width, int height,
        EColor ambientNow, EColor fogNow, EColor backgroundNow, double now)
    {
        if (picture == null || picture.Width != width || picture.Height != height || n != span || now < paintedAt) return false;
        // A jump (the camera shaking, a lightning flash) is painted at once; a drift (the clouds, the
        // sun on its wheel, the light of the day, the stars twinkling) waits for the picture's age.
        bool drifted = now - paintedAt >= RefreshSeconds;
        if (Changed(ambient, ambientNow, drifted) || Changed(fog, fogNow, drifted) || Changed(background, backgroundNow, drifted)) return false;
        int f = 0;
        for (int i = 0; i < n; i++)
        {
            var r = items[i].Renderer;
            if (!r.Far) continue;
            if (f >= count) return false;
            ref readonly var was = ref shown[f++];
            if (!ReferenceEquals(r, was.Renderer) || !ReferenceEquals(was.Picture, PictureOf(r)) || was.Shape != ShapeOf(r)) return false;
            if (Changed(was.Color, ColorOf(r), drifted)) return false;
            if (drifted && was.Version != VersionOf(r)) return false;
            float reach = drifted ? Tolerance : JumpPixels;
            if (Vector2.DistanceSquared(was.Origin, Point(r, 0, viewProjection, width, height)) > reach * reach
                || Vector2.DistanceSquared(was.AxisX, Point(r, 1, viewProjection, width, height)) > reach * reach
                || Vector2.DistanceSquared(was.AxisY, Point(r, 2, viewProjection, width, height)) > reach * reach) return false;
        }
        return f == count;
    }

    /// <summary>Notes what the picture will show once painted, and makes (or remakes) it at this size; the painter binds it.</summary>
    public RenderTarget2D BeginPainting(ReadOnlySpan<RenderItem> items, int n, in Matrix4x4 viewProjection, int width, int height,
        EColor ambientNow, EColor fogNow, EColor backgroundNow, double now)
    {
        if (picture == null || picture.Width != width || picture.Height != height)
        {
            picture?.Dispose();
            picture = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
        }
        if (shown.Length < n) Array.Resize(ref shown, Math.Max(n, shown.Length * 2));
        int f = 0;
        for (int i = 0; i < n; i++)
        {
            var r = items[i].Renderer;
            if (!r.Far) continue;
            shown[f++] = new Shown(r, ColorOf(r), PictureOf(r), ShapeOf(r), VersionOf(r),
                Point(r, 0, viewProjection, width, height), Point(r, 1, viewProjection, width, height), Point(r, 2, viewProjection, width, height));
        }
        // What the picture no longer shows is let go.
        Array.Clear(shown, f, Math.Max(0, count - f));
        count = f;
        span = n;
        ambient = ambientNow;
        fog = fogNow;
        background = backgroundNow;
        paintedAt = now;
        Paintings++;
        return picture;
    }

    /// <summary>Forgets the picture, so the next frame paints it again.</summary>
    public void Invalidate() => paintedAt = double.NegativeInfinity;

    public void Dispose()
    {
        picture?.Dispose();
        picture = null;
    }

    /// <summary>A far renderer as the picture shows it: where its origin and the ends of its unit axes fell on the screen, its colour, picture, size (or texture scroll) and mesh version.</summary>
    readonly record struct Shown(Renderer Renderer, EColor Color, string? Picture, Vector2 Shape, int Version, Vector2 Origin, Vector2 AxisX, Vector2 AxisY);

    /// <summary>Whether a colour changed by more than a jump, or (once the picture is old enough) by enough to show in an 8-bit frame.</summary>
    static bool Changed(EColor a, EColor b, bool drifted)
    {
        float limit = (drifted ? 0.5f : JumpShades) / 255f;
        return MathF.Abs(a.R - b.R) >= limit || MathF.Abs(a.G - b.G) >= limit || MathF.Abs(a.B - b.B) >= limit || MathF.Abs(a.A - b.A) >= limit;
    }

    static int VersionOf(Renderer r) => r is MeshRenderer m ? m.Version : 0;

    static EColor ColorOf(Renderer r) => r switch
    {
        SpriteRenderer s => s.Color,
        MeshRenderer m => m.Color,
        _ => EColor.White,
    };

    static string? PictureOf(Renderer r) => r switch
    {
        SpriteRenderer s => s.Picture,
        MeshRenderer m => m.Texture,
        _ => null,
    };

    /// <summary>What else changes a far renderer's look: a sprite's size, a mesh's texture scrolling.</summary>
    static Vector2 ShapeOf(Renderer r) => r switch
    {
        SpriteRenderer s => s.WorldSize,
        MeshRenderer m => m.TextureOffset,
        _ => Vector2.Zero,
    };

    /// <summary>Where the renderer's origin (k 0) and the ends of its unit x and y axes (k 1, 2) fall in the frame, in pixels: they follow every move, turn and stretch.</summary>
    static Vector2 Point(Renderer r, int k, in Matrix4x4 viewProjection, int width, int height)
    {
        var local = k switch { 1 => Vector3.UnitX, 2 => Vector3.UnitY, _ => Vector3.Zero };
        var world = Vector3.Transform(local, r.Transform.LocalToWorld);
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector2(float.MaxValue);
        return new Vector2((clip.X / clip.W + 1f) * 0.5f * width, (1f - clip.Y / clip.W) * 0.5f * height);
    }
}
