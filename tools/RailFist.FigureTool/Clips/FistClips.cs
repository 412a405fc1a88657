using RailFist.Engine.Animation;
using static RailFist.FigureTool.Clips.Moves;

namespace RailFist.FigureTool.Clips;

/// <summary>Bare hands (and knuckle weapons in both fists): jab, cross, uppercut, flying side kick.</summary>
static class FistClips
{
    /// <summary>Lead fist out at chin height, rear fist guarding the chest.</summary>
    public static Pose Guard => Stance(hipY: 0.83f, front: 0.36f, back: -0.36f, torso: 80f).With(p =>
    {
        // Both fists clear of the chest, so the guard reads in silhouette.
        p.L.Hand = V(0.42f, 0.06f); p.L.Angle = 40f;
        p.R.Hand = V(0.3f, -0.06f); p.R.Angle = 35f;
        p.Head = 88f;
    });

    public static IEnumerable<ClipBuilder> All()
    {
        var g = Guard;
        yield return Idle("FistIdle", g);
        yield return Run("FistRun", Stance(torso: 76f), PumpFists);

        // Jab: the lead fist cocks back a hand's width, then snaps straight out as the front foot steps.
        yield return Strike("FistAttack0", g,
            g.With(p => { p.L.Hand = V(0.28f, 0.03f); p.Torso = 87f; p.Hip += V(-0.02f, 0f); }),
            g.With(p => { p.L.Hand = V(0.61f, 0.07f); p.L.Angle = 5f; p.Torso = 76f; p.Hip = V(0.09f, 0.86f); p.LegL.Ankle = V(0.42f, 0.08f); p.Head = 86f; }),
            g.With(p => { p.L.Hand = V(0.58f, 0.06f); p.L.Angle = 8f; p.Torso = 78f; p.Hip = V(0.08f, 0.86f); p.LegL.Ankle = V(0.42f, 0.08f); p.Head = 87f; }));

        // Cross: the body coils back, then the rear fist drives through with the hips and the back heel turns.
        yield return Strike("FistAttack1", g,
            g.With(p => { p.Torso = 93f; p.R.Hand = V(0.1f, -0.12f); p.Hip += V(-0.03f, 0f); }),
            g.With(p =>
            {
                p.R.Hand = V(0.62f, 0.05f); p.R.Angle = 3f; p.L.Hand = V(0.14f, 0.1f); p.L.Angle = 70f;
                p.Torso = 70f; p.Pelvis = 78f; p.Hip = V(0.12f, 0.84f);
                p.LegL.Ankle = V(0.4f, 0.08f); p.LegR.Ankle = V(-0.28f, 0.11f); p.LegR.Foot = -28f; p.Head = 84f;
            }),
            g.With(p =>
            {
                p.R.Hand = V(0.57f, 0.04f); p.R.Angle = 8f; p.L.Hand = V(0.15f, 0.1f); p.L.Angle = 70f;
                p.Torso = 73f; p.Pelvis = 80f; p.Hip = V(0.11f, 0.85f);
                p.LegL.Ankle = V(0.4f, 0.08f); p.LegR.Ankle = V(-0.28f, 0.1f); p.LegR.Foot = -22f; p.Head = 85f;
            }));

        // Uppercut: sink low with the rear fist by the hip, then rise through the fist onto the toes.
        yield return Strike("FistAttack2", g,
            g.With(p => { p.Hip = V(0.02f, 0.77f); p.Torso = 78f; p.R.Hand = V(0.18f, -0.36f); p.R.Angle = 20f; p.LegL.Ankle = V(0.34f, 0.08f); }),
            g.With(p =>
            {
                p.Hip = V(0.08f, 0.95f); p.Torso = 97f; p.Pelvis = 92f; p.Head = 98f;
                p.R.Hand = V(0.3f, 0.42f); p.R.Angle = 95f; p.L.Hand = V(0.16f, 0.02f); p.L.Angle = 70f;
                p.LegL.Ankle = V(0.36f, 0.08f); p.LegR.Ankle = V(-0.22f, 0.13f); p.LegR.Foot = -40f;
            }),
            g.With(p =>
            {
                p.Hip = V(0.07f, 0.93f); p.Torso = 95f; p.Pelvis = 90f; p.Head = 96f;
                p.R.Hand = V(0.26f, 0.38f); p.R.Angle = 100f; p.L.Hand = V(0.17f, 0.02f); p.L.Angle = 70f;
                p.LegL.Ankle = V(0.36f, 0.08f); p.LegR.Ankle = V(-0.22f, 0.11f); p.LegR.Foot = -30f;
            }));

        // Flying side kick: a crouch, a leap, the lead leg shoots out heel first, arms thrown back for balance.
        var crouch = g.With(p => { p.Hip = V(-0.02f, 0.72f); p.Torso = 78f; p.L.Hand = V(0.2f, -0.05f); p.R.Hand = V(0.05f, -0.2f); p.LegL.Ankle = V(0.3f, 0.08f); p.LegR.Ankle = V(-0.3f, 0.08f); });
        var air = g.With(p =>
        {
            p.Hip = V(0.14f, 1.12f); p.Pelvis = 98f; p.Torso = 100f;
            p.LegL.Ankle = V(0.5f, 0.86f); p.LegL.Foot = 60f; p.LegR.Ankle = V(0.02f, 0.66f); p.LegR.Foot = -40f;
            p.L.Hand = V(0.25f, 0.15f); p.R.Hand = V(-0.25f, 0.1f); p.R.Bend = 1f;
        });
        var kick = air.With(p =>
        {
            p.Hip = V(0.22f, 1.2f); p.Pelvis = 104f; p.Torso = 108f; p.Head = 96f;
            p.LegL.Ankle = V(1.1f, 1.24f); p.LegL.Foot = 85f; p.LegR.Ankle = V(0.1f, 0.78f);
            p.L.Hand = V(0.2f, 0.2f); p.L.Angle = 60f; p.R.Hand = V(-0.4f, 0.12f); p.R.Angle = 170f;
        });
        var land = g.With(p => { p.Hip = V(0.14f, 0.8f); p.Torso = 80f; p.LegL.Ankle = V(0.5f, 0.08f); p.LegR.Ankle = V(-0.2f, 0.08f); p.L.Hand = V(0.32f, 0.0f); });
        yield return Leap("FistAttack3", g, crouch, air, kick, land);

        // Finishing move: horse-stance salute, a four-punch flurry, the rear palm drawn far back, a lunging palm strike.
        var ready = Stance(hipY: 0.76f, front: 0.42f, back: -0.42f, torso: 90f).With(p =>
        {
            p.L.Hand = V(-0.02f, -0.42f); p.L.Bend = 1f; p.L.Angle = 10f;
            p.R.Hand = V(-0.04f, -0.42f); p.R.Bend = 1f; p.R.Angle = 10f;
        });
        Pose Punch(bool right) => ready.With(p =>
        {
            p.Torso = 84f; p.Hip += V(0.04f, 0f);
            var hit = right ? p.R : p.L;
            var back = right ? p.L : p.R;
            hit.Hand = V(0.6f, 0.02f); hit.Angle = 0f; hit.Bend = -1f;
            back.Hand = V(0.05f, -0.3f); back.Bend = 1f;
        });
        var windup = ready.With(p =>
        {
            p.Hip = V(-0.06f, 0.78f); p.Torso = 96f; p.Head = 92f;
            p.R.Hand = V(-0.36f, 0.05f); p.R.Bend = 1f; p.R.Angle = 100f;
            p.L.Hand = V(0.45f, 0.1f); p.L.Angle = 80f;
        });
        var blow = ready.With(p =>
        {
            p.Hip = V(0.16f, 0.78f); p.Pelvis = 78f; p.Torso = 70f; p.Head = 84f;
            p.LegL.Ankle = V(0.62f, 0.08f); p.LegR.Ankle = V(-0.4f, 0.09f); p.LegR.Foot = -18f;
            p.R.Hand = V(0.62f, 0.06f); p.R.Angle = 85f; p.R.Bend = -1f;
            p.L.Hand = V(-0.2f, -0.2f); p.L.Bend = 1f;
        });
        var follow = blow.With(p => { p.Hip = V(0.15f, 0.79f); p.Torso = 72f; p.R.Hand = V(0.6f, 0.07f); });
        var salute = Stance(hipY: 0.97f, front: 0.08f, back: -0.06f, torso: 82f).With(p =>
        {
            p.Head = 78f; p.Neck = 84f;
            p.R.Hand = V(0.3f, -0.04f); p.R.Angle = 90f;
            p.L.Hand = V(0.33f, -0.02f); p.L.Angle = 95f;
        });
        yield return Fatality("FistFatality", g, ready, new[] { Punch(false), Punch(true), Punch(false), Punch(true) }, windup, blow, follow, salute);
    }
}
