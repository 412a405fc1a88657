/*
 * Steps a particle system through the frames of a test scene and checks emission, ageing, bursts,
 * the cap on live particles, seeding, simulation space and change over a lifetime. The tests start
 * from Emitter, whose settings keep side effects out until a test changes them. Throw goes
 * further: it steps a plain model of the particles beside the system and compares the two. Its
 * caller then sets three such runs against each other, which differ in how often the particles are
 * read and whether the scene is drawn.
 */
using System.Numerics;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The default life and the cycle of 100 s outlast the tests that keep them, so nothing dies or
    /// starts over and the count equals what was emitted. A rate of 0 leaves emission to bursts and
    /// Emit.
    /// </summary>
    static ParticleSystem Emitter(TestScene t, float rate, float lifetime = 100f)
    {
        var ps = t.Object("Sparks").AddComponent<ParticleSystem>();
        ps.EmissionRate = rate;
        ps.StartLifetime = new FloatRange(lifetime);
        ps.Duration = 100f;
        ps.MaxParticles = 1000;
        return ps;
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(10f, 2.5f, 25)]
    [InlineData(30f, 0.5f, 15)]
    [InlineData(0.5f, 3f, 1)]
    public void Emission_follows_the_rate_in_game_time(float rate, float seconds, int expected)
    {
        Rng.Seed(7);
        using var t = new TestScene();
        var ps = Emitter(t, rate);
        // Only whole particles come out: 0.5 a second over 3 s makes 1.5, which counts as 1.
        t.Seconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void A_paused_game_freezes_emission_and_ageing()
    {
        using var t = new TestScene();
        var ps = Emitter(t, 10f, lifetime: 0.5f);
        t.Seconds(0.3f);
        int before = ps.ParticleCount;
        t.Scene.Clock.TimeScale = 0f;
        // Two seconds are four times the particles' 0.5 s life, so ageing during the pause would
        // empty the system and emission would fill it further.
        t.Seconds(2f);
        Assert.Equal(before, ps.ParticleCount);
        // Without this, a system that never emitted would pass by comparing 0 with 0.
        Assert.True(before > 0);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        using var t = new TestScene();
        var ps = Emitter(t, 10f, lifetime: 0.5f);
        t.Seconds(3f);
        // Ten a second, each living 0.5 s, keep 5 alive, or 4 when one has just expired and its
        // successor is not out yet.
        Assert.InRange(ps.ParticleCount, 4, 5); // only the last half second's worth remains

        ps.Stop();
        // Longer than the 0.5 s life, so even a particle emitted just before the stop is gone.
        t.Seconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle()
    {
        using var t = new TestScene();
        var ps = Emitter(t, 0f);
        ps.Duration = 1f;
        ps.Bursts = new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 2) };
        // The first frame fires the burst at 0 (5). Half a second later the one at 0.5 adds 2 (7).
        // The next half second passes the end of the 1 s cycle, and the burst at 0 fires again
        // (12).
        t.Frame();
        Assert.Equal(5, ps.ParticleCount);
        t.Seconds(0.5f);
        Assert.Equal(7, ps.ParticleCount);
        t.Seconds(0.5f);
        Assert.Equal(12, ps.ParticleCount);
    }

    [Fact]
    public void A_full_system_drops_what_does_not_fit()
    {
        using var t = new TestScene();
        var ps = Emitter(t, 1000f);
        ps.MaxParticles = 50;
        // The rate alone would give far more than 50. Emit is then called on a full system, to
        // show that the cap binds manual emission too.
        t.Seconds(1f);
        ps.Emit(10);
        Assert.Equal(50, ps.ParticleCount);
        Assert.Equal(50, ps.Particles.Length);
    }

    [Fact]
    public void A_seeded_run_throws_the_same_particles()
    {
        // Seeds before the scene is built, so whatever the run draws comes from that seed, and
        // returns the particles as text to compare in one go.
        string Run(int seed)
        {
            Rng.Seed(seed);
            using var t = new TestScene();
            var ps = Emitter(t, 20f);
            ps.Shape = ParticleShape.Cone;
            ps.ConeRadius = 0.5f;
            ps.StartSpeed = new FloatRange(1f, 3f);
            ps.StartColor = new ColorRange(Color.White, Color.Black);
            t.Seconds(0.5f);
            var parts = new List<string>();
            foreach (var p in ps.Particles) parts.Add($"{p.Position.X:F4},{p.Position.Y:F4},{p.Color.R:F3}");
            return string.Join(";", parts);
        }

        Assert.Equal(Run(42), Run(42));
        // Shows that the seed matters; equal runs alone would also come from a system that ignored
        // it.
        Assert.NotEqual(Run(42), Run(43));
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void World_particles_stay_behind_a_moving_emitter(SimulationSpace space, float expectedX)
    {
        using var t = new TestScene();
        var ps = Emitter(t, 0f);
        ps.SimulationSpace = space;
        ps.StartSpeed = new FloatRange(0f);
        t.Frame();
        // Thrown at speed 0 while the emitter is at X = 0, so only the emitter's move to 10 can
        // change their place: world particles stay at 0, local ones go along to 10.
        ps.Emit(3);
        ps.Transform.Position = new Vector3(10f, 0f, 0f);
        t.Frame();

        foreach (var p in ps.Particles) Assert.Equal(expectedX, ps.WorldPosition(p).X, 4);
    }

    [Fact]
    public void Colour_and_size_change_over_a_particle_life()
    {
        using var t = new TestScene();
        var ps = Emitter(t, 0f, lifetime: 1f);
        ps.UseColorOverLifetime = true;
        ps.LifetimeColorStart = Color.White;
        ps.LifetimeColorEnd = Color.White.WithAlpha(0f);
        ps.StartSize = new FloatRange(2f);
        ps.SizeAtEnd = 0f;
        t.Frame();
        ps.Emit(1);
        // Half of the 1 s life: alpha is midway from 1 to 0 and size midway from 2 to 0.
        t.Seconds(0.5f);

        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.Color.A, 2);
        Assert.Equal(1f, p.Size, 2);
    }

    /// <summary>
    /// Particles of mixed lifetimes and sizes thrown on different frames (beyond the most now and then),
    /// falling under gravity and damping. Read every frame, each has the age, velocity and place that
    /// stepping it on its own gives; read only now and then it is where it would have been; in a scene
    /// nobody draws the same number live on every frame.
    /// </summary>
    [Fact]
    public void Particles_move_and_die_as_if_each_were_stepped_on_its_own()
    {
        var (everyFrame, counts) = Throw(readEveryFrame: true, unseen: false);
        var (nowAndThen, _) = Throw(readEveryFrame: false, unseen: false);
        var (_, unseenCounts) = Throw(readEveryFrame: false, unseen: true);

        // Proves that the cap of 12 was reached, so the comparisons cover dropped particles as
        // well.
        Assert.Equal(12, counts.Max());
        Assert.Equal(counts, unseenCounts);
        Assert.Equal(everyFrame.Count, nowAndThen.Count);
        for (int s = 0; s < everyFrame.Count; s++)
        {
            Assert.Equal(everyFrame[s].Length, nowAndThen[s].Length);
            for (int i = 0; i < everyFrame[s].Length; i++)
            {
                // Ages must agree exactly, while positions may differ by float rounding when
                // several frames are caught up at one read.
                Assert.Equal(everyFrame[s][i].Age, nowAndThen[s][i].Age);
                Assert.Equal(everyFrame[s][i].Position.X, nowAndThen[s][i].Position.X, tolerance: 1e-4f);
                Assert.Equal(everyFrame[s][i].Position.Y, nowAndThen[s][i].Position.Y, tolerance: 1e-4f);
            }
        }
    }

    /// <summary>
    /// Runs 90 frames from a fixed seed, so runs with different flags throw the same particles.
    /// Snapshots hold the particles on every seventh frame and stay empty for an unseen run; counts
    /// hold the number alive after each frame's emission.
    /// </summary>
    static (List<Particle[]> Snapshots, List<int> Counts) Throw(bool readEveryFrame, bool unseen)
    {
        Rng.Seed(3);
        using var t = new TestScene();
        t.Scene.Graphics.Unseen = unseen;
        var ps = Emitter(t, 0f);
        ps.MaxParticles = 12;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 60f;
        ps.StartSpeed = new FloatRange(1f, 4f);
        ps.StartSize = new FloatRange(0.1f, 1f);
        ps.StartLifetime = new FloatRange(0.05f, 0.6f);
        ps.Gravity = new Vector3(1f, -9f, 0f);
        ps.Damping = 2f;
        ps.SimulationSpace = SimulationSpace.World;

        var snapshots = new List<Particle[]>();
        var counts = new List<int>();
        var expected = new List<Particle>();
        for (int frame = 0; frame < 90; frame++)
        {
            t.Frame();
            float dt = t.Scene.Clock.DeltaTime;
            // The 2 must match ps.Damping. For a frame of 1/60 s, about 0.967 of the velocity is
            // kept.
            float keep = MathF.Exp(-2f * dt);
            // Steps the model before this frame's emission: age, death, gravity, damping, then the
            // move with the new velocity. Going backwards lets RemoveAt drop an entry without
            // skipping the next.
            for (int i = expected.Count - 1; i >= 0; i--)
            {
                var q = expected[i];
                q.Age += dt;
                if (q.Age >= q.Lifetime) { expected.RemoveAt(i); continue; }
                q.Velocity = (q.Velocity + ps.Gravity * dt) * keep;
                q.Position += q.Velocity * dt;
                expected[i] = q;
            }
            // Seven particles every three frames, more than the lifetimes let go, so the system
            // keeps running into its cap.
            ps.Emit(frame % 3 == 0 ? 5 : 1);
            counts.Add(ps.ParticleCount);
            if (readEveryFrame)
            {
                var all = ps.Particles.ToArray();
                // Older particles have just aged by dt, so age 0 marks those thrown this frame.
                // The model copies their random start values from the system instead of predicting
                // them.
                expected.AddRange(all.Where(p => p.Age == 0f));
                // The system and the model may hold particles in different orders; the random
                // start size serves as the key that pairs them.
                var got = all.OrderBy(p => p.StartSize).ToArray();
                var want = expected.OrderBy(p => p.StartSize).ToArray();
                Assert.Equal(want.Length, got.Length);
                for (int i = 0; i < want.Length; i++)
                {
                    Assert.Equal(want[i].Age, got[i].Age);
                    Assert.Equal(want[i].Position.X, got[i].Position.X, tolerance: 1e-4f);
                    Assert.Equal(want[i].Position.Y, got[i].Position.Y, tolerance: 1e-4f);
                    Assert.Equal(want[i].Velocity.Y, got[i].Velocity.Y, tolerance: 1e-4f);
                }
            }
            // Frames 6, 13 and so on up to 83, which makes 12 snapshots. With readEveryFrame off,
            // the particles themselves are read only here.
            if (!unseen && frame % 7 == 6) snapshots.Add(ps.Particles.ToArray().OrderBy(p => p.StartSize).ToArray());
        }
        return (snapshots, counts);
    }
}
