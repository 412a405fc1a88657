/*
 * Carries references between the build steps as well as out to callers: WorldBuilder.Build creates
 * one and passes it along, and later steps read what earlier ones stored, so their order matters.
 */
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;
using RailFist.Game.Save;

namespace RailFist.Game.World;

/// <summary>The pieces of the world that the builder made, for whoever needs to reach them (tools, tests).</summary>
public sealed class WorldParts
{
    public GameSettings? settings;
    /// <summary>
    /// Made after the sky, since it copies skyPlane, sun and moon from here; until assigned, a
    /// null! field really is null.
    /// </summary>
    public AmbientLight ambientLight = null!;
    public WeatherManager weather = null!;
    public EnvironmentManager environment = null!;
    public TerrainManager terrain = null!;
    public SkyBackdrop sky = null!;
    public Transform skyPlane = null!;
    public SpriteRenderer sun = null!, moon = null!, skyFlash = null!;
    public StarField stars = null!;
    public CloudCover clouds = null!;
    /// <summary>
    /// Built after ambientLight, whose reference it is given.
    /// </summary>
    public HazeBand haze = null!;
    public LightningBolt lightning = null!;
    public readonly List<MountainGenerator> mountains = new();
    public readonly List<ScrollingStrip> strips = new();
    public readonly List<SceneryScatter> repeaters = new();
    public readonly List<ParticleSystem> particles = new();
}
