using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Desktop.Text;
using RailFist.Engine.Art;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;

namespace RailFist.Desktop.Drawing;

/// <summary>Draws what the scene holds into the frame: the world through the camera, the menu blur, then the UI.</summary>
public sealed class SceneRenderer : IDisposable
{
    readonly GraphicsDevice device;
    readonly SpriteBatch blit;
    readonly MenuBlur blur;

    public SceneRenderer(GraphicsDevice device, FontService fonts, float artScale)
    {
        this.device = device;
        blit = new SpriteBatch(device);
        blur = new MenuBlur(device);
        Textures = new TextureStore(device, PictureLibrary.Shared, artScale);
        World = new WorldRenderer(device, Textures);
        Ui = new UiRenderer(device, Textures, fonts);
    }

    /// <summary>How long a fully blurred picture is shown before it is painted again.</summary>
    public const double BlurRefreshSeconds = 0.1;

    double blurredAt = double.NegativeInfinity;

    /// <summary>Whether the window keeps the far backdrop in a picture between frames (see <see cref="WorldRenderer.KeepsBackdrop"/>).</summary>
    public bool KeepsBackdrop { get => World.KeepsBackdrop; set => World.KeepsBackdrop = value; }

    public TextureStore Textures { get; }
    public WorldRenderer World { get; }
    public UiRenderer Ui { get; }

    /// <summary>Draws the frame into <paramref name="frame"/>, or straight into the window's back buffer when it is null.</summary>
    public void Draw(Scene scene, RenderTarget2D? frame)
    {
        Prepare(scene, frame);
        Render(scene, frame);
    }

    /// <summary>
    /// Lays out this frame's world for <paramref name="frame"/> (the back buffer when null) without
    /// drawing anything: the window does it before it presents the previous frame, while the
    /// rasteriser may still be filling that one. <see cref="Render"/> then draws it.
    /// </summary>
    public void Prepare(Scene scene, RenderTarget2D? frame)
    {
        var (width, height) = Size(frame);
        var camera = scene.MainCamera;
        if (camera == null || !camera.IsActiveAndEnabled || BlurStrength(camera) >= 1f) return;
        var depth = frame?.DepthStencilFormat ?? device.PresentationParameters.DepthStencilFormat;
        World.Record(scene, camera, Background(camera), width, height, depth);
    }

    /// <summary>Draws the frame laid out by <see cref="Prepare"/> (laying it out now if it was not, or for another size).</summary>
    public void Render(Scene scene, RenderTarget2D? frame)
    {
        var (width, height) = Size(frame);
        var camera = scene.MainCamera;
        var background = Background(camera);
        bool world = camera != null && camera.IsActiveAndEnabled;
        float strength = world ? BlurStrength(camera!) : 0f;
        if (world && strength < 1f && !World.Recorded(scene, width, height)) Prepare(scene, frame);
        // The blurred picture is painted small before the frame's own target is bound. Under a full
        // blur it is kept for a while: behind it the world only drifts, which no one sees through the blur.
        if (strength > 0f)
        {
            double now = scene.Clock.RealTimeExact;
            if (strength < 1f || blur.Picture == null || now - blurredAt >= BlurRefreshSeconds || now < blurredAt
                || blur.Width != width || blur.Height != height)
            {
                blur.Render(World, scene, camera!, background, width, height);
                blurredAt = now;
            }
        }
        else blurredAt = double.NegativeInfinity;
        // The kept backdrop is painted again, when it must be, before the frame's target is bound.
        if (world && strength < 1f) World.PaintRecordedBackdrop();
        device.SetRenderTarget(frame);
        if (strength >= 1f)
        {
            // Under a full blur nothing sharp shows: the blurred picture covers the frame.
            blur.DrawOver(width, height, 1f);
        }
        else
        {
            device.Clear(background);
            if (world)
            {
                World.DrawRecorded();
                blur.DrawOver(width, height, strength);
            }
        }
        Ui.Draw(scene, height);
    }

    (int Width, int Height) Size(RenderTarget2D? frame) =>
        (frame?.Width ?? device.PresentationParameters.BackBufferWidth, frame?.Height ?? device.PresentationParameters.BackBufferHeight);

    static Color Background(Camera? camera)
    {
        var bg = camera?.Background ?? RailFist.Engine.Mathematics.Color.Black;
        return new Color(bg.R, bg.G, bg.B, 1f);
    }

    static float BlurStrength(Camera camera) => camera.GameObject.GetComponent<CameraBlur>()?.Strength ?? 0f;

    /// <summary>Copies the finished frame to the window.</summary>
    public void Blit(RenderTarget2D frame)
    {
        device.SetRenderTarget(null);
        device.Clear(Color.Black);
        blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
        blit.Draw(frame, new Rectangle(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight), Color.White);
        blit.End();
    }

    public void Dispose()
    {
        Textures.Dispose();
        blur.Dispose();
        blit.Dispose();
        World.Dispose();
        Ui.Dispose();
    }
}
