using Microsoft.Xna.Framework.Graphics;
using RailFist.Desktop.Drawing;
using RailFist.Desktop.Text;
using RailFist.Engine.Art;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using SkiaSharp;
using XColor = Microsoft.Xna.Framework.Color;

namespace RailFist.Review;

/// <summary>
/// The game's renderer drawing into an offscreen frame: the world through a scene's camera (and, with
/// fonts, its canvases), read back as a bitmap for a sheet to place. The textures are the game's,
/// made from <paramref name="library"/> at the art scale the game would use.
/// </summary>
public sealed class SheetRenderer : IDisposable
{
    readonly OffscreenGpu gpu;
    readonly TextureStore textures;
    readonly WorldRenderer world;
    readonly UiRenderer? ui;
    readonly Dictionary<(int, int), RenderTarget2D> frames = new();

    public SheetRenderer(PictureLibrary library, float artScale, FontService? fonts = null)
    {
        gpu = OffscreenGpu.Shared;
        (textures, world, ui) = gpu.Run(device =>
        {
            var t = new TextureStore(device, library, artScale);
            return (t, new WorldRenderer(device, t), fonts != null ? new UiRenderer(device, t, fonts) : null);
        });
    }

    /// <summary>Whether solid shapes are cut below what nearer ones already fill across the view (on, as in the game).</summary>
    public bool Trim { get => world.Trim; set => world.Trim = value; }

    /// <summary>Whether large pictures draw their opaque middle with the solid shapes, hiding what lies behind it (on, as in the game).</summary>
    public bool Cores { get => world.Cores; set => world.Cores = value; }

    /// <summary>Whether near draws skip the fog and the depth test where neither can change a pixel (on, as in the game).</summary>
    public bool Shortcuts { get => world.Shortcuts; set => world.Shortcuts = value; }

    /// <summary>How wide the light edge on a figure's sky side is (see <see cref="WorldRenderer.RimPixels"/>; 0: none).</summary>
    public float RimPixels { get => world.RimPixels; set => world.RimPixels = value; }

    /// <summary>Whether the far backdrop is kept in a picture between draws, as the window keeps it (off unless asked for).</summary>
    public bool KeepsBackdrop
    {
        get => world.KeepsBackdrop;
        set => gpu.Run(_ => world.KeepsBackdrop = value);
    }

    /// <summary>
    /// Whether the world is laid out before anything is drawn, as the window does on a software
    /// rasteriser (which presents the previous frame in between): the frame is then filled with
    /// another colour, and the world drawn once more through another target, before it is drawn.
    /// </summary>
    public bool LaysOutAhead { get; set; }

    /// <summary>How many times the kept backdrop has been painted (0 when none is kept).</summary>
    public int BackdropPaintings => world.Backdrop?.Paintings ?? 0;

    /// <summary>
    /// Draws the scene's world through its main camera into a frame of the scene's screen size, over
    /// the camera's background or, with <paramref name="clear"/>, over transparent (for a sheet's cell).
    /// With <paramref name="withUi"/> the canvases follow, as the game lays them over the world.
    /// </summary>
    public SKBitmap Draw(Scene scene, bool clear = false, bool withUi = false)
    {
        int width = scene.Input.ScreenWidth, height = scene.Input.ScreenHeight;
        var pixels = gpu.Run(device =>
        {
            var frame = Frame(device, width, height);
            var camera = scene.MainCamera;
            var bg = camera?.Background ?? RailFist.Engine.Mathematics.Color.Black;
            var background = clear ? XColor.Transparent : new XColor(bg.R, bg.G, bg.B, 1f);
            bool world3d = camera != null && camera.IsActiveAndEnabled;
            if (world3d && LaysOutAhead)
            {
                world.Record(scene, camera!, background, width, height, DepthFormat.Depth24);
                // What happens in the window before the recorded frame is drawn: the last frame still
                // in the target, and (under a menu's blur) the world drawn at once into a smaller one.
                device.SetRenderTarget(frame);
                device.Clear(XColor.Magenta);
                var small = Frame(device, Math.Max(1, width / 2), Math.Max(1, height / 2));
                device.SetRenderTarget(small);
                device.Clear(background);
                world.Draw(scene, camera!);
                world.PaintRecordedBackdrop();
            }
            else if (world3d && world.KeepsBackdrop) world.PrepareBackdrop(scene, camera!, background, width, height);
            device.SetRenderTarget(frame);
            // Clears the depth buffer too, as the window's frame is cleared.
            device.Clear(background);
            if (world3d && LaysOutAhead) world.DrawRecorded();
            else if (world3d) world.Draw(scene, camera!);
            if (withUi) (ui ?? throw new InvalidOperationException("this renderer was made without fonts")).Draw(scene, height);
            device.SetRenderTarget(null);
            var data = new byte[width * height * 4];
            frame.GetData(data);
            return data;
        });
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        return bitmap;
    }

    /// <summary>Lays a drawn frame onto a sheet with its top left at (<paramref name="x"/>, <paramref name="y"/>), blended by its alpha.</summary>
    public static void Place(SKCanvas canvas, SKBitmap frame, float x, float y)
    {
        using var image = SKImage.FromBitmap(frame);
        canvas.DrawImage(image, x, y, new SKSamplingOptions(SKFilterMode.Nearest));
    }

    RenderTarget2D Frame(GraphicsDevice device, int width, int height)
    {
        if (frames.TryGetValue((width, height), out var frame)) return frame;
        // Made like the window's back buffer the game draws into: one sample a pixel, with a depth buffer,
        // so solid shapes hide what lies behind them and flat edges get the renderer's soft fringe, as the player sees them.
        frame = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24, 0, RenderTargetUsage.PreserveContents);
        frames[(width, height)] = frame;
        return frame;
    }

    public void Dispose() => gpu.Run(_ =>
    {
        foreach (var f in frames.Values) f.Dispose();
        frames.Clear();
        ui?.Dispose();
        world.Dispose();
        textures.Dispose();
    });
}

/// <summary>Places a scene's camera so that a world point lands on a pixel of a cell at a scale, as a flat drawing would.</summary>
public static class CellCamera
{
    /// <summary>Far enough that the depth between a figure's parts does not change their size noticeably.</summary>
    const float distance = 200f;

    /// <summary>
    /// Sets the screen to <paramref name="width"/>×<paramref name="height"/> and puts the camera so that
    /// world (<paramref name="focus"/>) on the plane at <paramref name="planeZ"/> falls on pixel
    /// <paramref name="at"/> (from the cell's top left), <paramref name="scale"/> pixels per unit.
    /// </summary>
    public static void Frame(Scene scene, Camera camera, int width, int height, System.Numerics.Vector2 focus, System.Numerics.Vector2 at, float scale, float planeZ = 0f)
    {
        scene.Input.SetScreen(width, height);
        float halfHeight = height * 0.5f / scale;
        camera.FieldOfView = 2f * MathF.Atan(halfHeight / distance) * 180f / MathF.PI;
        camera.Near = distance * 0.5f;
        camera.Far = distance * 2f;
        float x = focus.X + (width * 0.5f - at.X) / scale;
        float y = focus.Y - (height * 0.5f - at.Y) / scale;
        camera.Transform.Position = new System.Numerics.Vector3(x, y, planeZ - distance);
    }
}
