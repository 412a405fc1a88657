using System.Numerics;
using RailFist.Engine.Core;

namespace RailFist.Game.Match.Figure;

/// <summary>
/// Throws the figure's body as one piece until the jointed ragdoll lands: it takes a velocity,
/// falls under gravity and spins; mixing out puts the body back on the figure.
/// </summary>
public sealed class FigureRagdoll : Component
{
    public const float Gravity = -25f;

    Vector2 velocity;
    float spin;

    public Transform? body;
    public bool IsActive { get; private set; }
    public Vector2 Velocity => velocity;
    /// <summary>The velocity it was thrown with.</summary>
    public Vector2 LaunchVelocity { get; private set; }

    /// <summary>Takes over the body with this velocity on its root.</summary>
    public void Activate(Vector2 rootVelocity)
    {
        IsActive = true;
        velocity = rootVelocity;
        LaunchVelocity = rootVelocity;
        // It tumbles away from the blow.
        spin = -rootVelocity.X * 40f;
    }

    /// <summary>Hands the body back to the clips (the time is ignored: the stand-in snaps).</summary>
    public void MixOut(float seconds) => Remove();

    public void Remove()
    {
        if (!IsActive) return;
        IsActive = false;
        velocity = Vector2.Zero;
        if (body == null) return;
        body.LocalPosition = Vector3.Zero;
        body.LocalEulerZ = 0f;
    }

    protected override void Update()
    {
        if (!IsActive || body == null) return;
        float dt = Scene.Clock.DeltaTime;
        if (dt <= 0f) return;
        velocity.Y += Gravity * dt;
        body.Position += new Vector3(velocity.X * dt, velocity.Y * dt, 0f);
        body.LocalEulerZ += spin * dt;
    }
}
