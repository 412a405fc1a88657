using RailFist.Engine.Rendering;
using EColor = RailFist.Engine.Mathematics.Color;
using XColor = Microsoft.Xna.Framework.Color;

namespace RailFist.Desktop.Drawing;

/// <summary>
/// The light the world is drawn in: the ambient colour that tints what is lit, and the fog of the
/// scene's settings as the stock effect's linear fog by view depth.
/// </summary>
sealed class FogAndTint
{
    EColor ambient = EColor.White;

    /// <summary>Whether what is drawn now is tinted by the ambient colour (an unlit renderer is not).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>The fog's colour of the list being drawn.</summary>
    public EColor FogColor { get; private set; }

    /// <summary>Takes the ambient and fog colours of the scene's settings for the list about to be drawn.</summary>
    public void Take(RenderSettings settings)
    {
        ambient = settings.AmbientColor;
        FogColor = settings.FogColor;
    }

    /// <summary>A colour as drawn: tinted by the ambient colour when lit, premultiplied by its alpha.</summary>
    public XColor Tint(EColor c)
    {
        float r = c.R, g = c.G, b = c.B, a = Math.Clamp(c.A, 0f, 1f);
        if (Lit) { r *= ambient.R; g *= ambient.G; b *= ambient.B; }
        return new XColor(r * a, g * a, b * a, a);
    }

    /// <summary>The stock effect fogs linearly by view depth; exponential fog is matched at its 25 % and 75 % points.</summary>
    public static void FogRange(RenderSettings s, out float start, out float end)
    {
        if (s.FogMode == FogMode.Linear) { start = s.FogStartDistance; end = s.FogEndDistance; return; }
        float d25 = DistanceFor(s, 0.25f), d75 = DistanceFor(s, 0.75f);
        float slope = 0.5f / MathF.Max(1e-4f, d75 - d25);
        start = MathF.Max(0f, d25 - 0.25f / slope);
        end = start + 1f / slope;
    }

    static float DistanceFor(RenderSettings s, float amount)
    {
        float lo = 0f, hi = 10000f;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (s.FogAmount(mid) < amount) lo = mid; else hi = mid;
        }
        return lo;
    }
}
