using System.Numerics;
using RailFist.Engine.Animation;

namespace RailFist.FigureTool.Clips;

/// <summary>The timings every set shares: breathing idles, strikes, run cycles and finishing moves.</summary>
static class Moves
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A fighting stance: far foot forward, near foot back, knees bent, leaning into the fight.</summary>
    public static Pose Stance(float hipY = 0.88f, float front = 0.3f, float back = -0.3f, float torso = 84f) => new()
    {
        Hip = V(0f, hipY),
        Pelvis = 86f,
        Torso = torso,
        Neck = 88f,
        Head = 90f,
        LegL = new Leg { Ankle = V(front, 0.08f), Foot = 0f },
        LegR = new Leg { Ankle = V(back, 0.08f), Foot = -4f },
    };

    /// <summary>Breathing: the chest rises and the hands drift a little, looping over <paramref name="duration"/>.</summary>
    public static ClipBuilder Idle(string name, Pose guard, float duration = 1.6f)
    {
        var inhale = guard.With(p =>
        {
            p.Hip += V(0f, 0.012f);
            p.Torso += 2f;
            p.Head += 1.5f;
            p.R.Hand += V(0f, 0.015f);
            p.L.Hand += V(0.005f, 0.012f);
        });
        return new ClipBuilder(name, duration, loop: true)
            .Key(0f, guard, Ease.InOut)
            .Key(duration * 0.5f, inhale, Ease.InOut);
    }

    /// <summary>
    /// A strike in four beats: a quick gather, the snap into the blow (reached at 0.085 s, inside the
    /// 0.1 s dash), a follow-through, and the settle back to the guard.
    /// </summary>
    public static ClipBuilder Strike(string name, Pose guard, Pose gather, Pose blow, Pose follow, float duration = 0.42f)
        => new ClipBuilder(name, duration, loop: false)
            .Key(0f, guard, Ease.Out)
            .Key(0.035f, gather, Ease.Snap)
            .Key(0.085f, blow, Ease.Out)
            .Key(0.18f, follow, Ease.InOut)
            .Key(duration, guard);

    /// <summary>
    /// A spinning strike: the gather, a flash with the back to the enemy (the body mirrored, the
    /// weapon trailing), and the blow as the turn completes, still at 0.085 s.
    /// </summary>
    public static ClipBuilder Spin(string name, Pose guard, Pose gather, Pose turned, Pose blow, Pose follow, float duration = 0.44f)
        => new ClipBuilder(name, duration, loop: false)
            .Key(0f, guard, Ease.Out)
            .Key(0.03f, gather, Ease.Linear)
            .Key(0.056f, turned.With(p => p.Facing = -1f), Ease.Linear)
            .Key(0.085f, blow, Ease.Out)
            .Key(0.19f, follow, Ease.InOut)
            .Key(duration, guard);

    /// <summary>A jumping strike: crouch, leave the ground, hit in the air, land and recover.</summary>
    public static ClipBuilder Leap(string name, Pose guard, Pose crouch, Pose air, Pose blow, Pose land, float duration = 0.52f)
        => new ClipBuilder(name, duration, loop: false)
            .Key(0f, guard, Ease.Out)
            .Key(0.04f, crouch, Ease.Snap)
            .Key(0.075f, air, Ease.Snap)
            .Key(0.1f, blow, Ease.Out)
            .Key(0.24f, land, Ease.InOut)
            .Key(duration, guard);

    /// <summary>
    /// A finishing move: a ready pose (trails on), a flurry, the wind-up, the blow that lands, its
    /// follow-through, and a closing pose; the events the match flow waits for sit at fixed beats.
    /// </summary>
    public static ClipBuilder Fatality(string name, Pose guard, Pose ready, Pose[] flurry, Pose windup, Pose blow, Pose follow, Pose close)
    {
        var c = new ClipBuilder(name, 1.7f, loop: false)
            .Key(0f, guard, Ease.InOut)
            .Key(0.18f, ready, Ease.InOut);
        float t = 0.3f;
        foreach (var f in flurry) { c.Key(t, f, Ease.Snap); t += 0.11f; }
        c.Key(Math.Max(t, 0.66f), windup, Ease.Windup)
            .Key(0.9f, blow, Ease.Out)
            .Key(1.18f, follow, Ease.InOut)
            .Key(1.5f, close, Ease.InOut)
            .Key(1.7f, close);
        return c.Event(0.12f, "Fatality", 2f)
            .Event(0.9f, "Speed", 1f)
            .Event(0.92f, "Fatality", 1f)
            .Event(1.6f, "Fatality", 3f);
    }

    /// <summary>
    /// A run cycle in place (the game moves the figure): contact, passing, contact, passing. The
    /// planted foot sweeps back as far as the body travels in half a stride at enemy speed.
    /// </summary>
    public static ClipBuilder Run(string name, Pose body, Func<Pose, bool, Pose> arms, float duration = 0.48f)
    {
        Pose Contact(bool left) => arms(body.With(p =>
        {
            p.Hip = V(0f, 0.95f);
            var front = left ? p.LegL : p.LegR;
            var back = left ? p.LegR : p.LegL;
            front.Ankle = V(0.36f, 0.11f); front.Foot = 14f;
            back.Ankle = V(-0.44f, 0.3f); back.Foot = -55f;
        }), left);
        Pose Passing(bool left) => arms(body.With(p =>
        {
            p.Hip = V(0f, 0.9f);
            var planted = left ? p.LegL : p.LegR;
            var swing = left ? p.LegR : p.LegL;
            planted.Ankle = V(-0.04f, 0.08f); planted.Foot = -2f;
            // The swinging heel kicks up under the seat as the knee comes through.
            swing.Ankle = V(-0.2f, 0.5f); swing.Foot = -60f;
        }), left);
        float q = duration / 4f;
        return new ClipBuilder(name, duration, loop: true)
            .Key(0f, Contact(true), Ease.Out)
            .Key(q, Passing(true), Ease.In)
            .Key(2f * q, Contact(false), Ease.Out)
            .Key(3f * q, Passing(false), Ease.In);
    }

    /// <summary>Fists pumping against the legs: the far fist forward while the near leg leads.</summary>
    public static Pose PumpFists(Pose p, bool leftLegLeads) => p.With(q =>
    {
        var forward = leftLegLeads ? q.R : q.L;
        var back = leftLegLeads ? q.L : q.R;
        forward.Hand = V(0.3f, -0.12f); forward.Bend = -1f; forward.Angle = 60f;
        back.Hand = V(-0.22f, -0.3f); back.Bend = 1f; back.Angle = -20f;
    });
}
