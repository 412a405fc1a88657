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
/// the z turn; its depth stays). Bodies collide with the ground and with each other.
/// </summary>
public sealed class RigidBody2D : Component
{
    Body? body;
    bool simulated;
    NVector2 size = new(0.3f, 0.08f);

    /// <summary>The box in world units, centred on the object (set before switching on).</summary>
    public NVector2 Size
    {
        get => size;
        set => size = new NVector2(MathF.Max(0.01f, float.IsFinite(value.X) ? value.X : 0.3f), MathF.Max(0.01f, float.IsFinite(value.Y) ? value.Y : 0.08f));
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
            body = new Body { BodyType = BodyType.Dynamic };
            var f = body.CreateRectangle(size.X, size.Y, Density, Vector2.Zero);
            f.Friction = Friction;
            f.Restitution = Restitution;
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
}
