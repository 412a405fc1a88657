/*
 * Checks where a skeleton's bones, slots, followers and drawn parts end up in the scene, and what
 * survives loading damaged rig and clip text. The scene tests build a TestScene, add a figure from
 * FigureFixture, move it either by hand with Advance and then ApplyPose or by whole scene frames,
 * and read the transforms back. The two loading tests need no scene: they pass JSON text to
 * RigReader or ClipReader, then check both the surviving data and the captured log. Scenes and log
 * captures are held in using declarations, so they are disposed even when an assertion fails.
 */
using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Rendering;

namespace RailFist.Engine.Tests.Animation;

/// <summary>Bones in the scene: the hierarchy, mirroring, followers, the renderer's parts and bad data.</summary>
public class SkeletonPoseTests
{
    static SkeletonData Data() => FigureFixture.Data(rig => new[] { FigureFixture.Swing(rig, "Swing", 1f) });

    /// <summary>
    /// The null-forgiving mark means a misspelt bone name ends the test with a
    /// NullReferenceException rather than an assertion message.
    /// </summary>
    static Vector3 World(SkeletonAnimation s, string bone) => s.FindBone(bone)!.Position;

    [Fact]
    public void Bones_and_slots_are_child_objects_found_by_name_and_the_figure_stands_on_its_plane()
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        // The depth is non-zero on purpose: the pelvis check below expects -1.22 back, so bones
        // have to inherit the object's z as well as its x.
        s.Transform.Position = new Vector3(3f, 0f, -1.22f);
        Assert.Same(s.FindBone("handR"), s.Transform.FindDeep("handR"));
        // A slot hangs under its bone as a child object, so moving or mirroring handR carries
        // weaponR along.
        Assert.Equal("handR", s.FindSlot("weaponR")!.Parent!.Name);
        // Rest pose: the hips one unit above the object, the hanging arm below the shoulder.
        Assert.Equal(new Vector3(3f, 1f, -1.22f), World(s, "pelvis"));
        Assert.True(World(s, "handR").Y < World(s, "upperArmR").Y);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void Mirroring_flips_every_bone_about_the_figure(float clipTime)
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        // Standing away from the origin shows that the mirror line runs through the figure and not
        // through world x = 0.
        s.Transform.Position = new Vector3(2f, 0f, 0f);
        s.SetAnimation("Swing", loop: false);
        // No scene frame runs in this test, so the clip is stepped and the pose written to the
        // bones by hand before any position is read.
        s.Advance(clipTime); s.ApplyPose();
        var right = new Dictionary<string, Vector3>();
        foreach (var b in s.Rig!.Bones) right[b.Name] = World(s, b.Name);

        // Positions are read again with no further Advance or ApplyPose, so setting FlipX alone
        // has to be enough to move the bones.
        s.FlipX = true;
        foreach (var b in s.Rig.Bones)
        {
            var m = World(s, b.Name);
            // Reflection about x = 2: a bone at 2.3 must land at 1.7, while its height stays the
            // same.
            Assert.Equal(2f - (right[b.Name].X - 2f), m.X, 4);
            Assert.Equal(right[b.Name].Y, m.Y, 4);
        }
        // The arm reached forward (+x) unflipped: flipped it reaches to -x.
        if (clipTime == 1f) Assert.True(World(s, "handR").X < 2f - 0.2f);
        // A slot must report the flip too, although FlipX was set on the skeleton far above it.
        Assert.True(s.FindSlot("weaponR")!.IsMirrored);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bone_follower_keeps_an_object_on_the_bone(bool flip)
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        s.FlipX = flip;
        s.SetAnimation("Swing", loop: true);
        var item = t.Object("Belt");
        // This z is the item's own. The follower may overwrite x and y, but the loop below expects
        // exactly -0.5 after each frame.
        item.Transform.Position = new Vector3(0f, 0f, -0.5f);
        var follower = item.AddComponent<BoneFollower>();
        follower.Skeleton = s;
        follower.BoneName = "handR";
        // The bone swings during these frames, and the item is compared with it right after each
        // one. A follower that ran before the pose was applied would trail by a frame and fail
        // here.
        for (int i = 0; i < 20; i++)
        {
            t.Frame();
            var bone = s.FindBone("handR")!;
            // In System.Numerics matrices M41 and M42 are the x and y of the position, while the
            // first two rows show where the local x and y axes point.
            var m = bone.LocalToWorld;
            Assert.Equal(m.M41, item.Transform.Position.X, 4);
            Assert.Equal(m.M42, item.Transform.Position.Y, 4);
            Assert.Equal(-0.5f, item.Transform.Position.Z);
            // The item turns and mirrors exactly as the bone does: a blade along its +x lies along the bone.
            var w = item.Transform.LocalToWorld;
            // Comparing the axes as well as the position catches a follower that moves with the
            // hand but ignores its turn or its mirroring.
            Assert.Equal(m.M11, w.M11, 4); Assert.Equal(m.M12, w.M12, 4);
            Assert.Equal(m.M21, w.M21, 4); Assert.Equal(m.M22, w.M22, 4);
            Assert.Equal(flip, item.Transform.IsMirrored);
        }
    }

    [Fact]
    public void A_follower_on_an_unknown_bone_logs_once_and_stays_put()
    {
        using var t = new TestScene();
        using var log = new LogCapture();
        var s = FigureFixture.Figure(t, Data());
        var item = t.Object("Hat");
        item.Transform.Position = new Vector3(5f, 5f, 0f);
        var follower = item.AddComponent<BoneFollower>();
        follower.Skeleton = s;
        // The rig has no bone of this name, so the follower finds no target in any of the three
        // frames below.
        follower.BoneName = "tail";
        t.Frame(3);
        Assert.Equal(new Vector3(5f, 5f, 0f), item.Transform.Position);
        // Three frames ran but one line is allowed, so the follower must remember that it has
        // already reported the missing bone.
        Assert.Single(log.Lines, l => l.Line.Contains("tail"));
    }

    [Fact]
    public void The_renderer_hands_over_one_part_per_drawn_bone_in_draw_order_on_its_bone()
    {
        using var t = new TestScene();
        var s = FigureFixture.Figure(t, Data());
        var renderer = s.GameObject.AddComponent<SkeletonRenderer>();
        s.FlipX = true;
        s.Transform.Position = new Vector3(1f, 0f, -1.22f);
        // Part indices are not bone indices: upperArmR is a bone of this rig, yet no picture for
        // it appears in the list below.
        Assert.Equal(4, renderer.PartCount);
        var names = new List<string>();
        for (int i = 0; i < renderer.PartCount; i++)
        {
            renderer.GetPart(i, out DrawablePart part);
            names.Add(part.Picture);
        }
        Assert.Equal(new[] { "Parts/pelvis", "Parts/torso", "Parts/head", "Parts/hand" }, names);
        // Index 3 is the hand because parts come in draw order, as the list above has just
        // confirmed.
        renderer.GetPart(3, out var hand);
        Assert.Equal(s.FindBone("handR")!.LocalToWorld, hand.World);
        // Mirroring one axis makes the determinant negative, which shows that the flip reaches the
        // matrix handed to the drawing side.
        Assert.True(hand.World.GetDeterminant() < 0f);

        // The part is addressed by the name "head", not by its index or old picture path, and the
        // next GetPart call must already return the new picture.
        renderer.SetPartPicture("head", "Parts/masked");
        renderer.GetPart(2, out var head);
        Assert.Equal("Parts/masked", head.Picture);
    }

    [Fact]
    public void A_broken_rig_keeps_its_good_bones_and_logs_the_rest()
    {
        using var log = new LogCapture();
        // Three bones are bad in three ways: a parent that does not exist, a name already used,
        // and no name at all. The draw order and the slot also point at a bone that is not there.
        var rig = RigReader.Parse("""
            { "bones": [
                { "name": "pelvis", "y": 1 },
                { "name": "torso", "parent": "pelvis" },
                { "name": "tail", "parent": "nowhere" },
                { "name": "torso", "parent": "pelvis" },
                { "parent": "pelvis" }
              ],
              "drawOrder": ["torso", "ghost"],
              "slots": [ { "name": "hat", "bone": "ghost" } ] }
            """, "broken");
        Assert.Equal(new[] { "pelvis", "torso" }, rig.Bones.Select(b => b.Name));
        Assert.Empty(rig.Slots);
        // In order, these stand for the missing parent, the repeated name, the unknown bone in the
        // draw order or slot, and the nameless bone.
        foreach (var fragment in new[] { "nowhere", "twice", "ghost", "without a name" })
            Assert.True(log.Contains(fragment), fragment);
        // Text that is not JSON at all must give a rig without bones instead of an exception.
        Assert.Empty(RigReader.Parse("{ not json", "garbage").Bones);
    }

    [Fact]
    public void A_clip_with_unknown_bones_and_bad_keys_loads_what_it_can()
    {
        using var log = new LogCapture();
        var rig = FigureFixture.Rig();
        var clips = ClipReader.Parse("""
            { "clips": [
                { "name": "Jab", "duration": 0.4,
                  "bones": {
                    "upperArmR": { "rotate": [[0, 180], [0.1, 270, "snap"], ["x", 1], [0.3, 200, "wobble"]] },
                    "tailBone": { "rotate": [[0, 10]] }
                  },
                  "events": [ { "time": 0.08, "name": "Speed", "value": 1 }, { "name": "NoTime" } ] },
                { "duration": 1 }
              ] }
            """, rig, "broken.json");
        // The second clip has a duration but no name, so it is dropped and Jab is the one that
        // remains.
        var jab = Assert.Single(clips);
        // Of the four keys, the one whose time is "x" is dropped. The "wobble" key stays, since an
        // unknown ease costs a log line but not the key.
        Assert.Equal(3, jab.Timelines[0].Rotation.Length);
        Assert.Equal(Ease.Snap, jab.Timelines[0].Rotation[1].Ease);
        // The event without a time is dropped; Speed at 0.08 is kept.
        Assert.Single(jab.Events);
        foreach (var fragment in new[] { "tailBone", "wobble", "rotate key", "event needs", "without a name" })
            Assert.True(log.Contains(fragment), fragment);
    }
}
