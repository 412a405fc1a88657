using System.Runtime.CompilerServices;
using RailFist.Engine.Animation;
using RailFist.Engine.Core;
using RailFist.Engine.Physics;

namespace RailFist.Game.Match;

/// <summary>One skeletal figure on an object: the shared rig and clips, its renderer and its ragdoll.</summary>
static class Figures
{
    static readonly ConditionalWeakTable<PhysicsWorld, StrongBox<short>> groups = new();

    /// <summary>
    /// A thrown body flails for this long, then tumbles on in the pose it has reached: by then it is
    /// high above the roof or off its edge, and nothing below it is there to land on.
    /// </summary>
    public const float FlailSeconds = 0.4f;

    /// <summary>End bones that ride on their neighbour's body when a figure is thrown: five joints fewer to solve per figure.</summary>
    static readonly string[] riders = { "neck", "handL", "handR", "footL", "footR" };

    /// <summary>Every figure of a scene shares one ragdoll collision group: thrown bodies fly through each other.</summary>
    public static (SkeletonAnimation Skeleton, SkeletonRenderer Renderer, Ragdoll Ragdoll) Make(GameObject o, int sortingOrder)
    {
        var skeleton = o.AddComponent<SkeletonAnimation>();
        skeleton.Initialize(SkeletonData.Shared);
        var renderer = o.AddComponent<SkeletonRenderer>();
        renderer.SortingOrder = sortingOrder;
        var ragdoll = o.AddComponent<Ragdoll>();
        var world = PhysicsWorld.Of(o.Scene);
        ragdoll.CollisionGroup = groups.GetValue(world, w => new StrongBox<short>(w.NextCollisionGroup())).Value;
        ragdoll.BallisticAfter = FlailSeconds;
        ragdoll.Collides = false;
        ragdoll.FollowingBones = riders;
        ragdoll.Prepare();
        return (skeleton, renderer, ragdoll);
    }

    /// <summary>A bone's or slot's object; the figure's root when the rig lacks it (logged).</summary>
    public static GameObject Find(SkeletonAnimation skeleton, string name)
    {
        var t = skeleton.FindSlot(name) ?? skeleton.FindBone(name);
        if (t != null) return t.GameObject;
        RailFist.Engine.Logging.Log.Once("figure: no bone " + name, RailFist.Engine.Logging.LogLevel.Error, $"figure: the rig has no bone or slot {name}; using the figure's root");
        return skeleton.GameObject;
    }
}
