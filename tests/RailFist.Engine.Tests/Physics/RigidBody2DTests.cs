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

    [Fact]
    public void A_box_off_its_origin_lies_on_the_ground_by_the_box()
    {
        // A blade held at its grip: the box's middle is 0.4 along and 0.1 across from the object's origin.
        using var t = new TestScene();
        var blade = t.Object("Blade");
        blade.Transform.Position = new Vector3(0f, 1f, 0f);
        var body = blade.AddComponent<RigidBody2D>();
        body.Size = new Vector2(0.8f, 0.06f);
        body.Center = new Vector2(0.4f, 0.1f);
        body.Simulated = true;
        t.Seconds(3f);

        Assert.InRange(blade.Transform.Position.Y, -0.08f, -0.04f);   // the box on the roof, the origin below it
        Assert.InRange(MathF.Abs(blade.Transform.EulerZ), 0f, 2f);   // flat, not balanced on its origin
    }

    [Theory]
    [InlineData(true, 1.03f)]    // rests on the limb
    [InlineData(false, 0.03f)]   // passes through it to the ground
    public void A_body_meets_limbs_only_when_asked(bool collidesWithLimbs, float restsAt)
    {
        using var t = new TestScene();
        var world = PhysicsWorld.Of(t.Scene).World;
        // A figure's limb held still where the item falls (a ragdoll's bodies are not loose items).
        var limb = world.CreateBody(new nkast.Aether.Physics2D.Common.Vector2(0f, 0.95f), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic);
        limb.CreateRectangle(1f, 0.1f, 1f, nkast.Aether.Physics2D.Common.Vector2.Zero);
        var item = t.Object("Item");
        item.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var body = item.AddComponent<RigidBody2D>();
        body.Size = new Vector2(0.3f, 0.06f);
        body.CollidesWithLimbs = collidesWithLimbs;
        body.Simulated = true;
        t.Seconds(2f);

        Assert.InRange(item.Transform.Position.Y, restsAt - 0.02f, restsAt + 0.02f);
    }
}
