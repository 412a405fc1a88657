using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// A blur without custom shaders: the frame is halved four times with bilinear filtering and scaled
/// back up the same way, which spreads every pixel over its neighbourhood smoothly.
/// </summary>
public sealed class MenuBlur : IDisposable
{
    const int levels = 4;
    readonly GraphicsDevice device;
    readonly SpriteBatch batch;
    readonly RenderTarget2D?[] down = new RenderTarget2D?[levels];
    readonly RenderTarget2D?[] up = new RenderTarget2D?[levels];

    public MenuBlur(GraphicsDevice device)
    {
        this.device = device;
        batch = new SpriteBatch(device);
    }

    /// <summary>Blurs <paramref name="source"/> and draws it over the current target with the given strength.</summary>
    public void Apply(RenderTarget2D source, RenderTarget2D destination, float strength)
    {
        if (strength <= 0f) return;
        Ensure(source.Width, source.Height);
        Texture2D current = source;
        for (int i = 0; i < levels; i++) { Copy(current, down[i]!); current = down[i]!; }
        for (int i = levels - 2; i >= 0; i--) { Copy(current, up[i]!); current = up[i]!; }

        device.SetRenderTarget(destination);
        batch.Begin(SpriteSortMode.Immediate, BlendState.AlphaBlend, SamplerState.LinearClamp);
        batch.Draw(current, new Rectangle(0, 0, destination.Width, destination.Height), Color.White * strength);
        batch.End();
    }

    /// <summary>
    /// The fully blurred view without the sharp one: the world is painted straight into
    /// the quarter-size level (the halvings above it would only have averaged it away), the rest of
    /// the chain runs as in <see cref="Apply"/>, and the result covers <paramref name="destination"/>.
    /// </summary>
    public void DrawBlurred(WorldRenderer world, RailFist.Engine.Core.Scene scene, RailFist.Engine.Cameras.Camera camera, Color background, RenderTarget2D destination)
    {
        Ensure(destination.Width, destination.Height);
        const int first = 1;
        device.SetRenderTarget(down[first]);
        device.Clear(background);
        world.Draw(scene, camera);
        Texture2D current = down[first]!;
        for (int i = first + 1; i < levels; i++) { Copy(current, down[i]!); current = down[i]!; }
        for (int i = levels - 2; i >= 0; i--) { Copy(current, up[i]!); current = up[i]!; }

        device.SetRenderTarget(destination);
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
        batch.Draw(current, new Rectangle(0, 0, destination.Width, destination.Height), Color.White);
        batch.End();
    }

    void Copy(Texture2D from, RenderTarget2D to)
    {
        device.SetRenderTarget(to);
        device.Clear(Color.Transparent);
        batch.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.LinearClamp);
        batch.Draw(from, new Rectangle(0, 0, to.Width, to.Height), Color.White);
        batch.End();
    }

    void Ensure(int width, int height)
    {
        if (down[0] != null && down[0]!.Width == Math.Max(1, width / 2) && down[0]!.Height == Math.Max(1, height / 2)) return;
        for (int i = 0; i < levels; i++) { down[i]?.Dispose(); up[i]?.Dispose(); }
        for (int i = 0; i < levels; i++)
        {
            int w = Math.Max(1, width >> (i + 1)), h = Math.Max(1, height >> (i + 1));
            down[i] = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
            up[i] = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None);
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < levels; i++) { down[i]?.Dispose(); up[i]?.Dispose(); }
        batch.Dispose();
    }
}
