using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Engine.Storage;
using RailFist.Game.Save;

namespace RailFist.Game.World;

/// <summary>
/// The day-and-night cycle: advances the day time <see cref="t"/> (0 noon, 0.5 midnight) and drives the
/// ambient colour, the fog colour, the sky's turn, the sun and moon flares, the main light and the
/// fighter's glows from the scene's gradients. Rain and snow hide both flares and bring their own fog.
/// </summary>
public sealed class AmbientLight : Component
{
    public const float defaultTime = 0.7f;

    public float speed = 0.1f;
    public float t = defaultTime;
    public ColorGradient ambientLight = new((0f, Color.White));
    public ColorGradient fog = new((0f, Color.White));
    public ColorGradient sunFlarePower = new((0f, Color.White));
    public ColorGradient moonFlarePower = new((0f, Color.White));
    public ColorGradient lightPower = new((0f, Color.White));
    public Curve rotationCurve = new((0f, 0f));
    public Transform? skyPlane;
    public SpriteRenderer? sunFlare, moonFlare;
    public Light2D? gameLight;
    public readonly List<SpriteRenderer> playerGlows = new();
    public float glowFactor = 0.4f;
    public Color rainFog = Color.White;
    public Color snowFog = Color.White;
    /// <summary>What an overcast sky lets through of the light: the storm's fog and the ambient colour are scaled by it, down to the night's share at midnight.</summary>
    public float stormDay = 0.85f, stormNight = 0.38f;
    public Color ambientLightColor, fogColor;
    public float starAlpha = -1f;

    protected override void Start()
    {
        t = StoredTime();
        starAlpha = -1f;
        Step(Scene.Clock.DeltaTime);
    }

    protected override void Update() => Step(Scene.Clock.DeltaTime);

    static float StoredTime()
    {
        float stored = Prefs.GetFloat(SaveKeys.AmbientTime, defaultTime);
        if (float.IsFinite(stored) && stored >= 0f && stored <= 1f) return stored;
        Log.Warning($"ambient light: stored {SaveKeys.AmbientTime} {stored} is not a day time; starting at {defaultTime}");
        return defaultTime;
    }

    void Step(float dt)
    {
        var settings = Scene.Graphics.Settings;
        int weather = this.Game.Weather!.activeWeather;
        bool overcast = weather == 2 || weather == 3;

        t += dt * speed;

        // Under rain or snow the clouds take the light: a stormy midnight is darker than a clear one, not as bright as noon.
        float storm = Mathf.Lerp(stormDay, stormNight, Mathf.Clamp01(NightFactor(Mathf.Clamp01(t))));
        ambientLightColor = ambientLight.Evaluate(t);
        if (overcast) ambientLightColor = Scaled(ambientLightColor, Mathf.Lerp(1f, storm, 0.6f));
        settings.AmbientColor = ambientLightColor;

        var fogTarget = weather == 2 ? Scaled(rainFog, storm) : weather == 3 ? Scaled(snowFog, storm) : fog.Evaluate(t);
        fogColor = Color.Lerp(settings.FogColor, fogTarget, dt * 10f);
        settings.FogColor = fogColor;

        if (skyPlane != null) skyPlane.LocalEulerZ = -rotationCurve.Evaluate(t);

        if (sunFlare != null) sunFlare.Color = new Color(1f, 1f, 1f, overcast ? 0f : sunFlarePower.Evaluate(t).A);
        if (moonFlare != null) moonFlare.Color = new Color(1f, 1f, 1f, overcast ? 0f : moonFlarePower.Evaluate(t).A);

        if (gameLight != null) gameLight.Color = lightPower.Evaluate(t);

        float s;
        if (t > 1f) { t = 0f; s = 0f; }
        else s = NightFactor(t);
        float density = settings.FogDensity;
        if (density > 0.05f) s = MathF.Max(s, (0.1f - density) * -20f + 1f);

        if (s != starAlpha)
        {
            starAlpha = s;
            UpdatePlayerGlow();
        }
    }

    /// <summary>
    /// How much of the night sky shows at day time <paramref name="t"/>: none by day, full from 0.3 to
    /// 0.7 with a rise from 0.2 and a fall to 0.8. Exactly at midnight the fall's formula gives 3.
    /// </summary>
    public static float NightFactor(float t)
    {
        if (t < 0.2f || t > 0.8f) return 0f;
        if ((t > 0.3f && t < 0.5f) || (t > 0.5f && t < 0.7f)) return 1f;
        if (t < 0.5f) return (t - 0.2f) / 0.1f;
        return (t - 0.7f) / -0.1f + 1f;
    }

    static Color Scaled(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public void UpdatePlayerGlow()
    {
        for (int i = 0; i < playerGlows.Count; i++)
            if (playerGlows[i] != null) playerGlows[i].Color = new Color(1f, 1f, 1f, glowFactor);
    }
}
