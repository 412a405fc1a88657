using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Game.Save;

namespace RailFist.Game.World;

/// <summary>
/// The weather cycle: clear spells of 80 to 219 s between embers, rain with lightning and snow (40 to
/// 79 s each), the three in a fresh random order each pass. Moves the fog density toward 0.1 in rain
/// and snow, 0.05 otherwise. The player's weather switch hides the particles, never the cycle.
/// </summary>
public sealed class WeatherManager : Component
{
    public const int clear = 0, embers = 1, rain = 2, snow = 3;
    public const float clearFogDensity = 0.05f, stormFogDensity = 0.1f;

    public int activeWeather;
    public ParticleSystem? rainSystem, dropSystem, emberSystem, snowSystem;
    public double nextWeatherChangeTime;
    public double nextLightningTime;
    public GameObject? lightningSource, lightningDest;
    public Vector3 sourcePos, destPos;
    public List<int> weatherList = new();
    public GameSettings? settings;

    /// <summary>Raised by <see cref="TriggerLightning"/>: whatever draws the bolt listens here.</summary>
    public event Action? LightningTriggered;

    double Now => Scene.Clock.GameTimeExact;

    /// <summary>Missing settings count as on, so the weather still shows.</summary>
    bool SwitchOn => settings == null || settings.Weather;

    protected override void Start()
    {
        if (settings == null) Log.Warning("weather: no settings in the scene; showing the weather");
        nextWeatherChangeTime = Now + Rng.Int(80, 219);
        if (lightningSource != null) sourcePos = lightningSource.Transform.LocalPosition;
        if (lightningDest != null) destPos = lightningDest.Transform.LocalPosition;
        weatherList ??= new List<int>();
        FillWeatherList();
        if (SwitchOn)
        {
            // A bolt of no length: the lightning's first strike shows nothing.
            if (lightningSource != null) lightningSource.Transform.LocalPosition = sourcePos;
            if (lightningDest != null) lightningDest.Transform.LocalPosition = sourcePos;
            Invoke(nameof(TriggerLightning), 0.1f);
        }
    }

    /// <summary>Refills the list with embers, rain and snow in a random order.</summary>
    public void FillWeatherList()
    {
        weatherList.Clear();
        // Picked from a shrinking list, so each pass holds each weather once.
        Span<int> left = stackalloc int[] { embers, rain, snow };
        int count = left.Length;
        while (count > 0)
        {
            int i = Rng.Index(count);
            weatherList.Add(left[i]);
            for (int j = i; j < count - 1; j++) left[j] = left[j + 1];
            count--;
        }
    }

    /// <summary>Ends the current weather, or starts the next one when it is clear.</summary>
    public void ChangeWeather()
    {
        if (activeWeather != clear)
        {
            nextWeatherChangeTime = Now + Rng.Int(80, 219);
            switch (activeWeather)
            {
                case embers: emberSystem?.Stop(); break;
                case rain: rainSystem?.Stop(); dropSystem?.Stop(); break;
                case snow: snowSystem?.Stop(); break;
            }
            activeWeather = clear;
            return;
        }

        if (weatherList.Count == 0) FillWeatherList();
        activeWeather = weatherList[0];
        weatherList.RemoveAt(0);
        nextWeatherChangeTime = Now + Rng.Int(40, 79);
        // With the switch off the weather still counts (missions, fog) but nothing is shown.
        if (!SwitchOn) return;
        switch (activeWeather)
        {
            case embers: emberSystem?.Play(); break;
            case rain:
                nextLightningTime = Now + CosmeticRng.Int(5, 14);
                rainSystem?.Play();
                dropSystem?.Play();
                break;
            case snow: snowSystem?.Play(); break;
        }
    }

    protected override void Update()
    {
        if (!SwitchOn)
        {
            StopIfPlaying(emberSystem);
            StopIfPlaying(rainSystem);
            StopIfPlaying(dropSystem);
            StopIfPlaying(snowSystem);
        }

        var camera = Scene.MainCamera;
        if (camera != null)
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(camera.Transform.Position.X, p.Y, p.Z);
        }

        if (nextWeatherChangeTime < Now) ChangeWeather();

        var settings = Scene.Graphics.Settings;
        float target = activeWeather >= rain ? stormFogDensity : clearFogDensity;
        settings.FogDensity = Mathf.MoveTowards(settings.FogDensity, target, Scene.Clock.DeltaTime / 20f);

        if (activeWeather == rain && SwitchOn && nextLightningTime < Now)
        {
            nextLightningTime = Now + CosmeticRng.Int(5, 14);
            if (lightningSource != null) lightningSource.Transform.LocalPosition = sourcePos;
            if (lightningDest != null) lightningDest.Transform.LocalPosition = destPos;
            Invoke(nameof(TriggerLightning), CosmeticRng.Float(0.2f, 0.6f));
        }
    }

    /// <summary>The moment of the strike; the bolt between the two ends is drawn by its listeners.</summary>
    public void TriggerLightning() => LightningTriggered?.Invoke();

    static void StopIfPlaying(ParticleSystem? system)
    {
        if (system != null && system.IsPlaying) system.Stop();
    }
}
