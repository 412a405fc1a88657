using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using RailFist.Engine.Core;
using NVector2 = System.Numerics.Vector2;

namespace RailFist.Engine.Physics;

/// <summary>
/// The one rigid-body world of a scene, stepped on the scene's fixed physics steps (game time, so a
/// time scale of 0 stops it and the same steps give the same motion). It starts with a flat ground
/// at y = 0 (the train roof); the game moves or reshapes it.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Stronger than real gravity: bodies land quickly and the fight stays snappy.</summary>
    public const float DefaultGravity = -25f;
    const float GroundHalfWidth = 5000f;
    /// <summary>Limbs are a tenth of a unit thick and fly at several units a second: smaller steps keep joints and contacts from being punched through.</summary>
    public const float DefaultMaxSubStep = 1f / 240f;

    static readonly ConditionalWeakTable<Scene, PhysicsWorld> worlds = new();

    short nextGroup = -1;
    SolverIterations iterations = new() { VelocityIterations = 12, PositionIterations = 8, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
    Body? ground;
    float maxSubStep = DefaultMaxSubStep;

    PhysicsWorld(Scene scene)
    {
        WarmLibrary();
        World = new World(new Vector2(0f, DefaultGravity));
        FillContactPool(World);
        scene.PhysicsStep += Step;
        SetGround(0f);
    }

    static int libraryWarmed;

    /// <summary>
    /// The physics library sets up its tables of contact kinds and its pair sorting on first use, and that
    /// first use would otherwise be the first item to land in play. One step of a throwaway world while
    /// loading does it; the scene's own world is not touched.
    /// </summary>
    static void WarmLibrary()
    {
        if (Interlocked.Exchange(ref libraryWarmed, 1) == 1) return;
        var scratch = new World(new Vector2(0f, DefaultGravity));
        scratch.CreateEdge(new Vector2(-1f, 0f), new Vector2(1f, 0f));
        for (int i = 0; i < 2; i++)
        {
            var box = scratch.CreateBody(new Vector2(0.1f * i, 0.05f), 0f, BodyType.Dynamic);
            box.CreateRectangle(0.3f, 0.1f, 1f, Vector2.Zero);
        }
        scratch.Step(1f / 60f);
    }

    /// <summary>Boxes that, all overlapping, make the contacts the world keeps for reuse (n × (n − 1) / 2 of them).</summary>
    const int PoolBoxes = 16;

    /// <summary>
    /// A world keeps the contacts of pairs that parted and makes new ones only when more touch at once
    /// than ever before, which in play happens now and then for hours. While loading, far below the
    /// ground, overlapping boxes make 120 contacts that go back to that store when they are removed.
    /// The step takes no time, so nothing moves; the world is empty again afterwards.
    /// </summary>
    static void FillContactPool(World world)
    {
        var boxes = new Body[PoolBoxes];
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = world.CreateBody(new Vector2(0.01f * i, -100000f), 0f, BodyType.Dynamic);
            boxes[i].CreateRectangle(1f, 1f, 1f, Vector2.Zero);
        }
        world.Step(0f);
        // A step that takes time solves their contacts once, so the solver makes its arrays now and not
        // when the first body lands in play (a belt exam's master thrown onto the roof).
        world.Step(1f / 60f);
        foreach (var box in boxes) world.Remove(box);
    }

    /// <summary>The scene's world, made on first use.</summary>
    public static PhysicsWorld Of(Scene scene) => worlds.GetValue(scene, static s => new PhysicsWorld(s));

    // The physics package's world and bodies stay inside the engine: the game sees only this class's own API.
    internal World World { get; }

    /// <summary>The static body holding the ground's fixtures.</summary>
    internal Body Ground => ground!;

    public float Gravity
    {
        get => World.Gravity.Y;
        set => World.Gravity = new Vector2(0f, float.IsFinite(value) ? value : DefaultGravity);
    }

    /// <summary>
    /// The longest step the world takes at once; a fixed step is cut into as many equal pieces as
    /// this needs. A world whose bodies never touch anything (thrown figures in the air) can take
    /// longer steps than one where thin limbs land on the ground.
    /// </summary>
    public float MaxSubStep
    {
        get => maxSubStep;
        set => maxSubStep = float.IsFinite(value) && value > 0f ? value : DefaultMaxSubStep;
    }

    /// <summary>Velocity and position iterations of the constraint solver per step (at least 1 each).</summary>
    public void SetIterations(int velocity, int position)
    {
        iterations.VelocityIterations = Math.Max(1, velocity);
        iterations.PositionIterations = Math.Max(1, position);
    }

    /// <summary>Runs after every step of the world (bodies have their new positions).</summary>
    public event Action<float>? Stepped;

    /// <summary>Replaces the ground with one flat edge at height <paramref name="y"/>.</summary>
    public void SetGround(float y)
    {
        if (ground != null) World.Remove(ground);
        ground = World.CreateEdge(new Vector2(-GroundHalfWidth, y), new Vector2(GroundHalfWidth, y));
        Tune(ground);
    }

    /// <summary>Replaces the ground with a chain through <paramref name="points"/> (left to right).</summary>
    public void SetGround(IReadOnlyList<NVector2> points)
    {
        if (points == null || points.Count < 2)
        {
            SetGround(0f);
            return;
        }
        var vertices = new Vertices(points.Count);
        foreach (var p in points) vertices.Add(new Vector2(p.X, p.Y));
        if (ground != null) World.Remove(ground);
        ground = World.CreateChainShape(vertices, Vector2.Zero);
        Tune(ground);
    }

    static void Tune(Body body)
    {
        foreach (var f in body.FixtureList) { f.Friction = 0.8f; f.Restitution = 0f; }
    }

    /// <summary>A collision group of its own: fixtures that share a negative group never touch each other.</summary>
    public short NextCollisionGroup()
    {
        short g = nextGroup;
        nextGroup = nextGroup == short.MinValue ? (short)-1 : (short)(nextGroup - 1);
        return g;
    }

    int roomBodies, roomJoints;

    /// <summary>
    /// Asks for room for this many more bodies and joints in the world at once (figures made while the
    /// scene loads). Before its first step the world sizes its lists and solver arrays for all of them,
    /// so bodies thrown in together later grow nothing.
    /// </summary>
    public void ReserveRoom(int bodies, int joints)
    {
        roomBodies += Math.Max(0, bodies);
        roomJoints += Math.Max(0, joints);
    }

    public void Step(float seconds)
    {
        if (!(seconds > 0f)) return;
        int steps = Math.Max(1, (int)MathF.Ceiling(seconds / maxSubStep - 1e-4f));
        float dt = seconds / steps;
        if (roomBodies > 0) MakeRoom(dt);
        for (int i = 0; i < steps; i++) World.Step(dt, ref iterations);
        Stepped?.Invoke(seconds);
    }

    /// <summary>
    /// Fills the world with frozen stand-ins for the reserved bodies and joints for one step, then takes
    /// them out: its body and joint lists, the island's arrays and the search stack keep that size.
    /// Frozen bodies do not move, so the world's motion is what it would have been without them.
    /// </summary>
    void MakeRoom(float dt)
    {
        // The stand-ins' step must move nothing real: while a body flies, the room waits for a quiet step.
        foreach (var body in World.BodyList)
            if (body.BodyType != BodyType.Static && body.Enabled && body.Awake) return;
        int bodies = roomBodies + World.BodyList.Count, joints = roomJoints + World.JointList.Count;
        roomBodies = roomJoints = 0;
        var standIns = new Body[bodies];
        for (int i = 0; i < bodies; i++)
        {
            standIns[i] = World.CreateBody(Vector2.Zero, 0f, BodyType.Dynamic);
            standIns[i].Enabled = false;
        }
        for (int j = 0; j < joints && bodies > 1; j++)
            World.Add(new nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint(standIns[j % bodies], standIns[(j + 1) % bodies], Vector2.Zero, Vector2.Zero, false));
        World.Step(dt, ref iterations);
        foreach (var b in standIns)
        {
            b.Enabled = true;
            World.Remove(b);
        }
    }

    internal static Vector2 ToPhysics(NVector2 v) => new(v.X, v.Y);
    internal static NVector2 ToNumerics(Vector2 v) => new(v.X, v.Y);
}
