/*
 * Creates the soul objects once and hands them to the components that run them. Build fills fields
 * on SoulPickups, GameOverOffers and ExamRetry and subscribes the last two to the buttons' Clicked
 * events; the builder itself keeps no reference to what it made. Everything that should appear
 * only on demand is left inactive here and waits for the holder of its field to activate it. Two
 * small components go on working every frame: FollowGameOver copies the game-over screen's
 * visibility and fade onto the rows, and HiddenWhile swaps the item row's question mark for the
 * exam retry.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using RailFist.Game.Ui;

namespace RailFist.Game.Offers;

/// <summary>
/// The scene objects of the souls: the pickup on the roof and its burst, the combo line of the
/// heads-up, and the two offer rows of the game-over screen under the photo card (the free gift; the
/// item for souls or the exam retry). The rows live with the screen's controls, so keys and the pad
/// reach them, and they fade with the game-over screen's right-hand column.
/// </summary>
static class SoulBuilder
{
    const float RowWidth = 620f, RowHeight = 110f;
    /// <summary>Row centres from the screen's middle: under the photo card, above the bottom controls.</summary>
    const float GiftRowY = HudLayer.PhotoShownY - 210f - UiStyle.Gap - RowHeight / 2f;
    /// <summary>
    /// The two centres lie 110 + 16 = 126 apart, which leaves a gap of 16 between the plates. Both
    /// rows move together when the photo card's position changes.
    /// </summary>
    const float ItemRowY = GiftRowY - RowHeight - 16f;

    public static void Build(Scene scene, SoulPickups pickups, GameOverOffers offers, ExamRetry retry, HudLayer layer, Transform hudCanvas, float fightZ)
    {
        Pickup(scene, pickups, fightZ);
        Combo(pickups, hudCanvas);
        // Without a controls panel no rows are made, and the offer and retry fields keep whatever
        // they held. Offers relies on this check when it dereferences layer.controls.
        if (layer.controls != null) Offers(offers, retry, layer);
    }

    static void Pickup(Scene scene, SoulPickups pickups, float fightZ)
    {
        var coin = new GameObject(scene, "Soul pickup");
        coin.Transform.Position = new Vector3(0f, 1f, fightZ - 0.05f);
        // The pickup grows to a scale of 0.07: its parts are drawn large so that it is 0.6 units wide then.
        var glow = new GameObject(scene, "Glow", coin.Transform).AddComponent<SpriteRenderer>();
        glow.Picture = "Effects/glow";
        glow.Size = new Vector2(24f, 24f);
        glow.Color = UiStyle.Soul.WithAlpha(0.55f);
        glow.SortingOrder = 4;
        var soul = new GameObject(scene, "Soul", coin.Transform).AddComponent<SpriteRenderer>();
        soul.Picture = "ui/soul";
        // At the full scale of 0.07 this gives 8.6 * 0.07 = 0.6 wide and 11.4 * 0.07 = 0.8 high,
        // with the glow at 24 * 0.07 = 1.68 across.
        soul.Size = new Vector2(8.6f, 11.4f);
        soul.Color = UiStyle.Soul;
        soul.SortingOrder = 5;
        pickups.soulAnim = coin.AddComponent(new SoulAnimation { soul = soul, glow = glow });
        pickups.pickupObject = coin;

        // A root object rather than a child of the coin, so hiding or scaling the coin leaves the
        // burst alone.
        var burst = new GameObject(scene, "Soul burst");
        var p = burst.AddComponent<ParticleSystem>();
        p.PlayOnEnable = false;
        p.Looping = false;
        p.Duration = 0.2f;
        // With no steady rate, particles come only from the single burst of 24 at time zero.
        // MaxParticles equals that count, so a bigger burst needs a higher cap too.
        p.EmissionRate = 0f;
        p.Bursts = new[] { new ParticleBurst(0f, 24) };
        p.MaxParticles = 24;
        p.Picture = "Effects/glow";
        p.StartLifetime = new FloatRange(0.3f, 0.6f);
        p.StartSpeed = new FloatRange(2f, 5f);
        p.StartSize = new FloatRange(0.12f, 0.3f);
        p.StartColor = new ColorRange(UiStyle.Soul, Color.White);
        p.UseColorOverLifetime = true;
        p.LifetimeColorStart = Color.White;
        // Fading to zero alpha lets each particle dissolve before its lifetime ends instead of
        // vanishing abruptly.
        p.LifetimeColorEnd = UiStyle.Soul.WithAlpha(0f);
        p.Shape = ParticleShape.Cone;
        p.ConeAngle = 180f;
        p.Damping = 3f;
        p.SimulationSpace = SimulationSpace.World;
        p.SortingOrder = 6;
        pickups.burst = p;
    }

    static void Combo(SoulPickups pickups, Transform hudCanvas)
    {
        var text = UiStyle.Label(hudCanvas, "SoulCombo", new Vector2(0.5f, 1f), new Vector2(0f, -UiStyle.Margin - 40f), UiStyle.HeadingSize,
            TextAnchor.MiddleCenter, TextFont.Display, 900f);
        text.Color = UiStyle.Soul;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.85f);
        text.GameObject.SetActive(false);
        // Pale blue on the noon sky is faint: the line rides on a dark plate.
        LabelPlate.Behind(text);
        pickups.comboText = text;
    }

    static void Offers(GameOverOffers offers, ExamRetry retryOffer, HudLayer layer)
    {
        var holder = RectTransform.Create("Offers", layer.controls!.Transform);
        holder.Stretch();
        var rows = RectTransform.Create("Rows", holder.Transform);
        rows.Stretch();
        var rowsGroup = rows.GameObject.AddComponent<PanelGroup>();
        // The follower sits on the holder, not on the rows it switches: on an object it had
        // deactivated itself, its LateUpdate would stop and the rows could never come back.
        holder.GameObject.AddComponent(new FollowGameOver { rows = rows.GameObject, group = rowsGroup, layer = layer });

        var gift = Row(rows.Transform, "GiftOffer", GiftRowY);
        Glyph(gift.Transform, "Glyph", "ui/gift", UiStyle.Gold);
        offers.giftNotReady = RowText(gift.Transform, "NotReady");
        // The offset is the padding plus half the width of 400, so the button's right edge stays
        // one padding inside the row. The retry button does the same with 225 for its width of
        // 450.
        var claim = UiStyle.ButtonAt(gift.Transform, "Claim", new Vector2(1f, 0.5f), new Vector2(-UiStyle.Padding - 200f, 0f), new Vector2(400f, 80f),
            "领取免费礼物", UiStyle.SmallSize, primary: true);
        claim.Clicked += offers.OnClaimPressed;
        offers.giftClaim = claim.GameObject;
        offers.giftObject = gift.GameObject;

        var item = Row(rows.Transform, "ItemOffer", ItemRowY);
        var mark = UiStyle.Label(item.Transform, "Mark", new Vector2(0f, 0.5f), new Vector2(UiStyle.Padding + 38f, 0f), 72f, TextAnchor.MiddleCenter, TextFont.Display, 90f);
        mark.Value = "?";
        mark.Color = UiStyle.Accent;
        offers.itemNotReady = RowText(item.Transform, "NotReady");
        var buy = UiStyle.ButtonAt(item.Transform, "Claim", new Vector2(1f, 0.5f), new Vector2(-UiStyle.Padding - 200f, 0f), new Vector2(400f, 80f),
            "200灵魂换装备", UiStyle.SmallSize, primary: true);
        buy.Clicked += offers.OnBuyItemPressed;
        offers.itemClaim = buy.GameObject;

        // The retry of a failed exam takes the row's place: the belt at stake, and the price on the control.
        var retry = RectTransform.Create("BeltExam", item.Transform);
        // Fills the item row as its child, so the retry can be seen only while the item row is
        // active as well.
        retry.Stretch();
        var swatch = UiStyle.Flat(retry.Transform, "Belt", new Vector2(0f, 0.5f), new Vector2(UiStyle.Padding + 38f, 0f), new Vector2(84f, 26f), Color.White);
        var stripe = UiStyle.Flat(swatch.Transform, "Stripe", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 8f), new Color(0.05f, 0.05f, 0.05f, 1f));
        var again = UiStyle.ButtonAt(retry.Transform, "Retry", new Vector2(1f, 0.5f), new Vector2(-UiStyle.Padding - 225f, 0f), new Vector2(450f, 80f),
            "", UiStyle.SmallSize, primary: true);
        again.Clicked += retryOffer.OnRetryPressed;
        // Takes the button's first child to be its caption label. If ButtonAt put another child
        // first, priceText would no longer point at the caption, which is created empty here.
        retryOffer.priceText = again.Transform.GetChild(0).GameObject.GetComponent<Label>();
        retryOffer.offerObject = retry.GameObject;
        retryOffer.beltImage = swatch;
        retryOffer.beltAltImage = stripe;
        retry.GameObject.SetActive(false);
        // Placed on the row because the mark is what gets switched off; a component on the mark
        // would stop running along with it.
        item.GameObject.AddComponent(new HiddenWhile { target = mark.GameObject, other = retry.GameObject });
        offers.itemObject = item.GameObject;

        // A row needs two switches to show: its own, turned off here, and that of the shared
        // "Rows" parent, which follows the game-over menu.
        gift.GameObject.SetActive(false);
        item.GameObject.SetActive(false);
    }

    static RectTransform Row(Transform parent, string name, float y)
    {
        var row = RectTransform.Create(name, parent);
        // Anchor and pivot both lie at the right middle, so the row's right edge stays one margin
        // from the parent's right side and y counts from the vertical middle.
        row.SetAnchor(new Vector2(1f, 0.5f));
        row.Pivot = new Vector2(1f, 0.5f);
        row.SizeDelta = new Vector2(RowWidth, RowHeight);
        row.AnchoredPosition = new Vector2(-UiStyle.Margin, y);
        // Made before the caller adds the row's contents, and sized from SizeDelta at this moment;
        // a later resize of the row would not reach it.
        UiStyle.PlateAt(row.Transform, "Plate", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, row.SizeDelta, UiStyle.DeepPlate);
        return row;
    }

    static Label RowText(Transform row, string name)
    {
        // The 96 clears the 76 wide glyph and leaves 20 between them. The remaining width reaches
        // into the area of the row's button.
        var text = UiStyle.Label(row, name, new Vector2(0f, 0.5f), new Vector2(UiStyle.Padding + 96f, 0f), UiStyle.BodySize * 0.85f,
            TextAnchor.MiddleLeft, TextFont.Display, RowWidth - UiStyle.Padding * 2f - 96f);
        text.Color = UiStyle.Ink;
        return text;
    }

    static void Glyph(Transform row, string name, string picture, Color color)
    {
        // The centre at 38 is half of 76, which puts the glyph's left edge exactly on the padding.
        var image = UiStyle.Flat(row, name, new Vector2(0f, 0.5f), new Vector2(UiStyle.Padding + 38f, 0f), new Vector2(76f, 76f), color);
        image.Picture = picture;
        image.PreserveAspect = true;
    }

    /// <summary>The rows show while the game-over screen does and fade with its right-hand column.</summary>
    sealed class FollowGameOver : Component
    {
        public GameObject rows = null!;
        public PanelGroup group = null!;
        public HudLayer layer = null!;

        protected override void LateUpdate()
        {
            // A missing menu counts as closed, so the rows stay hidden.
            bool open = layer.gameOverMenu != null && layer.gameOverMenu.ActiveSelf;
            if (rows.ActiveSelf != open) rows.SetActive(open);
            // Without a right-hand column there is no fade to follow, and the rows are fully
            // opaque and usable.
            float alpha = layer.gameOverRight?.Alpha ?? 1f;
            group.Alpha = alpha;
            // Rows at half alpha or less take no input, so a press during the fade cannot claim or
            // buy: 0.5 is refused, 0.51 accepted.
            group.Interactable = alpha > 0.5f;
        }
    }

    /// <summary>Hides one object while another shows.</summary>
    sealed class HiddenWhile : Component
    {
        public GameObject target = null!, other = null!;

        protected override void LateUpdate()
        {
            // Reads the other object's own flag, not its parents' state, so the choice stays right
            // even while a parent is hidden.
            bool shown = !other.ActiveSelf;
            if (target.ActiveSelf != shown) target.SetActive(shown);
        }
    }
}
