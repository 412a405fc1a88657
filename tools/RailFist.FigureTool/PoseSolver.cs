/*
 * Converts a pose given in world angles and wrist and ankle targets into one local rotation per
 * bone. Solve works from the hips outwards, because each joint's position depends on the angles
 * before it, and SolveArm and SolveLeg leave the bending of elbows and knees to TwoBone. Each
 * result goes through Set, which stores it relative to the parent bone. The rig is the only state
 * held, and the given Pose isn't changed, so poses can be solved in any order.
 */
using System.Numerics;
using RailFist.Engine.Animation;

namespace RailFist.FigureTool;

/// <summary>Turns a <see cref="Pose"/> into local bone rotations with two-bone inverse kinematics for the limbs.</summary>
sealed class PoseSolver
{
    readonly Rig rig;

    public PoseSolver(Rig rig) => this.rig = rig;

    public Rig Rig => rig;

    BoneData B(string name) => rig.Find(name) ?? throw new InvalidOperationException("rig has no " + name);

    static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
    static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
    /// <summary>
    /// Takes a point given in a bone's own frame to skeleton space: x runs along the bone, y a
    /// quarter turn anticlockwise from it.
    /// </summary>
    static Vector2 Place(Vector2 origin, float angle, float x, float y) => origin + Dir(angle) * x + Dir(angle + 90f) * y;

    public BonePose[] Solve(Pose p)
    {
        var poses = new BonePose[rig.Bones.Count];
        // Bones that no later step sets keep their rest pose.
        for (int i = 0; i < poses.Length; i++) poses[i] = BonePose.Rest(rig.Bones[i]);
        var pelvis = B("pelvis");
        // The pelvis is stored as an offset from its rest position: with rest at (0, 1), a hip at
        // (0.14, 0.8) gives (0.14, -0.2).
        Set(poses, "pelvis", p.Pelvis, p.Hip.X - pelvis.X, p.Hip.Y - pelvis.Y);
        // The pelvis's +y is the figure's back: a negative y scale there turns the whole body round.
        poses[rig.IndexOf("pelvis")].ScaleY = p.Facing;
        var torso = B("torso");
        Vector2 torsoOrigin = Place(p.Hip, p.Pelvis, torso.X, torso.Y);
        Set(poses, "torso", p.Torso - p.Pelvis);
        Set(poses, "neck", p.Neck - p.Torso);
        Set(poses, "head", p.Head - p.Neck);

        // The near hand first: a two-handed grip places the far hand from it.
        var (rWrist, rHand) = SolveArm(poses, "R", p.R, torsoOrigin, p.Torso);
        var l = p.L;
        if (p.TwoHand != 0f)
        {
            // Undoes Arm.Blade, which stores the blade's direction less 90 degrees.
            float blade = rHand + 90f;
            Vector2 grip = rWrist + Dir(rHand) * 0.05f;
            Vector2 otherGrip = grip - Dir(blade) * p.TwoHand;
            var ua = B("upperArmL");
            Vector2 shoulder = Place(torsoOrigin, p.Torso, ua.X, ua.Y);
            // Cloned because the caller's Pose must keep its own far hand; the elbow's Bend still
            // comes from the pose.
            l = l.Clone();
            l.Angle = rHand;
            // Steps back from the grip to the wrist by the same 0.05 used for the near hand, then
            // makes it relative to the shoulder, as SolveArm expects.
            l.Hand = otherGrip - Dir(rHand) * 0.05f - shoulder;
        }
        SolveArm(poses, "L", l, torsoOrigin, p.Torso);
        SolveLeg(poses, "R", p.LegR, p.Hip, p.Pelvis);
        SolveLeg(poses, "L", p.LegL, p.Hip, p.Pelvis);
        return poses;
    }

    (Vector2 Wrist, float Hand) SolveArm(BonePose[] poses, string side, Arm arm, Vector2 torsoOrigin, float torsoAngle)
    {
        var upper = B("upperArm" + side);
        var lower = B("lowerArm" + side);
        Vector2 shoulder = Place(torsoOrigin, torsoAngle, upper.X, upper.Y);
        // The wrist returned is where the arm really ends, so a two-handed grip follows the near
        // hand even when its target is out of reach.
        var (u, w, wrist) = TwoBone(shoulder, shoulder + arm.Hand, upper.Length, lower.Length, arm.Bend);
        float hand = float.IsNaN(arm.Angle) ? w : arm.Angle;
        Set(poses, "upperArm" + side, u - torsoAngle);
        Set(poses, "lowerArm" + side, w - u);
        Set(poses, "hand" + side, hand - w);
        return (wrist, hand);
    }

    void SolveLeg(BonePose[] poses, string side, Leg leg, Vector2 hip, float pelvisAngle)
    {
        var thigh = B("thigh" + side);
        var shin = B("shin" + side);
        Vector2 origin = Place(hip, pelvisAngle, thigh.X, thigh.Y);
        var (u, w, _) = TwoBone(origin, leg.Ankle, thigh.Length, shin.Length, leg.Knee);
        // A set Thigh overrides the ankle target for both bones, and without a Shin the leg is
        // straight. Shin alone has no effect.
        if (!float.IsNaN(leg.Thigh)) { u = leg.Thigh; w = float.IsNaN(leg.Shin) ? u : leg.Shin; }
        Set(poses, "thigh" + side, u - pelvisAngle);
        Set(poses, "shin" + side, w - u);
        Set(poses, "foot" + side, leg.Foot - w);
    }

    /// <summary>World angles of the two bones and where the chain ends (the target, or as near as it reaches).</summary>
    static (float Upper, float Lower, Vector2 End) TwoBone(Vector2 origin, Vector2 target, float a, float b, float bend)
    {
        Vector2 d = target - origin;
        // Held just short of fully straight and fully folded, which also keeps dist above zero for
        // the division below.
        float dist = Math.Clamp(d.Length(), Math.Abs(a - b) + 1e-3f, a + b - 1e-4f);
        float baseAngle = Angle(d);
        // Law of cosines for the angle at the origin. With a = 0.3, b = 0.4 and a target 0.5 along
        // +x, cos is 0.6 and the offset about 53 degrees; bend +1 puts the elbow at (0.18, 0.24)
        // and the lower bone at about -37.
        float cos = (a * a + dist * dist - b * b) / (2f * a * dist);
        float offset = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
        float upper = baseAngle + MathF.Sign(bend) * offset;
        Vector2 elbow = origin + Dir(upper) * a;
        Vector2 end = origin + Dir(baseAngle) * dist;
        return (upper, Angle(end - elbow), end);
    }

    void Set(BonePose[] poses, string bone, float rotation, float x = 0f, float y = 0f)
    {
        int i = rig.IndexOf(bone);
        var b = rig.Bones[i];
        // Keep each local angle in the turn around its joint's range, so keys compare like for like.
        float mid = (b.MinAngle + b.MaxAngle) * 0.5f;
        // Whole turns only, with no clamping to the range: around a middle of -70, 200 becomes
        // -160 even if the limit is -140.
        rotation -= 360f * MathF.Round((rotation - mid) / 360f);
        poses[i].Rotation = rotation;
        poses[i].X = x;
        poses[i].Y = y;
    }
}
