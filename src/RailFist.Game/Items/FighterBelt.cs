using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Core;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Items;

/// <summary>
/// The fighter's belt in his figure's belt slot (the band with its tails, and the stripe of the dark
/// belts over it) and the picture that drops to him when he wins something (returned, for the reward
/// reveal). The loadout colours the belt.
/// </summary>
public static class FighterBelt
{
    public const string WornPicture = "Items/Belt/worn";
    public const string WornStripePicture = "Items/Belt/wornStripe";
    public const string WornEdgePicture = "Items/Belt/wornEdge";

    public static SpriteRenderer Attach(FighterLoadout items, SkeletonAnimation figure)
    {
        var scene = figure.Scene;
        var slot = FighterItems.RigSlot(figure, "belt");
        var beltObject = new GameObject(scene, "Belt", slot);
        var band = beltObject.AddComponent<SpriteRenderer>();
        band.Picture = WornPicture;
        var stripeObject = new GameObject(scene, "Belt stripe", beltObject.Transform);
        stripeObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.0005f);
        var stripe = stripeObject.AddComponent<SpriteRenderer>();
        stripe.Picture = WornStripePicture;
        stripe.SortingOrder = 1;
        // A light edge, not tinted, so the black belt still reads on the black figure.
        var edgeObject = new GameObject(scene, "Belt edge", beltObject.Transform);
        edgeObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.001f);
        var edge = edgeObject.AddComponent<SpriteRenderer>();
        edge.Picture = WornEdgePicture;
        edge.SortingOrder = 2;
        var belt = beltObject.AddComponent(new KungfuBelt { mainSrs = new[] { band }, altSrs = new[] { stripe } });
        items.kungfuBelt = belt;

        var drop = new GameObject(scene, "Dropping item", figure.Transform);
        var dropping = drop.AddComponent<SpriteRenderer>();
        dropping.SortingOrder = 2;
        drop.SetActive(false);
        items.UpdateBelt();
        return dropping;
    }
}
