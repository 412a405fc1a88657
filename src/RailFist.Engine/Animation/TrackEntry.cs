namespace RailFist.Engine.Animation;

/// <summary>
/// One clip played or queued on the track. Entries are recycled: hold one only until its End event.
/// </summary>
public sealed class TrackEntry
{
    internal TrackEntry() { }

    public AnimationClip Clip { get; internal set; } = null!;
    public string Name => Clip.Name;
    public bool Loop { get; internal set; }
    /// <summary>For a queued entry: the previous entry's track time at which this one starts.</summary>
    public float Delay { get; internal set; }
    /// <summary>Seconds this entry has played (scaled by the skeleton's time scale).</summary>
    public float TrackTime { get; internal set; }
    /// <summary>Crossfade from the pose before this entry, seconds.</summary>
    public float MixDuration { get; internal set; }
    /// <summary>Passes finished so far.</summary>
    public int CompletedPasses { get; internal set; }

    /// <summary>Where in the clip this entry is: wrapped for a loop, held at the end otherwise.</summary>
    public float ClipTime
    {
        get
        {
            float d = Clip.Duration;
            if (d <= 0f) return 0f;
            if (!Loop) return Math.Min(TrackTime, d);
            float t = TrackTime % d;
            return t < 0f ? t + d : t;
        }
    }

    /// <summary>True while the first frame's events at time 0 have not been looked at yet.</summary>
    internal bool Fresh;

    internal void Reset(AnimationClip clip, bool loop)
    {
        Clip = clip;
        Loop = loop;
        Delay = 0f;
        TrackTime = 0f;
        MixDuration = 0f;
        CompletedPasses = 0;
        Fresh = true;
    }

    public override string ToString() => Clip == null ? "(free)" : $"{Clip.Name} at {TrackTime:0.###}";
}
