using static RailFist.FigureTool.Clips.Moves;

namespace RailFist.FigureTool.Clips;

/// <summary>A long sword in both hands: overhead cut, flat cut, rising diagonal, leaping cleave.</summary>
static class Sword2hClips
{
    const float Grip = 0.14f; // the far hand below the near one on the long grip

    /// <summary>High guard: hilt beside the head, the blade up and angled forward.</summary>
    public static Pose Guard => Stance(hipY: 0.84f, front: 0.36f, back: -0.36f, torso: 86f).With(p =>
    {
        p.TwoHand = Grip;
        p.R.Hand = V(0.14f, 0.16f); p.R.Blade = 68f;
    });

    public static IEnumerable<ClipBuilder> All()
    {
        var g = Guard;
        yield return Idle("Sword2hIdle", g, 1.8f);
        // Blade carried on the shoulder while running.
        yield return Run("Sword2hRun", Stance(torso: 76f), (p, left) => p.With(q =>
        {
            q.TwoHand = Grip;
            q.R.Hand = left ? V(0.16f, 0.02f) : V(0.14f, 0.06f); q.R.Blade = left ? 140f : 146f;
        }));

        // Overhead cut: the blade goes back over the head, then straight down through the centre line.
        yield return Strike("Sword2hAttack0", g,
            g.With(p => { p.R.Hand = V(-0.02f, 0.4f); p.R.Bend = 1f; p.R.Blade = 140f; p.Torso = 96f; p.Head = 94f; }),
            g.With(p => { p.R.Hand = V(0.5f, 0.02f); p.R.Blade = -12f; p.Torso = 72f; p.Hip = V(0.12f, 0.8f); p.LegL.Ankle = V(0.5f, 0.08f); p.Head = 84f; }),
            g.With(p => { p.R.Hand = V(0.42f, -0.18f); p.R.Blade = -40f; p.Torso = 70f; p.Hip = V(0.12f, 0.79f); p.LegL.Ankle = V(0.5f, 0.08f); p.Head = 84f; }));

        // Spinning flat cut: wound back at shoulder height, a full turn with the blade trailing, and it sweeps level through the target.
        yield return Spin("Sword2hAttack1", g,
            g.With(p => { p.R.Hand = V(-0.22f, 0.1f); p.R.Bend = 1f; p.R.Blade = 176f; p.Torso = 94f; }),
            g.With(p => { p.R.Hand = V(-0.3f, 0.06f); p.R.Bend = 1f; p.R.Blade = 185f; p.Torso = 86f; p.Hip = V(0.05f, 0.84f); }),
            g.With(p => { p.R.Hand = V(0.5f, 0.04f); p.R.Blade = 4f; p.Torso = 76f; p.Hip = V(0.1f, 0.82f); p.LegL.Ankle = V(0.46f, 0.08f); }),
            g.With(p => { p.R.Hand = V(0.36f, 0.2f); p.R.Blade = 40f; p.Torso = 78f; p.Hip = V(0.1f, 0.82f); p.LegL.Ankle = V(0.46f, 0.08f); }));

        // Rising diagonal: blade low behind the knee, cut up and across to a high finish.
        yield return Strike("Sword2hAttack2", g,
            g.With(p => { p.R.Hand = V(-0.12f, -0.32f); p.R.Bend = 1f; p.R.Blade = -140f; p.Hip = V(-0.02f, 0.74f); p.Torso = 80f; }),
            g.With(p => { p.R.Hand = V(0.4f, 0.16f); p.R.Blade = 48f; p.Torso = 94f; p.Hip = V(0.08f, 0.9f); p.Head = 96f; p.LegR.Ankle = V(-0.3f, 0.11f); p.LegR.Foot = -34f; }),
            g.With(p => { p.R.Hand = V(0.24f, 0.36f); p.R.Blade = 90f; p.Torso = 96f; p.Hip = V(0.07f, 0.9f); p.Head = 96f; p.LegR.Ankle = V(-0.3f, 0.1f); p.LegR.Foot = -28f; }));

        // Leaping cleave: up with the sword high behind the head, down with the whole body.
        var crouch = g.With(p => { p.Hip = V(-0.02f, 0.7f); p.Torso = 80f; p.R.Hand = V(0.1f, 0.1f); });
        var air = g.With(p =>
        {
            p.Hip = V(0.1f, 1.16f); p.Pelvis = 98f; p.Torso = 102f; p.Head = 96f;
            p.R.Hand = V(-0.04f, 0.44f); p.R.Bend = 1f; p.R.Blade = 150f;
            p.LegL.Ankle = V(0.34f, 0.7f); p.LegL.Foot = -10f; p.LegR.Ankle = V(-0.12f, 0.66f); p.LegR.Foot = -50f;
        });
        var blow = air.With(p =>
        {
            p.Hip = V(0.2f, 1.0f); p.Pelvis = 84f; p.Torso = 70f; p.Head = 80f;
            p.R.Hand = V(0.46f, -0.12f); p.R.Bend = -1f; p.R.Blade = -40f;
            p.LegL.Ankle = V(0.52f, 0.44f); p.LegR.Ankle = V(-0.12f, 0.5f);
        });
        var land = g.With(p => { p.Hip = V(0.16f, 0.68f); p.Torso = 66f; p.LegL.Ankle = V(0.56f, 0.08f); p.LegR.Ankle = V(-0.3f, 0.08f); p.R.Hand = V(0.38f, -0.32f); p.R.Bend = -1f; p.R.Blade = -60f; });
        yield return Leap("Sword2hAttack3", g, crouch, air, blow, land, 0.56f);

        // Finishing move: the blade levelled at the enemy's eyes, two cuts, raised high over the head, one cleaving cut.
        var ready = g.With(p => { p.R.Hand = V(0.3f, 0.1f); p.R.Blade = 8f; p.Torso = 88f; });
        Pose Cut(float blade, float y) => g.With(p => { p.R.Hand = V(0.48f, y); p.R.Blade = blade; p.Torso = 76f; p.Hip = V(0.08f, 0.82f); p.LegL.Ankle = V(0.46f, 0.08f); });
        var windup = g.With(p => { p.R.Hand = V(-0.06f, 0.46f); p.R.Bend = 1f; p.R.Blade = 160f; p.Torso = 100f; p.Head = 98f; p.Hip = V(-0.06f, 0.86f); });
        var blow2 = g.With(p =>
        {
            p.R.Hand = V(0.48f, -0.12f); p.R.Bend = -1f; p.R.Blade = -34f; p.Torso = 64f; p.Pelvis = 76f; p.Hip = V(0.18f, 0.72f); p.Head = 78f;
            p.LegL.Ankle = V(0.64f, 0.08f); p.LegR.Ankle = V(-0.4f, 0.08f); p.LegR.Foot = -16f;
        });
        var follow = blow2.With(p => { p.R.Hand = V(0.4f, -0.26f); p.R.Blade = -62f; });
        var close = Stance(hipY: 0.96f, front: 0.14f, back: -0.14f, torso: 88f).With(p =>
        {
            p.TwoHand = Grip;
            p.R.Hand = V(0.24f, -0.3f); p.R.Blade = -92f; p.Head = 84f;
        });
        yield return Fatality("Sword2hFatality", g, ready, new[] { Cut(-20f, 0.02f), Cut(30f, -0.12f) }, windup, blow2, follow, close);
    }
}
