using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Match.Figure;

/// <summary>
/// The figure of a fighter or an enemy while the skeletal rig is still being built: one picture on a
/// body object that leans for each clip, one track that plays a clip looping or once with one clip
/// queued behind it, clip events, a time scale and mirroring. Its members are the ones the match uses
/// of the skeletal runtime, so switching over touches only this folder.
/// </summary>
public sealed class FigureAnimator : Component
{
    StandInClip? current;
    bool loop;
    float time;
    StandInClip? queued;
    bool queuedLoop;
    float queuedDelay;
    bool flipX;

    /// <summary>The object that carries the picture, the head and the items; the ragdoll throws it.</summary>
    public Transform? body;
    public SpriteRenderer? bodySprite;
    public FigureRagdoll? ragdoll;

    /// <summary>A key event of the playing clip: the clip's name and the event.</summary>
    public event Action<string, FigureEvent>? Event;

    public float TimeScale { get; set; } = 1f;

    public string CurrentName => current?.Name ?? "";
    public float CurrentTime => time;

    /// <summary>Faces −x (mirrored) when set.</summary>
    public bool FlipX
    {
        get => flipX;
        set
        {
            flipX = value;
            if (body == null) return;
            var s = body.LocalScale;
            s.X = MathF.Abs(s.X) * (value ? -1f : 1f);
            body.LocalScale = s;
        }
    }

    /// <summary>Plays a clip now, dropping anything queued.</summary>
    public void SetAnimation(string name, bool loop)
    {
        current = StandInClips.Get(name);
        this.loop = loop;
        time = 0f;
        queued = null;
    }

    /// <summary>Queues a clip behind the current one: after <paramref name="delay"/> seconds of it, or at the end of its pass for 0 or less.</summary>
    public void AddAnimation(string name, bool loop, float delay)
    {
        if (current == null) { SetAnimation(name, loop); return; }
        queued = StandInClips.Get(name);
        queuedLoop = loop;
        queuedDelay = delay > 0f ? delay : current.Duration + delay;
    }

    protected override void Update()
    {
        if (current == null) return;
        float step = Scene.Clock.DeltaTime * TimeScale;
        if (step <= 0f) { Pose(); return; }
        float before = time;
        time += step;
        FireEvents(current, before, time);
        if (queued != null && time >= queuedDelay)
        {
            current = queued;
            loop = queuedLoop;
            queued = null;
            time = 0f;
        }
        else if (time >= current.Duration)
        {
            if (loop) time -= current.Duration;
            else time = current.Duration;
        }
        Pose();
    }

    void FireEvents(StandInClip clip, float from, float to)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Length; i++)
        {
            // Events fire once per pass: within (from, to], and a looping clip's wrap is not replayed here.
            if (events[i].Time > from && events[i].Time <= to)
            {
                Event?.Invoke(clip.Name, events[i]);
                if (current != clip) return;
            }
        }
    }

    /// <summary>Leans the picture for the clip; the ragdoll owns the body while it is active.</summary>
    void Pose()
    {
        if (body == null || current == null || (ragdoll != null && ragdoll.IsActive)) return;
        float t = current.Duration > 0f ? time / current.Duration : 0f;
        float facing = flipX ? -1f : 1f;
        float lean = current.Pose switch
        {
            StandInPose.Run => 8f + MathF.Sin(t * MathF.PI * 2f) * 3f,
            StandInPose.Attack => 22f * MathF.Sin(MathF.Min(1f, t * 1.6f) * MathF.PI),
            StandInPose.Block => -14f,
            StandInPose.Strike => 10f + 18f * MathF.Abs(MathF.Sin(t * MathF.PI * 3f)),
            StandInPose.Fall => -85f * MathF.Min(1f, t * 3f),
            _ => 2f * MathF.Sin(t * MathF.PI * 2f),
        };
        // Leaning forward turns a right-facing picture clockwise.
        body.LocalEulerZ = -lean * facing;
        body.LocalPosition = current.Pose == StandInPose.Fall ? new Vector3(0f, -0.1f * MathF.Min(1f, t * 3f), 0f) : Vector3.Zero;
    }
}
