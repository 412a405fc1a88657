using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Animation;

/// <summary>
/// Keeps this object on a bone of a skeleton after the pose (and any ragdoll) is applied: its world
/// position, optionally its rotation, and its mirroring so a picture on a flipped figure flips too.
/// The object's own depth stays unless <see cref="FollowDepth"/> is set.
/// </summary>
public sealed class BoneFollower : Component
{
    Transform? bone;
    string boneName = "";
    bool reported;

    public SkeletonAnimation? Skeleton { get; set; }

    public string BoneName
    {
        get => boneName;
        set { boneName = value ?? ""; bone = null; reported = false; }
    }

    public bool FollowRotation { get; set; } = true;
    /// <summary>Take the bone's mirroring as a negative x scale of this object.</summary>
    public bool FollowFlip { get; set; } = true;
    public bool FollowDepth { get; set; }

    protected override void LateUpdate() => Follow();

    /// <summary>Moves onto the bone now.</summary>
    public void Follow()
    {
        if (bone == null)
        {
            bone = Skeleton?.FindBone(boneName);
            if (bone == null)
            {
                if (!reported && Skeleton?.Rig != null) { reported = true; Log.Error($"{Name}: bone follower has no bone named {boneName}"); }
                return;
            }
        }
        var m = bone.LocalToWorld;
        var pos = Transform.Position;
        Transform.Position = new Vector3(m.M41, m.M42, FollowDepth ? m.M43 : pos.Z);
        if (!FollowRotation && !FollowFlip) return;

        bool mirrored = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
        var s = Transform.LocalScale;
        if (FollowFlip) Transform.LocalScale = new Vector3(mirrored ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, s.Z);
        if (FollowRotation)
        {
            // A mirrored bone's x axis points the other way: the picture turns by the axis reversed.
            float ax = mirrored && FollowFlip ? -m.M11 : m.M11, ay = mirrored && FollowFlip ? -m.M12 : m.M12;
            float degrees = MathF.Atan2(ay, ax) * 180f / MathF.PI;
            // This object may itself sit under a parent; its world rotation is what must match.
            Transform.EulerZ = degrees;
        }
    }
}
