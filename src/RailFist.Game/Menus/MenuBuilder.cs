using System.Globalization;
using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Items;
using RailFist.Game.Online;
using RailFist.Game.Save;
using RailFist.Game.Story;

using RailFist.Game.Ui;

namespace RailFist.Game.Menus;

/// <summary>
/// The menu layer over the HUD: the main menu with its four tabs (settings, statistics, shop,
/// leaderboard) over the blurred fight, the pause screen with its two quick switches, and the
/// count-down after it. Every control is reachable with Tab, Up and Down and pressed with Enter.
/// </summary>
static class MenuBuilder
{
    /// <summary>Above the HUD and the lesson cards.</summary>
    public const int SortOrder = 10;

    /// <summary>The settings page's switches that other parts of the scene already own.</summary>
    public sealed record Switches(MenuToggle Sound, MenuToggle Music, MenuToggle Weather, MenuToggle Blood);

    /// <summary>
    /// What the rooms above the menus put on its pages as they are built (the composition root hands them in): a
    /// control at the head of the statistics page, and beside the leaderboard's list (its page, the board, the list's
    /// place and size).
    /// </summary>
    public sealed record PageAdditions(Action<Transform, Vector2> StatsHead, Action<Transform, LeaderboardsManager, Vector2, Vector2> LeaderboardList);

    public sealed class Built
    {
        public Canvas canvas = null!;
        public MenuToggle notifications = null!;
        /// <summary>The pause screen's copies of the sound and music switches.</summary>
        public MenuToggle pauseSound = null!, pauseMusic = null!;
        public Button closeButton = null!;
        public Button[] tabButtons = Array.Empty<Button>();
        /// <summary>The switches the settings page adds beside the five.</summary>
        public SettingsPage.ExtraSwitches extra = null!;
    }

    static readonly string[] tabNames = { "设置", "统计", "商店", "排行榜" };
    static readonly string[] tabObjects = { "Settings", "Statistics", "Shop", "Leaderboard" };

    static readonly Vector2 windowSize = new(1480f, 900f);
    const float tabHeight = 96f;
    const float tabWidth = 250f;
    const float rowHeight = 96f;

    /// <summary>The on colour of a switch track, and the off colour.</summary>
    static readonly Color trackOn = new(0.5f, 0.72f, 0.06f, 1f);
    static readonly Color trackOff = new(0.34f, 0.34f, 0.4f, 1f);

    public static Built Build(Scene scene, MenuManager menu, Switches switches, GameSettings settings, PageAdditions additions)
    {
        var built = new Built();
        var root = new GameObject(scene, "Menus");
        root.AddComponent<RectTransform>();
        built.canvas = root.AddComponent<Canvas>();
        built.canvas.SortOrder = SortOrder;

        // Switches must be awake before their owners read them, so they sit where nothing hides them.
        var holder = new GameObject(scene, "Menu switches");
        built.notifications = holder.AddComponent(new MenuToggle { settingKey = SaveKeys.ToggleNotifications, settings = settings });
        built.pauseSound = holder.AddComponent(new MenuToggle { settingKey = SaveKeys.ToggleSound, parentToggle = switches.Sound, settings = settings });
        built.pauseMusic = holder.AddComponent(new MenuToggle { settingKey = SaveKeys.ToggleMusic, parentToggle = switches.Music, settings = settings });
        built.extra = new SettingsPage.ExtraSwitches(
            holder.AddComponent(new MenuToggle { settingKey = SaveKeys.ReduceFlashes, startingState = false, settings = settings }),
            holder.AddComponent(new MenuToggle { settingKey = SaveKeys.ScreenShake, settings = settings }),
            holder.AddComponent(new MenuToggle { settingKey = SaveKeys.PadRumble, settings = settings }));

        PauseScreen(root.Transform, menu, built);
        MainMenu(scene, root.Transform, menu, switches, built, settings, additions);

        var camera = scene.MainCamera;
        if (camera != null)
        {
            var blur = camera.GameObject.GetComponent<CameraBlur>() ?? camera.GameObject.AddComponent<CameraBlur>();
            blur.Enabled = false;
            blur.BlurSize = 0f;
            menu.blur = blur;
        }
        else RailFist.Engine.Logging.Log.Warning("menu: no main camera; the menu opens without the blur behind it");
        return built;
    }

    // ---- the pause screen ----

    static void PauseScreen(Transform canvas, MenuManager menu, Built built)
    {
        var pause = UiStyle.Group(canvas, "Pause");
        var shade = pause.GameObject.AddComponent<Image>();
        shade.Picture = "ui/white";
        shade.Color = UiStyle.Shade;
        var group = pause.GameObject.GetComponent<PanelGroup>()!;
        group.Alpha = 0f;

        var center = new Vector2(0.5f, 0.5f);
        // The column sits a little low, so the mission panel along the top edge stays clear of it down to 16:10.
        UiStyle.PlateAt(pause.Transform, "Panel", center, center, new Vector2(0f, -39f), new Vector2(1040f, 582f), UiStyle.DeepPlate);
        // The title is the largest type there is and keeps its size with larger text; the line under it grows.
        var caption = UiStyle.Label(pause.Transform, "Caption", center, new Vector2(0f, 165f), UiStyle.TitleSize, TextAnchor.MiddleCenter, TextFont.Display);
        caption.Value = "暂停";
        caption.FollowsTextScale = false;
        var hint = UiStyle.Label(pause.Transform, "Hint", center, new Vector2(0f, 52f), UiStyle.SmallSize);
        hint.Value = "继续后倒数三秒，战斗重新开始";
        hint.Color = UiStyle.Muted;

        var cont = UiStyle.ButtonAt(pause.Transform, "Continue", center, new Vector2(0f, -80f), new Vector2(560f, 150f), "继续", UiStyle.ButtonSize, primary: true);
        cont.Clicked += menu.Unpause;
        // The red plate is bright already: a gentler lift keeps it red with the focus on it.
        cont.SelectedColor = new Color(1.2f, 1.2f, 1.2f, 1f);

        // The two switches a player reaches for mid-run; they show and change the settings page's.
        var size = new Vector2(420f, rowHeight);
        float x = size.X * 0.5f + UiStyle.Gap * 0.5f;
        SwitchRow(pause.Transform, "Sound", "音效", center, new Vector2(-x, -270f), size, built.pauseSound);
        SwitchRow(pause.Transform, "Music", "音乐", center, new Vector2(x, -270f), size, built.pauseMusic);
        pause.GameObject.SetActive(false);

        // A dark disc under the number keeps it legible over a noon sky; it shows whenever the number does.
        var disc = RectTransform.Create("CountdownDisc", canvas);
        disc.SetAnchor(center);
        disc.Pivot = new Vector2(0.5f, 0.5f);
        disc.SizeDelta = new Vector2(340f, 340f);
        disc.AnchoredPosition = new Vector2(0f, 40f);
        var discImage = disc.GameObject.AddComponent<Image>();
        discImage.Picture = "ui/marker";
        discImage.PreserveAspect = true;
        discImage.RaycastTarget = false;
        discImage.Color = new Color(0f, 0f, 0f, 0.4f);
        disc.GameObject.SetActive(false);

        var count = UiStyle.Label(canvas, "Countdown", center, new Vector2(0f, 40f), 260f, TextAnchor.MiddleCenter, TextFont.Display, 600f);
        count.ShadowOffset = new Vector2(5f, -5f);
        count.ShadowColor = new Color(0f, 0f, 0f, 0.75f);
        count.GameObject.SetActive(false);
        canvas.GameObject.AddComponent(new ShownWith { source = count.GameObject, follower = disc.GameObject });

        menu.pauseMenuCanvasGroup = group;
        menu.continueButton = cont.GameObject;
        menu.pauseCountdownText = count;
    }

    // ---- the main menu ----

    static void MainMenu(Scene scene, Transform canvas, MenuManager menu, Switches switches, Built built, GameSettings settings, PageAdditions additions)
    {
        var screen = UiStyle.Group(canvas, "Menu");
        var group = screen.GameObject.GetComponent<PanelGroup>()!;
        group.Alpha = 0f;
        // The backdrop takes every touch that misses the window, so none reaches the fight behind.
        var backdrop = screen.GameObject.AddComponent<Image>();
        backdrop.Picture = "ui/white";
        backdrop.Color = new Color(0f, 0f, 0f, 0.35f);

        // Nearly opaque: the title screen's controls must not show through the page.
        var window = UiStyle.PlateAt(screen.Transform, "Window", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, windowSize, UiStyle.Window);
        var w = window.Transform;
        screen.GameObject.AddComponent(new MenuWindowFit { window = window.RectTransform, margin = UiStyle.Gap });

        // The tab row along the window's top edge, the close control at its right end.
        var tabs = new Button[tabNames.Length];
        var titles = new Label[tabNames.Length];
        var markers = new Image[tabNames.Length];
        for (int i = 0; i < tabNames.Length; i++)
        {
            float x = UiStyle.Padding + tabWidth * 0.5f + i * (tabWidth + UiStyle.Gap * 0.5f);
            var tab = UiStyle.ButtonAt(w, "Tab" + tabObjects[i], new Vector2(0f, 1f), new Vector2(x, -UiStyle.Padding - tabHeight * 0.5f),
                new Vector2(tabWidth, tabHeight), tabNames[i], UiStyle.BodySize);
            int id = i;
            tab.Clicked += () => menu.ChangePanel(id);
            tabs[i] = tab;
            titles[i] = tab.GameObject.Transform.GetChild(0).GameObject.GetComponent<Label>()!;
            titles[i].Color = UiStyle.Ink.WithAlpha(100f / 255f);
            var bar = UiStyle.PlateAt(tab.Transform, "Marker", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f),
                new Vector2(tabWidth - 2f * UiStyle.Padding, 8f), UiStyle.Gilt.WithAlpha(0f));
            bar.Picture = "ui/white";
            markers[i] = bar;
        }
        tabs[0].GameObject.AddComponent(new PressOnceAtStart { button = tabs[0] });
        built.tabButtons = tabs;

        var close = UiStyle.ButtonAt(w, "Close", new Vector2(1f, 1f), new Vector2(-UiStyle.Padding - 100f, -UiStyle.Padding - tabHeight * 0.5f),
            new Vector2(200f, tabHeight), "关闭", UiStyle.BodySize);
        close.Clicked += menu.Close;
        built.closeButton = close;

        var rule = UiStyle.PlateAt(w, "Rule", new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, -2f * UiStyle.Padding - tabHeight + 8f),
            new Vector2(windowSize.X - 2f * UiStyle.Padding, 2f), UiStyle.Gilt.WithAlpha(0.3f));
        rule.Picture = "ui/white";

        float top = 2f * UiStyle.Padding + tabHeight + UiStyle.Gap;
        var pages = new MenuItemPanel[tabNames.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            var page = RectTransform.Create(tabObjects[i], w);
            page.Stretch(UiStyle.Padding, UiStyle.Padding, UiStyle.Padding, top);
            var pageGroup = page.GameObject.AddComponent<PanelGroup>();
            pageGroup.Alpha = 0f;
            pages[i] = page.GameObject.AddComponent(new MenuItemPanel { index = i, canvasGroup = pageGroup, titleText = titles[i], marker = markers[i] });
        }

        SettingsPage(pages[0].Transform, switches, built, settings);
        StatsPage(pages[1].Transform, additions);
        ShopPage(pages[2].Transform);
        LeaderboardTab.Build(scene, pages[3], menu, additions.LeaderboardList);
        foreach (var page in pages) page.GameObject.SetActive(false);

        // The first tab is the one showing when the menu first opens.
        pages[0].isOpen = true;
        screen.GameObject.SetActive(false);

        menu.menuCanvas = group;
        menu.panels = pages;
        menu.currentPanelIndex = 0;
        menu.settingsCanvas = pages[0].canvasGroup;
        menu.statsCanvas = pages[1].canvasGroup;
    }

    /// <summary>The heading of a page at its top left, with a quieter line beside it.</summary>
    static void Heading(Transform page, string title, string note)
    {
        PageHeading(page, title, Vector2.Zero, TextAnchor.UpperLeft, 600f, new Vector2(0f, 1f));
        var line = UiStyle.Label(page, "Note", new Vector2(1f, 1f), new Vector2(0f, -22f), UiStyle.SmallSize, TextAnchor.UpperRight, TextFont.Body, 800f);
        line.Value = note;
        line.Color = UiStyle.Muted;
    }

    /// <summary>
    /// A page's heading in the display face. It is large already and keeps its size when the text is made
    /// larger: the rows under it are laid out for its height.
    /// </summary>
    internal static Label PageHeading(Transform page, string title, Vector2 position, TextAnchor align, float width, Vector2 anchor)
    {
        var heading = UiStyle.Label(page, "Heading", anchor, position, UiStyle.HeadingSize, align, TextFont.Display, width);
        heading.Value = title;
        heading.FollowsTextScale = false;
        return heading;
    }

    const float headingHeight = UiStyle.HeadingSize * 1.4f + UiStyle.Gap;

    static void SettingsPage(Transform page, Switches switches, Built built, GameSettings settings)
    {
        Heading(page, "设置", "改动立即保存");
        Menus.SettingsPage.Build(page, headingHeight, windowSize.X - 2f * UiStyle.Padding, switches, built.notifications, built.extra, settings);
        // Under the heading's note, where the rows never reach.
        // In the first section, at its foot on the right, where its rows never reach whatever the text size.
        var version = UiStyle.Label(page.Find("General")!, "Version", new Vector2(1f, 0f), new Vector2(0f, UiStyle.SmallSize), UiStyle.SmallSize, TextAnchor.LowerRight, TextFont.Body, 800f);
        version.Value = "版本 " + Core.GameVersion.Current;
        version.Color = UiStyle.Muted;
    }

    /// <summary>A switch as one pressable row: its caption at the left, then its state and the knob in its track at the right.</summary>
    internal static void SwitchRow(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, MenuToggle toggle)
    {
        var button = UiStyle.ControlAt(parent, name, anchor, position, size, UiStyle.ButtonPlate);
        var row = button.GameObject.GetComponent<RectTransform>()!;
        button.Clicked += toggle.OnToggle;

        UiStyle.Label(row.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(UiStyle.Padding, 0f), UiStyle.BodySize, TextAnchor.MiddleLeft, TextFont.Body, size.X * 0.5f).Value = caption;

        const float trackWidth = 104f, trackHeight = 56f, knob = 44f;
        var trackRect = RectTransform.Create("Track", row.Transform);
        trackRect.SetAnchor(new Vector2(1f, 0.5f));
        trackRect.Pivot = new Vector2(0.5f, 0.5f);
        trackRect.SizeDelta = new Vector2(trackWidth, trackHeight);
        trackRect.AnchoredPosition = new Vector2(-UiStyle.Padding - trackWidth * 0.5f, 0f);
        var track = trackRect.GameObject.AddComponent<Image>();
        track.Picture = "ui/button";
        track.Sliced = true;
        track.RaycastTarget = false;
        track.Color = toggle.isOn ? trackOn : trackOff;

        var ball = RectTransform.Create("Knob", trackRect.Transform);
        ball.SetAnchor(new Vector2(0.5f, 0.5f));
        ball.Pivot = new Vector2(0.5f, 0.5f);
        ball.SizeDelta = new Vector2(knob, knob);
        var ballImage = ball.GameObject.AddComponent<Image>();
        ballImage.Picture = "ui/marker";
        ballImage.PreserveAspect = true;
        ballImage.RaycastTarget = false;
        ballImage.Color = UiStyle.Ink;

        var state = UiStyle.Label(row.Transform, "State", new Vector2(1f, 0.5f), new Vector2(-UiStyle.Padding - trackWidth - UiStyle.Gap, 0f),
            UiStyle.BodySize, TextAnchor.MiddleRight, TextFont.Body, 120f);

        if (toggle.ball == null)
        {
            toggle.ball = ball.Transform;
            toggle.stateText = state;
            toggle.track = track;
            toggle.trackOnColor = trackOn;
            toggle.trackOffColor = trackOff;
        }
        else RailFist.Engine.Logging.Log.Warning($"menu: switch {toggle.settingKey} already has a row; {name} shows nothing");
    }

    static void StatsPage(Transform page, PageAdditions additions)
    {
        Heading(page, "统计", "你在列车上的全部战绩");
        Menus.StatsPage.Build(page, headingHeight, windowSize.X - 2f * UiStyle.Padding, 60f);
        additions.StatsHead(page, new Vector2(0f, -headingHeight / 2f + UiStyle.Gap / 2f));
    }

    /// <summary>A statistic's value as its row reads: the belt by name followed by "腰带", other counters in decimal followed by their suffix.</summary>
    public static string FormatStat(Stat stat, int value) => Stat.Format(stat, value);

    /// <summary>
    /// The shop: the shelves of weapons and hats (what is earned, what the next belts bring), and along
    /// the foot the soul balance and the control that opens the item menu.
    /// </summary>
    static void ShopPage(Transform page)
    {
        Heading(page, "商店", "武器与帽子");
        ShopShelf.Build(page, headingHeight, windowSize.X - 2f * UiStyle.Padding);

        var foot = new Vector2(0f, 0f);
        var glyph = UiStyle.Flat(page, "SoulGlyph", foot, new Vector2(40f, 50f), new Vector2(56f, 72f), UiStyle.Soul);
        glyph.Picture = "ui/soul";
        glyph.PreserveAspect = true;
        var caption = UiStyle.Label(page, "BalanceCaption", foot, new Vector2(90f, 50f), UiStyle.SmallSize, TextAnchor.MiddleLeft, TextFont.Body, 220f);
        caption.Value = "灵魂余额";
        caption.Color = UiStyle.Muted;
        // Right of the caption's whole box, which its text fills at the largest size.
        var balance = UiStyle.Label(page, "Balance", foot, new Vector2(310f, 50f), UiStyle.HeadingSize, TextAnchor.MiddleLeft, TextFont.Display, 500f);
        balance.Color = UiStyle.Gold;
        balance.GameObject.AddComponent(new LiveNumber
        {
            text = balance,
            read = () => caption.Game.Souls!.Balance,
            format = v => v.ToString("N0", CultureInfo.InvariantCulture),
        });
        var open = UiStyle.ButtonAt(page, "OpenItems", new Vector2(1f, 0f), new Vector2(-210f, 50f), new Vector2(420f, 100f), "装备", UiStyle.HeadingSize * 0.8f, primary: true);
        open.Clicked += ItemMenuDoor.FromShop;
    }

    /// <summary>Keeps one object shown exactly while another is.</summary>
    sealed class ShownWith : Component
    {
        public GameObject source = null!, follower = null!;

        protected override void LateUpdate()
        {
            if (follower.ActiveSelf != source.ActiveSelf) follower.SetActive(source.ActiveSelf);
        }
    }

    /// <summary>A label that shows a number read every frame, rewritten only when the number changes.</summary>
    sealed class LiveNumber : Component
    {
        public Label text = null!;
        public Func<int> read = () => 0;
        public Func<int, string> format = v => v.ToString(CultureInfo.InvariantCulture);
        int shown;
        bool any;

        protected override void Update()
        {
            int value = read();
            if (any && value == shown) return;
            any = true;
            shown = value;
            text.Value = format(value);
        }
    }
}
