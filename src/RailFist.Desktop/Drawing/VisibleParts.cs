using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Rendering;

namespace RailFist.Desktop.Drawing;

/// <summary>Which scene parts can show nothing at all this frame, so that they are skipped rather than drawn.</summary>
static class VisibleParts
{
    /// <summary>
    /// Whether a renderer can show no pixel this frame: a particle system with no particle showing,
    /// a figure whose every part lies beyond the far end of the view (where the pool parks them).
    /// </summary>
    public static bool DrawsNothing(Renderer r, Camera camera)
    {
        switch (r)
        {
            case ParticleSystem p:
                foreach (ref readonly var q in p.Particles) if (q.Color.A > 0f && q.Size > 0f) return false;
                return true;
            case SkeletonRendererBase k:
                var view = camera.ViewMatrix;
                for (int i = 0; i < k.PartCount; i++)
                {
                    k.GetPart(i, out var part);
                    if (part.Color.A <= 0f || string.IsNullOrEmpty(part.Picture)) continue;
                    var w = part.World;
                    float reach = (MathF.Abs(part.Size.X) + MathF.Abs(part.Size.Y))
                        * MathF.Max(new Vector3(w.M11, w.M12, w.M13).Length(), new Vector3(w.M21, w.M22, w.M23).Length());
                    if (Vector3.Transform(w.Translation, view).Z - reach <= camera.Far) return false;
                }
                return true;
            default:
                return false;
        }
    }
}
