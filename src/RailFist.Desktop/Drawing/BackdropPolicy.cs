using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using EColor = RailFist.Engine.Mathematics.Color;
using XColor = Microsoft.Xna.Framework.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// When the far backdrop is painted into its kept picture and when the picture is shown instead: the
/// far end of the draw order (the renderers marked far, up to the first nearer thing that shows) is
/// painted again when the picture no longer shows it as it would be drawn now (see
/// <see cref="BackdropCache"/>), and a frame of the picture's size drawn in the frame it was made
/// ready for starts after those items, over the picture.
/// </summary>
sealed class BackdropPolicy : IDisposable
{
    readonly GraphicsDevice device;
    // The frame the backdrop was made ready for, and how many of the draw order's first items it holds.
    int readyFrame = -1;
    int readyItems;

    public BackdropPolicy(GraphicsDevice device) => this.device = device;

    /// <summary>Where the far backdrop is kept (null: drawn every frame).</summary>
    public BackdropCache? Cache { get; private set; }

    /// <summary>Whether the far backdrop is kept in a picture between frames.</summary>
    public bool Keeps
    {
        get => Cache != null;
        set
        {
            if (value == Keeps) return;
            if (value) Cache = new BackdropCache(device);
            else { Cache!.Dispose(); Cache = null; }
        }
    }

    /// <summary>
    /// Decides whether the kept picture serves this frame, seen through <paramref name="viewProjection"/>
    /// at this size. True when it must be painted again first: then the draw order's first
    /// <paramref name="items"/> are to be painted into it.
    /// </summary>
    public bool Decide(Scene scene, Camera camera, in Matrix4x4 viewProjection, XColor background, int width, int height, out int items)
    {
        readyFrame = -1;
        items = 0;
        if (Cache == null) return false;
        var list = scene.Graphics.RenderList.Items;
        // The far end of the draw order up to the first nearer thing that shows (a figure parked
        // beyond the view, a spent spray of particles, shows nothing and may lie in between).
        int n = 0, far = 0;
        while (n < list.Length)
        {
            var r = list[n].Renderer;
            if (r.Far && r is SpriteRenderer or MeshRenderer) far++;
            else if (!r.DrawnByUi && !VisibleParts.DrawsNothing(r, camera)) break;
            n++;
        }
        if (far == 0) return false;
        var settings = scene.Graphics.Settings;
        var bg = new EColor(background.R / 255f, background.G / 255f, background.B / 255f, 1f);
        double now = scene.Clock.RealTimeExact;
        bool painting = !Cache.Holds(list, n, viewProjection, width, height, settings.AmbientColor, settings.FogColor, bg, now);
        if (painting) Cache.BeginPainting(list, n, viewProjection, width, height, settings.AmbientColor, settings.FogColor, bg, now);
        readyFrame = scene.Clock.FrameCount;
        readyItems = n;
        items = n;
        return painting;
    }

    /// <summary>
    /// The kept picture when it serves a list of <paramref name="itemCount"/> items drawn now into a
    /// target of this size (made ready this frame at that size), and how many of the first items it
    /// shows; null and 0 when the whole list is to be drawn.
    /// </summary>
    public RenderTarget2D? Serves(Scene scene, DrawTarget target, int itemCount, out int items)
    {
        var picture = Cache?.Picture;
        bool kept = picture != null && readyFrame == scene.Clock.FrameCount
            && picture.Width == target.Width && picture.Height == target.Height
            && readyItems <= itemCount;
        items = kept ? readyItems : 0;
        return kept ? picture : null;
    }

    public void Dispose() => Cache?.Dispose();
}
