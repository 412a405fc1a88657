using static RailFist.FigureTool.Clips.Moves;

namespace RailFist.FigureTool.Clips;

/// <summary>A dagger in each hand in reverse grip: backhand slash, downward stab, low sweep, leaping double plunge.</summary>
static class DaggerClips
{
    /// <summary>Low and coiled, both fists forward with the blades lying down along the forearms.</summary>
    public static Pose Guard => Stance(hipY: 0.8f, front: 0.36f, back: -0.34f, torso: 76f).With(p =>
    {
        p.L.Hand = V(0.34f, -0.02f); p.L.ReverseBlade = -120f;
        p.R.Hand = V(0.16f, -0.2f); p.R.ReverseBlade = -150f;
        p.Head = 86f;
    });

    public static IEnumerable<ClipBuilder> All()
    {
        var g = Guard;
        yield return Idle("DaggerIdle", g, 1.4f);
        // A low, quiet run with the blades swept back.
        yield return Run("DaggerRun", Stance(torso: 70f), (p, left) => p.With(q =>
        {
            q.L.Hand = left ? V(-0.3f, -0.32f) : V(-0.18f, -0.4f); q.L.Bend = 1f; q.L.ReverseBlade = 200f;
            q.R.Hand = left ? V(-0.2f, -0.4f) : V(-0.32f, -0.3f); q.R.Bend = 1f; q.R.ReverseBlade = 195f;
        }));

        // Backhand slash: the lead fist rises to the ear, then whips across and down, the blade trailing.
        yield return Strike("DaggerAttack0", g,
            g.With(p => { p.L.Hand = V(0.12f, 0.16f); p.L.ReverseBlade = 95f; p.Torso = 84f; }),
            g.With(p => { p.L.Hand = V(0.58f, -0.1f); p.L.ReverseBlade = -175f; p.Torso = 70f; p.Hip = V(0.1f, 0.78f); p.LegL.Ankle = V(0.46f, 0.08f); }),
            g.With(p => { p.L.Hand = V(0.46f, -0.3f); p.L.ReverseBlade = -150f; p.Torso = 70f; p.Hip = V(0.1f, 0.78f); p.LegL.Ankle = V(0.46f, 0.08f); }));

        // Ice-pick stab: the near dagger goes up over the head and drives down into the target.
        yield return Strike("DaggerAttack1", g,
            g.With(p => { p.R.Hand = V(0.05f, 0.42f); p.R.Bend = 1f; p.R.ReverseBlade = 80f; p.Torso = 88f; p.Head = 90f; }),
            g.With(p => { p.R.Hand = V(0.52f, -0.18f); p.R.ReverseBlade = -60f; p.L.Hand = V(0.1f, -0.1f); p.Torso = 68f; p.Hip = V(0.12f, 0.76f); p.LegL.Ankle = V(0.48f, 0.08f); p.LegR.Foot = -20f; }),
            g.With(p => { p.R.Hand = V(0.45f, -0.34f); p.R.ReverseBlade = -80f; p.L.Hand = V(0.1f, -0.1f); p.Torso = 68f; p.Hip = V(0.11f, 0.76f); p.LegL.Ankle = V(0.48f, 0.08f); p.LegR.Foot = -16f; }));

        // Spinning low sweep: drop almost to the floor, turn once with the blade trailing, and cut flat across the shins.
        yield return Spin("DaggerAttack2", g,
            g.With(p => { p.Hip = V(-0.04f, 0.66f); p.R.Hand = V(-0.3f, -0.2f); p.R.Bend = 1f; p.R.ReverseBlade = 170f; p.Torso = 80f; p.LegL.Ankle = V(0.4f, 0.08f); }),
            g.With(p => { p.Hip = V(0.02f, 0.6f); p.R.Hand = V(-0.4f, -0.22f); p.R.Bend = 1f; p.R.ReverseBlade = 185f; p.L.Hand = V(0.2f, 0.1f); p.Torso = 72f; p.LegL.Ankle = V(0.5f, 0.08f); p.LegR.Ankle = V(-0.4f, 0.08f); }),
            g.With(p =>
            {
                p.Hip = V(0.08f, 0.56f); p.Torso = 64f; p.Pelvis = 70f; p.Head = 80f;
                p.R.Hand = V(0.58f, -0.22f); p.R.ReverseBlade = 10f; p.L.Hand = V(0.18f, 0.18f); p.L.ReverseBlade = -30f;
                p.LegL.Ankle = V(0.62f, 0.08f); p.LegR.Ankle = V(-0.42f, 0.08f); p.LegR.Foot = -10f;
            }),
            g.With(p =>
            {
                p.Hip = V(0.08f, 0.57f); p.Torso = 66f; p.Pelvis = 72f; p.Head = 82f;
                p.R.Hand = V(0.46f, -0.05f); p.R.ReverseBlade = 40f; p.L.Hand = V(0.18f, 0.18f); p.L.ReverseBlade = -30f;
                p.LegL.Ankle = V(0.62f, 0.08f); p.LegR.Ankle = V(-0.42f, 0.08f); p.LegR.Foot = -10f;
            }));

        // Leaping double plunge: both blades raised high in the air, both driven down as the body drops.
        var crouch = g.With(p => { p.Hip = V(-0.02f, 0.68f); p.L.Hand = V(0.2f, -0.2f); p.R.Hand = V(0.1f, -0.3f); });
        var air = g.With(p =>
        {
            p.Hip = V(0.12f, 1.14f); p.Pelvis = 96f; p.Torso = 96f; p.Head = 92f;
            p.L.Hand = V(0.12f, 0.46f); p.L.Bend = 1f; p.L.ReverseBlade = 70f; p.R.Hand = V(0.04f, 0.44f); p.R.Bend = 1f; p.R.ReverseBlade = 80f;
            p.LegL.Ankle = V(0.3f, 0.72f); p.LegL.Foot = -20f; p.LegR.Ankle = V(-0.1f, 0.62f); p.LegR.Foot = -50f;
        });
        var blow = air.With(p =>
        {
            p.Hip = V(0.2f, 1.0f); p.Torso = 72f; p.Pelvis = 84f; p.Head = 80f;
            p.L.Hand = V(0.5f, -0.26f); p.L.Bend = -1f; p.L.ReverseBlade = -70f; p.R.Hand = V(0.4f, -0.34f); p.R.Bend = -1f; p.R.ReverseBlade = -80f;
            p.LegL.Ankle = V(0.5f, 0.42f); p.LegR.Ankle = V(-0.1f, 0.5f);
        });
        var land = g.With(p => { p.Hip = V(0.14f, 0.66f); p.Torso = 68f; p.LegL.Ankle = V(0.5f, 0.08f); p.LegR.Ankle = V(-0.26f, 0.08f); p.L.Hand = V(0.45f, -0.4f); p.L.ReverseBlade = -90f; p.R.Hand = V(0.35f, -0.45f); p.R.ReverseBlade = -95f; });
        yield return Leap("DaggerAttack3", g, crouch, air, blow, land);

        // Finishing move: blades crossed, five alternating stabs, both raised, a double plunge, and the blades flicked clean.
        var ready = g.With(p => { p.Hip = V(0f, 0.78f); p.Torso = 80f; p.L.Hand = V(0.26f, 0.12f); p.L.ReverseBlade = 30f; p.R.Hand = V(0.24f, 0.08f); p.R.ReverseBlade = 150f; });
        Pose Stab(bool right) => g.With(p =>
        {
            p.Torso = 70f; p.Hip = V(0.06f, 0.77f);
            var hit = right ? p.R : p.L;
            var back = right ? p.L : p.R;
            hit.Hand = V(0.58f, -0.04f); hit.ReverseBlade = -10f;
            back.Hand = V(0.08f, -0.12f); back.ReverseBlade = -140f;
        });
        var windup = g.With(p =>
        {
            p.Hip = V(-0.04f, 0.86f); p.Torso = 94f; p.Head = 94f;
            p.L.Hand = V(0.1f, 0.44f); p.L.Bend = 1f; p.L.ReverseBlade = 60f; p.R.Hand = V(0.0f, 0.44f); p.R.Bend = 1f; p.R.ReverseBlade = 80f;
        });
        var plunge = g.With(p =>
        {
            p.Hip = V(0.14f, 0.66f); p.Torso = 62f; p.Pelvis = 76f; p.Head = 76f;
            p.L.Hand = V(0.52f, -0.28f); p.L.ReverseBlade = -70f; p.R.Hand = V(0.44f, -0.36f); p.R.ReverseBlade = -80f;
            p.LegL.Ankle = V(0.52f, 0.08f); p.LegR.Ankle = V(-0.36f, 0.08f); p.LegR.Foot = -14f;
        });
        var follow = plunge.With(p => { p.L.Hand = V(0.5f, -0.32f); p.R.Hand = V(0.42f, -0.4f); p.Hip = V(0.13f, 0.65f); });
        var close = Stance(hipY: 0.92f, front: 0.16f, back: -0.2f, torso: 86f).With(p =>
        {
            p.L.Hand = V(-0.2f, -0.4f); p.L.Bend = 1f; p.L.ReverseBlade = -170f;
            p.R.Hand = V(-0.12f, -0.45f); p.R.Bend = 1f; p.R.ReverseBlade = -175f; p.Head = 84f;
        });
        yield return Fatality("DaggerFatality", g, ready, new[] { Stab(false), Stab(true), Stab(false), Stab(true) }, windup, plunge, follow, close);
    }
}
