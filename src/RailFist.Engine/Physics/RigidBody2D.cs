using nkast.Aether.Physics2D.Collision.Shapes;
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
/// limbs unless <see cref="CollidesWithLimbs"/> is off. The body is made with the component and kept:
/// a changed box is refitted in place at the next switch-on, so a drop during play allocates nothing.
/// </summary>
public sealed class RigidBody2D : Component
{
    // Made with the component, so switching physics on allocates no closure.
    readonly BeforeCollisionEventHandler looseOnly = LooseOnly;

    Body? body;
    // The box, its material or its filter changed while the physics was off: refit at the next switch-on.
    bool refit;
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
            var fitted = new NVector2(MathF.Max(0.01f, float.IsFinite(value.X) ? value.X : 0.3f), MathF.Max(0.01f, float.IsFinite(value.Y) ? value.Y : 0.08f));
            if (fitted == size) return;
            size = fitted;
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
            var fitted = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : NVector2.Zero;
            if (fitted == center) return;
            center = fitted;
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
        set
        {
            if (collidesWithLimbs == value) return;
            collidesWithLimbs = value;
            Rebuild();
        }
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

    internal Body? Body => body;

    protected override void Awake()
    {
        if (body != null) return;
        // Made to the box as set so far: nothing to refit.
        body = Build();
        refit = false;
    }

    protected override void OnDisable() => Simulated = false;
    protected override void OnDestroy() => Simulated = false;

    protected override void Update()
    {
        if (!simulated || body == null) return;
        var p = body.Position;
        Transform.Position = new NVector3(p.X, p.Y, Transform.Position.Z);
        Transform.EulerZ = body.Rotation * 180f / MathF.PI;
    }

    Body Build()
    {
        var made = new Body { BodyType = BodyType.Dynamic, Tag = this };
        var f = made.CreateRectangle(size.X, size.Y, Density, new Vector2(center.X, center.Y));
        f.Friction = Friction;
        f.Restitution = Restitution;
        if (!collidesWithLimbs) f.BeforeCollision = looseOnly;
        return made;
    }

    void Begin()
    {
        var world = PhysicsWorld.Of(Scene).World;
        if (body == null) body = Build();
        else
        {
            Restart(body);
            if (refit) Refit(body);
        }
        refit = false;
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
        if (!simulated) refit = true;
    }

    /// <summary>
    /// Puts a body out of the world back where a new one starts: at the origin, unturned, awake with its
    /// sleep timer clear, still. The world is handed it there, as it was handed every new body.
    /// </summary>
    static void Restart(Body kept)
    {
        kept.Position = Vector2.Zero;
        kept.Rotation = 0f;
        kept.Awake = false;
        kept.Awake = true;
    }

    /// <summary>
    /// Makes the kept body what <see cref="Build"/> would make now, without allocating: the box's corners
    /// in the order a new box lists them, its edge normals and mass worked out by the physics library's
    /// own arithmetic, the material and the filter. A test holds it to a new body, bit for bit.
    /// </summary>
    void Refit(Body kept)
    {
        var f = kept.FixtureList[0];
        var box = (PolygonShape)f.Shape;
        float hx = size.X / 2, hy = size.Y / 2;
        var offset = new Vector2(center.X, center.Y);
        var corners = box.Vertices;
        corners[0] = new Vector2(hx, -hy) + offset;
        corners[1] = new Vector2(hx, hy) + offset;
        corners[2] = new Vector2(-hx, hy) + offset;
        corners[3] = new Vector2(-hx, -hy) + offset;
        var normals = box.Normals;
        for (int i = 0; i < 4; i++)
        {
            var edge = corners[i < 3 ? i + 1 : 0] - corners[i];
            var normal = new Vector2(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }
        // Setting the density works the box's mass out again; the body then takes it up.
        box.Density = Density;
        kept.ResetMassData();
        f.Friction = Friction;
        f.Restitution = Restitution;
        f.BeforeCollision = collidesWithLimbs ? null : looseOnly;
    }

    static bool LooseOnly(Fixture sender, Fixture other) =>
        other.Body.BodyType == BodyType.Static || other.Body.Tag is RigidBody2D;
}
