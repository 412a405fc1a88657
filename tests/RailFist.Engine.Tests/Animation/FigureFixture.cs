/*
 * Supplies animation tests with a small rig, clips that swing its arm, and a ready figure in a
 * TestScene. Data parses the rig and lets the caller build clips for it; Figure then puts the
 * result on a new scene object.
 */
using RailFist.Engine.Animation;
using RailFist.Engine.Core;

namespace RailFist.Engine.Tests.Animation;

/// <summary>A seven-bone figure (hips, chest, head, one arm, one leg) and clips made to order.</summary>
static class FigureFixture
{
    /// <summary>
    /// A child's x is measured along its parent: handR at 0.33 sits at the end of the 0.33 long
    /// upperArmR. The draw order names just the four bones that have a picture.
    /// </summary>
    public const string RigJson = """
        {
          "bones": [
            { "name": "pelvis", "x": 0, "y": 1.0, "rotation": 90, "length": 0.14, "width": 0.26, "part": { "picture": "Parts/pelvis" } },
            { "name": "torso", "parent": "pelvis", "x": 0.12, "length": 0.46, "width": 0.28, "limits": [-70, 35], "part": { "picture": "Parts/torso" } },
            { "name": "head", "parent": "torso", "x": 0.48, "length": 0.27, "width": 0.24, "limits": [-40, 40], "part": { "picture": "Parts/head" } },
            { "name": "upperArmR", "parent": "torso", "x": 0.41, "rotation": 180, "length": 0.33, "width": 0.11, "limits": [60, 330] },
            { "name": "handR", "parent": "upperArmR", "x": 0.33, "length": 0.1, "width": 0.09, "limits": [-70, 70], "part": { "picture": "Parts/hand" } },
            { "name": "thighR", "parent": "pelvis", "rotation": 180, "length": 0.46, "width": 0.15, "limits": [140, 310] },
            { "name": "shinR", "parent": "thighR", "x": 0.46, "length": 0.46, "width": 0.11, "limits": [-155, 0] }
          ],
          "drawOrder": ["pelvis", "torso", "head", "handR"],
          "slots": [ { "name": "weaponR", "bone": "handR", "x": 0.05, "depth": -0.004 } ]
        }
        """;

    public static Rig Rig() => RigReader.Parse(RigJson, "fixture rig");

    /// <summary>A clip that swings the arm from hanging (180) to forward (270) over its length, with the given events.</summary>
    public static AnimationClip Swing(Rig rig, string name, float duration, params AnimationEvent[] events) =>
        new(name, duration,
            new[] { new BoneTimeline(rig.IndexOf("upperArmR"), new[] { new Keyframe(0f, 180f, 0f), new Keyframe(duration, 270f, 0f) }, Array.Empty<Keyframe>(), Array.Empty<Keyframe>()) },
            events);

    /// <summary>
    /// The clips are built from the same rig that goes into the data, because Swing stores a bone
    /// index looked up in it; an index from a differently ordered rig would move another bone.
    /// </summary>
    public static SkeletonData Data(Func<Rig, AnimationClip[]> clips)
    {
        var rig = Rig();
        return new SkeletonData(rig, clips(rig));
    }

    /// <summary>A figure object in the scene with its skeleton built.</summary>
    public static SkeletonAnimation Figure(TestScene t, SkeletonData data, string name = "Figure")
    {
        var go = t.Object(name);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        // Done before returning, so callers can set animations or add a follower or ragdoll at
        // once.
        skeleton.Initialize(data);
        return skeleton;
    }
}
