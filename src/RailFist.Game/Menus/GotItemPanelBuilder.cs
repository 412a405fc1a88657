/*
 * Builds the reward screen as a tree of UI objects on a canvas of its own and stores the parts in
 * the fields of the RewardReveal it is given. The order of creation matters, since later siblings
 * draw over earlier ones: shade, burst, content, then the close button. Belt, weapon and hat share
 * the middle of the content and start switched off, and the panel itself ends up inactive and
 * fully transparent. No name or heading text is set here.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Ui;

namespace RailFist.Game.Menus;

/// <summary>
/// The reward panel: a shade over the fight, a heading, a slowly turning burst of rays behind the won
/// belt, weapon, hat or souls, the item's name with "新" or "已有", and a control that closes it.
/// Built once and handed to the reward reveal, which fills and shows it.
/// </summary>
static class GotItemPanelBuilder
{
    public const string CloseCaption = "继续";
    /// <summary>
    /// Shared by the belt, its stripe and its edge, so the three layers line up exactly; change the
    /// size here rather than on one layer.
    /// </summary>
    public static readonly Vector2 BeltSize = new(520f, 360f);

    /// <summary>
    /// Returns the panel, not the canvas object above it, which stays active. Each call builds a
    /// new tree and overwrites the fields of `items`, so the reveal's references point at the
    /// latest one.
    /// </summary>
    public static GameObject Build(Scene scene, RewardReveal items)
    {
        var canvasObject = new GameObject(scene, "Reward");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        var panel = UiStyle.Group(canvasObject.Transform, "GotItem");
        var group = panel.GameObject.GetComponent<PanelGroup>()!;
        var shade = UiStyle.Flat(panel.Transform, "Shade", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0f, 0f, 0f, 0.92f));
        // Created with zero size; stretching is what makes it cover its parent.
        shade.RectTransform.Stretch();

        var centre = new Vector2(0.5f, 0.5f);
        // A child of the panel rather than of the content, so RadialOpen can handle the two
        // separately. It shares the belt's centre, and at 820 wide against 520 it shows 150 past
        // the belt on either side.
        var burst = UiStyle.Flat(panel.Transform, "Burst", centre, new Vector2(0f, 40f), new Vector2(820f, 820f), new Color(1f, 0.8f, 0.28f, 0.42f));
        burst.Picture = "ui/radial";

        var content = RectTransform.Create("Content", panel.Transform);
        content.SetAnchor(centre);
        content.SizeDelta = new Vector2(1200f, 900f);

        var heading = UiStyle.Label(content.Transform, "YouEarned", centre, new Vector2(0f, 330f), 72f, TextAnchor.MiddleCenter, TextFont.Display, 1200f);
        heading.Color = UiStyle.Gold;

        var belt = UiStyle.Flat(content.Transform, "Belt", centre, new Vector2(0f, 40f), BeltSize, Color.White);
        belt.Picture = ItemCatalogue.BeltPicture;
        // A child of the belt, so it hides with it, yet it is handed over separately and can be
        // switched on its own.
        var stripe = UiStyle.Flat(belt.Transform, "Stripe", centre, Vector2.Zero, BeltSize, ItemCatalogue.StripeColor);
        stripe.Picture = "Items/Belt/rewardStripe";
        UiStyle.Flat(belt.Transform, "Edge", centre, Vector2.Zero, BeltSize, Color.White).Picture = "Items/Belt/rewardEdge";

        var weapon = UiStyle.Flat(content.Transform, "Weapon", centre, new Vector2(0f, 30f), new Vector2(250f, 250f), Color.White);
        weapon.PreserveAspect = true;
        // Its first child: the souls marker of a souls reward.
        var marker = UiStyle.Flat(weapon.Transform, "Souls", centre, new Vector2(0f, 0f), new Vector2(190f, 250f), UiStyle.Soul);
        marker.Picture = "ui/soul";
        marker.PreserveAspect = true;
        // Being under the weapon image, the marker shows only while that image's object is active
        // too.
        marker.GameObject.SetActive(false);
        var hat = UiStyle.Flat(content.Transform, "Hat", centre, new Vector2(0f, 30f), new Vector2(250f, 250f), Color.White);
        hat.PreserveAspect = true;

        // The won item's name sits on a lacquer plaque.
        UiStyle.PlateAt(content.Transform, "NamePlate", centre, centre, new Vector2(0f, -200f), new Vector2(720f, 124f), UiStyle.DeepPlate);
        // The three name labels lie on the same spot, so text in more than one of them would
        // overlap.
        var beltText = UiStyle.Label(content.Transform, "BeltName", centre, new Vector2(0f, -200f), 64f, TextAnchor.MiddleCenter, TextFont.Display, 1200f);
        var weaponText = UiStyle.Label(content.Transform, "WeaponName", centre, new Vector2(0f, -200f), 64f, TextAnchor.MiddleCenter, TextFont.Display, 1200f);
        var hatText = UiStyle.Label(content.Transform, "HatName", centre, new Vector2(0f, -200f), 64f, TextAnchor.MiddleCenter, TextFont.Display, 1200f);
        var weaponNew = UiStyle.Label(content.Transform, "WeaponNew", centre, new Vector2(0f, 252f), UiStyle.BodySize, TextAnchor.MiddleCenter, TextFont.Display, 600f);
        weaponNew.Color = UiStyle.Accent;
        var hatNew = UiStyle.Label(content.Transform, "HatNew", centre, new Vector2(0f, 252f), UiStyle.BodySize, TextAnchor.MiddleCenter, TextFont.Display, 600f);
        hatNew.Color = UiStyle.Accent;

        // Anchored to the panel's bottom edge instead of the content, so its distance from that
        // edge holds at any canvas height.
        var close = UiStyle.ButtonAt(panel.Transform, "Close", new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(420f, 110f), CloseCaption, primary: true);
        close.Clicked += items.CloseGotItem;
        items.gotItemClose = close;

        var radial = panel.GameObject.AddComponent(new RadialOpen { burst = burst.RectTransform, content = content });

        // Showing the panel takes both steps: activating it and raising this alpha from zero.
        group.Alpha = 0f;
        panel.GameObject.SetActive(false);
        belt.GameObject.SetActive(false);
        weapon.GameObject.SetActive(false);
        hat.GameObject.SetActive(false);

        items.gotItem = group;
        items.radialOpenAnim = radial;
        items.gotBeltImage = belt;
        items.gotBeltAltImage = stripe;
        items.gotWeaponImage = weapon;
        items.soulsMarker = marker.GameObject;
        items.gotHatImage = hat;
        items.youEarnedText = heading;
        items.gotBeltText = beltText;
        items.gotWeaponText = weaponText;
        items.gotHatText = hatText;
        items.weaponDuplicateText = weaponNew;
        items.hatDuplicateText = hatNew;
        return panel.GameObject;
    }
}
