using RailFist.Engine.Animation;
using static RailFist.FigureTool.Clips.Moves;

namespace RailFist.FigureTool.Clips;

/// <summary>The clips every figure shares: the plain run, the block, being finished, catching a reward box, meditating.</summary>
static class CommonClips
{
    public static IEnumerable<ClipBuilder> All()
    {
        yield return Run("Run", Stance(torso: 80f), PumpFists);
        yield return Block();
        yield return GotFinished();
        yield return CatchBox();
        yield return Meditation();
    }

    /// <summary>Forearms crossed high against the blow, the body rocked back onto the rear foot, then steadied.</summary>
    static ClipBuilder Block()
    {
        var brace = Stance(hipY: 0.86f, front: 0.3f, back: -0.4f, torso: 100f).With(p =>
        {
            p.Hip = V(-0.06f, 0.86f); p.Head = 96f;
            p.L.Hand = V(0.3f, 0.14f); p.L.Angle = 100f;
            p.R.Hand = V(0.24f, 0.2f); p.R.Angle = 130f;
        });
        var rocked = brace.With(p => { p.Hip = V(-0.12f, 0.83f); p.Torso = 106f; p.Head = 100f; p.LegL.Ankle = V(0.26f, 0.1f); p.LegL.Foot = 12f; });
        var steady = brace.With(p => { p.Torso = 94f; p.Hip = V(-0.08f, 0.85f); p.Head = 92f; });
        return new ClipBuilder("Block0", 0.42f, loop: false)
            .Key(0f, brace, Ease.Snap)
            .Key(0.07f, rocked, Ease.InOut)
            .Key(0.3f, steady, Ease.InOut)
            .Key(0.42f, steady);
    }

    /// <summary>
    /// The fighter on the end of an enemy's finishing move: startled, braced, jolted by the blow, a
    /// stagger, down on the knees and face down. Played at 0.75 speed until the "Speed" 1 event, so
    /// the blow at 0.66 here lands together with the enemy's at 0.9.
    /// </summary>
    static ClipBuilder GotFinished()
    {
        var guard = FistClips.Guard;
        var startled = guard.With(p => { p.Torso = 96f; p.Head = 98f; p.Hip = V(-0.04f, 0.9f); p.L.Hand = V(0.3f, 0.18f); p.L.Angle = 110f; p.R.Hand = V(0.26f, 0.1f); p.R.Angle = 120f; });
        var cringe = startled.With(p => { p.Torso = 86f; p.Head = 80f; p.Hip = V(-0.06f, 0.84f); p.L.Hand = V(0.22f, 0.24f); p.R.Hand = V(0.18f, 0.2f); });
        var jolt = Stance(hipY: 0.92f, front: 0.24f, back: -0.3f, torso: 112f).With(p =>
        {
            p.Hip = V(-0.14f, 0.92f); p.Pelvis = 96f; p.Neck = 118f; p.Head = 124f;
            p.L.Hand = V(0.3f, 0.3f); p.L.Bend = 1f; p.L.Angle = 60f;
            p.R.Hand = V(-0.2f, 0.3f); p.R.Bend = 1f; p.R.Angle = 150f;
            p.LegL.Ankle = V(0.2f, 0.2f); p.LegL.Foot = 20f;
        });
        var stagger = Stance(hipY: 0.84f, front: 0.0f, back: -0.5f, torso: 100f).With(p =>
        {
            p.Hip = V(-0.28f, 0.84f); p.Head = 100f;
            p.L.Hand = V(0.1f, -0.4f); p.L.Bend = 1f; p.R.Hand = V(-0.2f, -0.4f); p.R.Bend = 1f;
        });
        var kneel = new Pose
        {
            Hip = V(-0.3f, 0.52f), Pelvis = 92f, Torso = 70f, Neck = 60f, Head = 50f,
            LegL = new Leg { Ankle = V(0.1f, 0.08f), Foot = 0f },
            LegR = new Leg { Ankle = V(-0.74f, 0.06f), Foot = -90f },
            L = new Arm { Hand = V(0.1f, -0.5f), Bend = 1f }, R = new Arm { Hand = V(0.06f, -0.52f), Bend = 1f },
        };
        var down = new Pose
        {
            Hip = V(-0.4f, 0.2f), Pelvis = 10f, Torso = 4f, Neck = -6f, Head = -10f,
            LegL = new Leg { Ankle = V(-1.26f, 0.1f), Foot = -100f, Knee = 1f },
            LegR = new Leg { Ankle = V(-1.2f, 0.06f), Foot = -90f, Knee = 1f },
            L = new Arm { Hand = V(0.32f, -0.16f), Bend = 1f, Angle = 0f }, R = new Arm { Hand = V(-0.5f, -0.1f), Bend = 1f, Angle = 180f },
        };
        return new ClipBuilder("FatalityGotHit", 1.5f, loop: false)
            .Key(0f, guard, Ease.Out)
            .Key(0.3f, startled, Ease.InOut)
            .Key(0.62f, cringe, Ease.Snap)
            .Key(0.68f, jolt, Ease.Out)
            .Key(0.88f, stagger, Ease.In)
            .Key(1.1f, kneel, Ease.In)
            .Key(1.34f, down, Ease.Out)
            .Key(1.5f, down)
            .Event(0.66f, "Speed", 1f)
            .Event(0.7f, "Fatality", 1f)
            .Event(1.4f, "Fatality", 3f);
    }

    /// <summary>Looking up, reaching for the thrown box, the hands clap shut on it ("Cought"), and it is drawn in to the chest.</summary>
    static ClipBuilder CatchBox()
    {
        var stand = Stance(hipY: 0.94f, front: 0.18f, back: -0.2f, torso: 88f).With(p =>
        {
            p.L.Hand = V(0.16f, -0.4f); p.R.Hand = V(0.1f, -0.44f); p.Head = 96f;
        });
        var reach = stand.With(p =>
        {
            p.Hip = V(0.02f, 0.98f); p.Torso = 96f; p.Neck = 104f; p.Head = 116f;
            p.L.Hand = V(0.36f, 0.5f); p.L.Bend = -1f; p.L.Angle = 70f;
            p.R.Hand = V(0.14f, 0.5f); p.R.Bend = -1f; p.R.Angle = 100f;
            p.LegR.Ankle = V(-0.2f, 0.12f); p.LegR.Foot = -30f;
        });
        var caught = reach.With(p => { p.L.Hand = V(0.3f, 0.44f); p.L.Angle = 120f; p.R.Hand = V(0.2f, 0.46f); p.R.Angle = 60f; });
        var hug = stand.With(p =>
        {
            p.Hip = V(0f, 0.9f); p.Torso = 92f; p.Head = 92f;
            p.L.Hand = V(0.3f, -0.02f); p.L.Angle = 120f; p.R.Hand = V(0.22f, -0.02f); p.R.Angle = 60f;
        });
        var proud = hug.With(p => { p.Hip = V(0f, 0.95f); p.Torso = 88f; p.Head = 90f; });
        return new ClipBuilder("CatchingBox", 1.0f, loop: false)
            .Key(0f, stand, Ease.Out)
            .Key(0.2f, reach, Ease.InOut)
            .Key(0.32f, caught, Ease.Out)
            .Key(0.56f, hug, Ease.InOut)
            .Key(0.9f, proud, Ease.InOut)
            .Key(1.0f, proud)
            .Event(0.32f, "Cought", 0f);
    }

    /// <summary>Seated cross-legged, hands on the knees, slow breaths.</summary>
    static ClipBuilder Meditation()
    {
        var sit = new Pose
        {
            Hip = V(0f, 0.1f), Pelvis = 92f, Torso = 90f, Neck = 88f, Head = 84f,
            // Ankles tucked in under the hips fold each leg flat: thighs forward, shins crossed back.
            // Thighs forward along the floor, shins folded back across each other.
            LegL = new Leg { Thigh = -4f, Shin = 174f, Foot = 160f },
            LegR = new Leg { Thigh = 3f, Shin = 182f, Foot = 170f },
            // Hands resting in the lap, one in the other.
            L = new Arm { Hand = V(0.2f, -0.42f), Bend = -1f, Angle = 10f },
            R = new Arm { Hand = V(0.16f, -0.43f), Bend = -1f, Angle = 0f },
        };
        var breathe = sit.With(p => { p.Hip += V(0f, 0.01f); p.Torso = 91.5f; p.Head = 86f; p.L.Hand += V(0f, -0.012f); p.R.Hand += V(0f, -0.012f); });
        return new ClipBuilder("meditation", 3.2f, loop: true)
            .Key(0f, sit, Ease.InOut)
            .Key(1.6f, breathe, Ease.InOut);
    }
}
