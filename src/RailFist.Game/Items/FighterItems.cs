using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Physics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Items;

/// <summary>
/// Hangs the fighter's item pictures in his figure's slots and hands them to the fighter's loadout: for each
/// of the five weapon slots a picture with its body, a glow at the middle of the blade, the trail's two
/// anchors and the trail; and the hat. Part of building the scene, after the figure is initialised.
/// </summary>
public static class FighterItems
{
    public const string GlowPicture = "Effects/glow";
    public static readonly Color GlowColor = new(1f, 0.86f, 0.5f, 0.5f);

    static readonly string[] slotNames = { "Weapon left", "Weapon main", "Weapon two-hand", "Fist left", "Fist right" };

    public static void Attach(FighterLoadout items, SkeletonAnimation figure)
    {
        var scene = figure.Scene;
        var left = RigSlot(figure, ItemSlots.RigWeaponLeft);
        var right = RigSlot(figure, ItemSlots.RigWeaponRight);
        var parents = new[] { left, right, RigSlot(figure, ItemSlots.RigTwoHand), RigSlot(figure, ItemSlots.RigHat), left, right };

        var renderers = new SpriteRenderer[ItemSlots.Count];
        var glows = new SpriteRenderer[ItemSlots.Count];
        var trails = new WeaponTrail[ItemSlots.Count];
        var bodies = new RigidBody2D[ItemSlots.BodyCount];
        for (int slot = 0; slot < ItemSlots.Count; slot++)
        {
            int bodyIndex = ItemSlots.BodyOf(slot);
            var picture = new GameObject(scene, slotNames[slot], parents[bodyIndex]);
            renderers[slot] = picture.AddComponent<SpriteRenderer>();
            bodies[bodyIndex] = LooseBody(picture);

            var glow = new GameObject(scene, "Glow", picture.Transform);
            glows[slot] = glow.AddComponent<SpriteRenderer>();
            glows[slot].Picture = GlowPicture;
            glows[slot].Color = GlowColor;
            glows[slot].SortingOrder = -1;
            glow.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
            // Dark until an effect lights it; equipping keeps it on the middle of the blade.
            glows[slot].Enabled = false;

            var start = new GameObject(scene, "Trail start", picture.Transform);
            var end = new GameObject(scene, "Trail end", picture.Transform);
            var trail = new GameObject(scene, slotNames[slot] + " trail", picture.Transform);
            trails[slot] = trail.AddComponent(new WeaponTrail { startAnchor = start.Transform, endAnchor = end.Transform });
        }

        var hat = new GameObject(scene, "Hat", parents[ItemSlots.HatBody]);
        items.hatRenderer = hat.AddComponent<SpriteRenderer>();
        // Kept for the layout of six bodies; the hat never falls.
        bodies[ItemSlots.HatBody] = LooseBody(hat);

        items.skeletonAnimation = figure;
        items.weaponSpriteRenderers = renderers;
        items.weaponGlows = glows;
        items.weaponTrails = trails;
        items.rigidBodies = bodies;
        items.itemParents = parents;
        items.DressAfterAttach();
    }

    static RigidBody2D LooseBody(GameObject picture)
    {
        var body = picture.AddComponent<RigidBody2D>();
        body.CollidesWithLimbs = false;
        return body;
    }

    /// <summary>The figure's slot object; a figure without it gets a stand-in on its root (logged) so items still hang somewhere.</summary>
    internal static Transform RigSlot(SkeletonAnimation figure, string name)
    {
        var slot = figure.FindSlot(name);
        if (slot != null) return slot;
        Log.Once("items: no slot " + name, LogLevel.Error, $"items: figure {figure.Name} has no slot \"{name}\"; its items hang from the figure's root (said once for every figure)");
        return new GameObject(figure.Scene, name, figure.SkeletonRoot ?? figure.Transform).Transform;
    }
}
