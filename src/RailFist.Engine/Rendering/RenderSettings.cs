using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Rendering;

/// <summary>
/// Ambient colour and fog of a scene. The mountains take the fog colour with depth, which is what
/// makes the layered silhouettes read; the day cycle moves both colours.
/// </summary>
public sealed class RenderSettings
{
    float fogDensity = 0.01f;
    float fogStart;
    float fogEnd = 300f;

    /// <summary>The running scene's settings.</summary>
    public static RenderSettings Current => Scene.Active.Graphics.Settings;

    /// <summary>Multiplies lit colours; white leaves the flat-coloured art as drawn.</summary>
    public Color AmbientColor { get; set; } = Color.White;
    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;

    /// <summary>Density for the exponential modes, per world unit.</summary>
    public float FogDensity
    {
        get => fogDensity;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warning($"render settings: fog density {value} is not usable; using 0");
                value = 0f;
            }
            fogDensity = value;
        }
    }

    /// <summary>Distance from the camera where linear fog begins.</summary>
    public float FogStartDistance { get => fogStart; set => fogStart = float.IsFinite(value) ? value : 0f; }

    /// <summary>Distance from the camera where linear fog is complete.</summary>
    public float FogEndDistance { get => fogEnd; set => fogEnd = float.IsFinite(value) ? value : 300f; }

    /// <summary>How much of the fog colour covers something at this distance from the camera: 0 none, 1 all.</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled || distance <= 0f) return 0f;
        switch (FogMode)
        {
            case FogMode.Linear:
                return fogEnd <= fogStart ? (distance >= fogEnd ? 1f : 0f) : Mathf.InverseLerp(fogStart, fogEnd, distance);
            case FogMode.Exponential:
                return 1f - MathF.Exp(-fogDensity * distance);
            default:
                float d = fogDensity * distance;
                return 1f - MathF.Exp(-d * d);
        }
    }

    /// <summary>A colour as seen through the fog at a distance; the alpha is kept.</summary>
    public Color ApplyFog(Color color, float distance)
    {
        float f = FogAmount(distance);
        if (f <= 0f) return color;
        return new Color(color.R + (FogColor.R - color.R) * f, color.G + (FogColor.G - color.G) * f, color.B + (FogColor.B - color.B) * f, color.A);
    }
}
