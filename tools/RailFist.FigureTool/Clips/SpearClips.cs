using static RailFist.FigureTool.Clips.Moves;

namespace RailFist.FigureTool.Clips;

/// <summary>A spear in both hands, the near hand at the back of the grip: thrust, high thrust, overhead crash, leaping downward thrust.</summary>
static class SpearClips
{
    const float Spacing = -0.4f; // the far hand 0.4 ahead on the shaft

    /// <summary>A long front stance, the spear level at the hip, tip at the enemy's chest.</summary>
    public static Pose Guard => Stance(hipY: 0.84f, front: 0.4f, back: -0.36f, torso: 84f).With(p =>
    {
        p.TwoHand = Spacing;
        p.R.Hand = V(-0.06f, -0.34f); p.R.Bend = 1f; p.R.Blade = 4f;
    });

    public static IEnumerable<ClipBuilder> All()
    {
        var g = Guard;
        yield return Idle("SpearIdle", g, 1.7f);
        yield return Run("SpearRun", Stance(torso: 76f), (p, left) => p.With(q =>
        {
            q.TwoHand = Spacing;
            q.R.Hand = left ? V(-0.1f, -0.34f) : V(-0.06f, -0.3f); q.R.Bend = 1f; q.R.Blade = left ? -2f : 3f;
        }));

        // Thrust: draw the spear back along its line, then drive it out with a lunge.
        yield return Strike("SpearAttack0", g,
            g.With(p => { p.R.Hand = V(-0.24f, -0.32f); p.R.Blade = 2f; p.Torso = 90f; p.Hip = V(-0.04f, 0.84f); }),
            g.With(p => { p.R.Hand = V(0.3f, -0.28f); p.R.Bend = -1f; p.R.Blade = 0f; p.Torso = 74f; p.Pelvis = 80f; p.Hip = V(0.14f, 0.8f); p.LegL.Ankle = V(0.56f, 0.08f); p.LegR.Foot = -18f; }),
            g.With(p => { p.R.Hand = V(0.26f, -0.29f); p.R.Bend = -1f; p.R.Blade = 0f; p.Torso = 75f; p.Pelvis = 80f; p.Hip = V(0.13f, 0.8f); p.LegL.Ankle = V(0.56f, 0.08f); p.LegR.Foot = -14f; }));

        // High thrust: dip, then stab up at the face, rising with it.
        yield return Strike("SpearAttack1", g,
            g.With(p => { p.R.Hand = V(-0.2f, -0.4f); p.R.Blade = 14f; p.Hip = V(-0.02f, 0.78f); p.Torso = 86f; }),
            g.With(p => { p.R.Hand = V(0.2f, -0.06f); p.R.Bend = -1f; p.R.Blade = 22f; p.Torso = 82f; p.Hip = V(0.1f, 0.92f); p.Head = 96f; p.LegL.Ankle = V(0.46f, 0.08f); p.LegR.Ankle = V(-0.3f, 0.12f); p.LegR.Foot = -35f; }),
            g.With(p => { p.R.Hand = V(0.16f, -0.04f); p.R.Bend = -1f; p.R.Blade = 26f; p.Torso = 84f; p.Hip = V(0.09f, 0.91f); p.Head = 96f; p.LegL.Ankle = V(0.46f, 0.08f); p.LegR.Ankle = V(-0.3f, 0.1f); p.LegR.Foot = -28f; }));

        // Overhead crash: the tip swings up and back over the head, then the shaft comes down like a staff.
        yield return Strike("SpearAttack2", g,
            g.With(p => { p.R.Hand = V(-0.1f, 0.1f); p.R.Blade = 110f; p.Torso = 96f; p.Head = 96f; }),
            g.With(p => { p.R.Hand = V(0.22f, -0.1f); p.R.Bend = -1f; p.R.Blade = -28f; p.Torso = 70f; p.Hip = V(0.1f, 0.78f); p.LegL.Ankle = V(0.5f, 0.08f); p.Head = 82f; }),
            g.With(p => { p.R.Hand = V(0.16f, -0.24f); p.R.Bend = -1f; p.R.Blade = -42f; p.Torso = 68f; p.Hip = V(0.1f, 0.77f); p.LegL.Ankle = V(0.5f, 0.08f); p.Head = 82f; }));

        // Leaping downward thrust: spring up with the spear high and drive it down at a steep angle.
        var crouch = g.With(p => { p.Hip = V(-0.02f, 0.7f); p.R.Hand = V(-0.1f, -0.3f); p.R.Blade = 10f; });
        var air = g.With(p =>
        {
            p.Hip = V(0.1f, 1.16f); p.Pelvis = 96f; p.Torso = 96f;
            p.R.Hand = V(-0.08f, 0.12f); p.R.Blade = 8f;
            p.LegL.Ankle = V(0.32f, 0.72f); p.LegL.Foot = -20f; p.LegR.Ankle = V(-0.12f, 0.64f); p.LegR.Foot = -50f;
        });
        var blow = air.With(p =>
        {
            p.Hip = V(0.2f, 1.02f); p.Torso = 76f; p.Pelvis = 86f; p.Head = 80f;
            p.R.Hand = V(0.1f, -0.1f); p.R.Bend = -1f; p.R.Blade = -48f;
            p.LegL.Ankle = V(0.5f, 0.46f); p.LegR.Ankle = V(-0.12f, 0.52f);
        });
        var land = g.With(p => { p.Hip = V(0.16f, 0.7f); p.Torso = 70f; p.LegL.Ankle = V(0.54f, 0.08f); p.LegR.Ankle = V(-0.28f, 0.08f); p.R.Hand = V(0.1f, -0.3f); p.R.Bend = -1f; p.R.Blade = -38f; });
        yield return Leap("SpearAttack3", g, crouch, air, blow, land, 0.54f);

        // Finishing move: a spinning flourish of the tip, two quick thrusts, a deep draw, the impaling lunge, and the lift.
        var ready = g.With(p => { p.R.Hand = V(-0.08f, -0.1f); p.R.Blade = 70f; p.Torso = 90f; p.Head = 92f; });
        Pose Thrust(float y) => g.With(p => { p.R.Hand = V(0.26f, y); p.R.Bend = -1f; p.R.Blade = 2f; p.Torso = 76f; p.Hip = V(0.1f, 0.8f); p.LegL.Ankle = V(0.52f, 0.08f); });
        var windup = g.With(p => { p.R.Hand = V(-0.34f, -0.24f); p.R.Blade = 6f; p.Torso = 94f; p.Hip = V(-0.08f, 0.82f); p.Head = 92f; });
        var blow2 = g.With(p =>
        {
            p.R.Hand = V(0.36f, -0.24f); p.R.Bend = -1f; p.R.Blade = 4f; p.Torso = 68f; p.Pelvis = 76f; p.Hip = V(0.18f, 0.74f);
            p.LegL.Ankle = V(0.64f, 0.08f); p.LegR.Ankle = V(-0.4f, 0.08f); p.LegR.Foot = -16f; p.Head = 82f;
        });
        var lift = blow2.With(p => { p.R.Hand = V(0.24f, -0.2f); p.R.Blade = 34f; p.Torso = 86f; p.Hip = V(0.12f, 0.8f); p.Head = 92f; });
        var close = Stance(hipY: 0.96f, front: 0.12f, back: -0.14f, torso: 90f).With(p =>
        {
            p.TwoHand = 0f;
            p.R.Hand = V(0.12f, -0.5f); p.R.Blade = 92f; p.L.Hand = V(0.2f, 0.02f); p.L.Angle = 90f; p.Head = 92f;
        });
        yield return Fatality("SpearFatality", g, ready, new[] { Thrust(-0.2f), g, Thrust(-0.3f) }, windup, blow2, lift, close);
    }
}
