/*
 * Assembles one enemy as a tree of scene objects and hands back its Npc with the parts wired in.
 * Make works from the top down, since a child needs its parent's transform: the root, the body,
 * then the head, blades and blood under the body, and the hat and glow under the head. The root
 * carries the ragdoll, the animator and the Npc, while the sprites sit on the children. Part makes
 * the hat and blades, and Markers makes the screen marker tied to the head.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Engine.UI;
using RailFist.Game.Match;
using RailFist.Game.Match.Figure;

namespace RailFist.Game.SceneParts;

/// <summary>
/// The enemy template: a figure with head, headband, a blade in each hand, a lieutenant's hat glow,
/// blood, and the hit marker that rides over its head while it is in play.
/// </summary>
static class EnemyBuilder
{
    public const float MarkerSize = 34f;
    public const float MarkerLift = 70f;

    /// <summary>
    /// Static and not reset here, so names go on counting across scenes: Enemy 0, Enemy 1, Enemy 2.
    /// </summary>
    static int made;

    public static Npc Make(Scene scene, Transform parent)
    {
        var root = new GameObject(scene, "Enemy " + made++, parent);
        // Building an enemy does not put it into the fight: it waits at the parked position until
        // something moves it.
        root.Transform.Position = Npc.parkedPosition;
        var body = new GameObject(scene, "Body", root.Transform);
        var sprite = body.AddComponent<SpriteRenderer>();
        sprite.Picture = "Figures/enemy";
        sprite.SortingOrder = 1;
        var head = new GameObject(scene, "Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0.05f, 1.75f, 0f);

        // Offsets add up along the tree: with the head unturned, the hat sits 1.75 + 0.16 = 1.91
        // above the body's origin.
        var hat = Part(scene, "Hat", head.Transform, new Vector3(0f, 0.16f, -0.01f), "Items/Hats/hat0", 0f);
        hat.Color = Npc.black;
        var weapon1 = Part(scene, "Weapon1", body.Transform, new Vector3(0.6f, 1.0f, -0.02f), "Items/Weapons/dagger1", -60f);
        var weapon2 = Part(scene, "Weapon2", body.Transform, new Vector3(-0.3f, 0.95f, 0.01f), "Items/Weapons/dagger1", 40f);
        // Only the renderers are switched off, so the blades still follow the body and Enabled
        // alone shows them. The glow below is hidden through its whole object and needs SetActive
        // instead.
        weapon1.Enabled = weapon2.Enabled = false;

        var glow = new GameObject(scene, "HatGlow", head.Transform);
        glow.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var glowSprite = glow.AddComponent<SpriteRenderer>();
        glowSprite.Picture = "Effects/glow";
        glowSprite.Color = Color.FromHex("#FFD36B");
        glow.SetActive(false);

        // The ragdoll comes first because both the animator and the Npc hold a reference to it. It
        // is given the body, not the root that carries these components.
        var ragdoll = root.AddComponent(new FigureRagdoll { body = body.Transform });
        var figure = root.AddComponent(new FigureAnimator { body = body.Transform, bodySprite = sprite, ragdoll = ragdoll });

        var npc = root.AddComponent(new Npc
        {
            skeletonAnimation = figure,
            ragdoll = ragdoll,
            meshRenderer = sprite,
            head = head,
            hatSprite = hat,
            weapon1Sprite = weapon1,
            weapon2Sprite = weapon2,
            hatGlow = glow,
            blood = Blood.Make(scene, "Blood", body.Transform, new Vector3(0f, 1.3f, -0.05f), 30, 4f),
            bloodBurst = Blood.Make(scene, "BloodBurst", body.Transform, new Vector3(0f, 1.2f, -0.05f), 16, 6f),
            fatalityBlood1 = Blood.Make(scene, "FatalityBlood1", body.Transform, new Vector3(0.4f, 1.2f, -0.05f), 30, 3f),
            fatalityBlood2 = Blood.Make(scene, "FatalityBlood2", body.Transform, new Vector3(0.2f, 1.5f, -0.05f), 30, 3f),
        });
        // Set only after AddComponent has returned, so anything the Npc runs while being added
        // cannot count on hitMarkers yet.
        npc.hitMarkers = Markers(scene, root.Transform, head);
        return npc;
    }

    static SpriteRenderer Part(Scene scene, string name, Transform parent, Vector3 local, string picture, float angle)
    {
        var o = new GameObject(scene, name, parent);
        o.Transform.LocalPosition = local;
        o.Transform.LocalEulerZ = angle;
        var s = o.AddComponent<SpriteRenderer>();
        s.Picture = picture;
        s.SortingOrder = 1;
        return s;
    }

    static HitMarkers Markers(Scene scene, Transform parent, GameObject head)
    {
        var rect = RectTransform.Create("HitMarkers", parent);
        rect.SetAnchor(Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(MarkerSize, MarkerSize);
        var group = rect.GameObject.AddComponent<PanelGroup>();
        // The marker starts fully transparent but active, so raising Alpha is enough to bring it
        // up.
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var circle = rect.GameObject.AddComponent<Image>();
        circle.Picture = "ui/marker";
        circle.Color = HitMarkers.outOfRangeColor;
        circle.RaycastTarget = false;
        // The target is the head object itself, so the marker has a moving point to follow, with
        // MarkerLift added upwards.
        var follow = rect.GameObject.AddComponent(new RelativeText { target = head, offset = new Vector3(0f, MarkerLift, 0f), fullChase = true });
        return rect.GameObject.AddComponent(new HitMarkers { cGroup = group, circle = circle, relativeText = follow });
    }
}
