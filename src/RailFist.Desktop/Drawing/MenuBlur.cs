using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// A blur without custom shaders: the world is painted straight into a quarter-size picture (the
/// halvings above it would only have averaged it away), halved twice more with bilinear filtering and
/// scaled back up the same way, which spreads every pixel over its neighbourhood smoothly. The picture
/// is kept: the frame draws it over the world (or in its place) with one full-screen quad.
/// </summary>
public sealed class MenuBlur : IDisposable
{
    const int levels = 4, first = 1;
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly RenderTarget2D?[] down = new RenderTarget2D?[levels];
    readonly RenderTarget2D?[] up = new RenderTarget2D?[levels];
    int width, height;

    public MenuBlur(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
    }

    /// <summary>The frame size the picture was made for.</summary>
    public int Width => width;
    public int Height => height;

    /// <summary>The last blurred picture (half the frame's size), or null before the first.</summary>
    public Texture2D? Picture { get; private set; }

    /// <summary>Paints the world small and blurs it into <see cref="Picture"/>; leaves no target bound.</summary>
    public void Render(WorldRenderer world, RailFist.Engine.Core.Scene scene, RailFist.Engine.Cameras.Camera camera, Color background, int frameWidth, int frameHeight)
    {
        Ensure(frameWidth, frameHeight);
        device.SetRenderTarget(down[first]);
        device.Clear(background);
        world.Draw(scene, camera);
        Texture2D current = down[first]!;
        for (int i = first + 1; i < levels; i++) { Copy(current, down[i]!); current = down[i]!; }
        for (int i = levels - 2; i >= 0; i--) { Copy(current, up[i]!); current = up[i]!; }
        Picture = current;
    }

    /// <summary>Draws <see cref="Picture"/> over the whole of the bound target: opaque at strength 1, else blended over it.</summary>
    public void DrawOver(int targetWidth, int targetHeight, float strength)
    {
        if (Picture == null || strength <= 0f) return;
        bool opaque = strength >= 1f;
        batch.Begin(SpriteSortMode.Immediate, opaque ? BlendState.Opaque : BlendState.AlphaBlend, SamplerState.LinearClamp);
        batch.Draw(Picture, new Rectangle(0, 0, targetWidth, targetHeight), opaque ? Color.White : Color.White * strength);
        batch.End();
    }

    void Copy(Texture2D from, RenderTarget2D to)
    {
        device.SetRenderTarget(to);
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
        batch.Draw(from, new Rectangle(0, 0, to.Width, to.Height), Color.White);
        batch.End();
    }

    void Ensure(int frameWidth, int frameHeight)
    {
        if (up[0] != null && width == frameWidth && height == frameHeight) return;
        width = frameWidth;
        height = frameHeight;
        Picture = null;
        for (int i = 0; i < levels; i++) { down[i]?.Dispose(); up[i]?.Dispose(); down[i] = up[i] = null; }
        for (int i = 0; i < levels; i++)
        {
            int w = Math.Max(1, frameWidth >> (i + 1)), h = Math.Max(1, frameHeight >> (i + 1));
            // The top level is never a copy's target: only the picture painted small starts below it.
            // The world is painted into the first with the depth buffer it uses to skip hidden shapes.
            if (i >= first) down[i] = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, i == first ? DepthFormat.Depth24 : DepthFormat.None);
            if (i < levels - 1) up[i] = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < levels; i++) { down[i]?.Dispose(); up[i]?.Dispose(); }
        batch.Dispose();
    }
}
