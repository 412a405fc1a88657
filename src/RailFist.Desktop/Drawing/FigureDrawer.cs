using System.Numerics;
using RailFist.Engine.Rendering;
using EColor = RailFist.Engine.Mathematics.Color;
using XColor = Microsoft.Xna.Framework.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// Draws skeletal figures part by part, after a light edge on their sky side; a figure held after a
/// blow in its held pose. A figure parked wholly beyond the view is not drawn.
/// </summary>
sealed class FigureDrawer : IWorldDrawer
{
    readonly WorldFrame frame;

    public FigureDrawer(WorldFrame frame) => this.frame = frame;

    public Type Kind => typeof(SkeletonRendererBase);

    /// <summary>
    /// How wide the light edge on a figure's sky side is, in pixels at 720 rows (wider on taller targets,
    /// up to twice); 0 draws none. It is the figure's shape in the sky's colour, drawn just above and
    /// to either side of it before the figure itself: where it borders the sky, or another figure it
    /// stands in front of, a thin line of light parts the two.
    /// </summary>
    public float RimPixels { get; set; } = 1.5f;

    static readonly Vector2[] rimOffsets = [new(0f, 1f), new(-0.8f, 0.6f), new(0.8f, 0.6f)];

    /// <summary>How light the edge is at least (its luminance, 0 to 1): at night the sky's colour is lifted towards white until it is this light.</summary>
    public const float RimLeastLight = 0.5f;

    /// <summary>How much of the way to white the sky's colour is lifted at least, so the edge is lighter than the sky behind it.</summary>
    public const float RimLift = 0.35f;

    /// <summary>The light edge's colour: the sky's at the horizon (the fog's), lifted towards white (see <see cref="RimLift"/> and <see cref="RimLeastLight"/>).</summary>
    public static XColor RimColor(EColor sky)
    {
        float light = 0.2126f * sky.R + 0.7152f * sky.G + 0.0722f * sky.B;
        float lift = light < RimLeastLight ? (RimLeastLight - light) / (1f - light) : 0f;
        // Lifting by k takes the light to light + (1 − light) k, so both floors are met by the larger k.
        lift = MathF.Max(lift, RimLift);
        return new XColor(sky.R + (1f - sky.R) * lift, sky.G + (1f - sky.G) * lift, sky.B + (1f - sky.B) * lift, 1f);
    }

    public void Draw(Renderer renderer, DrawnAhead ahead)
    {
        var k = (SkeletonRendererBase)renderer;
        if (!VisibleParts.DrawsNothing(k, frame.Camera!)) Draw(k);
    }

    void Draw(SkeletonRendererBase k)
    {
        var quads = frame.Quads;
        var light = frame.Light;
        if (frame.Hold.TryGet(k, out var held, out _, out _))
        {
            foreach (ref readonly var p in held)
                if (p.Color.A > 0f && !string.IsNullOrEmpty(p.Picture))
                    quads.Quad(quads.Sized(p.Picture, p.World, p.Size), p.World, p.Size, p.Pivot, light.Tint(p.Color), false, false);
            return;
        }
        int n = k.PartCount;
        if (RimPixels > 0f && frame.PixelScale > 0f)
        {
            var batch = frame.Batch;
            float rows = Math.Clamp(frame.Target.Height / 720f, 1f, 2f);
            float reach = RimPixels * rows * frame.PixelScale * MathF.Max(0.01f, batch.ViewDepth(k.Transform.Position));
            batch.SetSilhouette(RimColor(light.FogColor));
            foreach (var o in rimOffsets)
            {
                var shift = Matrix4x4.CreateTranslation(o.X * reach, o.Y * reach, 0f);
                for (int i = 0; i < n; i++)
                {
                    k.GetPart(i, out var part);
                    if (part.Color.A <= 0f || string.IsNullOrEmpty(part.Picture)) continue;
                    var world = part.World * shift;
                    quads.Quad(quads.Sized(part.Picture, world, part.Size), world, part.Size, part.Pivot, light.Tint(part.Color), false, false);
                }
            }
            batch.SetSilhouette(null);
        }
        for (int i = 0; i < n; i++)
        {
            k.GetPart(i, out var part);
            if (part.Color.A <= 0f || string.IsNullOrEmpty(part.Picture)) continue;
            quads.Quad(quads.Sized(part.Picture, part.World, part.Size), part.World, part.Size, part.Pivot, light.Tint(part.Color), false, false);
        }
    }
}
