using RailFist.Engine.Animation;

namespace RailFist.Game.Story;

/// <summary>Plays a clip on a figure (none for an empty name) and sets which way it faces; done after its duration.</summary>
public sealed class PlayClipStep : ExamStep
{
    public SkeletonAnimation? skeleton;
    public string animationName;
    public bool loop;
    public float duration;
    public bool flip;

    public PlayClipStep(SkeletonAnimation? skeleton, string animationName, bool loop, float duration, bool flip)
    {
        this.animationName = "";
        Arm(skeleton, animationName, loop, duration, flip);
    }

    /// <summary>Sets the step up again (the story reuses its steps from exam to exam).</summary>
    internal PlayClipStep Arm(SkeletonAnimation? skeleton, string animationName, bool loop, float duration, bool flip)
    {
        this.skeleton = skeleton;
        this.animationName = animationName ?? "";
        this.loop = loop;
        this.duration = duration;
        this.flip = flip;
        return this;
    }

    public override void Start()
    {
        startTime = Now;
        if (skeleton == null) return;
        if (animationName.Length > 0) skeleton.SetAnimation(animationName, loop);
        skeleton.FlipX = flip;
    }

    public override bool Update() => Now >= startTime + duration;
}
