using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// How much the far clouds show: full by day, thinner at night so the moonlit sky stays dark, and
/// melting away into the overcast when rain or snow thickens the fog.
/// </summary>
public sealed class CloudCover : Component
{
    public AmbientLight? ambient;
    public readonly List<SpriteRenderer> clouds = new();
    public float dayAlpha = 0.8f;
    public float nightAlpha = 0.35f;

    protected override void LateUpdate()
    {
        if (ambient == null) return;
        float night = Mathf.Clamp01(AmbientLight.NightFactor(ambient.t));
        float overcast = Mathf.Clamp01((Scene.Graphics.Settings.FogDensity - WeatherManager.clearFogDensity)
            / (WeatherManager.stormFogDensity - WeatherManager.clearFogDensity));
        float alpha = Mathf.Lerp(dayAlpha, nightAlpha, night) * (1f - overcast);
        for (int i = 0; i < clouds.Count; i++) clouds[i].Color = clouds[i].Color.WithAlpha(alpha);
    }
}
