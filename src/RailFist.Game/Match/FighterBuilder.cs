using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Game.Items;

namespace RailFist.Game.Match;

/// <summary>The player's fighter: figure, item pictures, head, blood, the camera's chase point and the trailing scarf.</summary>
static class FighterBuilder
{
    public static readonly Color ScarfColor = Color.FromHex("#B3122E");
    public const int ScarfLinks = 7;

    /// <summary>Dresses and adds <paramref name="fighter"/> (the scene's, made by the composition root).</summary>
    public static Fighter Build(Scene scene, Fighter fighter, float depth, FighterLoadout items, out GameObject chaser)
    {
        var root = new GameObject(scene, "Fighter");
        root.Transform.Position = new Vector3(0f, 0f, depth);
        var (skeleton, renderer, ragdoll) = Figures.Make(root, 2);
        // His skin: the red wrap round the neck that the scarf's tails trail from.
        renderer.SetPartPicture("neck", "Figures/Parts/neckScarf");
        skeleton.SetAnimation(MatchItems.GetIdleString(), true);
        // His weapon and hat pictures; the loadout wears the saved items on them when it starts.
        FighterItems.Attach(items, skeleton);
        var head = Figures.Find(skeleton, "head");
        var neck = Figures.Find(skeleton, "scarf");

        chaser = new GameObject(scene, "Chaser", root.Transform);

        fighter.skeletonAnimation = skeleton;
        fighter.ragdoll = ragdoll;
        fighter.head = head;
        fighter.meshRenderer = renderer;
        fighter.blood1 = Blood.Make(scene, "Blood1", head.Transform, new Vector3(0f, 0f, -0.05f), 40, 4f);
        fighter.blood2 = Blood.Make(scene, "Blood2", Figures.Find(skeleton, "torso").Transform, new Vector3(0f, 0f, -0.05f), 24, 2.5f);
        root.AddComponent(fighter);

        Scarf(scene, neck, root.Transform, fighter, items.hatRenderer);
        return fighter;
    }

    /// <summary>
    /// A chain of links hanging from the neck, drawn as one tapering line. The links ride on the fighter
    /// (not on his mirrored body), so a dash carries them along and they only swing behind the neck.
    /// </summary>
    static void Scarf(Scene scene, GameObject anchor, Transform rider, Fighter wearer, SpriteRenderer? hat)
    {
        var scarf = new GameObject(scene, "Scarf");
        var line = scarf.AddComponent<LineRenderer>();
        line.StartWidth = 0.1f;
        line.EndWidth = 0.03f;
        line.StartColor = ScarfColor;
        line.EndColor = ScarfColor;
        line.SortingOrder = 1;
        // His one colour holds at night.
        line.Unlit = true;
        line.PointCount = ScarfLinks + 1;
        var main = scarf.AddComponent(new Scarf { lineRenderer = line, target = anchor, wearer = wearer, hat = hat });
        var previous = anchor;
        var start = anchor.Transform.Position;
        for (int i = 0; i < ScarfLinks; i++)
        {
            var link = new GameObject(scene, "Scarf link " + i, rider);
            link.Transform.Position = start - new Vector3(0.12f * (i + 1), 0f, 0f);
            link.AddComponent(new ScarfLink { target = previous, length = 0.12f, factor = 1f + i * 0.15f, globalFactor = 1f, line = main, floor = rider });
            main.pieces.Add(link);
            previous = link;
        }
    }
}
