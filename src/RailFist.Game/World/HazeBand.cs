using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// A band of lit haze between the woods and the roadside, at the height where the figures stand: by
/// day a breath of the sky's colour, by night moonlight on the mist, so a dark figure always has
/// something light behind it. Under rain and snow it takes the storm's grey as the fog thickens. Its
/// colour's alpha is the band's strength; it reads the day time and the fog, and nothing reads it.
/// </summary>
public sealed class HazeBand : Component
{
    public AmbientLight? ambient;
    public SpriteRenderer? band;
    public ColorGradient clear = new((0f, Color.White.WithAlpha(0f)));
    public ColorGradient storm = new((0f, Color.White.WithAlpha(0f)));

    protected override void LateUpdate()
    {
        if (ambient == null || band == null) return;
        float t = ambient.t;
        float overcast = Mathf.Clamp01((Scene.Graphics.Settings.FogDensity - WeatherManager.clearFogDensity)
            / (WeatherManager.stormFogDensity - WeatherManager.clearFogDensity));
        band.Color = Color.Lerp(clear.Evaluate(t), storm.Evaluate(t), overcast);
    }
}
