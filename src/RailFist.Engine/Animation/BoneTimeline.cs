namespace RailFist.Engine.Animation;

/// <summary>
/// The keys of one bone in one clip. Rotation keys are the bone's local rotation (degrees, not wrapped,
/// so a key of 400 after 0 spins more than a full turn); offset keys move it from its rest position;
/// scale keys multiply its size. An empty list leaves that channel at rest.
/// </summary>
public sealed class BoneTimeline
{
    public BoneTimeline(int bone, Keyframe[] rotation, Keyframe[] offset, Keyframe[] scale)
    {
        Bone = bone;
        Rotation = rotation;
        Offset = offset;
        Scale = scale;
    }

    public int Bone { get; }
    public Keyframe[] Rotation { get; }
    public Keyframe[] Offset { get; }
    public Keyframe[] Scale { get; }

    /// <summary>The value of a channel at <paramref name="time"/>, held before the first and after the last key.</summary>
    public static void Evaluate(Keyframe[] keys, float time, out float x, out float y)
    {
        if (time <= keys[0].Time) { x = keys[0].X; y = keys[0].Y; return; }
        int last = keys.Length - 1;
        if (time >= keys[last].Time) { x = keys[last].X; y = keys[last].Y; return; }
        // Binary search for the segment; clips have few keys but this runs for every bone every frame.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float span = b.Time - a.Time;
        float t = span > 0f ? EaseCurves.Apply(a.Ease, (time - a.Time) / span) : 1f;
        x = a.X + (b.X - a.X) * t;
        y = a.Y + (b.Y - a.Y) * t;
    }
}
