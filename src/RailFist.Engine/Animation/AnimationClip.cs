/*
 * Holds one clip's bone timelines and time-sorted events, and turns a clip time into local bone
 * poses by starting from rest and overwriting the channels that have keys.
 */
namespace RailFist.Engine.Animation;

/// <summary>One animation: bone timelines over <see cref="Duration"/> seconds and its events in time order.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float duration, BoneTimeline[] timelines, AnimationEvent[] events)
    {
        Name = name;
        Duration = duration;
        Timelines = timelines;
        // Sorts the caller's own array in place. SkeletonAnimation.FireEvents stops at the first
        // event past its window, so an earlier event stored behind a later one would be missed.
        Array.Sort(events, (a, b) => a.Time.CompareTo(b.Time));
        Events = events;
    }

    public string Name { get; }
    public float Duration { get; }
    public BoneTimeline[] Timelines { get; }
    public AnimationEvent[] Events { get; }

    /// <summary>The rest pose, then every keyed channel at clip time <paramref name="time"/>.</summary>
    public void Sample(Rig rig, float time, Span<BonePose> poses)
    {
        // SkeletonAnimation passes the same array each frame and blends into it, so without this
        // reset an unkeyed channel would keep its old value.
        for (int i = 0; i < rig.Bones.Count && i < poses.Length; i++) poses[i] = BonePose.Rest(rig.Bones[i]);
        foreach (var line in Timelines)
        {
            if (line.Bone >= poses.Length) continue;
            ref var pose = ref poses[line.Bone];
            if (line.Rotation.Length > 0) { BoneTimeline.Evaluate(line.Rotation, time, out pose.Rotation, out _); }
            if (line.Offset.Length > 0) BoneTimeline.Evaluate(line.Offset, time, out pose.X, out pose.Y);
            if (line.Scale.Length > 0) BoneTimeline.Evaluate(line.Scale, time, out pose.ScaleX, out pose.ScaleY);
        }
    }

    public bool HasEvent(string name, float value)
    {
        foreach (var e in Events) if (e.Name == name && e.Float == value) return true;
        return false;
    }

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
