namespace RailFist.Game.Story;

/// <summary>Waits a number of real seconds; done in the first frame after they have passed.</summary>
public sealed class WaitStep : ExamStep
{
    public float duration;

    public WaitStep(float duration) => this.duration = duration;

    internal WaitStep Arm(float seconds)
    {
        duration = seconds;
        return this;
    }

    public override void Start() => startTime = Now;

    public override bool Update() => Now > startTime + duration;
}
