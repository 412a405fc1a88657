using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// The land's scene objects, far to near: three mountain ranges, the rolling terrain with its body,
/// a row of woods, the roadside objects and the track bed. Everything but the mountains passes by at
/// the train's speed; perspective makes the far layers crawl and the near ones rush.
/// </summary>
static class LandBuilder
{
    /// <summary>
    /// World units per terrain unit. Across: a piece is refilled ahead once the view comes within two
    /// half-heights of its end, and the piece left behind may start up to a crest spacing (1500) late,
    /// so the view at the terrain's depth must stay under some 2000 units from that refill point, about
    /// 460 half-heights, ultrawide and at the farthest camera included. Up: crests (up to 625 units)
    /// stand up to a quarter of the screen. The far hills are therefore broad, gentle swells.
    /// </summary>
    const float terrainScaleX = 0.075f, terrainScaleY = 0.0263f;
    const float terrainZ = 48f;

    public static void Build(Scene scene, Transform root, WorldParts parts)
    {
        var land = new GameObject(scene, "Land", root).Transform;
        Mountains(scene, land, parts);
        Terrain(scene, land, parts);
        Woods(scene, land, parts);
        Roadside(scene, land, parts);
        TrackBed(scene, land, parts);
        NearBank(scene, land, parts);
    }

    /// <summary>
    /// Three ranges, farther ones larger and higher, each starting beyond the left edge of the view
    /// so its first slope is never seen. A range settles with its base at the height of the peak it
    /// tracks, some five scale units up, so each hangs from a holder set that much lower.
    /// </summary>
    static void Mountains(Scene scene, Transform land, WorldParts parts)
    {
        (float z, float level, float scale, int hills, float start, string color)[] ranges =
        [
            (125f, 4f, 1.2f, 22, -185f, "#5A78B8"),
            (95f, -2f, 1.0f, 20, -150f, "#4866A8"),
            (70f, -5.5f, 0.8f, 20, -120f, "#2F4A86"),
        ];
        for (int i = 0; i < ranges.Length; i++)
        {
            var r = ranges[i];
            var holder = new GameObject(scene, "Mountains " + i, land);
            holder.Transform.LocalPosition = new Vector3(r.start, r.level, r.z);
            // The ranges are made once and end somewhere: they go along with the camera, which moves on with the fighter.
            holder.AddComponent(new TrailCamera { share = 0.95f });
            var range = new GameObject(scene, "Range", holder.Transform);
            parts.mountains.Add(range.AddComponent(new MountainGenerator
            {
                numberOfHills = r.hills,
                scale = r.scale,
                material = new WorldMaterial { color = Color.FromHex(r.color) },
            }));
        }
    }

    static void Terrain(Scene scene, Transform land, WorldParts parts)
    {
        var holder = new GameObject(scene, "Terrain", land);
        // Start the terrain's own x a thousand units left of the camera, so its first piece, which
        // begins a screen width left of the origin, already reaches past the left edge of the view.
        holder.Transform.LocalPosition = new Vector3(-1000f * terrainScaleX, -8f, terrainZ);
        holder.Transform.LocalScale = new Vector3(terrainScaleX, terrainScaleY, 1f);
        holder.AddComponent(new MoveBackground { speed = WorldBuilder.trainSpeed });

        var managerObject = new GameObject(scene, "Terrain Manager", holder.Transform);
        parts.terrain = managerObject.AddComponent(new TerrainManager
        {
            terrainMaterial = new WorldMaterial { color = Color.FromHex("#7C9470") },
        });
        for (int i = 0; i < parts.terrain.terrainPieces.Length; i++)
        {
            var piece = parts.terrain.terrainPieces[i];
            var shadeObject = new GameObject(scene, "shade", piece.Transform);
            var shade = shadeObject.AddComponent(new TerrainShade
            {
                band = parts.terrain.PieceMesh(i),
                topColor = Color.FromHex("#58705A"),
                bottomColor = Color.FromHex("#44584C"),
            });
            shade.Shade.SortingOrder = -1;
            shade.Reserve(parts.terrain.MostSamplesPerPiece);
        }
    }

    static void Woods(Scene scene, Transform land, WorldParts parts)
    {
        parts.strips.Add(Strip(scene, land, "Woods", "World/treeline", new Vector3(0f, -9f, 26f), 50f));
    }

    static void TrackBed(Scene scene, Transform land, WorldParts parts)
    {
        parts.strips.Add(Strip(scene, land, "Track Bed", "World/trackbed", new Vector3(0f, -4.15f, -0.9f), 20f));
        // The ground goes on below the bed's picture in its darkest grass, so a tall window (4:3, portrait
        // sizes) shows earth to the bottom edge rather than the bare sky colour.
        var ground = new GameObject(scene, "Ground", land);
        ground.Transform.LocalPosition = new Vector3(0f, -4.15f + 0.02f, -0.9f);
        ground.AddComponent(new SpriteRenderer { Picture = "ui/white", Size = new Vector2(8000f, 40f), Pivot = new Vector2(0.5f, 1f), Color = groundColor, SortingOrder = -1 });
    }

    /// <summary>
    /// How near the near bank stands: between the fight and the camera, so it rushes past at some one and a
    /// half times the train's own speed on screen. Its top (a fence post's) stays below the wheels at the
    /// standing camera, and a camera that comes closer for a duel or the shop sees it sink out of the
    /// bottom of the view, so it never crosses the fight.
    /// </summary>
    public const float nearBankZ = -3.5f, nearBankBottom = -2.0f;

    /// <summary>
    /// The near bank in front of the train: a neighbouring track, rocks, a fence and grass filling the band
    /// below the wheels. Scenery only: a strip of fixed tiles, no random draws, nothing reads it.
    /// </summary>
    static void NearBank(Scene scene, Transform land, WorldParts parts)
    {
        parts.strips.Add(Strip(scene, land, "Near Bank", "World/foreground", new Vector3(0f, nearBankBottom, nearBankZ), 1200f / 130f));
        var ground = new GameObject(scene, "Near Ground", land);
        ground.Transform.LocalPosition = new Vector3(0f, nearBankBottom + 0.02f, nearBankZ);
        ground.AddComponent(new SpriteRenderer { Picture = "ui/white", Size = new Vector2(8000f, 40f), Pivot = new Vector2(0.5f, 1f), Color = nearGroundColor, SortingOrder = -1 });
    }

    /// <summary>The darkest earth at the foot of the near bank's picture.</summary>
    public static readonly Color nearGroundColor = Color.FromHex("#1A1917");

    /// <summary>The darkest grass at the foot of the track bed's picture.</summary>
    public static readonly Color groundColor = Color.FromHex("#151C17");

    /// <summary>Three tiles side by side from x = 0, each its picture's width; they meet without a seam.</summary>
    static ScrollingStrip Strip(Scene scene, Transform land, string name, string picture, Vector3 position, float tileWidth)
    {
        var strip = new GameObject(scene, name, land);
        strip.Transform.LocalPosition = position;
        var tiles = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var tile = new GameObject(scene, name + " " + (i + 1), strip.Transform);
            tile.Transform.LocalPosition = new Vector3(i * tileWidth, 0f, 0f);
            tile.AddComponent(new SpriteRenderer { Picture = picture });
            tile.AddComponent(new MoveBackground { speed = WorldBuilder.trainSpeed });
            tiles[i] = tile.Transform;
        }
        return strip.AddComponent(new ScrollingStrip { tile1 = tiles[0], tile2 = tiles[1], tile3 = tiles[2] });
    }

    static void Roadside(Scene scene, Transform land, WorldParts parts)
    {
        var roadside = new GameObject(scene, "Roadside", land);
        roadside.Transform.LocalPosition = new Vector3(0f, 0f, 2.5f);
        roadside.AddComponent(new MoveBackground { speed = WorldBuilder.trainSpeed });
        var repeater = new SceneryScatter { minDist = 14f, maxDist = 70f, minYOffset = -3.6f, maxYOffset = -3.3f, minSpacing = 4.5f };
        (string picture, float scale)[] things =
        [
            ("World/pole", 1f), ("World/pole", 1f), ("World/pole", 1f), ("World/lantern", 1f), ("World/lantern", 1f),
            ("World/pine", 0.85f), ("World/pine", 0.7f), ("World/bamboo", 0.8f),
        ];
        foreach (var (picture, scale) in things)
        {
            var thing = new GameObject(scene, picture.Substring(picture.IndexOf('/') + 1), roadside.Transform);
            thing.Transform.LocalScale = new Vector3(scale, scale, 1f);
            thing.AddComponent(new SpriteRenderer { Picture = picture });
            if (picture == "World/lantern") LanternLight(scene, thing.Transform, parts);
            repeater.objects.Add(thing);
        }
        parts.repeaters.Add(roadside.AddComponent(repeater));
    }

    static void LanternLight(Scene scene, Transform lantern, WorldParts parts)
    {
        var light = new GameObject(scene, "glow", lantern);
        // The lamp hangs 0.88 right of the post and 3 units up (see the picture).
        light.Transform.LocalPosition = new Vector3(0.884f, 3f, -0.01f);
        var glow = light.AddComponent(new SpriteRenderer
        {
            Picture = "Effects/glow",
            Size = new Vector2(1.8f, 1.8f),
            Color = new Color(1f, 0.55f, 0.28f, 0.2f),
            Unlit = true,
        });
        light.AddComponent(new NightGlow { ambient = parts.ambientLight, glow = glow });
        // The paper lamp itself burns unlit over the lit picture, so at night it glows rather than greys.
        var lamp = new GameObject(scene, "lamp", lantern);
        lamp.Transform.LocalPosition = new Vector3(0f, 0f, -0.005f);
        var paper = lamp.AddComponent(new SpriteRenderer { Picture = "World/lanternLamp", Unlit = true });
        lamp.AddComponent(new NightGlow { ambient = parts.ambientLight, glow = paper, dayAlpha = 0.2f, nightAlpha = 1f });
    }
}
