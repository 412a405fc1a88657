using System.Numerics;
using RailFist.Engine.Physics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace RailFist.Engine.Tests.Physics;

/// <summary>
/// A loose item keeps its physics body for life and refits it in place. A refitted body must fly,
/// land and settle exactly as a body made new for the same box would: the old code made a new one
/// for every drop, and the game's physics is checked frame for frame against it.
/// </summary>
public class RigidBody2DReuseTests
{
    public static TheoryData<float, float, float, float, bool, float> Refits => new()
    {
        // width, height, centre x, centre y, meets limbs, seconds the first item lay before it was picked up
        { 0.8f, 0.06f, 0.4f, 0.1f, true, 4f },      // the box of the first drop, thrown again after it slept
        { 0.8f, 0.06f, 0.4f, 0.1f, true, 1.1f },    // the same, picked up while still settling
        { 0.71f, 0.13f, 0.25f, -0.1f, true, 4f },   // another weapon's box
        { 0.71f, 0.13f, -0.25f, 0.1f, true, 1.3f }, // the same box on a mirrored figure
        { 0.3f, 0.08f, 0f, 0f, false, 0.6f },       // a small box that passes through limbs, picked up in the air
        { 1.37f, 0.21f, -0.6f, 0f, false, 4f },
    };

    [Theory]
    [MemberData(nameof(Refits))]
    public void A_refitted_body_flies_and_lands_exactly_as_a_new_one(float width, float height, float cx, float cy, bool meetsLimbs, float firstLay)
    {
        var box = new Vector2(width, height);
        var centre = new Vector2(cx, cy);
        // Both worlds see the same history: a first item thrown, landed, asleep and picked up.
        using var reused = new ThrowScene();
        using var fresh = new ThrowScene();
        var first = reused.FirstThrow(firstLay);
        fresh.FirstThrow(firstLay);

        first.Size = box;
        first.Center = centre;
        first.CollidesWithLimbs = meetsLimbs;
        var made = fresh.Item(new RigidBody2D { Size = box, Center = centre, CollidesWithLimbs = meetsLimbs });

        var a = reused.Throw(first);
        var b = fresh.Throw(made);
        var bodyA = first.Body!;
        var bodyB = made.Body!;
        Assert.Equal(bodyB.Mass, bodyA.Mass);
        Assert.Equal(bodyB.Inertia, bodyA.Inertia);
        Assert.Equal(bodyB.LocalCenter, bodyA.LocalCenter);
        for (int frame = 0; frame < 200; frame++)
        {
            reused.Scene.Frame();
            fresh.Scene.Frame();
            Assert.True(bodyA.Position == bodyB.Position && bodyA.Rotation == bodyB.Rotation,
                $"frame {frame}: {bodyA.Position} {bodyA.Rotation} against {bodyB.Position} {bodyB.Rotation}");
            Assert.Equal(b.Transform.Position, a.Transform.Position);
        }
        Assert.Equal(bodyB.Awake, bodyA.Awake);
    }

    [Fact]
    public void Dropping_a_kept_body_again_allocates_nothing()
    {
        using var scene = new ThrowScene();
        var item = scene.FirstThrow(4f);
        item.Size = new Vector2(0.71f, 0.13f);
        item.Center = new Vector2(-0.25f, 0.1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        item.Simulated = true;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    /// <summary>A roof, limbs held still above it, and items thrown from the same place.</summary>
    sealed class ThrowScene : IDisposable
    {
        public readonly TestScene Scene = new();
        int items;

        public ThrowScene()
        {
            var world = PhysicsWorld.Of(Scene.Scene).World;
            // Enough limbs about that the world's proxy tree branches where the items fly.
            for (int i = 0; i < 8; i++)
            {
                var limb = world.CreateBody(new AetherVector2(-2f + 0.8f * i, 0.5f + 0.3f * (i % 3)), 0.2f * i, BodyType.Kinematic);
                limb.CreateRectangle(0.5f, 0.1f, 1f, AetherVector2.Zero);
            }
        }

        public RigidBody2D Item(RigidBody2D body)
        {
            var o = Scene.Object("Item" + items++);
            o.Transform.Position = new Vector3(0f, 1.5f, -1.22f);
            return o.AddComponent(body);
        }

        /// <summary>An item thrown, left a while (asleep on the roof after 4 s), and taken out of the world.</summary>
        public RigidBody2D FirstThrow(float seconds)
        {
            var body = Item(new RigidBody2D { Size = new Vector2(0.8f, 0.06f), Center = new Vector2(0.4f, 0.1f) });
            Throw(body);
            Scene.Seconds(seconds);
            body.Simulated = false;
            return body;
        }

        public RigidBody2D Throw(RigidBody2D body)
        {
            body.Transform.Position = new Vector3(0.2f, 1.4f, -1.22f);
            body.Transform.EulerZ = 30f;
            body.Simulated = true;
            body.Velocity = new Vector2(1.5f, 4f);
            body.AngularVelocity = -140f;
            return body;
        }

        public void Dispose() => Scene.Dispose();
    }
}
