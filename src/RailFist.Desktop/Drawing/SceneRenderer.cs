using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Engine.Core;

namespace RailFist.Desktop.Drawing;

/// <summary>Draws what the scene holds: the world through the camera, then the UI.</summary>
public sealed class SceneRenderer
{
    readonly GraphicsDevice device;
    readonly SpriteBatch blit;

    public SceneRenderer(GraphicsDevice device)
    {
        this.device = device;
        blit = new SpriteBatch(device);
    }

    public void Draw(Scene scene, int width, int height)
    {
        var bg = scene.MainCamera?.Background ?? RailFist.Engine.Mathematics.Color.Black;
        device.Clear(new Color(bg.R, bg.G, bg.B, 1f));
    }

    /// <summary>Copies the finished frame to the window.</summary>
    public void Blit(RenderTarget2D frame)
    {
        device.Clear(Color.Black);
        blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
        blit.Draw(frame, new Rectangle(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight), Color.White);
        blit.End();
    }
}
