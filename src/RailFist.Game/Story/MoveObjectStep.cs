using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Game.Match;

namespace RailFist.Game.Story;

/// <summary>Moves an object in a straight line to two units inside the right screen edge, over a time of the game's clock.</summary>
public sealed class MoveObjectStep : ExamStep
{
    public GameObject? objectToMove;
    public float duration;
    public bool deactivateWhenComplete;
    public Vector3 targetPosition, originalPosition, step;
    public float elapsedTime;

    public MoveObjectStep(GameObject? objectToMove, float duration, bool deactivateWhenComplete) =>
        Arm(objectToMove, duration, deactivateWhenComplete);

    /// <summary>Sets the step up again (the story reuses its steps from exam to exam).</summary>
    internal MoveObjectStep Arm(GameObject? objectToMove, float duration, bool deactivateWhenComplete)
    {
        this.objectToMove = objectToMove;
        this.duration = duration;
        this.deactivateWhenComplete = deactivateWhenComplete;
        return this;
    }

    public override void Start()
    {
        startTime = Now;
        elapsedTime = 0f;
        var fp = Game.Fighter!.Transform.Position;
        targetPosition = new Vector3(EdgeX() - 2f, fp.Y, fp.Z);
        originalPosition = objectToMove?.Transform.Position ?? targetPosition;
        // A zero duration lands the object on the first poll; no step is needed then.
        step = duration > 0f ? (targetPosition - originalPosition) / duration : Vector3.Zero;
    }

    public override bool Update()
    {
        elapsedTime += Scene.HasActive ? Scene.Active.Clock.DeltaTime : 0f;
        if (objectToMove == null) return elapsedTime > duration;
        if (elapsedTime > duration || duration <= 0f)
        {
            objectToMove.Transform.Position = targetPosition;
            if (deactivateWhenComplete) objectToMove.SetActive(false);
            return true;
        }
        objectToMove.Transform.Position = originalPosition + step * elapsedTime;
        return false;
    }
}
