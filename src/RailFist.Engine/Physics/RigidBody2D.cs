using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using RailFist.Engine.Core;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace RailFist.Engine.Physics;

/// <summary>
/// A box body for a loose object (a weapon knocked out of a hand). While <see cref="Simulated"/> is
/// off the object goes wherever the scene puts it and the body is out of the world; switched on, the
/// body starts at the object's world position and turn and from then on moves the object (x, y and
/// the z turn; its depth stays). Bodies collide with the ground and with each other, and with ragdoll
/// limbs unless <see cref="CollidesWithLimbs"/> is off.
/// </summary>
public sealed class RigidBody2D : Component
{
    // One delegate for every body, so switching physics on allocates no closure.
    static readonly BeforeCollisionEventHandler looseOnly = LooseOnly;

    Body? body;
    bool simulated;
    bool collidesWithLimbs = true;
    NVector2 size = new(0.3f, 0.08f);
    NVector2 center;

    /// <summary>The box in world units (set while the physics is off; the next switch-on uses it).</summary>
    public NVector2 Size
    {
        get => size;
        set
        {
            size = new NVector2(MathF.Max(0.01f, float.IsFinite(value.X) ? value.X : 0.3f), MathF.Max(0.01f, float.IsFinite(value.Y) ? value.Y : 0.08f));
            Rebuild();
        }
    }

    /// <summary>
    /// The box's centre from the object's origin, in world units along the object's turned axes
    /// (a blade held at its grip has its middle well away from the origin). Zero by default.
    /// </summary>
    public NVector2 Center
    {
        get => center;
        set
        {
            center = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : NVector2.Zero;
            Rebuild();
        }
    }

    /// <summary>
    /// Off: the body meets only static bodies (the ground) and other loose bodies, never a figure's
    /// ragdoll limbs; a weapon dropped from a hand starts inside that hand.
    /// </summary>
    public bool CollidesWithLimbs
    {
        get => collidesWithLimbs;
        set { collidesWithLimbs = value; Rebuild(); }
    }

    public float Density { get; set; } = 1f;
    public float Friction { get; set; } = 0.6f;
    public float Restitution { get; set; } = 0.2f;

    /// <summary>The physics is on: the body moves the object.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            if (value) Begin(); else End();
        }
    }

    /// <summary>World units per second; settable only while simulated.</summary>
    public NVector2 Velocity
    {
        get => body == null || !simulated ? NVector2.Zero : PhysicsWorld.ToNumerics(body.LinearVelocity);
        set { if (body != null && simulated && float.IsFinite(value.X) && float.IsFinite(value.Y)) body.LinearVelocity = PhysicsWorld.ToPhysics(value); }
    }

    /// <summary>Degrees per second, counter-clockwise; settable only while simulated.</summary>
    public float AngularVelocity
    {
        get => body == null || !simulated ? 0f : body.AngularVelocity * 180f / MathF.PI;
        set { if (body != null && simulated && float.IsFinite(value)) body.AngularVelocity = value * MathF.PI / 180f; }
    }

    public Body? Body => body;

    protected override void OnDisable() => Simulated = false;
    protected override void OnDestroy() => Simulated = false;

    protected override void Update()
    {
        if (!simulated || body == null) return;
        var p = body.Position;
        Transform.Position = new NVector3(p.X, p.Y, Transform.Position.Z);
        Transform.EulerZ = body.Rotation * 180f / MathF.PI;
    }

    void Begin()
    {
        var world = PhysicsWorld.Of(Scene).World;
        if (body == null)
        {
            body = new Body { BodyType = BodyType.Dynamic, Tag = this };
            var f = body.CreateRectangle(size.X, size.Y, Density, new Vector2(center.X, center.Y));
            f.Friction = Friction;
            f.Restitution = Restitution;
            if (!collidesWithLimbs) f.BeforeCollision = looseOnly;
        }
        var pos = Transform.Position;
        world.Add(body);
        body.SetTransform(new Vector2(pos.X, pos.Y), Transform.EulerZ * MathF.PI / 180f);
        body.LinearVelocity = Vector2.Zero;
        body.AngularVelocity = 0f;
        body.Awake = true;
    }

    void End()
    {
        if (body?.World != null) body.World.Remove(body);
    }

    // A changed shape takes effect at the next switch-on; a body in the world keeps its shape.
    void Rebuild()
    {
        if (!simulated) body = null;
    }

    static bool LooseOnly(Fixture sender, Fixture other) =>
        other.Body.BodyType == BodyType.Static || other.Body.Tag is RigidBody2D;
}
