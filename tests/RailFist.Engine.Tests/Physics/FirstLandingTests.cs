using System.Numerics;
using RailFist.Engine.Physics;

namespace RailFist.Engine.Tests.Physics;

/// <summary>
/// The first body to land in a world (a belt exam's master thrown onto the roof, long after loading) makes
/// the solver's first contact: the world is made ready for it while loading, so that landing costs no more
/// than any later one.
/// </summary>
public class FirstLandingTests
{
    /// <summary>Bytes allocated over two seconds of a box dropped onto the ground in a world that has seen none land.</summary>
    static (long First, long Second) Landings()
    {
        using var t = new TestScene();
        PhysicsWorld.Of(t.Scene).SetGround(0f);
        long Drop(string name)
        {
            var o = t.Object(name);
            o.Transform.Position = new Vector3(0f, 0.6f, -1.22f);
            var body = o.AddComponent(new RigidBody2D { Size = new Vector2(0.8f, 0.06f) });
            body.Simulated = true;
            t.Frame();
            long before = GC.GetAllocatedBytesForCurrentThread();
            t.Frame(120);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(body.Transform.Position.Y < 0.1f, $"{name} never came down to the ground");
            body.Simulated = false;
            return bytes;
        }
        return (Drop("First"), Drop("Second"));
    }

    [Fact]
    public void The_first_landing_in_a_new_world_costs_no_more_than_the_next()
    {
        Landings();   // the code paths of a landing, run once in this process
        // A fault shows in every new world; the runtime's own one-off work (a method compiled again while the
        // machine is busy) lands in one landing now and then: three new worlds, and one must show it right.
        var seen = new List<(long First, long Second)>();
        for (int world = 0; world < 3; world++)
        {
            var (first, second) = Landings();
            seen.Add((first, second));
            if (first <= second) return;
        }
        Assert.Fail("the first landing cost more than the next in every new world: " + string.Join(", ", seen));
    }
}
