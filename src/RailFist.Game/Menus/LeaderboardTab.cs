/*
 * Builds the leaderboard page as interface objects from fixed measures and ties them to a
 * LeaderboardsManager, which is handed its parts by field. Build runs once per page: it makes the
 * manager, then the type buttons, column heads, clipped list, status line, page buttons and name
 * dialog, and returns the manager. Rows are not made here; the manager gets a template that calls
 * Row when it wants one. Afterwards control comes from clicks, which call the manager, and from
 * OpenWithTab, which compares the menu and panel flags each frame and opens or closes the manager
 * when they change.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Online;
using RailFist.Game.Ui;

namespace RailFist.Game.Menus;

/// <summary>
/// The menu's leaderboard tab: the three ranking types, the column heads, the scrolling list of rows
/// with its two page buttons, a status line (loading, empty, offline) and the name dialog. The
/// leaderboard opens whenever the tab shows and closes when it hides.
/// </summary>
static class LeaderboardTab
{
    static readonly Color rowPlate = new(1f, 1f, 1f, 0.06f);
    /// <summary>
    /// Distances down from the page's top edge. The heads cover 124 to 188, which leaves 12 free
    /// before the list begins at 200; raising headerHeight past 76 would run the heads into the
    /// list.
    /// </summary>
    const float headerTop = 124f, headerHeight = 64f, listTop = 200f;
    /// <summary>
    /// Width kept free at the page's right for the page buttons; the list and heads get 1408 - 140
    /// = 1268.
    /// </summary>
    const float buttonColumn = 140f;
    /// <summary>
    /// The position here is the number passed to UpdateRankings, and it also decides which of the
    /// manager's three ranking texts gets the label, so reordering the names alone would mislabel
    /// the rankings.
    /// </summary>
    static readonly string[] typeNames = { "腰带", "灵魂连击", "分数" };

    /// <summary>
    /// The caller's listAddition gets the page, the manager, and the list's top-left corner and
    /// size. It runs once the viewport, content, row template and status text are set, but before
    /// the page buttons and name dialog exist, so it must not use the dialog's fields.
    /// </summary>
    public static LeaderboardsManager Build(Scene scene, MenuItemPanel panel, MenuManager menu, Action<Transform, LeaderboardsManager, Vector2, Vector2> listAddition)
    {
        var page = panel.Transform;
        var manager = new GameObject(scene, nameof(LeaderboardsManager)).AddComponent(new LeaderboardsManager());
        // The menu window's page area: the window less its padding, the tab row and the gap under it.
        const float width = 1408f, height = 672f;

        MenuBuilder.PageHeading(page, "排行榜", Vector2.Zero, TextAnchor.UpperLeft, 600f, new Vector2(0f, 1f));

        // The ranking types, right-aligned on the heading's line.
        var typeTexts = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle button is wider for its four-character caption. Each button's right edge
            // is found by adding up the widths and half gaps of those after it: 0 for the last,
            // 200 + Gap / 2 for the middle, 460 + Gap for the first. The width rule stands twice
            // and must change in both places.
            float w = i == 1 ? 260f : 200f;
            float right = 0f;
            for (int j = i + 1; j < 3; j++) right += (j == 1 ? 260f : 200f) + UiStyle.Gap * 0.5f;
            var tab = UiStyle.ButtonAt(page, "Type" + i, new Vector2(1f, 1f), new Vector2(-right - w * 0.5f, -44f), new Vector2(w, 80f), typeNames[i], UiStyle.SmallSize);
            // A copy for each pass: the click handler would otherwise share the loop variable and
            // send 3 from all three buttons.
            int type = i;
            tab.Clicked += () => manager.UpdateRankings(type);
            // Relies on the caption being the button's first child.
            typeTexts[i] = tab.Transform.GetChild(0).GameObject.GetComponent<Label>()!;
        }
        manager.ranking1Text = typeTexts[0];
        manager.ranking2Text = typeTexts[1];
        manager.ranking3Text = typeTexts[2];

        float listWidth = width - buttonColumn;
        var header = UiStyle.PlateAt(page, "Columns", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, -headerTop), new Vector2(listWidth, headerHeight), rowPlate);
        header.Picture = "ui/button";
        foreach (var (name, caption, anchorX, x, align) in Columns())
        {
            var label = UiStyle.Label(header.Transform, name, new Vector2(anchorX, 0.5f), new Vector2(x, 0f), UiStyle.SmallSize, align, TextFont.Body, 300f);
            label.Value = caption;
            label.Color = UiStyle.Muted;
        }

        // The list: a clipped viewport whose content scrolls up and down inside it.
        var list = RectTransform.Create("List", page);
        list.SetAnchor(new Vector2(0f, 1f));
        list.Pivot = new Vector2(0f, 1f);
        list.SizeDelta = new Vector2(listWidth, height - listTop);
        list.AnchoredPosition = new Vector2(0f, -listTop);
        list.ClipChildren = true;
        var listGroup = list.GameObject.AddComponent<PanelGroup>();
        // The list starts invisible; the manager receives this group as menuCanvas and so controls
        // the fade.
        listGroup.Alpha = 0f;
        var content = RectTransform.Create("Content", list.Transform);
        // Anchored across the viewport's whole top edge with no extra size, the content is as wide
        // as the list and starts with no height.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        manager.viewport = list;
        manager.contentHolder = content;
        manager.menuCanvas = listGroup;
        // The height is read when a row is made, so a changed itemHeight reaches only rows made
        // later.
        manager.rankContainerTemplate = parent => Row(parent, manager.itemHeight);

        var status = UiStyle.Label(page, "Status", new Vector2(0f, 1f), new Vector2(listWidth * 0.5f, -listTop - (height - listTop) * 0.5f), UiStyle.BodySize, TextAnchor.MiddleCenter, TextFont.Body, listWidth - 80f);
        status.Color = UiStyle.Muted;
        manager.statusText = status;
        listAddition(page, manager, new Vector2(0f, -listTop), new Vector2(listWidth, height - listTop));

        // Page buttons beside the list: each moves it by one screenful of rows.
        float half = (height - listTop - UiStyle.Gap) * 0.5f;
        // The two buttons and the gap between them fill the list's 472 exactly. Each is 100 wide
        // and centred 62 from the page's right edge, so it covers 12 to 112 and stays 28 clear of
        // the list.
        var up = UiStyle.ButtonAt(page, "ScrollUp", new Vector2(1f, 1f), new Vector2(-buttonColumn * 0.5f + 8f, -listTop - half * 0.5f), new Vector2(buttonColumn - 40f, half), "▲", UiStyle.BodySize);
        var down = UiStyle.ButtonAt(page, "ScrollDown", new Vector2(1f, 1f), new Vector2(-buttonColumn * 0.5f + 8f, -listTop - half * 1.5f - UiStyle.Gap), new Vector2(buttonColumn - 40f, half), "▼", UiStyle.BodySize);
        // The row count is read at the click, and the minimum of 1 keeps the button working while
        // maxItems is still zero. Negative moves up.
        up.Clicked += () => manager.ScrollRows(-Math.Max(1, manager.maxItems));
        down.Clicked += () => manager.ScrollRows(Math.Max(1, manager.maxItems));

        NameDialog(page, manager, listWidth, height);
        // Sits on the manager's object, which is created in the scene and not under the page.
        manager.GameObject.AddComponent(new OpenWithTab { manager = manager, panel = panel, menu = menu });
        return manager;
    }

    /// <summary>
    /// An anchor of 0 measures from the left edge, 1 from the right. Row repeats these offsets for
    /// its cells, so a column must be moved in both places to stay under its head.
    /// </summary>
    static IEnumerable<(string, string, float, float, TextAnchor)> Columns()
    {
        yield return ("Rank", "排名", 0f, UiStyle.Padding, TextAnchor.MiddleLeft);
        yield return ("Belt", "腰带", 0f, 230f, TextAnchor.MiddleCenter);
        yield return ("Name", "名字", 0f, 330f, TextAnchor.MiddleLeft);
        yield return ("Combo", "灵魂连击", 1f, -UiStyle.Padding - 300f, TextAnchor.MiddleRight);
        yield return ("Score", "分数", 1f, -UiStyle.Padding, TextAnchor.MiddleRight);
    }

    static RankContainer Row(Transform parent, float itemHeight)
    {
        var rect = RectTransform.Create("Rank", parent);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // Full width through the anchors, and 4 less than the row's pitch, so neighbouring plates
        // don't touch.
        rect.SizeDelta = new Vector2(0f, itemHeight - 4f);
        var plate = rect.GameObject.AddComponent<Image>();
        plate.Picture = "ui/button";
        plate.Sliced = true;
        plate.RaycastTarget = false;
        var row = rect.GameObject.AddComponent(new RankContainer { image = plate });
        var t = rect.Transform;
        Label Cell(string name, float anchorX, float x, TextAnchor align, float w, TextFont font = TextFont.Body)
        {
            var label = UiStyle.Label(t, name, new Vector2(anchorX, 0.5f), new Vector2(x, 0f), UiStyle.SmallSize, align, font, w);
            return label;
        }
        row.rank = Cell("Rank", 0f, UiStyle.Padding, TextAnchor.MiddleLeft, 180f, TextFont.Display);
        // A grey edge under the belt keeps the black one visible on the dark rows.
        var edge = UiStyle.PlateAt(t, "BeltEdge", new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(230f, 0f), new Vector2(94f, 28f), new Color(0.5f, 0.5f, 0.55f, 1f));
        edge.Picture = "ui/white";
        row.beltEdge = edge.GameObject;
        // At 88 by 22 inside the 94 by 28 edge, the belt leaves a 3 wide rim. The edge is a
        // sibling, not a parent, so hiding the belt does not hide it; the row keeps both.
        var belt = UiStyle.PlateAt(t, "Belt", new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(230f, 0f), new Vector2(88f, 22f), Color.White);
        belt.Picture = "ui/white";
        var stripe = UiStyle.PlateAt(belt.Transform, "Stripe", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88f, 7f), new Color(0.06f, 0.06f, 0.08f, 1f));
        stripe.Picture = "ui/white";
        row.belt = belt;
        row.altBelt = stripe;
        row.name = Cell("Name", 0f, 330f, TextAnchor.MiddleLeft, 420f);
        row.shadowBelt = Cell("BeltLevel", 0f, 760f, TextAnchor.MiddleLeft, 120f);
        row.shadowBelt.Color = UiStyle.Muted;
        row.coinCombo = Cell("Combo", 1f, -UiStyle.Padding - 300f, TextAnchor.MiddleRight, 220f, TextFont.Display);
        row.coinCombo.Color = UiStyle.Soul;
        row.score = Cell("Score", 1f, -UiStyle.Padding, TextAnchor.MiddleRight, 260f, TextFont.Display);
        row.score.Color = UiStyle.Gold;
        // A replay's proof of the row's record, just before the score it proves.
        row.verified = Cell("Verified", 1f, -UiStyle.Padding - 190f, TextAnchor.MiddleCenter, 40f);
        // The mark is 40 wide and centred 190 left of the score's right edge, so it covers 170 to
        // 210, short of the combo's edge at 300.
        row.verified.Color = UiStyle.Accent;
        var edit = RectTransform.Create("EditTitle", t);
        row.editTitle = edit.GameObject;
        return row;
    }

    /// <summary>
    /// Centred over the list area, at the same point as the status line.
    /// </summary>
    static void NameDialog(Transform page, LeaderboardsManager manager, float listWidth, float height)
    {
        var dialog = UiStyle.PlateAt(page, "NameDialog", new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(listWidth * 0.5f, -listTop - (height - listTop) * 0.5f), new Vector2(960f, 460f), UiStyle.DeepPlate);
        dialog.RaycastTarget = true;
        var d = dialog.Transform;
        UiStyle.Label(d, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -60f), UiStyle.HeadingSize * 0.8f, TextAnchor.MiddleCenter, TextFont.Display, 880f).Value = "注册你的名字";
        var hint = UiStyle.Label(d, "Hint", new Vector2(0.5f, 1f), new Vector2(0f, -125f), UiStyle.SmallSize, TextAnchor.MiddleCenter, TextFont.Body, 880f);
        hint.Value = "其他玩家会在排行榜上看到它：4到16个英文字母";
        hint.Color = UiStyle.Muted;

        var field = UiStyle.PlateAt(d, "Field", new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -205f), new Vector2(640f, 92f), new Color(0.24f, 0.24f, 0.3f, 1f));
        field.RaycastTarget = true;
        var input = field.GameObject.AddComponent<TextInput>();
        // Matches the upper bound named in the hint; change the two together.
        input.MaxLength = 16;
        var value = UiStyle.Label(field.Transform, "Value", new Vector2(0.5f, 0.5f), Vector2.Zero, UiStyle.BodySize, TextAnchor.MiddleCenter, TextFont.Body, 600f);
        var placeholder = UiStyle.Label(field.Transform, "Placeholder", new Vector2(0.5f, 0.5f), Vector2.Zero, UiStyle.BodySize, TextAnchor.MiddleCenter, TextFont.Body, 600f);
        placeholder.Value = "名字";
        placeholder.Color = UiStyle.Muted;
        input.TextComponent = value;
        input.Placeholder = placeholder;
        // Submitting the field and pressing the button end in the same call. The submitted text is
        // dropped here, as the manager holds the field itself.
        input.Submitted += _ => manager.RegisterName();

        var error = UiStyle.Label(d, "Error", new Vector2(0.5f, 1f), new Vector2(0f, -290f), UiStyle.SmallSize, TextAnchor.MiddleCenter, TextFont.Body, 880f);
        error.Color = new Color(1f, 0.45f, 0.4f, 1f);
        var ok = UiStyle.ButtonAt(d, "Register", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(360f, 100f), "确定", UiStyle.ButtonSize, primary: true);
        ok.Clicked += manager.RegisterName;

        manager.nameContainer = dialog.GameObject;
        manager.nameInputText = input;
        manager.nameErrorText = error;
        // Hidden until the manager, which now holds it as nameContainer, switches it on.
        dialog.GameObject.SetActive(false);
    }

    /// <summary>Opens the leaderboard while its tab shows in the open menu, and closes it otherwise.</summary>
    sealed class OpenWithTab : Component
    {
        public LeaderboardsManager manager = null!;
        public MenuItemPanel panel = null!;
        public MenuManager menu = null!;
        /// <summary>
        /// The state last passed on. It starts false, so Close is never called from here before a
        /// first Open.
        /// </summary>
        bool shown;

        protected override void LateUpdate() => Follow();

        void Follow()
        {
            // Both flags are needed: if the menu closes while this panel still counts as open, the
            // leaderboard closes too.
            bool now = menu.isOpen && panel.isOpen;
            if (now == shown) return;
            shown = now;
            if (now) manager.Open();
            else manager.Close();
        }
    }
}
