using static RailFist.FigureTool.Clips.Moves;

namespace RailFist.FigureTool.Clips;

/// <summary>A one-handed sword in the near hand: thrust, falling diagonal cut, rising cut, leaping flat cut.</summary>
static class Sword1hClips
{
    /// <summary>Sword hand forward with the point raised at the enemy's eyes; the free hand high behind in a sword-finger.</summary>
    public static Pose Guard => Stance(hipY: 0.85f, front: 0.36f, back: -0.32f, torso: 84f).With(p =>
    {
        p.R.Hand = V(0.38f, -0.08f); p.R.Blade = 28f;
        p.L.Hand = V(-0.16f, 0.36f); p.L.Bend = 1f; p.L.Angle = 80f;
    });

    public static IEnumerable<ClipBuilder> All()
    {
        var g = Guard;
        yield return Idle("Sword1hIdle", g, 1.6f);
        // Sword held low behind while running, point trailing.
        yield return Run("Sword1hRun", Stance(torso: 72f), (p, left) => p.With(q =>
        {
            q.R.Hand = left ? V(-0.3f, -0.3f) : V(-0.22f, -0.36f); q.R.Bend = 1f; q.R.Blade = 195f;
            q.L.Hand = left ? V(-0.2f, -0.3f) : V(0.3f, -0.1f); q.L.Bend = left ? 1f : -1f; q.L.Angle = 40f;
        }));

        // Thrust: the point draws back to the chest and shoots out with the lunge, the free hand thrown back.
        yield return Strike("Sword1hAttack0", g,
            g.With(p => { p.R.Hand = V(0.12f, -0.08f); p.R.Blade = 6f; p.Torso = 88f; p.Hip += V(-0.03f, 0f); }),
            g.With(p => { p.R.Hand = V(0.62f, -0.02f); p.R.Blade = 0f; p.Torso = 74f; p.Pelvis = 80f; p.Hip = V(0.14f, 0.8f); p.L.Hand = V(-0.48f, 0.16f); p.L.Angle = 150f; p.LegL.Ankle = V(0.56f, 0.08f); p.LegR.Foot = -16f; p.Head = 84f; }),
            g.With(p => { p.R.Hand = V(0.6f, -0.03f); p.R.Blade = 0f; p.Torso = 75f; p.Pelvis = 80f; p.Hip = V(0.13f, 0.8f); p.L.Hand = V(-0.46f, 0.2f); p.L.Angle = 150f; p.LegL.Ankle = V(0.56f, 0.08f); p.LegR.Foot = -12f; p.Head = 85f; }));

        // Falling cut: the blade over the near shoulder, then a diagonal cut down and through.
        yield return Strike("Sword1hAttack1", g,
            g.With(p => { p.R.Hand = V(-0.04f, 0.36f); p.R.Bend = 1f; p.R.Blade = 140f; p.Torso = 92f; p.Head = 94f; }),
            g.With(p => { p.R.Hand = V(0.56f, -0.08f); p.R.Blade = -32f; p.Torso = 72f; p.Hip = V(0.1f, 0.8f); p.L.Hand = V(-0.3f, 0.3f); p.LegL.Ankle = V(0.48f, 0.08f); p.Head = 84f; }),
            g.With(p => { p.R.Hand = V(0.4f, -0.3f); p.R.Blade = -80f; p.Torso = 70f; p.Hip = V(0.1f, 0.79f); p.L.Hand = V(-0.3f, 0.3f); p.LegL.Ankle = V(0.48f, 0.08f); p.Head = 84f; }));

        // Rising cut: the blade trails low behind, sweeps up through the target and ends high.
        yield return Strike("Sword1hAttack2", g,
            g.With(p => { p.R.Hand = V(-0.16f, -0.34f); p.R.Bend = 1f; p.R.Blade = -150f; p.Hip = V(-0.02f, 0.76f); p.Torso = 80f; }),
            g.With(p => { p.R.Hand = V(0.5f, 0.2f); p.R.Blade = 50f; p.Torso = 92f; p.Hip = V(0.08f, 0.9f); p.Head = 96f; p.L.Hand = V(-0.36f, -0.1f); p.L.Angle = 200f; p.LegR.Ankle = V(-0.28f, 0.11f); p.LegR.Foot = -34f; }),
            g.With(p => { p.R.Hand = V(0.32f, 0.42f); p.R.Bend = 1f; p.R.Blade = 100f; p.Torso = 96f; p.Hip = V(0.07f, 0.9f); p.Head = 98f; p.L.Hand = V(-0.36f, -0.1f); p.L.Angle = 200f; p.LegR.Ankle = V(-0.28f, 0.1f); p.LegR.Foot = -28f; }));

        // Leaping flat cut: jump with the sword drawn back level, cut across at head height, land low.
        var crouch = g.With(p => { p.Hip = V(-0.02f, 0.7f); p.Torso = 78f; p.R.Hand = V(0.1f, -0.2f); p.R.Blade = 20f; });
        var air = g.With(p =>
        {
            p.Hip = V(0.1f, 1.16f); p.Pelvis = 98f; p.Torso = 100f;
            p.R.Hand = V(-0.34f, 0.12f); p.R.Bend = 1f; p.R.Blade = 172f; p.L.Hand = V(0.3f, 0.2f); p.L.Bend = -1f; p.L.Angle = 80f;
            p.LegL.Ankle = V(0.34f, 0.7f); p.LegL.Foot = -10f; p.LegR.Ankle = V(-0.12f, 0.64f); p.LegR.Foot = -50f;
        });
        var blow = air.With(p =>
        {
            p.Hip = V(0.2f, 1.08f); p.Torso = 80f; p.Pelvis = 88f;
            p.R.Hand = V(0.6f, 0.04f); p.R.Bend = -1f; p.R.Blade = 4f; p.L.Hand = V(-0.4f, 0.16f); p.L.Bend = 1f; p.L.Angle = 150f;
            p.LegL.Ankle = V(0.52f, 0.5f); p.LegR.Ankle = V(-0.16f, 0.56f);
        });
        var land = g.With(p => { p.Hip = V(0.16f, 0.68f); p.Torso = 70f; p.LegL.Ankle = V(0.54f, 0.08f); p.LegR.Ankle = V(-0.3f, 0.08f); p.R.Hand = V(0.44f, 0.18f); p.R.Blade = 30f; p.L.Hand = V(-0.36f, 0.1f); p.L.Angle = 150f; });
        yield return Leap("Sword1hAttack3", g, crouch, air, blow, land, 0.54f);

        // Finishing move: a salute with the blade upright, three cuts, the sword drawn back to the ear, the run-through.
        var ready = g.With(p => { p.R.Hand = V(0.2f, 0.0f); p.R.Blade = 90f; p.L.Hand = V(0.22f, 0.04f); p.L.Bend = -1f; p.L.Angle = 90f; p.Torso = 90f; p.Head = 90f; });
        Pose Cut(float from, float y) => g.With(p => { p.R.Hand = V(0.52f, y); p.R.Blade = from; p.Torso = 76f; p.Hip = V(0.08f, 0.82f); p.LegL.Ankle = V(0.46f, 0.08f); });
        var windup = g.With(p => { p.R.Hand = V(-0.2f, 0.14f); p.R.Bend = 1f; p.R.Blade = 2f; p.L.Hand = V(0.4f, 0.06f); p.L.Bend = -1f; p.L.Angle = 90f; p.Torso = 94f; p.Hip = V(-0.06f, 0.82f); });
        var blow2 = g.With(p =>
        {
            p.R.Hand = V(0.62f, 0.0f); p.R.Blade = -2f; p.L.Hand = V(-0.46f, 0.2f); p.L.Angle = 150f;
            p.Torso = 68f; p.Pelvis = 76f; p.Hip = V(0.18f, 0.74f); p.Head = 82f;
            p.LegL.Ankle = V(0.66f, 0.08f); p.LegR.Ankle = V(-0.4f, 0.08f); p.LegR.Foot = -16f;
        });
        var follow = blow2.With(p => { p.R.Hand = V(0.58f, -0.02f); p.Hip = V(0.17f, 0.75f); });
        var close = Stance(hipY: 0.96f, front: 0.12f, back: -0.14f, torso: 88f).With(p =>
        {
            p.R.Hand = V(-0.14f, -0.5f); p.R.Bend = 1f; p.R.Blade = -150f;
            p.L.Hand = V(0.2f, 0.02f); p.L.Angle = 90f; p.Head = 86f;
        });
        yield return Fatality("Sword1hFatality", g, ready, new[] { Cut(-30f, 0.05f), Cut(40f, -0.1f), Cut(-40f, 0.1f) }, windup, blow2, follow, close);
    }
}
