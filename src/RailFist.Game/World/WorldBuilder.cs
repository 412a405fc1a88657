using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Game.Save;

namespace RailFist.Game.World;

/// <summary>
/// Builds the world behind the fight with its scene data: the sky, the sun, the moon and the stars far
/// back; mountain ranges and the rolling terrain at several depths; woods, the roadside and the track
/// bed passing by; the day cycle, the weather and the ambient particles.
/// Depths (z, the camera at about −9): sky 200, sun and moon 190, mountains 125, 95 and 70, terrain 48,
/// woods 26, roadside 2.5, the fighter −1.22, the track bed just behind the train at −0.9.
/// </summary>
public static class WorldBuilder
{
    /// <summary>How fast the land passes the train, in world units per second.</summary>
    public const float trainSpeed = 8f;

    /// <summary>One full day in game seconds.</summary>
    public const float dayLength = 240f;

    /// <summary>Builds the world behind the fight; <paramref name="weather"/> is the scene's weather manager, added here.</summary>
    public static WorldParts Build(Scene scene, Camera camera, GameSettings switches, WeatherManager weather)
    {
        var parts = new WorldParts { settings = switches, weather = weather };
        var root = new GameObject(scene, "World");

        var settings = scene.Graphics.Settings;
        settings.FogEnabled = true;
        settings.FogDensity = WeatherManager.clearFogDensity;
        root.AddComponent(new FogRange { startDistance = 10f, spread = 8.5f });


        SkyBuilder.Build(scene, root.Transform, camera, parts);
        parts.ambientLight = BuildAmbientLight(scene, root.Transform, parts);
        parts.sky.ambient = parts.ambientLight;
        parts.stars.ambient = parts.ambientLight;
        parts.clouds.ambient = parts.ambientLight;
        LandBuilder.Build(scene, root.Transform, parts);
        BuildHaze(scene, root.Transform, parts);
        WeatherBuilder.Build(scene, root.Transform, parts);
        return parts;
    }

    /// <summary>How far back the haze band stands: in front of the woods, behind the roadside things.</summary>
    const float hazeZ = 16f;

    /// <summary>
    /// The haze band: unlit and unfogged (its own colour is the light on the mist), following the camera so
    /// it stays at the figures' height on screen whatever the camera does: full from a little above their heads to below the roof, fading up into the sky so the sky is lighter toward the horizon; a screen and more across.
    /// </summary>
    static void BuildHaze(Scene scene, Transform root, WorldParts parts)
    {
        var haze = new GameObject(scene, "Haze", root);
        haze.Transform.LocalPosition = new Vector3(0f, 1.1f, hazeZ);
        haze.AddComponent<FollowCamera>().offsetY = 1.1f;
        var band = haze.AddComponent(new SpriteRenderer { Picture = "World/haze", Size = new Vector2(160f, 34f), Unlit = true, IgnoresFog = true });
        parts.haze = haze.AddComponent(new HazeBand
        {
            ambient = parts.ambientLight,
            band = band,
            clear = WorldPalette.Haze(),
            storm = WorldPalette.StormHaze(),
        });
    }

    static AmbientLight BuildAmbientLight(Scene scene, Transform root, WorldParts parts)
    {
        var light = new GameObject(scene, "Ambient Light", root).AddComponent(new AmbientLight
        {
            speed = 1f / dayLength,
            ambientLight = WorldPalette.Ambient(),
            fog = WorldPalette.Fog(),
            sunFlarePower = WorldPalette.SunPower(),
            moonFlarePower = WorldPalette.MoonPower(),
            lightPower = WorldPalette.Light(),
            rotationCurve = WorldPalette.SkyRotation(),
            skyPlane = parts.skyPlane,
            sunFlare = parts.sun,
            moonFlare = parts.moon,
            rainFog = WorldPalette.rainFog,
            snowFog = WorldPalette.snowFog,
        });
        light.Transform.LocalPosition = Vector3.Zero;
        return light;
    }
}
