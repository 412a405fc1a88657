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

    public TextureStore Textures { get; }
    public WorldRenderer World { get; }
    public UiRenderer Ui { get; }

    public void Draw(Scene scene, RenderTarget2D frame)
    {
        var camera = scene.MainCamera;
        var bg = camera?.Background ?? RailFist.Engine.Mathematics.Color.Black;
        var background = new Color(bg.R, bg.G, bg.B, 1f);
        float strength = camera != null && camera.IsActiveAndEnabled ? camera.GameObject.GetComponent<CameraBlur>()?.Strength ?? 0f : 0f;
        if (strength >= 1f)
        {
            // Under a full blur nothing sharp shows: the world is painted small and blurred up.
            blur.DrawBlurred(World, scene, camera!, background, frame);
        }
        else
        {
            device.SetRenderTarget(frame);
            device.Clear(background);
            if (camera != null && camera.IsActiveAndEnabled)
            {
                World.Draw(scene, camera);
                if (strength > 0f) blur.Apply(frame, frame, strength);
            }
        }
        Ui.Draw(scene, frame.Width, frame.Height);
    }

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
