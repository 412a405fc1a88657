using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Game.Match;

namespace RailFist.Game.Story;

/// <summary>Puts the camera's follow point on one object, between two, or on a given point; done at once.</summary>
public sealed class FocusCameraStep : ExamStep
{
    public GameObject? target1, target2;
    public Vector3 targetPosition;
    public Vector3 offset;
    public GameObject? chaser;

    public FocusCameraStep(GameObject? target1, GameObject? target2, Vector3 position, Vector3 offset) =>
        Arm(target1, target2, position, offset);

    /// <summary>Sets the step up again (the story reuses its steps from exam to exam).</summary>
    internal FocusCameraStep Arm(GameObject? target1, GameObject? target2, Vector3 position, Vector3 offset)
    {
        this.target1 = target1;
        this.target2 = target2;
        targetPosition = position;
        this.offset = offset;
        chaser = null;
        return this;
    }

    public override void Start()
    {
        startTime = Now;
        chaser = Game.Run!.ChaserObject;
        if (target1 != null)
        {
            var a = target1.Transform.Position;
            targetPosition = target2 != null ? a + (target2.Transform.Position - a) / 2f : a;
        }
        if (chaser != null) chaser.Transform.Position = targetPosition + offset;
    }

    public override bool Update() => true;
}
