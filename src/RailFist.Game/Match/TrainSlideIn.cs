using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.Match;

/// <summary>Slides its object along x (the arriving train) and, optionally, sways it now and then.</summary>
public sealed class TrainSlideIn : Component
{
    public float speed = 1f;
    public bool rotate;
    public bool move;
    public double nextRotationTime;
    public float targetRotation;
    public float rotationSpeed = 1f;
    /// <summary>Where a slide ends, if anywhere: the object stops there and moves no more.</summary>
    public float? stopX;

    protected override void Start() => nextRotationTime = Scene.Clock.GameTimeExact + 5.0;

    /// <summary>Ends a slide at once: the object is put where the slide would have stopped.</summary>
    public void Arrive()
    {
        if (!move || stopX is not float end) return;
        Transform.Position = Transform.Position with { X = end };
        move = false;
    }

    protected override void LateUpdate()
    {
        float dt = Scene.Clock.DeltaTime;
        if (move)
        {
            var p = Transform.Position + new Vector3(dt * 10f * speed, 0f, 0f);
            if (stopX is float end && (p.X - end) * speed >= 0f) { p.X = end; move = false; }
            Transform.Position = p;
        }
        if (!rotate) return;
        double now = Scene.Clock.GameTimeExact;
        if (now > nextRotationTime)
        {
            rotationSpeed = Rng.Float(1f, 2f);
            nextRotationTime = now + Rng.Int(8, 19);
            targetRotation = targetRotation < 0f ? Rng.Int(0, 9) : -Rng.Int(0, 9);
        }
        var goal = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, targetRotation * Mathf.Deg2Rad);
        Transform.Rotation = Quaternion.Lerp(Transform.Rotation, goal, Mathf.Clamp01(dt * rotationSpeed / 10f));
    }
}
