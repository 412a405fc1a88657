using RailFist.Engine.Core;

namespace RailFist.Game.Story;

/// <summary>
/// A line in the speech bubble over a speaker's head. Not timed, it waits until the line is printed;
/// then a touch, or <see cref="duration"/> seconds, send it on.
/// </summary>
public sealed class SpeechStep : ExamStep
{
    public string text;
    public GameObject? targetObject;
    public float duration;
    public bool timed;
    public bool textEnded;

    public SpeechStep(string text, GameObject? targetObject, float duration, bool timed)
    {
        this.text = "";
        Arm(text, targetObject, duration, timed);
    }

    /// <summary>Sets the step up again (the story reuses its steps from exam to exam).</summary>
    internal SpeechStep Arm(string text, GameObject? targetObject, float duration, bool timed)
    {
        this.text = text ?? "";
        this.targetObject = targetObject;
        this.duration = duration;
        this.timed = timed;
        textEnded = false;
        return this;
    }

    public override void Start()
    {
        startTime = Now;
        textEnded = false;
        var dialog = Game.Dialog!;
        dialog.Open(text, timed, duration);
        if (dialog.relativeText != null && targetObject != null)
        {
            dialog.relativeText.target = targetObject;
            dialog.relativeText.Place();
        }
    }

    public override bool Update()
    {
        if (timed) return true;
        var dialog = Game.Dialog!;
        if (!dialog.IsTextComplete) return false;
        if (!textEnded)
        {
            textEnded = true;
            startTime = Now;
        }
        if (!Touched() && !(Now > startTime + duration)) return false;
        dialog.Close();
        return true;
    }
}
