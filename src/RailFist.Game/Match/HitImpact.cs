using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Match;

/// <summary>
/// What a landed blow looks like on an enemy: a white flash that swells and is gone in a tenth of a
/// second, and a spray of sparks streaking away from the fighter. Drawn only: no rule reads it.
/// </summary>
public sealed class HitImpact : Component
{
    public const float flashTime = 0.1f;
    public const float flashSize = 1.1f;

    public Transform? anchor;
    public ParticleSystem? sparks;
    public SpriteRenderer? flash;

    float flashAge = float.PositiveInfinity;

    public bool Flashing => flashAge < flashTime;

    /// <summary>Fires where the anchor (the torso) is, the sparks along <paramref name="hitVector"/>.</summary>
    public void Play(Vector2 hitVector)
    {
        if (anchor != null) Transform.Position = anchor.Position + new Vector3(0f, 0.1f, -0.08f);
        if (sparks != null)
        {
            // The cone points along its object's +y: turn that onto the blow.
            var d = hitVector.LengthSquared() > 1e-6f ? Vector2.Normalize(hitVector) : Vector2.UnitY;
            sparks.Transform.LocalEulerZ = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg - 90f;
            sparks.Play();
        }
        // With reduced flashes a blow shows a dim flash, and none within a third of a second of the last one.
        dimmed = Save.GameSettings.Current is { ReduceFlashes: true };
        float now = Scene.Clock.GameTime;
        var clock = HostParts.Current.FlashClock;
        if (dimmed && now - clock.last < Save.GameSettings.ReducedFlashGap) return;
        if (dimmed) clock.last = now;
        flashAge = 0f;
        Paint();
    }

    bool dimmed;

    /// <summary>When the last dimmed flash of any enemy started: one clock for all of them, per running game.</summary>
    internal sealed class ReducedFlashClock
    {
        public float last = float.NegativeInfinity;
    }

    protected override void Update()
    {
        if (float.IsPositiveInfinity(flashAge)) return;
        flashAge += Scene.Clock.DeltaTime;
        Paint();
        if (flashAge >= flashTime) flashAge = float.PositiveInfinity;
    }

    void Paint()
    {
        if (flash == null) return;
        float x = Mathf.Clamp01(flashAge / flashTime);
        bool on = x < 1f;
        flash.Enabled = on;
        if (!on) return;
        float size = flashSize * (0.55f + 0.45f * MathF.Sqrt(x));
        flash.Size = new Vector2(size, size);
        flash.Color = new Color(1f, 0.97f, 0.86f, (1f - x * x) * (dimmed ? Save.GameSettings.ReducedFlash : 1f));
    }

    public static HitImpact Make(Scene scene, Transform parent, Transform anchor)
    {
        var o = new GameObject(scene, "Hit Impact", parent);
        var flashObject = new GameObject(scene, "Flash", o.Transform);
        var flash = flashObject.AddComponent(new SpriteRenderer { Picture = "Effects/impact", Unlit = true, IgnoresFog = true, SortingOrder = 4 });
        flash.Enabled = false;
        var sparkObject = new GameObject(scene, "Sparks", o.Transform);
        var sparks = sparkObject.AddComponent(new ParticleSystem
        {
            PlayOnEnable = false, Looping = false, Duration = 0.1f, EmissionRate = 0f,
            Bursts = new[] { new ParticleBurst(0f, 14) }, MaxParticles = 14,
            Picture = "Effects/glow", Shape = ParticleShape.Cone, ConeAngle = 55f,
            StartLifetime = new FloatRange(0.1f, 0.24f), StartSpeed = new FloatRange(7f, 16f), StartSize = new FloatRange(0.05f, 0.09f),
            StartColor = new ColorRange(new Color(1f, 0.95f, 0.75f, 1f), new Color(1f, 0.8f, 0.4f, 1f)),
            UseColorOverLifetime = true, LifetimeColorStart = Color.White, LifetimeColorEnd = new Color(1f, 0.6f, 0.3f, 0f),
            Gravity = new Vector3(0f, -14f, 0f), Damping = 5f, VelocityStretch = 0.035f,
            SimulationSpace = SimulationSpace.World, SortingOrder = 4, Unlit = true, IgnoresFog = true,
        });
        return o.AddComponent(new HitImpact { anchor = anchor, sparks = sparks, flash = flash });
    }
}
