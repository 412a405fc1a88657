/*
 * Builds the weather rig once, under the given root, and hands its pieces back through the shared
 * parts object. Emitters are made first, paired far with near where there are two layers, then
 * given to the weather manager or to the environment manager, which decide when they play. The
 * lightning comes after the weather manager has its end points, since the bolt is given that
 * manager rather than the points. The particle figures depend on one another: box position,
 * lifetime and drift together decide where a particle crosses the view, and rate times lifetime
 * has to fit under the particle cap.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.World;

/// <summary>
/// The weather's scene objects, all riding along with the camera: rain with splashes on the roof and
/// lightning far behind the mountains, snow, embers, and the ground mist and falling leaves. Particles
/// live in the world, so the land's wind and the train's speed carry them left across the view; rain,
/// snow and embers come in a far layer behind the train and a near layer in front of the fighter.
/// Terminal velocities come from gravity over damping, so each starts slow and settles at its drift.
/// </summary>
static class WeatherBuilder
{
    /// <summary>
    /// A drop is drawn along its flight in a quad an eighth as wide as it is long, the height of its
    /// picture (a streak one drop's size long); it barely lengthens with its speed.
    /// </summary>
    const float RainStretch = 0.0005f, RainWidth = 0.125f;

    /// <summary>
    /// The weather manager, settings, particle list and sky flash are read from the parts, so they
    /// must be in place before this runs. It fills in the lightning and the environment, and
    /// appends to the particle list without clearing it.
    /// </summary>
    public static void Build(Scene scene, Transform root, WorldParts parts)
    {
        var rig = new GameObject(scene, "Weather", root);
        // Gravity is written as the wanted drift times the damping, so the two factors cancel and
        // drops settle at (-9, -25). Change both 8s together to alter how quickly they settle
        // without altering the drift. At 1400 a second living 1.7 seconds, about 2380 drops are
        // alive, under the cap of 2600; raising the rate or the lifetime alone soon reaches it.
        var rainFar = Emitter(scene, rig.Transform, "Rain", new Vector3(6f, 22f, 13f), new ParticleSystem
        {
            BoxSize = new Vector3(72f, 1f, 22f), MaxParticles = 2600, EmissionRate = 1400f,
            StartLifetime = new FloatRange(1.7f), StartSpeed = new FloatRange(0f), StartSize = new FloatRange(0.55f, 0.75f),
            StartColor = new ColorRange(new Color(0.78f, 0.82f, 0.92f, 0.4f), new Color(0.85f, 0.88f, 0.95f, 0.65f)),
            Gravity = new Vector3(-9f, -25f, 0f) * 8f, Damping = 8f, Picture = "World/rain", VelocityStretch = RainStretch, StreakWidth = RainWidth,
        });
        // The near layer falls from only 8 up, so 0.6 seconds is enough: at 25 a second a drop
        // covers about 15. Some 420 x 0.6 = 252 are alive at once, under the cap of 360.
        var rainNear = Emitter(scene, rig.Transform, "Rain Near", new Vector3(4f, 8f, -4f), new ParticleSystem
        {
            BoxSize = new Vector3(24f, 1f, 4f), MaxParticles = 360, EmissionRate = 420f,
            StartLifetime = new FloatRange(0.6f), StartSpeed = new FloatRange(-20f), StartSize = new FloatRange(0.35f, 0.5f),
            StartColor = new ColorRange(new Color(0.8f, 0.84f, 0.94f, 0.22f), new Color(0.86f, 0.9f, 0.96f, 0.38f)),
            Gravity = new Vector3(-9f, -25f, 0f) * 8f, Damping = 8f, Picture = "World/rain", VelocityStretch = RainStretch, StreakWidth = RainWidth,
        });
        // The box has no height, so splashes start in one plane just above the rig's origin. They
        // live 0.3 seconds at most, which keeps about 21 alive at this rate.
        var drops = Emitter(scene, rig.Transform, "Roof Splashes", new Vector3(0f, 0.04f, -1.25f), new ParticleSystem
        {
            BoxSize = new Vector3(18f, 0f, 0.5f), MaxParticles = 100, EmissionRate = 70f,
            StartLifetime = new FloatRange(0.15f, 0.3f), StartSpeed = new FloatRange(1.5f, 3f), StartSize = new FloatRange(0.07f, 0.13f),
            StartColor = new ColorRange(new Color(0.85f, 0.9f, 1f, 0.6f)),
            Gravity = new Vector3(-2f, -16f, 0f), Picture = "Effects/glow",
        });
        // The box spans x from -25 to 85, well to the right, because a flake drifting 5 a second
        // for 15 seconds travels about 75 to the left. Centred on the view, it would leave the
        // right side bare. About 70 x 15 = 1050 flakes are alive, under the cap of 1300.
        var snowFar = Emitter(scene, rig.Transform, "Snow", new Vector3(30f, 20f, 13f), new ParticleSystem
        {
            BoxSize = new Vector3(110f, 1f, 22f), MaxParticles = 1300, EmissionRate = 70f,
            StartLifetime = new FloatRange(15f), StartSpeed = new FloatRange(-1.5f), StartSize = new FloatRange(0.1f, 0.24f),
            StartColor = new ColorRange(new Color(0.94f, 0.96f, 1f, 0.7f), new Color(1f, 1f, 1f, 0.95f)),
            Gravity = new Vector3(-5f, -1.6f, 0f) * 1.2f, Damping = 1.2f, Picture = "World/snowflake",
        });
        // The same drift as the far snow over a shorter life: about 40 across and 13 down in 8
        // seconds, so the box needs less of an offset.
        var snowNear = Emitter(scene, rig.Transform, "Snow Near", new Vector3(10f, 6f, -4f), new ParticleSystem
        {
            BoxSize = new Vector3(40f, 1f, 4f), MaxParticles = 120, EmissionRate = 10f,
            StartLifetime = new FloatRange(8f), StartSpeed = new FloatRange(-1.5f), StartSize = new FloatRange(0.05f, 0.1f),
            StartColor = new ColorRange(new Color(1f, 1f, 1f, 0.8f)),
            Gravity = new Vector3(-5f, -1.6f, 0f) * 1.2f, Damping = 1.2f, Picture = "World/snowflake",
        });
        // Shared by both ember layers so that they keep the same tint.
        var emberColors = new ColorRange(new Color(1f, 0.5f, 0.15f, 0.95f), new Color(1f, 0.78f, 0.35f, 0.95f));
        // Embers are born between x = 36 and 60 and drift left at up to 3.5 a second, rising
        // slowly. With a damping of 0.5 they take a few seconds to reach that drift, hence the
        // long life. At most 20 x 24 = 480 are alive, under the cap of 600.
        var embersFar = Glowing(Emitter(scene, rig.Transform, "Embers", new Vector3(48f, 1f, 13f), new ParticleSystem
        {
            BoxSize = new Vector3(24f, 14f, 22f), MaxParticles = 600, EmissionRate = 20f,
            StartLifetime = new FloatRange(20f, 24f), StartSpeed = new FloatRange(0.2f, 0.8f), StartSize = new FloatRange(0.2f, 0.45f),
            StartColor = emberColors, Gravity = new Vector3(-3.5f, 0.3f, 0f) * 0.5f, Damping = 0.5f,
            UseColorOverLifetime = true, LifetimeColorStart = Color.White, LifetimeColorEnd = new Color(1f, 0.7f, 0.5f, 0.25f),
            Picture = "Effects/glow",
        }));
        var embersNear = Glowing(Emitter(scene, rig.Transform, "Embers Near", new Vector3(14f, 1f, -4f), new ParticleSystem
        {
            BoxSize = new Vector3(6f, 8f, 4f), MaxParticles = 40, EmissionRate = 2.5f,
            StartLifetime = new FloatRange(8f), StartSpeed = new FloatRange(0.2f, 0.6f), StartSize = new FloatRange(0.08f, 0.16f),
            StartColor = emberColors, Gravity = new Vector3(-3.5f, 0.3f, 0f) * 0.5f, Damping = 0.5f,
            UseColorOverLifetime = true, LifetimeColorStart = Color.White, LifetimeColorEnd = new Color(1f, 0.7f, 0.5f, 0.25f),
            Picture = "Effects/glow",
        }));
        // Snow catches what light there is; it should not turn the night's colour.
        snowFar.Unlit = true;
        snowNear.Unlit = true;
        // The weather manager is given only the far layer of each pair below, so the near layers
        // depend on these links.
        Link(rig, rainFar, rainNear);
        Link(rig, snowFar, snowNear);
        Link(rig, embersFar, embersNear);

        // Both end points sit at the same depth as the bolt object, 100 out, and the lower one is
        // 8 further right, so the line between them slants.
        var source = new GameObject(scene, "Lightning Source", rig.Transform);
        source.Transform.LocalPosition = new Vector3(-52f, 70f, 100f);
        var dest = new GameObject(scene, "Lightning Destination", rig.Transform);
        dest.Transform.LocalPosition = new Vector3(-44f, -2f, 100f);

        // The weather manager is the composition root's; it is dressed and woken here.
        var weather = parts.weather;
        weather.rainSystem = rainFar;
        weather.dropSystem = drops;
        weather.emberSystem = embersFar;
        weather.snowSystem = snowFar;
        weather.lightningSource = source;
        weather.lightningDest = dest;
        weather.settings = parts.settings;
        // Added only once its fields are filled, so the manager finds its systems and end points
        // when it wakes.
        rig.AddComponent(weather);
        parts.lightning = Lightning(scene, rig.Transform, parts);

        var environment = new GameObject(scene, "Environment", rig.Transform);
        // Gravity has no vertical part, so mist slides left at the height where it was born. Over
        // 26 seconds it covers nearly 90 units, which is why it starts as far right as x = 34 to
        // 50.
        var mist = Emitter(scene, environment.Transform, "Ground Mist", new Vector3(42f, -1.5f, 14f), new ParticleSystem
        {
            BoxSize = new Vector3(16f, 2.2f, 16f), MaxParticles = 60, EmissionRate = 1.4f,
            StartLifetime = new FloatRange(26f), StartSpeed = new FloatRange(0f), StartSize = new FloatRange(7f, 12f),
            StartColor = new ColorRange(new Color(0.93f, 0.94f, 1f, 0.1f), new Color(1f, 1f, 1f, 0.2f)),
            Gravity = new Vector3(-3.5f, 0f, 0f), Damping = 1f,
            UseColorOverLifetime = true, LifetimeColorStart = Color.White, LifetimeColorEnd = Color.White.WithAlpha(0.35f),
            Picture = "World/mist",
        });
        var leaves = Emitter(scene, environment.Transform, "Leaves", new Vector3(12f, 7f, -3.2f), new ParticleSystem
        {
            BoxSize = new Vector3(12f, 4f, 3f), MaxParticles = 30, EmissionRate = 0.8f,
            StartLifetime = new FloatRange(10f), StartSpeed = new FloatRange(0f), StartSize = new FloatRange(0.1f, 0.18f),
            StartColor = new ColorRange(new Color(0.62f, 0.22f, 0.1f, 1f), new Color(0.92f, 0.55f, 0.18f, 1f)),
            Gravity = new Vector3(-3.5f, -2f, 0f) * 1.2f, Damping = 1.2f, Picture = "World/leaf",
        });
        parts.environment = environment.AddComponent(new EnvironmentManager { fogSystem = mist, leafSystem = leaves, settings = parts.settings });
        // Near layers are listed beside their leaders, so code walking this list reaches them
        // without going through the links.
        parts.particles.AddRange([rainFar, rainNear, drops, snowFar, snowNear, embersFar, embersNear, mist, leaves]);
    }

    /// <summary>The systems wait for the weather (or the environment) to start them.</summary>
    static ParticleSystem Emitter(Scene scene, Transform parent, string name, Vector3 position, ParticleSystem system)
    {
        var o = new GameObject(scene, name, parent);
        o.Transform.LocalPosition = position;
        // Set before the system joins its object, so that being added does not start it. Shape and
        // simulation space are set here too, overriding whatever the caller put in the
        // initializer.
        system.PlayOnEnable = false;
        system.Shape = ParticleShape.Box;
        system.SimulationSpace = SimulationSpace.World;
        return o.AddComponent(system);
    }

    static ParticleSystem Glowing(ParticleSystem system)
    {
        system.Unlit = true;
        return system;
    }

    /// <summary>
    /// Order matters: the leader is the system a manager controls, the follower the one tied to it.
    /// </summary>
    static void Link(GameObject rig, ParticleSystem leader, ParticleSystem follower) =>
        rig.AddComponent(new LinkedParticles { leader = leader, follower = follower });

    static LightningBolt Lightning(Scene scene, Transform rig, WorldParts parts)
    {
        var bolt = new GameObject(scene, "Lightning", rig);
        bolt.Transform.LocalPosition = new Vector3(0f, 0f, 100f);
        var line = bolt.AddComponent(new LineRenderer { StartWidth = 1.6f, EndWidth = 0.6f, Unlit = true, IgnoresFog = true });
        // A child of the bolt, so it shares the bolt's depth and moves with it; its line starts
        // half as wide as the main one.
        var forkObject = new GameObject(scene, "Lightning Fork", bolt.Transform);
        var fork = forkObject.AddComponent(new LineRenderer { StartWidth = 0.8f, EndWidth = 0.15f, Unlit = true, IgnoresFog = true });
        return bolt.AddComponent(new LightningBolt { weather = parts.weather, line = line, fork = fork, skyFlash = parts.skyFlash });
    }
}
