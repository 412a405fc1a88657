using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Engine.UI;
using RailFist.Game.Items;

namespace RailFist.Game.Match;

/// <summary>
/// The enemy template: a figure with head, its hat and weapon pictures, a lieutenant's hat glow,
/// blood, and the hit marker that rides over its head while it is in play.
/// </summary>
static class EnemyBuilder
{
    public const float MarkerSize = 34f;
    public const float MarkerLift = 70f;

    static int made;

    public static Enemy Make(Scene scene, Transform parent)
    {
        var root = new GameObject(scene, "Enemy " + made++, parent);
        root.Transform.Position = Enemy.parkedPosition;
        var (skeleton, renderer, ragdoll) = Figures.Make(root, 1);
        // Enemies wear their hats on a plain head.
        renderer.SetPartPicture("head", "Figures/Parts/headPlain");
        var head = Figures.Find(skeleton, "head");
        var hatSlot = Figures.Find(skeleton, "hat");
        var torso = Figures.Find(skeleton, "torso");

        // The six item pictures; the enemy dresses itself (EnemyOutfit) as it comes into play.
        var items = EnemyItems.Attach(skeleton);
        // Unlit: the kind colours of hats and weapons hold under every light, a moonlit night included.
        foreach (var sprite in new[] { items.hatSprite, items.weapon1Sprite, items.weapon2Sprite, items.weapon2hSprite, items.fistweapon1Sprite, items.fistweapon2Sprite })
        {
            sprite.SortingOrder = 1;
            sprite.Unlit = true;
        }
        items.hatSprite.Color = Enemy.black;
        // A fresh enemy wears the headband, which enemies never show.
        items.hatSprite.Enabled = false;

        var glow = new GameObject(scene, "HatGlow", hatSlot.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0.1f, 0.01f);
        glow.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var glowSprite = glow.AddComponent<SpriteRenderer>();
        glowSprite.Picture = "Effects/glow";
        glowSprite.Color = Color.FromHex("#FFD36B");
        glow.SetActive(false);

        var npc = root.AddComponent(new Enemy
        {
            skeletonAnimation = skeleton,
            ragdoll = ragdoll,
            meshRenderer = renderer,
            head = head,
            hatSprite = items.hatSprite,
            weapon1Sprite = items.weapon1Sprite,
            weapon2Sprite = items.weapon2Sprite,
            weapon2hSprite = items.weapon2hSprite,
            fistweapon1Sprite = items.fistweapon1Sprite,
            fistweapon2Sprite = items.fistweapon2Sprite,
            hatGlow = glow,
            blood = Blood.Make(scene, "Blood", torso.Transform, new Vector3(0f, 0f, -0.05f), 30, 4f),
            bloodBurst = Blood.Make(scene, "BloodBurst", torso.Transform, new Vector3(0f, 0f, -0.05f), 16, 6f),
            fatalityBlood1 = Blood.Make(scene, "FatalityBlood1", torso.Transform, new Vector3(0.2f, 0f, -0.05f), 30, 3f),
            fatalityBlood2 = Blood.Make(scene, "FatalityBlood2", head.Transform, new Vector3(0f, 0f, -0.05f), 30, 3f),
        });
        npc.hitMarkers = Markers(root.Transform, head);
        npc.kindCue = Cues(scene, root, torso, head);
        npc.impact = HitImpact.Make(scene, root.Transform, torso.Transform);
        root.AddComponent(new CorpseDepth { npc = npc, body = Figures.Find(skeleton, "pelvis").Transform });
        npc.limp = root.AddComponent(new LimpBody { ragdoll = ragdoll, skeleton = skeleton, head = head.Transform, npc = npc });
        root.AddComponent(new StoryFigure { meshRenderer = renderer, skeletonAnimation = skeleton, head = head });
        return npc;
    }

    /// <summary>The red kind's sash on the chest (in front) and the blue kind's ring behind the head; both hidden until a kind shows them.</summary>
    static KindCue Cues(Scene scene, GameObject root, GameObject torso, GameObject head)
    {
        var sashObject = new GameObject(scene, "Sash", torso.Transform);
        // Upright in the torso's frame: the torso's +x runs up the spine, its chest faces −y.
        sashObject.Transform.LocalEulerZ = -90f;
        sashObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.006f);
        var sash = sashObject.AddComponent(new SpriteRenderer { Picture = "Effects/sash", SortingOrder = 1, Unlit = true });
        sash.Enabled = false;
        var haloObject = new GameObject(scene, "Halo", head.Transform);
        haloObject.Transform.LocalPosition = new Vector3(0.12f, 0f, 0.02f);
        var halo = haloObject.AddComponent(new SpriteRenderer { Picture = "Effects/halo", SortingOrder = 1, Unlit = true });
        halo.Enabled = false;
        return root.AddComponent(new KindCue { sash = sash, halo = halo });
    }

    static HitMarkers Markers(Transform parent, GameObject head)
    {
        var rect = RectTransform.Create("HitMarkers", parent);
        rect.SetAnchor(Vector2.Zero);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(MarkerSize, MarkerSize);
        var group = rect.GameObject.AddComponent<PanelGroup>();
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var circle = rect.GameObject.AddComponent<Image>();
        circle.Picture = "ui/marker";
        circle.Color = HitMarkers.outOfRangeColor;
        circle.RaycastTarget = false;
        // The disc's edge, untinted: a dark and a light ring, so the marker reads on a pale sky and a dark one.
        var ring = RectTransform.Create("Ring", rect.Transform);
        ring.AnchorMin = Vector2.Zero;
        ring.AnchorMax = Vector2.One;
        ring.SizeDelta = Vector2.Zero;
        var ringImage = ring.GameObject.AddComponent<Image>();
        ringImage.Picture = "ui/markerRing";
        ringImage.RaycastTarget = false;
        var follow = rect.GameObject.AddComponent(new RelativeText { target = head, offset = new Vector3(0f, MarkerLift, 0f), fullChase = true, hiddenWith = group });
        return rect.GameObject.AddComponent(new HitMarkers { cGroup = group, circle = circle, relativeText = follow });
    }
}
