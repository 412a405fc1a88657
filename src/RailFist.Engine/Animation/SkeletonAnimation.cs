using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Animation;

/// <summary>
/// Plays clips on a figure. <see cref="Initialize"/> builds the bones as child objects (a "skeleton"
/// root, then one object per bone named after it, and one per slot under its bone), so bone followers,
/// item pictures and the game find them with <c>Transform.FindDeep</c>. One track: a clip plays
/// looping or once, further clips queue behind it, and a switch crossfades from the last pose.
/// Time is the scene's game time times <see cref="TimeScale"/>.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    public const string RootName = "skeleton";
    // A tiny clip under a huge step must not spin here for ever.
    const int MaxPassesPerStep = 64;
    // Track entries made with the bones: the clip playing, the one fading out and a short queue; a
    // figure's moves in a fight then take all theirs from the pool.
    const int EntriesMadeAtStart = 8;

    SkeletonData? data;
    Transform? root;
    Transform[] bones = Array.Empty<Transform>();
    Transform[] slots = Array.Empty<Transform>();
    BonePose[] pose = Array.Empty<BonePose>();
    BonePose[] mixFrom = Array.Empty<BonePose>();
    bool hasPose;
    bool flipX;
    float timeScale = 1f;
    float mixElapsed;
    int version;
    TrackEntry? current;
    readonly List<TrackEntry> queue = new();
    readonly Stack<TrackEntry> pool = new();

    /// <summary>A clip begins (SetAnimation, or a queued clip takes over).</summary>
    // Named like the other track events; it hides only the protected lifecycle hook, which this class does not use.
    public new event Action<TrackEntry>? Start;
    /// <summary>A pass of a clip finished: every loop of a looping clip, once for a clip played once.</summary>
    public event Action<TrackEntry>? Complete;
    /// <summary>A clip stopped playing (replaced or followed by a queued one). The entry is recycled after this.</summary>
    public event Action<TrackEntry>? End;
    /// <summary>A key event of the playing clip, once per pass when its time is crossed.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;
    /// <summary>After the clip pose is written to the bones each frame (the ragdoll overrides it here).</summary>
    public event Action<SkeletonAnimation>? PoseApplied;

    public SkeletonData? Data => data;
    public Rig? Rig => data?.Rig;
    /// <summary>The object the bones hang under; its x scale carries the mirroring.</summary>
    public Transform? SkeletonRoot => root;
    public int BoneCount => bones.Length;
    public Transform GetBone(int index) => bones[index];
    /// <summary>The pose the clips gave this frame, before any ragdoll; indexed like the rig's bones.</summary>
    public ReadOnlySpan<BonePose> ClipPose => pose;

    public TrackEntry? Current => current;
    /// <summary>The name of the clip on the track, or "".</summary>
    public string CurrentName => current?.Clip.Name ?? "";
    public int QueuedCount => queue.Count;

    /// <summary>Crossfade time for pairs the data does not name; starts at the data's default.</summary>
    public float DefaultMix { get; set; } = 0.08f;

    /// <summary>Runs on the real clock, so the figure keeps moving while game time stands still (pictures on menus and lesson cards).</summary>
    public bool UnscaledTime { get; set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    /// <summary>Mirrors the figure left to right (faces -x) through a negative x scale on the skeleton root.</summary>
    public bool FlipX
    {
        get => flipX;
        set
        {
            flipX = value;
            if (root != null) root.LocalScale = new Vector3(value ? -1f : 1f, 1f, 1f);
        }
    }

    /// <summary>Builds the bones and slots for <paramref name="skeletonData"/>. Once per component.</summary>
    public void Initialize(SkeletonData skeletonData)
    {
        if (data != null) { Log.Warning($"{Name}: the skeleton is already built; Initialize ignored"); return; }
        data = skeletonData;
        DefaultMix = skeletonData.Mixes.Default;
        var rig = skeletonData.Rig;
        root = new GameObject(Scene, RootName, Transform).Transform;
        bones = new Transform[rig.Bones.Count];
        pose = new BonePose[bones.Length];
        mixFrom = new BonePose[bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            var b = rig.Bones[i];
            bones[i] = new GameObject(Scene, b.Name, b.Parent < 0 ? root : bones[b.Parent]).Transform;
            pose[i] = BonePose.Rest(b);
        }
        slots = new Transform[rig.Slots.Count];
        for (int i = 0; i < slots.Length; i++)
        {
            var s = rig.Slots[i];
            slots[i] = new GameObject(Scene, s.Name, bones[s.BoneIndex]).Transform;
            slots[i].LocalPosition = new Vector3(s.X, s.Y, s.Depth);
            slots[i].LocalEulerZ = s.Rotation;
        }
        WritePose();
        FlipX = flipX;
        queue.Capacity = Math.Max(queue.Capacity, EntriesMadeAtStart);
        for (int i = pool.Count; i < EntriesMadeAtStart; i++) pool.Push(new TrackEntry());
    }

    /// <summary>A bone's object by name, or null.</summary>
    public Transform? FindBone(string name)
    {
        int i = data?.Rig.IndexOf(name) ?? -1;
        return i < 0 ? null : bones[i];
    }

    /// <summary>A slot's object by name ("weaponR"), or null.</summary>
    public Transform? FindSlot(string name)
    {
        for (int i = 0; i < slots.Length; i++) if (slots[i].Name == name) return slots[i];
        return null;
    }

    public bool HasAnimation(string name) => data?.HasClip(name) ?? false;

    /// <summary>Plays <paramref name="name"/> now, dropping anything queued. An unknown name is logged and changes nothing.</summary>
    public TrackEntry? SetAnimation(string name, bool loop)
    {
        var clip = data?.FindClip(name);
        if (clip == null) return null;
        foreach (var q in queue) Recycle(q);
        queue.Clear();
        var entry = Rent(clip, loop);
        Begin(entry, current);
        ApplyPose();
        return entry;
    }

    /// <summary>
    /// Queues <paramref name="name"/> behind the last clip. It starts when that clip has played
    /// <paramref name="delay"/> seconds; a delay of 0 or less counts from the end of its first pass
    /// (so 0 follows it exactly, -0.1 overlaps its last tenth). With nothing playing it plays at once.
    /// </summary>
    public TrackEntry? AddAnimation(string name, bool loop, float delay)
    {
        if (current == null) return SetAnimation(name, loop);
        var clip = data?.FindClip(name);
        if (clip == null) return null;
        var previous = queue.Count > 0 ? queue[^1] : current;
        if (!float.IsFinite(delay)) delay = 0f;
        if (delay <= 0f) delay = Math.Max(0f, previous.Clip.Duration + delay);
        var entry = Rent(clip, loop);
        entry.Delay = delay;
        queue.Add(entry);
        return entry;
    }

    /// <summary>Stops the track; the bones keep the last pose.</summary>
    public void ClearTrack()
    {
        foreach (var q in queue) Recycle(q);
        queue.Clear();
        var old = current;
        current = null;
        version++;
        if (old != null) { End?.Invoke(old); Recycle(old); }
    }

    protected override void Update()
    {
        Advance((UnscaledTime ? Scene.Clock.RealDeltaTime : Scene.Clock.DeltaTime) * timeScale);
        ApplyPose();
    }

    /// <summary>Moves the track on by <paramref name="seconds"/> of animation time, firing events, completions and queued starts in time order.</summary>
    public void Advance(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f) seconds = 0f;
        float remaining = seconds;
        for (int guard = 0; current != null && guard < MaxPassesPerStep; guard++)
        {
            var entry = current;
            int v = version;
            if (queue.Count > 0)
            {
                var next = queue[0];
                if (entry.TrackTime + remaining >= next.Delay)
                {
                    float step = Math.Max(0f, next.Delay - entry.TrackTime);
                    if (!AdvanceEntry(entry, step)) return;
                    remaining -= step;
                    queue.RemoveAt(0);
                    Begin(next, entry);
                    if (version != v + 1) return;
                    continue;
                }
            }
            AdvanceEntry(entry, remaining);
            return;
        }
    }

    /// <summary>
    /// Set while a <see cref="PoseApplied"/> listener writes every bone itself (a thrown figure's ragdoll
    /// in full control): the clip pose is then neither sampled nor written, and <see cref="ClipPose"/>
    /// keeps the last one sampled. Clips still advance and fire their events.
    /// </summary>
    public bool PoseTakenOver { get; set; }

    /// <summary>Writes the clip pose (crossfaded from the previous one) to the bones, then lets <see cref="PoseApplied"/> listeners adjust it.</summary>
    public void ApplyPose()
    {
        if (data == null) return;
        if (PoseTakenOver)
        {
            PoseApplied?.Invoke(this);
            return;
        }
        if (current != null)
        {
            current.Clip.Sample(data.Rig, current.ClipTime, pose);
            if (current.MixDuration > 0f && mixElapsed < current.MixDuration)
            {
                float alpha = mixElapsed / current.MixDuration;
                for (int i = 0; i < pose.Length; i++) pose[i] = BonePose.Lerp(mixFrom[i], pose[i], alpha);
            }
            hasPose = true;
        }
        WritePose();
        PoseApplied?.Invoke(this);
    }

    void WritePose()
    {
        var rig = data!.Rig;
        for (int i = 0; i < bones.Length; i++)
        {
            var b = rig.Bones[i];
            ref var p = ref pose[i];
            var t = bones[i];
            t.LocalPosition = new Vector3(b.X + p.X, b.Y + p.Y, 0f);
            t.LocalEulerZ = p.Rotation;
            t.LocalScale = new Vector3(p.ScaleX, p.ScaleY, 1f);
        }
    }

    void Begin(TrackEntry entry, TrackEntry? previous)
    {
        float mix = 0f;
        if (hasPose && previous != null)
        {
            Array.Copy(pose, mixFrom, pose.Length);
            mix = data!.Mixes.TryGet(previous.Clip.Name, entry.Clip.Name, out float s) ? s : DefaultMix;
        }
        entry.MixDuration = mix;
        mixElapsed = 0f;
        current = entry;
        int v = ++version;
        if (previous != null)
        {
            End?.Invoke(previous);
            Recycle(previous);
            if (version != v) return;
        }
        Start?.Invoke(entry);
    }

    /// <summary>Plays <paramref name="step"/> seconds of one entry. False when a listener changed the track meanwhile.</summary>
    bool AdvanceEntry(TrackEntry e, float step)
    {
        int v = version;
        float from = e.TrackTime, to = from + step;
        bool fresh = e.Fresh;
        e.Fresh = false;
        e.TrackTime = to;
        mixElapsed += step;
        var clip = e.Clip;
        float d = clip.Duration;
        if (!e.Loop || d <= 0f)
        {
            if (!FireEvents(e, from, Math.Min(to, d), fresh, v)) return false;
            if (e.CompletedPasses == 0 && to >= d && (from < d || fresh))
            {
                e.CompletedPasses = 1;
                Complete?.Invoke(e);
                if (version != v) return false;
            }
            return true;
        }
        int pass = fresh ? 0 : (int)MathF.Floor(from / d);
        for (int n = 0; n < MaxPassesPerStep; n++, pass++)
        {
            float start = pass * d;
            if (start > to) break;
            if (!FireEvents(e, from - start, Math.Min(to - start, d), fresh && pass == 0, v)) return false;
            float end = start + d;
            if (end > to) break;
            if (end <= from && !fresh) continue; // this pass ended in an earlier step (rounding of the floor above)
            e.CompletedPasses++;
            Complete?.Invoke(e);
            if (version != v) return false;
        }
        return true;
    }

    /// <summary>Fires the events in (lo, hi] of clip time (and at lo itself on an entry's first step).</summary>
    bool FireEvents(TrackEntry e, float lo, float hi, bool includeLo, int v)
    {
        var events = e.Clip.Events;
        for (int i = 0; i < events.Length; i++)
        {
            float t = events[i].Time;
            if (t > hi) break;
            if (t < lo || (t == lo && !includeLo)) continue;
            Event?.Invoke(e, events[i]);
            if (version != v) return false;
        }
        return true;
    }

    TrackEntry Rent(AnimationClip clip, bool loop)
    {
        var e = pool.Count > 0 ? pool.Pop() : new TrackEntry();
        e.Reset(clip, loop);
        return e;
    }

    void Recycle(TrackEntry e)
    {
        if (!pool.Contains(e)) pool.Push(e);
    }
}
