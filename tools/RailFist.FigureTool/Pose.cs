using System.Numerics;

namespace RailFist.FigureTool;

/// <summary>
/// A key pose in an animator's terms: where the hips are, how the back and head lean (world angles,
/// 90 is upright, less leans forward towards +x), where the wrists and ankles go (the solver bends the
/// elbows and knees), and which way the hands and feet point.
/// </summary>
sealed class Pose
{
    /// <summary>The hip joint in skeleton space (rest: 0, 1.0).</summary>
    public Vector2 Hip = new(0f, 1f);
    public float Pelvis = 90f, Torso = 90f, Neck = 90f, Head = 90f;
    /// <summary>1 faces +x; -1 turned round (the whole body mirrored about its upright axis). Keys through 0 read as a spin.</summary>
    public float Facing = 1f;
    public Arm R = new(), L = new();
    public Leg LegR = new(), LegL = new();
    /// <summary>The far hand grips the near hand's weapon this far towards the pommel (negative: towards the tip; 0: a free hand).</summary>
    public float TwoHand = 0f;

    public Pose With(Action<Pose> change)
    {
        var p = Clone();
        change(p);
        return p;
    }

    public Pose Clone()
    {
        var p = (Pose)MemberwiseClone();
        p.R = R.Clone(); p.L = L.Clone(); p.LegR = LegR.Clone(); p.LegL = LegL.Clone();
        return p;
    }
}

sealed class Arm
{
    /// <summary>The wrist relative to the shoulder, in skeleton space.</summary>
    public Vector2 Hand = new(0.05f, -0.6f);
    /// <summary>-1 bends the elbow clockwise of the shoulder-to-wrist line (down when reaching forward), +1 the other way.</summary>
    public float Bend = -1f;
    /// <summary>World angle of the hand; NaN follows the forearm.</summary>
    public float Angle = float.NaN;

    /// <summary>Sets the hand so a weapon held in a normal grip (blade out of the thumb side) points at <paramref name="degrees"/>.</summary>
    public float Blade { set => Angle = value - 90f; }
    /// <summary>The same for a reverse grip (blade out of the little-finger side).</summary>
    public float ReverseBlade { set => Angle = value + 90f; }

    public Arm Clone() => (Arm)MemberwiseClone();
}

sealed class Leg
{
    /// <summary>The ankle in skeleton space; standing on the ground it is at y = 0.08.</summary>
    public Vector2 Ankle = new(0f, 0.08f);
    /// <summary>+1 bends the knee forward (the usual), -1 backward.</summary>
    public float Knee = 1f;
    /// <summary>World angle of the foot: 0 flat, negative toes down.</summary>
    public float Foot;
    /// <summary>World angles of thigh and shin when set (folded legs, where aiming the ankle is ill-conditioned); NaN uses the ankle.</summary>
    public float Thigh = float.NaN, Shin = float.NaN;

    public Leg Clone() => (Leg)MemberwiseClone();
}
