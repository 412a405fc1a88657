namespace RailFist.Game.Story;

/// <summary>Waits a number of real seconds; done in the first frame after they have passed.</summary>
public sealed class LevelStep_Wait : LevelStep
{
    public float duration;

    public LevelStep_Wait(float duration) => this.duration = duration;

    internal LevelStep_Wait Arm(float seconds)
    {
        duration = seconds;
        return this;
    }

    public override void Start() => startTime = Now;

    public override bool Update() => Now > startTime + duration;
}
