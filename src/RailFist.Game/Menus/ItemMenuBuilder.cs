/*
 * Builds the item menu's object tree in code and hands the parts that change later to an
 * ItemMenuScreen through its fields. Build makes the canvas, panel, tabs, turn buttons and
 * counter, and calls List once for weapons and once for hats. No entry exists when Build returns:
 * it leaves Entry behind as the template delegate, which makes one page under the parent it is
 * given. The tree ends switched off and at zero alpha, so showing it takes both an activation and
 * a raised alpha.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Ui;

namespace RailFist.Game.Menus;

/// <summary>
/// The item menu's screen: a panel on the right with the two list tabs, one item at a time on a
/// page-snapping list with buttons to turn it, the page counter and the way back. The fighter stands
/// on the left, where the camera frames him while the menu is open.
/// </summary>
static class ItemMenuBuilder
{
    public const int SortOrder = 5;
    /// <summary>
    /// Sizes in canvas units; tabs, lists and buttons are placed from the panel's centre, so its
    /// edges lie at ±390 and ±500.
    /// </summary>
    static readonly Vector2 panelSize = new(780f, 1000f);
    /// <summary>
    /// The height is also the scroll step in List, so one turn moves the content by exactly one
    /// view.
    /// </summary>
    static readonly Vector2 pageSize = new(680f, 460f);

    /// <summary>
    /// Fills the fields of the given screen and subscribes its methods to the buttons. A second
    /// call for the same screen would build another tree and point the fields at that one.
    /// </summary>
    public static void Build(Scene scene, ItemMenuScreen items)
    {
        var root = new GameObject(scene, "ItemMenu");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var group = root.AddComponent<PanelGroup>();
        // Starts transparent, so switching the root on shows nothing until the group's alpha is
        // raised.
        group.Alpha = 0f;
        items.itemsMenuCanvas = group;

        var centre = new Vector2(0.5f, 0.5f);
        var panel = UiStyle.PlateAt(root.Transform, "Panel", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-UiStyle.Margin, 0f), panelSize, UiStyle.Window);
        var p = panel.Transform;
        var heading = UiStyle.Label(p, "Heading", new Vector2(0.5f, 1f), new Vector2(0f, -UiStyle.Padding - 40f), UiStyle.HeadingSize, TextAnchor.MiddleCenter, TextFont.Display, 700f);
        heading.Value = "装备";

        // 500 − 190 = 310, so tabs 90 high cover 265 to 355 and stay above the list's top edge at
        // 240.
        float tabY = panelSize.Y / 2f - 190f;
        float listY = 10f;
        var weaponTab = UiStyle.ButtonAt(p, "WeaponTab", centre, new Vector2(-170f, tabY), new Vector2(320f, 90f), "武器", UiStyle.BodySize);
        weaponTab.Clicked += items.OpenWeaponList;
        var hatTab = UiStyle.ButtonAt(p, "HatTab", centre, new Vector2(170f, tabY), new Vector2(320f, 90f), "帽子", UiStyle.BodySize);
        hatTab.Clicked += items.OpenHatList;
        items.weaponTab = weaponTab.GameObject.GetComponent<Image>();
        items.hatTab = hatTab.GameObject.GetComponent<Image>();

        (items.listWeapon, items.verticalScrollSnapEquipment, items.contentItemWeapon) = List(p, "WeaponList");
        (items.listHat, items.verticalScrollSnapHat, items.contentItemHat) = List(p, "HatList");
        // Both lists occupy the same place, so only one may be active; weapons are the one left on
        // here.
        items.listHat.SetActive(false);
        items.itemTemplate = parent => Entry(parent);

        // 10 − 230 − 60 = −280: buttons 86 high reach up to −237, which leaves 17 units below the
        // list's bottom edge at −220.
        float turnY = listY - pageSize.Y / 2f - 60f;
        var previous = UiStyle.ButtonAt(p, "Previous", centre, new Vector2(-230f, turnY), new Vector2(220f, 86f), "上一件", UiStyle.SmallSize);
        // The list is looked up at each press, so the same two buttons serve whichever tab is open
        // by then.
        previous.Clicked += () => CurrentList(items)?.Previous();
        var next = UiStyle.ButtonAt(p, "Next", centre, new Vector2(230f, turnY), new Vector2(220f, 86f), "下一件", UiStyle.SmallSize);
        next.Clicked += () => CurrentList(items)?.Next();
        items.itemCountText = UiStyle.Label(p, "Count", centre, new Vector2(0f, turnY), UiStyle.BodySize, TextAnchor.MiddleCenter, TextFont.Display, 200f);
        items.itemCountText.Color = UiStyle.Gold;

        var back = UiStyle.ButtonAt(p, "Back", centre, new Vector2(0f, -panelSize.Y / 2f + UiStyle.Padding + 50f), new Vector2(680f, 100f), "返回", UiStyle.BodySize);
        // Runs the same CloseItemMenu as an entry's wear control, so leaving this way is not a
        // separate cancel path.
        back.Clicked += items.CloseItemMenu;
        root.SetActive(false);
    }

    /// <summary>
    /// Follows the screen's isWeaponList flag and not which list object is active, so the two must
    /// change together.
    /// </summary>
    static ScrollSnapList? CurrentList(ItemMenuScreen items) => items.isWeaponList ? items.verticalScrollSnapEquipment : items.verticalScrollSnapHat;

    /// <summary>
    /// Makes a fixed view with a content object inside it. Returns the view to switch on and off,
    /// the list to turn and the content transform for the entries.
    /// </summary>
    static (GameObject, ScrollSnapList, Transform) List(Transform panel, string name)
    {
        var view = RectTransform.Create(name, panel);
        view.SetAnchor(new Vector2(0.5f, 0.5f));
        view.SizeDelta = pageSize;
        // The 10 repeats listY in Build; change both together, or the turn buttons lose their
        // distance from the list.
        view.AnchoredPosition = new Vector2(0f, 10f);
        var content = RectTransform.Create("Content", view.Transform);
        var list = view.GameObject.AddComponent(new ScrollSnapList { Content = content, PageStep = pageSize.Y });
        return (view.GameObject, list, content.Transform);
    }

    /// <summary>One entry: the icon large, the name, and the wear control or the belt that unlocks the item.</summary>
    static ItemEquipment Entry(Transform parent)
    {
        var page = RectTransform.Create("Item", parent);
        // The entry comes out with its wear control, lock line and won mark all active and no
        // click handler. SetupDataItem has to run on it to choose between them and bind the
        // button.
        var entry = page.GameObject.AddComponent<ItemEquipment>();
        var top = new Vector2(0.5f, 1f);
        var frame = UiStyle.PlateAt(page.Transform, "Frame", top, top, new Vector2(0f, -10f), new Vector2(260f, 260f), UiStyle.ButtonPlate);
        frame.Picture = "ui/button";
        var icon = RectTransform.Create("Icon", frame.Transform);
        icon.SetAnchor(new Vector2(0.5f, 0.5f));
        icon.SizeDelta = new Vector2(215f, 215f);
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        // The icon only decorates the frame, so it is kept from being a target for touches.
        image.RaycastTarget = false;
        entry.itemImage = image;

        entry.itemName = UiStyle.Label(page.Transform, "Name", top, new Vector2(0f, -305f), UiStyle.BodySize, TextAnchor.MiddleCenter, TextFont.Display, 640f);
        var wear = UiStyle.ButtonAt(page.Transform, "Wear", new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(300f, 86f), "穿戴", UiStyle.BodySize, primary: true);
        entry.continueButton = wear;

        // Same anchor, offset and height as the wear button: the two share one spot, and ShowState
        // shows one or the other by isBought.
        var locked = RectTransform.Create("Lock", page.Transform);
        locked.SetAnchor(new Vector2(0.5f, 0f));
        locked.SizeDelta = new Vector2(600f, 86f);
        locked.AnchoredPosition = new Vector2(0f, 45f);
        // White is only a starting colour; ShowState sets the unlocking belt's colour while the
        // item is locked.
        var swatch = UiStyle.Flat(locked.Transform, "Belt", new Vector2(0.5f, 0.5f), new Vector2(-130f, 0f), new Vector2(70f, 22f), Color.White);
        // A child of the swatch, so it is centred on the belt, and it is switched on only for
        // belts that have a stripe.
        var stripe = UiStyle.Flat(swatch.Transform, "Stripe", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 7f), new Color(0.05f, 0.05f, 0.05f, 1f));
        var lockText = UiStyle.Label(locked.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(-80f, 0f), UiStyle.SmallSize, TextAnchor.MiddleLeft, TextFont.Display, 400f);
        lockText.Color = UiStyle.Muted;
        entry.lockObject = locked.GameObject;
        entry.lockText = lockText;
        entry.lockBelt = swatch;
        entry.lockStripe = stripe.GameObject;

        // Sits 45 below the name and apart from the lock line, because an item won before its belt
        // shows both.
        var won = UiStyle.Label(page.Transform, "Won", top, new Vector2(0f, -350f), UiStyle.SmallSize * 0.85f, TextAnchor.MiddleCenter, TextFont.Body, 640f);
        won.Value = "已获得 · 达到腰带后可穿戴";
        won.Color = UiStyle.Gold;
        entry.wonMark = won.GameObject;
        return entry;
    }
}
