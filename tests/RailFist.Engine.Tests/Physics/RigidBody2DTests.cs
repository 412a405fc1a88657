using System.Numerics;
using RailFist.Engine.Physics;

namespace RailFist.Engine.Tests.Physics;

public class RigidBody2DTests
{
    [Fact]
    public void A_dropped_item_flies_lands_on_the_ground_and_can_be_put_back()
    {
        using var t = new TestScene();
        var hand = t.Object("Hand");
        hand.Transform.Position = new Vector3(1f, 1.2f, -1.22f);
        var sword = t.Object("Sword", hand.Transform);
        var body = sword.AddComponent<RigidBody2D>();
        body.Size = new Vector2(0.8f, 0.06f);
        t.Frame();
        int before = PhysicsWorld.Of(t.Scene).World.BodyList.Count;

        sword.Transform.SetParent(null);
        body.Simulated = true;
        body.Velocity = new Vector2(2f, 4f);
        body.AngularVelocity = -120f;
        t.Seconds(0.2f);
        Assert.True(sword.Transform.Position.Y > 1.2f && sword.Transform.Position.X > 1.2f, "thrown up and forward");
        t.Seconds(3f);
        Assert.InRange(sword.Transform.Position.Y, 0.02f, 0.06f);   // lying flat on the roof
        Assert.Equal(-1.22f, sword.Transform.Position.Z);

        body.Simulated = false;
        Assert.Equal(before, PhysicsWorld.Of(t.Scene).World.BodyList.Count);
        sword.Transform.SetParent(hand.Transform, worldPositionStays: false);
        sword.Transform.LocalPosition = Vector3.Zero;
        sword.Transform.LocalEulerZ = 0f;
        t.Frame(5);   // the body no longer moves it
        Assert.Equal(hand.Transform.Position, sword.Transform.Position);
    }
}
