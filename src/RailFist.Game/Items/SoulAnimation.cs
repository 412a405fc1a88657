using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Items;

/// <summary>
/// The soul pickup's three animations on its picture: "start" spins it in with a pop, "idle" bobs and
/// pulses its glow, "end" flares it up and out. Plays one clip at a time on one track and can queue
/// the next, like the figures' tracks. Runs on game time.
/// </summary>
public sealed class SoulAnimation : Component
{
    public const string StartClip = "start", IdleClip = "idle", EndClip = "end";
    const float StartSeconds = 0.45f, EndSeconds = 0.35f;

    public SpriteRenderer? soul;
    public SpriteRenderer? glow;

    public string CurrentName { get; private set; } = "";
    bool loop;
    float time;
    string? queued;
    bool queuedLoop;

    public void SetAnimation(string name, bool looping)
    {
        CurrentName = name;
        loop = looping;
        time = 0f;
        queued = null;
        Apply();
    }

    public void AddAnimation(string name, bool looping)
    {
        queued = name;
        queuedLoop = looping;
    }

    float Length => CurrentName switch { StartClip => StartSeconds, EndClip => EndSeconds, _ => 1.6f };

    protected override void Update()
    {
        if (CurrentName.Length == 0) return;
        time += Scene.Clock.DeltaTime;
        if (time >= Length)
        {
            if (queued != null) { CurrentName = queued; loop = queuedLoop; queued = null; time = 0f; }
            else if (loop) time %= Length;
            else time = Length;
        }
        Apply();
    }

    void Apply()
    {
        if (soul == null) return;
        float t = Length <= 0f ? 1f : Mathf.Clamp01(time / Length);
        float scale = 1f, lift = 0f, turn = 0f, alpha = 1f, shine = 0.55f;
        switch (CurrentName)
        {
            case StartClip:
                // Overshoots a little, then settles.
                scale = t < 0.7f ? 1.2f * t / 0.7f : 1.2f - 0.2f * (t - 0.7f) / 0.3f;
                turn = (1f - t) * 360f;
                shine = 0.9f * (1f - t) + 0.55f * t;
                break;
            case IdleClip:
                lift = 0.08f * MathF.Sin(t * MathF.Tau);
                shine = 0.45f + 0.2f * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 2f));
                break;
            case EndClip:
                scale = 1f + 0.8f * t;
                alpha = 1f - t;
                shine = 1f - t;
                break;
        }
        soul.Transform.LocalPosition = new Vector3(0f, lift, 0f);
        soul.Transform.LocalScale = new Vector3(scale, scale, 1f);
        soul.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
        soul.Color = soul.Color.WithAlpha(alpha);
        if (glow != null)
        {
            glow.Transform.LocalPosition = new Vector3(0f, lift, 0.01f);
            glow.Color = glow.Color.WithAlpha(shine * alpha);
        }
    }
}
