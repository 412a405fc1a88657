using System.Numerics;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Rendering;

/// <summary>
/// Particles simulated in the engine in game time (so a pause freezes them and tests can count
/// them), drawn by the host as billboards of <see cref="Picture"/>. The particle array is made when
/// <see cref="MaxParticles"/> is set and never grows; emission beyond it is dropped.
/// Randomness comes from the effects' generator: a seeded run throws the same particles, and particles
/// never move the rules' sequence.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    const int maxAllowed = 100_000;
    Particle[] particles = new Particle[100];
    int count;
    bool playing;
    bool startedOnce;
    float cycleTime;
    double emitAccumulator;
    float emissionRate = 10f;
    float duration = 5f;
    // Size and colour follow a particle's age only when the particles are read (a headless run never
    // reads them): the first agedCount were aged since, under the over-lifetime settings kept here.
    int agedCount;
    float agedSizeAtEnd = 1f;
    bool agedColorOverLife;
    Color agedLifeStart, agedLifeEnd;

    // ---- main ----

    /// <summary>The length of one emission cycle in game seconds.</summary>
    public float Duration
    {
        get => duration;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warning($"{Name}: particle duration {value} is not usable; using 5"); value = 5f; }
            duration = value;
        }
    }

    public bool Looping { get; set; } = true;

    /// <summary>Starts playing the first time the object is enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            if (value < 1 || value > maxAllowed)
            {
                Log.Warning($"{Name}: max particles {value} is out of range; using {Math.Clamp(value, 1, maxAllowed)}");
                value = Math.Clamp(value, 1, maxAllowed);
            }
            if (value == particles.Length) return;
            var next = new Particle[value];
            BringLooksUpToDate();
            count = Math.Min(count, value);
            Array.Copy(particles, next, count);
            particles = next;
        }
    }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    // ---- emission ----

    /// <summary>Particles per game second while playing.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"{Name}: emission rate {value} is not usable; using 0"); value = 0f; }
            emissionRate = value;
        }
    }

    public ParticleBurst[] Bursts { get; set; } = [];

    // ---- start values ----

    public FloatRange StartLifetime { get; set; } = new(1f);
    public FloatRange StartSpeed { get; set; } = new(1f);
    public FloatRange StartSize { get; set; } = new(0.1f);
    public ColorRange StartColor { get; set; } = new(Color.White);

    // ---- over lifetime ----

    /// <summary>World units per second squared, in world space (down is negative y).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of its speed a particle loses per second (exponential, so frame rate does not matter).</summary>
    public float Damping { get; set; }

    /// <summary>When set, each particle's colour is its start colour times a blend from
    /// <see cref="LifetimeColorStart"/> at birth to <see cref="LifetimeColorEnd"/> at death (alpha included).</summary>
    public bool UseColorOverLifetime { get; set; }
    public Color LifetimeColorStart { get; set; } = Color.White;
    public Color LifetimeColorEnd { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>The size multiplier at the end of a particle's life (1 at its start).</summary>
    public float SizeAtEnd { get; set; } = 1f;

    // ---- shape ----

    public ParticleShape Shape { get; set; } = ParticleShape.Point;
    public Vector3 BoxSize { get; set; } = Vector3.One;
    /// <summary>Half the opening of the cone, in degrees either side of +y.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Half the width of the cone's base along x.</summary>
    public float ConeRadius { get; set; }

    // ---- look ----

    public string Picture { get; set; } = "";

    /// <summary>
    /// Seconds of its own motion a particle is drawn stretched along: 0 draws it square; sparks and
    /// blood drops use a few hundredths so they read as streaks in the direction they fly.
    /// </summary>
    public float VelocityStretch { get; set; }

    // ---- state ----

    public bool IsPlaying => playing;

    /// <summary>Playing, or still showing particles after it stopped.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>The live particles, in simulation space.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            BringLooksUpToDate();
            return particles.AsSpan(0, count);
        }
    }

    /// <summary>A particle's position in world space, whatever the simulation space.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public void Play()
    {
        if (playing) return;
        playing = true;
        cycleTime = 0f;
        emitAccumulator = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear) Clear();
    }

    public void Clear() => count = agedCount = 0;

    /// <summary>Throws <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        var toWorld = Transform.LocalToWorld;
        for (int i = 0; i < n && count < particles.Length; i++) Spawn(in toWorld);
    }

    protected override void OnRendererEnable()
    {
        if (PlayOnEnable && !startedOnce) Play();
        startedOnce = true;
    }

    protected override void LateUpdate() => Simulate(Scene.Clock.DeltaTime);

    void Simulate(float dt)
    {
        if (dt <= 0f) return;
        Age(dt);
        if (!playing) return;

        float from = cycleTime;
        cycleTime += dt;
        int toEmit = 0;
        if (cycleTime >= duration)
        {
            toEmit += BurstsBetween(from, duration);
            if (Looping)
            {
                cycleTime -= duration;
                toEmit += BurstsBetween(0f, cycleTime);
            }
            else
            {
                playing = false;
            }
        }
        else toEmit += BurstsBetween(from, cycleTime);

        // Double, and a hair of slack, so 60 frames of 1/60 s at 10 per second emit exactly 10.
        emitAccumulator += (double)emissionRate * dt;
        int fromRate = (int)(emitAccumulator + 1e-6);
        emitAccumulator = Math.Max(0, emitAccumulator - fromRate);
        toEmit += fromRate;

        if (toEmit > 0) Emit(toEmit);
    }

    int BurstsBetween(float from, float to)
    {
        int n = 0;
        var bursts = Bursts;
        for (int i = 0; i < bursts.Length; i++)
            if (bursts[i].Time >= from && bursts[i].Time < to) n += Math.Max(0, bursts[i].Count);
        return n;
    }

    void Age(float dt)
    {
        if (count == 0) return;
        Vector3 gravity = Gravity;
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.TransformNormal(gravity, Transform.WorldToLocal);
        float keep = Damping > 0f ? MathF.Exp(-Damping * dt) : 1f;

        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in: order does not matter to additive sparks and dust.
                particles[i--] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
        }
        agedCount = count;
        agedSizeAtEnd = SizeAtEnd;
        agedColorOverLife = UseColorOverLifetime;
        agedLifeStart = LifetimeColorStart;
        agedLifeEnd = LifetimeColorEnd;
    }

    /// <summary>Gives the particles aged since the last read their size and colour at their age.</summary>
    void BringLooksUpToDate()
    {
        int n = Math.Min(agedCount, count);
        agedCount = 0;
        for (int i = 0; i < n; i++)
        {
            ref var p = ref particles[i];
            float t = p.Age / p.Lifetime;
            p.Size = p.StartSize * Mathf.LerpUnclamped(1f, agedSizeAtEnd, t);
            p.Color = agedColorOverLife ? p.StartColor * Color.Lerp(agedLifeStart, agedLifeEnd, t) : p.StartColor;
        }
    }

    void Spawn(in Matrix4x4 toWorld)
    {
        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleShape.Box:
                var b = BoxSize;
                position = new Vector3(CosmeticRng.Float(-0.5f, 0.5f) * b.X, CosmeticRng.Float(-0.5f, 0.5f) * b.Y, CosmeticRng.Float(-0.5f, 0.5f) * b.Z);
                direction = Vector3.UnitY;
                break;
            case ParticleShape.Cone:
                float a = CosmeticRng.Float(-ConeAngle, ConeAngle) * Mathf.Deg2Rad;
                position = new Vector3(ConeRadius > 0f ? CosmeticRng.Float(-ConeRadius, ConeRadius) : 0f, 0f, 0f);
                direction = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
                break;
            default:
                float angle = CosmeticRng.Float(0f, MathF.PI * 2f);
                position = Vector3.Zero;
                direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                break;
        }
        var velocity = direction * StartSpeed.Sample();
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Vector3.Transform(position, toWorld);
            velocity = Vector3.TransformNormal(velocity, toWorld);
        }
        float lifetime = StartLifetime.Sample();
        float size = StartSize.Sample();
        var color = StartColor.Sample();
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = lifetime > 0f ? lifetime : 0.0001f,
            StartSize = size,
            Size = size,
            StartColor = color,
            Color = UseColorOverLifetime ? color * LifetimeColorStart : color,
        };
    }
}
