using static RailFist.FigureTool.Clips.Moves;

namespace RailFist.FigureTool.Clips;

/// <summary>A one-handed axe held high: overhead chop, forehand sweep, rising chop, leaping smash.</summary>
static class AxeClips
{
    /// <summary>Wide and heavy; the axe cocked high over the near shoulder, the free hand out in front.</summary>
    public static Pose Guard => Stance(hipY: 0.84f, front: 0.36f, back: -0.36f, torso: 86f).With(p =>
    {
        p.R.Hand = V(0.04f, 0.28f); p.R.Bend = 1f; p.R.Blade = 112f;
        p.L.Hand = V(0.38f, 0.02f); p.L.Angle = 70f;
    });

    public static IEnumerable<ClipBuilder> All()
    {
        var g = Guard;
        yield return Idle("AxeIdle", g, 1.8f);
        yield return Run("AxeRun", Stance(torso: 78f), (p, left) => p.With(q =>
        {
            q.R.Hand = left ? V(0.06f, 0.22f) : V(0.0f, 0.28f); q.R.Bend = 1f; q.R.Blade = 120f;
            q.L.Hand = left ? V(-0.2f, -0.3f) : V(0.3f, -0.12f); q.L.Bend = left ? 1f : -1f; q.L.Angle = 40f;
        }));

        // Overhead chop: the axe goes far back over the head, then falls through the target to the front.
        yield return Strike("AxeAttack0", g,
            g.With(p => { p.R.Hand = V(-0.14f, 0.42f); p.R.Blade = 160f; p.Torso = 98f; p.Head = 94f; p.L.Hand = V(0.3f, 0.2f); }),
            g.With(p => { p.R.Hand = V(0.56f, 0.04f); p.R.Bend = -1f; p.R.Blade = -35f; p.Torso = 70f; p.Hip = V(0.1f, 0.8f); p.L.Hand = V(-0.1f, -0.3f); p.L.Bend = 1f; p.LegL.Ankle = V(0.46f, 0.08f); p.Head = 82f; }),
            g.With(p => { p.R.Hand = V(0.46f, -0.18f); p.R.Bend = -1f; p.R.Blade = -70f; p.Torso = 68f; p.Hip = V(0.1f, 0.79f); p.L.Hand = V(-0.1f, -0.3f); p.L.Bend = 1f; p.LegL.Ankle = V(0.46f, 0.08f); p.Head = 82f; }));

        // Forehand sweep: wound back at the hip line, the axe swings flat through and carries on upwards.
        yield return Strike("AxeAttack1", g,
            g.With(p => { p.R.Hand = V(-0.32f, 0.02f); p.R.Bend = 1f; p.R.Blade = 175f; p.Torso = 94f; p.L.Hand = V(0.34f, 0.1f); }),
            g.With(p => { p.R.Hand = V(0.6f, 0.02f); p.R.Bend = -1f; p.R.Blade = 8f; p.Torso = 74f; p.Hip = V(0.1f, 0.82f); p.L.Hand = V(-0.2f, -0.2f); p.L.Bend = 1f; p.LegL.Ankle = V(0.44f, 0.08f); }),
            g.With(p => { p.R.Hand = V(0.4f, 0.3f); p.R.Bend = -1f; p.R.Blade = 70f; p.Torso = 78f; p.Hip = V(0.09f, 0.83f); p.L.Hand = V(-0.2f, -0.22f); p.L.Bend = 1f; p.LegL.Ankle = V(0.44f, 0.08f); }));

        // Rising chop: down low behind, then up through the chin, the body lifting with it.
        yield return Strike("AxeAttack2", g,
            g.With(p => { p.Hip = V(-0.02f, 0.74f); p.R.Hand = V(-0.2f, -0.36f); p.R.Bend = 1f; p.R.Blade = -140f; p.Torso = 78f; }),
            g.With(p => { p.Hip = V(0.08f, 0.92f); p.R.Hand = V(0.4f, 0.36f); p.R.Bend = -1f; p.R.Blade = 62f; p.Torso = 96f; p.Head = 96f; p.L.Hand = V(-0.1f, -0.3f); p.L.Bend = 1f; p.LegR.Ankle = V(-0.28f, 0.12f); p.LegR.Foot = -40f; }),
            g.With(p => { p.Hip = V(0.07f, 0.9f); p.R.Hand = V(0.22f, 0.46f); p.R.Bend = -1f; p.R.Blade = 100f; p.Torso = 98f; p.Head = 96f; p.L.Hand = V(-0.1f, -0.3f); p.L.Bend = 1f; p.LegR.Ankle = V(-0.28f, 0.1f); p.LegR.Foot = -30f; }));

        // Leaping smash: up with the axe behind the head, down with all the weight on it.
        var crouch = g.With(p => { p.Hip = V(-0.02f, 0.7f); p.Torso = 80f; p.R.Hand = V(0.0f, 0.2f); });
        var air = g.With(p =>
        {
            p.Hip = V(0.1f, 1.16f); p.Pelvis = 98f; p.Torso = 102f; p.Head = 96f;
            p.R.Hand = V(-0.12f, 0.48f); p.R.Blade = 150f; p.L.Hand = V(0.32f, 0.26f); p.L.Angle = 80f;
            p.LegL.Ankle = V(0.34f, 0.7f); p.LegL.Foot = -10f; p.LegR.Ankle = V(-0.12f, 0.66f); p.LegR.Foot = -50f;
        });
        var blow = air.With(p =>
        {
            p.Hip = V(0.18f, 0.98f); p.Pelvis = 84f; p.Torso = 70f; p.Head = 80f;
            p.R.Hand = V(0.54f, -0.1f); p.R.Bend = -1f; p.R.Blade = -55f; p.L.Hand = V(-0.2f, -0.1f); p.L.Bend = 1f;
            p.LegL.Ankle = V(0.52f, 0.44f); p.LegR.Ankle = V(-0.12f, 0.48f);
        });
        var land = g.With(p => { p.Hip = V(0.16f, 0.7f); p.Torso = 66f; p.LegL.Ankle = V(0.54f, 0.08f); p.LegR.Ankle = V(-0.28f, 0.08f); p.R.Hand = V(0.42f, -0.34f); p.R.Bend = -1f; p.R.Blade = -85f; p.L.Hand = V(-0.2f, -0.2f); p.L.Bend = 1f; });
        yield return Leap("AxeAttack3", g, crouch, air, blow, land, 0.56f);

        // Finishing move: a taunting swing, two chops, the axe raised in both hands, and one cleaving blow.
        var ready = g.With(p => { p.R.Hand = V(-0.06f, 0.36f); p.R.Blade = 135f; p.Torso = 92f; p.Head = 96f; p.L.Hand = V(0.3f, 0.28f); p.L.Angle = 90f; });
        Pose Chop(bool high) => g.With(p =>
        {
            p.Torso = 74f; p.Hip = V(0.06f, 0.82f);
            p.R.Hand = high ? V(0.5f, 0.12f) : V(0.5f, -0.12f); p.R.Bend = -1f; p.R.Blade = high ? -10f : -55f;
            p.L.Hand = V(-0.1f, -0.25f); p.L.Bend = 1f;
        });
        var windup = g.With(p =>
        {
            p.Hip = V(-0.06f, 0.88f); p.Torso = 102f; p.Head = 98f; p.TwoHand = 0.14f;
            p.R.Hand = V(-0.16f, 0.44f); p.R.Bend = 1f; p.R.Blade = 165f;
        });
        var blow2 = g.With(p =>
        {
            p.Hip = V(0.16f, 0.72f); p.Pelvis = 76f; p.Torso = 64f; p.Head = 76f; p.TwoHand = 0.14f;
            p.R.Hand = V(0.5f, -0.14f); p.R.Bend = -1f; p.R.Blade = -60f;
            p.LegL.Ankle = V(0.58f, 0.08f); p.LegR.Ankle = V(-0.38f, 0.08f); p.LegR.Foot = -14f;
        });
        var follow = blow2.With(p => { p.R.Hand = V(0.44f, -0.26f); p.R.Blade = -80f; });
        var close = Stance(hipY: 0.94f, front: 0.14f, back: -0.18f, torso: 88f).With(p =>
        {
            p.R.Hand = V(0.08f, 0.2f); p.R.Bend = 1f; p.R.Blade = 100f;
            p.L.Hand = V(0.12f, -0.42f); p.L.Angle = -60f; p.Head = 94f;
        });
        yield return Fatality("AxeFatality", g, ready, new[] { Chop(true), ready, Chop(false) }, windup, blow2, follow, close);
    }
}
