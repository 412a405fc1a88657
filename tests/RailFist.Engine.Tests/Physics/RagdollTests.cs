/*
 * Throws a fixture figure in a test scene and checks its ragdoll against the physics world and the
 * bones. Figure builds a skeleton playing a swing and leaves the ragdoll idle; each test then sets
 * its options and calls Activate, which hands the bones to physics bodies. MixOut gives the bones
 * back to the animation, and Remove takes the bodies and joints out of the world but keeps them
 * for the next throw. Tests that count bodies take a baseline first and compare against it.
 */
using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Physics;
using RailFist.Engine.Tests.Animation;

namespace RailFist.Engine.Tests.Physics;

/// <summary>The ragdoll on the fixture figure: falling, limits, handing back to the animation, removal.</summary>
public class RagdollTests
{
    /// <summary>
    /// Three frames run before returning, so the swing has posed the bones by the time a test
    /// throws the figure. The ragdoll is added but not activated, which lets callers set options
    /// such as Collides or FollowingBones first.
    /// </summary>
    static (SkeletonAnimation Skeleton, Ragdoll Ragdoll) Figure(TestScene t, float height, bool flip = false)
    {
        var data = FigureFixture.Data(rig => new[] { FigureFixture.Swing(rig, "Swing", 0.6f) });
        var s = FigureFixture.Figure(t, data);
        s.Transform.Position = new Vector3(0f, height, -1.22f);
        s.FlipX = flip;
        s.SetAnimation("Swing", loop: true);
        var ragdoll = s.GameObject.AddComponent<Ragdoll>();
        t.Frame(3);
        return (s, ragdoll);
    }

    /// <summary>The lowest point of a body's shapes in the world.</summary>
    static float LowestPoint(nkast.Aether.Physics2D.Dynamics.Body body)
    {
        // A body with no fixtures returns float.MaxValue.
        float lowest = float.MaxValue;
        foreach (var f in body.FixtureList)
        {
            // Polygon corners are stored in the body's own space and must be turned into world
            // space before their heights compare. A circle's lowest point is its centre less its
            // radius, however the body is turned. Other kinds of shape are passed over.
            if (f.Shape is nkast.Aether.Physics2D.Collision.Shapes.PolygonShape polygon)
                foreach (var v in polygon.Vertices) lowest = Math.Min(lowest, body.GetWorldPoint(v).Y);
            else if (f.Shape is nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle)
                lowest = Math.Min(lowest, body.GetWorldPoint(circle.Position).Y - circle.Radius);
        }
        return lowest;
    }

    /// <summary>
    /// Counts whatever is in the world, not just the figure's bodies, so callers compare with a
    /// count taken before the throw.
    /// </summary>
    static int BodyCount(TestScene t) => PhysicsWorld.Of(t.Scene).World.BodyList.Count;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Taking_over_leaves_every_bone_where_the_animation_had_it(bool flip)
    {
        using var t = new TestScene();
        var (s, ragdoll) = Figure(t, 0.5f, flip);
        var before = new Vector3[s.BoneCount];
        for (int i = 0; i < before.Length; i++) before[i] = s.GetBone(i).Position;
        // A zero throw with no frame run afterwards means no time passes between the two readings,
        // so a difference can only come from the takeover itself. ApplyPose writes the pose to the
        // bones without waiting for the next frame.
        ragdoll.Activate(Vector2.Zero);
        s.ApplyPose();
        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(before[i].X, s.GetBone(i).Position.X, 4);
            Assert.Equal(before[i].Y, s.GetBone(i).Position.Y, 4);
        }
    }

    [Fact]
    public void A_thrown_figure_falls_rests_on_the_ground_and_its_joints_stay_within_limits()
    {
        using var t = new TestScene();
        var (s, ragdoll) = Figure(t, 0.8f);
        ragdoll.Activate(new Vector2(3f, 4f), angularKick: 2f);
        float worstExcess = 0f;
        for (int frame = 0; frame < 240; frame++)
        {
            t.Frame();
            foreach (var b in s.Rig!.Bones)
            {
                var joint = ragdoll.GetJoint(b.Name);
                // Joints number one fewer than bones, so the loop has to expect a bone without
                // one.
                if (joint == null) continue;
                // Positive only outside the limits. With limits of -1 and 1 and an angle of 1.05
                // the terms are -2.05 and 0.05, so the excess is 0.05 radians, about 2.9 degrees
                // and within the 5 allowed. Inside the limits both terms are negative and
                // worstExcess keeps its value.
                float excess = Math.Max(joint.LowerLimit - joint.JointAngle, joint.JointAngle - joint.UpperLimit);
                worstExcess = Math.Max(worstExcess, excess);
            }
        }
        // Limits are solved softly, a few degrees of give at most.
        Assert.True(worstExcess < 5f * MathF.PI / 180f, $"a joint went {worstExcess * 180f / MathF.PI:0.0} degrees past its limit");
        foreach (var body in ragdoll.Bodies)
        {
            float lowest = LowestPoint(body);
            // The ground lies at height 0 here; the 0.03 below it allows for the slight overlap a
            // solver leaves between resting bodies.
            Assert.True(lowest > -0.03f, $"{body.Tag} sank to {lowest}");
            Assert.True(body.LinearVelocity.Length() < 0.1f, $"{body.Tag} still moving at {body.LinearVelocity}");
        }
        Assert.True(ragdoll.RootBody!.Position.X > 0.3f, "the throw carried the body forward");
        // The bones are drawn where the bodies lie.
        var pelvis = s.FindBone("pelvis")!.Position;
        Assert.Equal(ragdoll.RootBody.Position.X, pelvis.X, 3);
        Assert.Equal(ragdoll.RootBody.Position.Y, pelvis.Y, 3);
    }

    [Fact]
    public void Mixing_out_blends_the_bones_back_to_the_animation_and_hands_control_back()
    {
        using var t = new TestScene();
        var (s, ragdoll) = Figure(t, 0.5f);
        ragdoll.Activate(new Vector2(-2f, 2f));
        t.Seconds(1.5f);
        int arm = s.Rig!.IndexOf("torso");
        // The torso's angle while the ragdoll holds it, kept to show at the end that mixing out
        // really turned the bone.
        float fallen = s.GetBone(arm).LocalEulerZ;

        ragdoll.MixOut(0.3f);
        // Half of the 0.3 second blend, so the mix should be near 0.5; the wide range leaves room
        // for whole frames. The next 0.3 seconds run past the end, and the ragdoll must then go
        // inactive without a call to Remove.
        t.Seconds(0.15f);
        Assert.True(ragdoll.IsActive && ragdoll.Mix is > 0.3f and < 0.7f, $"mix {ragdoll.Mix}");
        t.Seconds(0.3f);
        Assert.False(ragdoll.IsActive);
        for (int i = 0; i < s.BoneCount; i++)
        {
            var pose = s.ClipPose[i];
            var rest = s.Rig.Bones[i];
            var bone = s.GetBone(i);
            // The clip's position is an offset added to the rig's rest position, while its
            // rotation is compared as the whole local angle, with no rest angle added.
            Assert.Equal(rest.X + pose.X, bone.LocalPosition.X, 4);
            Assert.Equal(rest.Y + pose.Y, bone.LocalPosition.Y, 4);
            float d = bone.LocalEulerZ - pose.Rotation;
            // Takes whole turns out of the difference, since 359 and -1 degrees are the same
            // angle: d is 360, Round gives 1, and 360 - 360 leaves 0.
            Assert.Equal(0f, d - 360f * MathF.Round(d / 360f), 2);
        }
        Assert.NotEqual(fallen, s.GetBone(arm).LocalEulerZ);
    }

    [Fact]
    public void Remove_takes_every_body_out_and_a_later_fall_reuses_them()
    {
        using var t = new TestScene();
        var (s, ragdoll) = Figure(t, 0.5f);
        int ground = BodyCount(t);
        ragdoll.Activate(new Vector2(1f, 1f));
        t.Frame(10);
        // One body for each bone on top of the baseline.
        Assert.Equal(ground + s.BoneCount, BodyCount(t));
        ragdoll.MixOut(0f);
        ragdoll.Remove();
        Assert.Equal(ground, BodyCount(t));
        Assert.Empty(PhysicsWorld.Of(t.Scene).World.JointList);

        ragdoll.Activate(new Vector2(1f, 1f));
        t.Frame(30);
        Assert.Equal(ground + s.BoneCount, BodyCount(t));
        // Each bone but one hangs from another by a joint, hence one fewer than the bones. Joints
        // left over from the first throw would push this count up.
        Assert.Equal(s.BoneCount - 1, PhysicsWorld.Of(t.Scene).World.JointList.Count);
        // Called this time without MixOut, while the ragdoll still drives the figure, so Remove
        // has to end the active state as well as empty the world.
        ragdoll.Remove();
        Assert.Equal(ground, BodyCount(t));
        Assert.False(ragdoll.IsActive);
    }

    [Fact]
    public void A_ragdoll_thrown_again_reuses_its_joints_anchored_at_the_new_pose()
    {
        using var t = new TestScene();
        var (s, ragdoll) = Figure(t, 0.5f);
        ragdoll.Activate(new Vector2(1f, 1f));
        t.Frame(20);
        // Copied to an array because Remove empties the world's own list, and the joint objects
        // are needed later for the comparison.
        var first = PhysicsWorld.Of(t.Scene).World.JointList.ToArray();
        ragdoll.MixOut(0f);
        ragdoll.Remove();
        // Moving the figure and letting the swing run on for seven frames gives the second throw
        // another place and another pose, so anchors kept from the first throw would no longer
        // fit.
        s.Transform.Position = new Vector3(3f, 1.5f, -1.22f);
        t.Frame(7);
        ragdoll.Activate(new Vector2(-2f, 3f));
        t.Frame(3);
        var again = PhysicsWorld.Of(t.Scene).World.JointList.ToArray();
        // Sorting by hash code lines up the same joint objects whatever order the world lists them
        // in. A newly made joint in either set would break the match.
        Assert.Equal(first.OrderBy(j => j.GetHashCode()), again.OrderBy(j => j.GetHashCode()));
        foreach (var joint in again)
        {
            // The joint sits at body B's origin, so the anchor held in body A's space must land
            // there once turned into world space. A stale anchor would show up as a gap between
            // the two.
            var a = joint.BodyA.GetWorldPoint(((nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint)joint).LocalAnchorA);
            Assert.True((a - joint.BodyB.Position).Length() < 0.02f, $"joint apart by {(a - joint.BodyB.Position).Length()}");
        }
    }

    [Fact]
    public void Ragdolls_that_share_a_collision_group_pass_through_each_other()
    {
        using var t = new TestScene();
        // Both figures stand in the same spot, so their bodies overlap from the start and would
        // touch at once if the shared group did not keep them apart.
        var (_, one) = Figure(t, 0.5f);
        var (_, two) = Figure(t, 0.5f);
        short group = PhysicsWorld.Of(t.Scene).NextCollisionGroup();
        one.CollisionGroup = two.CollisionGroup = group;
        one.Activate(new Vector2(1f, 0f));
        two.Activate(new Vector2(-1f, 0f));
        t.Frame(10);
        foreach (var c in PhysicsWorld.Of(t.Scene).World.ContactList)
        {
            // A contact may name the two bodies in either order, so both pairings are tested. The
            // world can also list a contact for shapes that are merely near each other, which is
            // why IsTouching is asked too. Contacts within one figure are not judged.
            bool oneA = one.Bodies.Contains(c.FixtureA.Body), twoB = two.Bodies.Contains(c.FixtureB.Body);
            bool oneB = one.Bodies.Contains(c.FixtureB.Body), twoA = two.Bodies.Contains(c.FixtureA.Body);
            Assert.False(c.IsTouching && ((oneA && twoB) || (oneB && twoA)));
        }
    }

    [Fact]
    public void The_same_throw_lands_the_same_way()
    {
        // Each run builds its own scene, so nothing carries over from the first, and the positions
        // are compared exactly, with no tolerance.
        Vector2[] Run()
        {
            using var t = new TestScene();
            var (_, ragdoll) = Figure(t, 0.6f);
            ragdoll.Activate(new Vector2(4f, 3f), 1.5f);
            t.Seconds(2f);
            return ragdoll.Bodies.Select(b => new Vector2(b.Position.X, b.Position.Y)).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Room_made_for_a_prepared_figure_leaves_a_fall_as_it_would_have_been(bool whileItFalls)
    {
        (Vector2[] Bodies, int InWorld) Run(bool prepareAnother)
        {
            using var t = new TestScene();
            var (_, thrown) = Figure(t, 0.6f);
            // The second figure is present in both runs and is never thrown. Only the call to
            // Prepare differs, so a change in the fall can come from nothing else.
            var (_, other) = Figure(t, 3f);
            // Room is made either before the throw or five frames into it, when the solver already
            // holds moving bodies.
            if (!whileItFalls)
            {
                if (prepareAnother) other.Prepare();
                t.Seconds(0.1f);
                thrown.Activate(new Vector2(4f, 3f), 1.5f);
            }
            else
            {
                thrown.Activate(new Vector2(4f, 3f), 1.5f);
                t.Frame(5);
                if (prepareAnother) other.Prepare();
            }
            t.Seconds(1.5f);
            return (thrown.Bodies.Select(b => new Vector2(b.Position.X, b.Position.Y)).ToArray(), BodyCount(t));
        }
        var (alone, inWorldAlone) = Run(false);
        var (withRoom, inWorldWithRoom) = Run(true);
        // Exact equality: even a change in the order of solving could shift the last digits and
        // fail here.
        Assert.Equal(alone, withRoom);
        // Prepared bodies stay out of the world until their own throw, so both runs count the
        // same.
        Assert.Equal(inWorldAlone, inWorldWithRoom);
    }

    [Fact]
    public void A_ragdoll_without_a_skeleton_logs_and_does_nothing()
    {
        using var t = new TestScene();
        // Opened before Activate so that the error it logs is caught.
        using var log = new LogCapture();
        var ragdoll = t.Object("Lonely").AddComponent<Ragdoll>();
        ragdoll.Activate(new Vector2(1f, 1f));
        Assert.False(ragdoll.IsActive);
        Assert.True(log.HasError);
    }

    [Fact]
    public void After_its_flail_a_thrown_figure_flies_on_as_one_piece_under_gravity_out_of_the_solver()
    {
        using var t = new TestScene();
        var world = PhysicsWorld.Of(t.Scene);
        // The ground is put far below so that no landing disturbs the flight.
        world.SetGround(-1000f);
        var (s, ragdoll) = Figure(t, 0.5f);
        ragdoll.BallisticAfter = 0.3f;
        ragdoll.Activate(new Vector2(4f, 6f), angularKick: 2f);
        // 0.25 seconds is still short of the 0.3 second flail; the next 0.1 brings it to 0.35,
        // past the change to ballistic flight.
        t.Seconds(0.25f);
        Assert.False(ragdoll.IsBallistic);
        t.Seconds(0.1f);
        Assert.True(ragdoll.IsBallistic);
        // Disabled bodies take no part in the physics step, so from here the ragdoll moves the
        // figure itself.
        Assert.All(ragdoll.Bodies, b => Assert.False(b.Enabled));

        // The pose holds: every bone keeps its distance from the pelvis while the piece tumbles and falls.
        var pelvis = s.FindBone("pelvis")!;
        // Distances to the pelvis do not change when the whole figure travels or turns, so they
        // differ only if the pose itself does.
        float[] Spread() => Enumerable.Range(0, s.BoneCount).Select(i => Vector3.Distance(s.GetBone(i).Position, pelvis.Position)).ToArray();
        var spread = Spread();
        float y0 = pelvis.Position.Y, x0 = pelvis.Position.X;
        t.Seconds(0.5f);
        var later = Spread();
        for (int i = 0; i < spread.Length; i++) Assert.Equal(spread[i], later[i], 3);
        Assert.True(pelvis.Position.X > x0 + 1f, "it carries on across");
        t.Seconds(1f);
        Assert.True(pelvis.Position.Y < y0 - 5f, $"it falls: {y0} to {pelvis.Position.Y}");

        // Mixing out and removing hand the bones back; a new throw flails again.
        ragdoll.MixOut(0f);
        ragdoll.Remove();
        Assert.False(ragdoll.IsBallistic);
        ragdoll.Activate(new Vector2(1f, 1f));
        // The ballistic stretch left the bodies disabled, and a reused body has to be enabled
        // again or the new throw would never be simulated.
        Assert.All(ragdoll.Bodies, b => Assert.True(b.Enabled));
        Assert.False(ragdoll.IsBallistic);
    }

    [Fact]
    public void Bodies_without_shapes_weigh_what_their_shapes_would_and_fly_the_same()
    {
        (float[] Mass, Vector2[] Path) Throw(bool collides)
        {
            using var t = new TestScene();
            PhysicsWorld.Of(t.Scene).SetGround(-1000f);
            var (_, ragdoll) = Figure(t, 0.5f);
            // Set before Activate, so that the bodies are built with or without shapes from the
            // start.
            ragdoll.Collides = collides;
            ragdoll.Activate(new Vector2(3f, 5f), angularKick: 1.5f);
            t.Seconds(0.4f);
            // With Collides on, each body must have a fixture; with it off, at least one must have
            // none. This shows that the setting took effect before the two flights are compared.
            Assert.Equal(collides, ragdoll.Bodies.All(b => b.FixtureList.Count > 0));
            return (ragdoll.Bodies.Select(b => b.Mass).ToArray(), ragdoll.Bodies.Select(b => new Vector2(b.Position.X, b.Position.Y)).ToArray());
        }
        var shaped = Throw(true);
        var bare = Throw(false);
        for (int i = 0; i < shaped.Mass.Length; i++) Assert.Equal(shaped.Mass[i], bare.Mass[i], 3);
        // The paths may drift apart by up to 0.05, since the two runs need not solve alike to the
        // last digit.
        for (int i = 0; i < shaped.Path.Length; i++) Assert.True(Vector2.Distance(shaped.Path[i], bare.Path[i]) < 0.05f, $"body {i} apart by {Vector2.Distance(shaped.Path[i], bare.Path[i])}");
    }

    [Fact]
    public void A_prepared_ragdoll_builds_its_bodies_and_joints_before_the_first_throw_and_enters_the_world_only_then()
    {
        using var t = new TestScene();
        var (s, ragdoll) = Figure(t, 0.5f);
        int before = BodyCount(t);
        ragdoll.Prepare();
        Assert.Equal(s.BoneCount, ragdoll.Bodies.Count);
        // The bodies exist by now, but the world's count has not moved: building and entering the
        // world are separate steps.
        Assert.Equal(before, BodyCount(t));
        var joint = ragdoll.GetJoint("torso");
        Assert.NotNull(joint);
        ragdoll.Activate(new Vector2(1f, 1f));
        // The same object, not an equal one: the throw must use the prepared joint rather than
        // build another.
        Assert.Same(joint, ragdoll.GetJoint("torso"));
        Assert.Equal(before + s.BoneCount, BodyCount(t));
    }

    [Fact]
    public void Following_bones_ride_on_their_carrier_with_no_body_or_joint_in_the_world()
    {
        using var t = new TestScene();
        PhysicsWorld.Of(t.Scene).SetGround(-1000f);
        var (s, ragdoll) = Figure(t, 0.5f);
        // Picks the first two bones at least two steps below the root. In a chain of root, child
        // and grandchild only the grandchild qualifies, because its parent has a parent.
        var riders = s.Rig!.Bones.Where(b => b.Parent >= 0 && s.Rig.Bones[b.Parent].Parent >= 0).Take(2).Select(b => b.Name).ToArray();
        ragdoll.FollowingBones = riders;
        int ground = BodyCount(t);
        var before = Enumerable.Range(0, s.BoneCount).Select(i => s.GetBone(i).Position).ToArray();
        ragdoll.Activate(new Vector2(3f, 4f), angularKick: 2f);
        s.ApplyPose();
        // Taking over leaves every bone where it was, riders included.
        for (int i = 0; i < before.Length; i++) Assert.True(Vector3.Distance(before[i], s.GetBone(i).Position) < 1e-3f, $"{s.Rig.Bones[i].Name} moved at the throw");
        // Each rider saves one body here and one joint in the next check.
        Assert.Equal(ground + s.BoneCount - riders.Length, BodyCount(t));
        Assert.Equal(s.BoneCount - 1 - riders.Length, PhysicsWorld.Of(t.Scene).World.JointList.Count);

        // A rider keeps its place on its parent while the figure flails.
        var rider = s.FindBone(riders[0])!;
        var parent = rider.Parent!;
        // The rider's place in its parent's space, taken after the throw. It stays constant only
        // if the rider moves rigidly with its parent, however the parent tumbles.
        var held = parent.InverseTransformPoint(rider.Position);
        t.Seconds(0.5f);
        Assert.True(Vector3.Distance(held, parent.InverseTransformPoint(rider.Position)) < 1e-3f);
        Assert.True(ragdoll.RootBody!.Position.Y < 0f, "the figure falls");
        ragdoll.Remove();
        Assert.Equal(ground, BodyCount(t));
    }
}
