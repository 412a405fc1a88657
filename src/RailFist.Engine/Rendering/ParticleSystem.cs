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
    int maxParticles = 100;
    // The live particles lie in groups born in the same frame ("cohorts", oldest first), each group's
    // members in order of lifetime, so the shortest lives die first. A group shares its age and how far
    // gravity and damping have carried it, so a frame ages each group, not each particle: a particle's
    // motion is its birth values carried by its group's sums, and is worked out only when the particles
    // are read (a host that draws nothing never reads them). The array holds twice the most particles,
    // so the room freed by the dead is gathered up only now and then.
    Particle[] particles = new Particle[200];
    Birth[] births = new Birth[200];
    Cohort[] cohorts = new Cohort[100];
    Motion[] motions = new Motion[100];
    int cohortCount;
    bool freshCohort;
    int used;
    int count;
    bool playing;
    bool startedOnce;
    float cycleTime;
    double emitAccumulator;
    float emissionRate = 10f;
    float duration = 5f;
    // Size and colour follow a particle's age only when the particles are read: since the last read
    // they were aged under the over-lifetime settings kept here.
    bool looksUpToDate = true;
    float agedSizeAtEnd = 1f;
    bool agedColorOverLife;
    Color agedLifeStart, agedLifeEnd;

    struct Birth
    {
        public Vector3 Position, Velocity;
    }

    /// <summary>Particles born together, in <c>[Start, End)</c>; <c>NextDeath</c> is the lifetime of the first.</summary>
    struct Cohort
    {
        public int Start, End;
        public float Age, NextDeath;
    }

    /// <summary>
    /// Where a cohort's motion has carried it since its birth: velocity = birth velocity ×
    /// <c>VelocityScale</c> + <c>VelocityAdded</c> and position = birth position + birth velocity ×
    /// <c>Travel</c> + <c>TravelAdded</c>, stepped as each particle's own motion would be.
    /// </summary>
    struct Motion
    {
        public float VelocityScale, Travel;
        public Vector3 VelocityAdded, TravelAdded;
    }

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
        get => maxParticles;
        set
        {
            if (value < 1 || value > maxAllowed)
            {
                Log.Warning($"{Name}: max particles {value} is out of range; using {Math.Clamp(value, 1, maxAllowed)}");
                value = Math.Clamp(value, 1, maxAllowed);
            }
            if (value == maxParticles) return;
            BringLooksUpToDate();
            // Gathered at the front: the youngest beyond the new most are dropped.
            int keep = Math.Min(count, value);
            var nextParticles = new Particle[value * 2];
            var nextBirths = new Birth[value * 2];
            Array.Copy(particles, nextParticles, keep);
            Array.Copy(births, nextBirths, keep);
            var nextCohorts = new Cohort[value];
            var nextMotions = new Motion[value];
            int n = 0;
            for (int k = 0; k < cohortCount && cohorts[k].Start < keep; k++)
            {
                nextCohorts[n] = cohorts[k];
                nextCohorts[n].End = Math.Min(nextCohorts[n].End, keep);
                nextMotions[n] = motions[k];
                n++;
            }
            particles = nextParticles;
            births = nextBirths;
            cohorts = nextCohorts;
            motions = nextMotions;
            cohortCount = n;
            freshCohort = false;
            count = used = keep;
            maxParticles = value;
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

    /// <summary>
    /// How wide a streak (<see cref="VelocityStretch"/>) is drawn across its flight, as a fraction of
    /// its size: a thin picture (a rain streak) drawn in a thin quad leaves nothing unseen to blend.
    /// </summary>
    public float StreakWidth { get; set; } = 1f;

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

    public void Clear()
    {
        count = used = cohortCount = 0;
        freshCohort = false;
        looksUpToDate = true;
    }

    /// <summary>Throws <paramref name="n"/> particles now, playing or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0) return;
        var toWorld = Transform.LocalToWorld;
        for (int i = 0; i < n && count < maxParticles; i++) Spawn(in toWorld);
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
        freshCohort = false;
        if (count == 0)
        {
            cohortCount = used = 0;
            return;
        }
        Vector3 gravity = Gravity;
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Vector3.TransformNormal(gravity, Transform.WorldToLocal);
        float keep = Damping > 0f ? MathF.Exp(-Damping * dt) : 1f;
        var pull = gravity * dt;

        // A scene nobody draws never reads where its particles are: only their lives are kept.
        bool moving = !Scene.Graphics.Unseen;
        int kept = 0;
        for (int k = 0; k < cohortCount; k++)
        {
            ref var c = ref cohorts[k];
            c.Age += dt;
            if (c.Age >= c.NextDeath)
            {
                // Each member's lifetime at least the one before it: the dead are the group's first.
                while (c.Start < c.End && c.Age >= particles[c.Start].Lifetime)
                {
                    c.Start++;
                    count--;
                }
                if (c.Start == c.End) continue;
                c.NextDeath = particles[c.Start].Lifetime;
            }
            if (moving)
            {
                ref var m = ref motions[k];
                m.VelocityScale *= keep;
                m.VelocityAdded = (m.VelocityAdded + pull) * keep;
                m.Travel += m.VelocityScale * dt;
                m.TravelAdded += m.VelocityAdded * dt;
            }
            if (kept != k)
            {
                cohorts[kept] = c;
                motions[kept] = motions[k];
            }
            kept++;
        }
        cohortCount = kept;
        if (count == 0) used = 0;
        looksUpToDate = false;
        agedSizeAtEnd = SizeAtEnd;
        agedColorOverLife = UseColorOverLifetime;
        agedLifeStart = LifetimeColorStart;
        agedLifeEnd = LifetimeColorEnd;
    }

    /// <summary>
    /// Gives every live particle its age, motion, size and colour now, gathering them at the front of
    /// the array in the order they were born.
    /// </summary>
    void BringLooksUpToDate()
    {
        if (looksUpToDate) return;
        looksUpToDate = true;
        int w = 0;
        for (int k = 0; k < cohortCount; k++)
        {
            ref var c = ref cohorts[k];
            var m = motions[k];
            int start = w;
            for (int i = c.Start; i < c.End; i++, w++)
            {
                var b = births[i];
                var p = particles[i];
                p.Age = c.Age;
                p.Velocity = b.Velocity * m.VelocityScale + m.VelocityAdded;
                p.Position = b.Position + b.Velocity * m.Travel + m.TravelAdded;
                float t = p.Age / p.Lifetime;
                p.Size = p.StartSize * Mathf.LerpUnclamped(1f, agedSizeAtEnd, t);
                p.Color = agedColorOverLife ? p.StartColor * Color.Lerp(agedLifeStart, agedLifeEnd, t) : p.StartColor;
                particles[w] = p;
                births[w] = b;
            }
            c.Start = start;
            c.End = w;
        }
        used = w;
    }

    /// <summary>Moves the live particles to the front of the array, making room behind them.</summary>
    void Gather()
    {
        int w = 0;
        for (int k = 0; k < cohortCount; k++)
        {
            ref var c = ref cohorts[k];
            int n = c.End - c.Start;
            if (c.Start != w)
            {
                Array.Copy(particles, c.Start, particles, w, n);
                Array.Copy(births, c.Start, births, w, n);
            }
            c.Start = w;
            c.End = w + n;
            w += n;
        }
        used = w;
    }

    /// <summary>Puts a new particle in the group born this frame, among its members by lifetime.</summary>
    void Add(in Particle particle, Vector3 birthPosition, Vector3 birthVelocity)
    {
        if (used == particles.Length) Gather();
        if (!freshCohort)
        {
            motions[cohortCount] = new Motion { VelocityScale = 1f };
            cohorts[cohortCount++] = new Cohort { Start = used, End = used, NextDeath = float.PositiveInfinity };
            freshCohort = true;
        }
        ref var c = ref cohorts[cohortCount - 1];
        int at = c.End;
        while (at > c.Start && particles[at - 1].Lifetime > particle.Lifetime)
        {
            particles[at] = particles[at - 1];
            births[at] = births[at - 1];
            at--;
        }
        particles[at] = particle;
        births[at] = new Birth { Position = birthPosition, Velocity = birthVelocity };
        c.End++;
        c.NextDeath = particles[c.Start].Lifetime;
        used++;
        count++;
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
        Add(new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0f,
            Lifetime = lifetime > 0f ? lifetime : 0.0001f,
            StartSize = size,
            Size = size,
            StartColor = color,
            Color = UseColorOverLifetime ? color * LifetimeColorStart : color,
        }, position, velocity);
    }
}
