namespace RailFist.Game.Story;

/// <summary>Opens the tip box (a boss's name, a hint) or, not opening, closes it once its duration is over.</summary>
public sealed class TipStep : ExamStep
{
    public string text;
    public bool open;
    public float duration;
    public bool timed;

    public TipStep(string text, bool open, float duration, bool timed)
    {
        this.text = "";
        Arm(text, open, duration, timed);
    }

    /// <summary>Sets the step up again (the story reuses its steps from exam to exam).</summary>
    internal TipStep Arm(string text, bool open, float duration, bool timed)
    {
        this.text = text ?? "";
        this.open = open;
        this.duration = duration;
        this.timed = timed;
        return this;
    }

    public override void Start()
    {
        startTime = Now;
        if (open) Game.Tips!.Open(text, timed, duration);
    }

    public override bool Update()
    {
        if (timed) return true;
        if (!(Now > startTime + duration)) return false;
        if (!open) Game.Tips!.Close(false);
        return true;
    }
}
