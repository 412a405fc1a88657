using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Core;
using RailFist.Engine.Physics;

namespace RailFist.Game.Match;

/// <summary>
/// Draws a thrown enemy limp and tumbling: on top of the pose its ragdoll gives it, the arms and legs
/// fold towards the middle of their joints' ranges (elbows and knees bend) and the whole body turns
/// about its head, head first the way it flies. Only the drawn pose changes: the head stays where the
/// ragdoll put it, and <see cref="RulesHead"/> keeps that place for what the rules read (when the body
/// has left the view), so a thrown body leaves the field exactly when it did.
/// </summary>
public sealed class LimpBody : Component
{
    public Ragdoll? ragdoll;
    public SkeletonAnimation? skeleton;
    public Transform? head;
    /// <summary>Which way the body was struck from when it flies straight up (−1 left, +1 right).</summary>
    public Enemy? npc;

    /// <summary>How far the limbs fold towards the middle of their range (0 to 1), and how fast (per second, of what is left).</summary>
    public float fold = 0.8f, foldRate = 5f;
    /// <summary>How fast it turns (radians per second): more for a harder throw, within these.</summary>
    public float leastSpin = 3f, mostSpin = 8f;

    static readonly string[] limbs = { "upperArmL", "lowerArmL", "upperArmR", "lowerArmR", "thighL", "shinL", "thighR", "shinR" };

    int[] limbBones = Array.Empty<int>();
    float[] limbMiddle = Array.Empty<float>();
    int pelvis = -1;
    Action<SkeletonAnimation>? onPosed;
    int posedFor = -1;
    double thrownAt;
    float spin;
    Vector3 rulesHead;

    /// <summary>Whether the drawn pose is this body's own now: thrown, and posed since the throw.</summary>
    public bool Holds => ragdoll != null && ragdoll.IsActive && posedFor == ragdoll.Throws;

    /// <summary>The head's place as the ragdoll put it, before the drawn pose turned the body (valid while <see cref="Holds"/>).</summary>
    public Vector3 RulesHead => rulesHead;

    /// <summary>Where the head is for the rules: the ragdoll's place while this holds, else the head's own.</summary>
    public Vector3 HeadForRules => Holds ? rulesHead : (head ?? Transform).Position;

    /// <summary>How fast a body thrown with this velocity turns (radians per second, counter-clockwise positive).</summary>
    public float SpinFor(Vector2 velocity, int side)
    {
        float away = MathF.Abs(velocity.X) > 1f ? MathF.Sign(velocity.X) : side >= 0 ? 1f : -1f;
        return -away * Math.Clamp(2.5f + 0.3f * velocity.Length(), leastSpin, mostSpin);
    }

    protected override void Awake()
    {
        var rig = skeleton?.Rig;
        if (rig == null || ragdoll == null) return;
        var bones = new List<int>();
        var middles = new List<float>();
        foreach (var name in limbs)
        {
            int i = rig.IndexOf(name);
            if (i < 0) continue;
            bones.Add(i);
            middles.Add((rig.Bones[i].MinAngle + rig.Bones[i].MaxAngle) * 0.5f);
        }
        limbBones = bones.ToArray();
        limbMiddle = middles.ToArray();
        pelvis = rig.Bones.Count > 0 ? 0 : -1;
        onPosed = Limp;
        ragdoll.Posed += onPosed;
    }

    protected override void OnDestroy()
    {
        if (ragdoll != null && onPosed != null) ragdoll.Posed -= onPosed;
    }

    void Limp(SkeletonAnimation sk)
    {
        if (ragdoll == null || head == null || sk.SkeletonRoot == null || pelvis < 0) return;
        rulesHead = head.Position;
        if (posedFor != ragdoll.Throws)
        {
            posedFor = ragdoll.Throws;
            thrownAt = Scene.Clock.GameTimeExact;
            spin = SpinFor(ragdoll.RootVelocity, npc?.side ?? 1);
        }
        float t = (float)(Scene.Clock.GameTimeExact - thrownAt);
        float k = fold * (1f - MathF.Exp(-foldRate * t));
        for (int j = 0; j < limbBones.Length; j++)
        {
            var bone = sk.GetBone(limbBones[j]);
            float now = bone.LocalEulerZ;
            float middle = limbMiddle[j];
            float near = now - 360f * MathF.Round((now - middle) / 360f);
            bone.LocalEulerZ = now + k * (middle - near);
        }
        // Turn the whole body about its head, in the skeleton's own space (mirrored figures turn the other way there).
        var root = sk.SkeletonRoot;
        float turn = spin * t * (root.IsMirrored ? -1f : 1f);
        var around = Vector3.Transform(rulesHead, root.WorldToLocal);
        var p = sk.GetBone(pelvis);
        var from = p.LocalPosition - around;
        float c = MathF.Cos(turn), s = MathF.Sin(turn);
        p.LocalPosition = new Vector3(around.X + from.X * c - from.Y * s, around.Y + from.X * s + from.Y * c, p.LocalPosition.Z);
        p.LocalEulerZ += turn * 180f / MathF.PI;
    }
}
