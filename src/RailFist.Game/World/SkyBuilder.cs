using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// The sky's scene objects: the gradient backdrop, a flash for lightning, drifting clouds, and the sky wheel that the day
/// turns, with the sun at its top, the moon at its bottom and the stars all over it. The wheel's hub
/// sits well below the horizon so the sun and moon rise and set behind the mountains.
/// </summary>
static class SkyBuilder
{
    const float skyZ = 200f;
    const float wheelZ = 190f;
    const float wheelHubY = -20f;
    const float wheelRadius = 115f;

    public static void Build(Scene scene, Transform root, Camera camera, WorldParts parts)
    {
        var sky = new GameObject(scene, "Sky", root);
        sky.Transform.LocalPosition = new Vector3(0f, 0f, skyZ);
        sky.AddComponent<FollowCamera>();
        parts.sky = sky.AddComponent(new SkyBackdrop
        {
            sceneCamera = camera,
            zenith = WorldPalette.Zenith(),
            middle = WorldPalette.Middle(),
        });

        var flash = new GameObject(scene, "Sky Flash", sky.Transform);
        flash.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        parts.skyFlash = Glowing(flash.AddComponent(new SpriteRenderer { Picture = "ui/white", Size = new Vector2(1400f, 800f) }));
        parts.skyFlash.Color = new Color(0.86f, 0.86f, 1f, 0f);

        var wheelRig = new GameObject(scene, "Sky Wheel", root);
        wheelRig.Transform.LocalPosition = new Vector3(0f, 0f, wheelZ);
        wheelRig.AddComponent<FollowCamera>();
        var plane = new GameObject(scene, "Sky Plane", wheelRig.Transform);
        plane.Transform.LocalPosition = new Vector3(0f, wheelHubY, 0f);
        parts.skyPlane = plane.Transform;

        var sun = new GameObject(scene, "Sun", plane.Transform);
        sun.Transform.LocalPosition = new Vector3(0f, wheelRadius, 0f);
        parts.sun = Glowing(sun.AddComponent(new SpriteRenderer { Picture = "World/sun" }));

        var moon = new GameObject(scene, "Moon", plane.Transform);
        moon.Transform.LocalPosition = new Vector3(0f, -wheelRadius, 0f);
        parts.moon = Glowing(moon.AddComponent(new SpriteRenderer { Picture = "World/moon" }));

        Clouds(scene, root, parts);

        var stars = new GameObject(scene, "Stars", plane.Transform);
        stars.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        parts.stars = stars.AddComponent(new StarField { radius = 300f, count = 650, minSize = 0.8f, maxSize = 2.6f });
    }

    /// <summary>
    /// Cloud banks drifting slowly in front of the sun and moon. Lit, so the day's ambient colour
    /// paints them (white at noon, peach at sunset, moonlit blue at night), but never fogged, since
    /// at their distance the fog would swallow them.
    /// </summary>
    static void Clouds(Scene scene, Transform root, WorldParts parts)
    {
        const float tileWidth = 220f;
        var strip = new GameObject(scene, "Clouds", root);
        strip.Transform.LocalPosition = new Vector3(0f, 22f, 170f);
        var tiles = new Transform[3];
        var cover = strip.AddComponent(new CloudCover());
        parts.clouds = cover;
        for (int i = 0; i < 3; i++)
        {
            var tile = new GameObject(scene, "Clouds " + (i + 1), strip.Transform);
            tile.Transform.LocalPosition = new Vector3(i * tileWidth, 0f, 0f);
            cover.clouds.Add(tile.AddComponent(new SpriteRenderer { Picture = "World/clouds", IgnoresFog = true, Far = true }));
            tile.AddComponent(new MoveBackground { speed = 1.5f });
            tiles[i] = tile.Transform;
        }
        parts.strips.Add(strip.AddComponent(new ScrollingStrip { tile1 = tiles[0], tile2 = tiles[1], tile3 = tiles[2] }));
    }

    static SpriteRenderer Glowing(SpriteRenderer sprite)
    {
        sprite.Unlit = true;
        sprite.IgnoresFog = true;
        sprite.Far = true;
        return sprite;
    }
}
