/*
 * Builds the match's screen layer once and leaves showing and hiding it to others. Build creates
 * the canvas and its full-screen groups, then hands the same objects out twice: to the caller in a
 * Hud, and to the MenuUIController through its fields. Pause adds the pause screen and countdown
 * and gives those to the MenuManager. Group and Label are the shared helpers for a stretched group
 * and a line of text. Creation order matters, because later siblings are drawn over earlier ones.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Match;
using RailFist.Game.Menus;
using EText = RailFist.Engine.UI.Text;

namespace RailFist.Game.SceneParts;

/// <summary>
/// The screen layer of the match: the two HUD lines, the pause corner, the logo, the title and
/// game-over groups with the start control, the pause screen, and the layer the hit markers ride on.
/// </summary>
static class HudBuilder
{
    /// <summary>
    /// Plain references into the built tree. The null! initialisers only quiet the compiler; Build
    /// fills each field before returning, so a Hud made elsewhere would hold nulls.
    /// </summary>
    public sealed class Hud
    {
        public EText pointsText = null!, coinsText = null!;
        public Transform markers = null!;
        public Button startButton = null!;
        public GameObject scoreGroup = null!, pauseIcon = null!, logo = null!, title = null!, gameOver = null!, ui2 = null!;
    }

    /// <summary>
    /// Needs both menu and layer to exist already, since it writes into their fields and hooks a
    /// button to the menu.
    /// </summary>
    public static Hud Build(Scene scene, MenuManager menu, MenuUIController layer)
    {
        var hud = new Hud();
        var canvasObject = new GameObject(scene, "HUD");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        // The markers sit under everything else on the screen.
        var markers = RectTransform.Create("Markers", canvasObject.Transform);
        // Stretched over the whole canvas, so a marker placed in this layer uses the same area as
        // the canvas itself.
        markers.Stretch();
        hud.markers = markers.Transform;

        var score = Group(canvasObject.Transform, "Score");
        hud.scoreGroup = score.GameObject;
        hud.pointsText = Label(score.Transform, "Points", new Vector2(0f, 1f), new Vector2(60f, -40f), 72f, TextAnchor.UpperLeft, TextFont.Display);
        // Shares the top left anchor with the points line and sits 90 units lower (-130 against
        // -40).
        hud.coinsText = Label(score.Transform, "Coins", new Vector2(0f, 1f), new Vector2(60f, -130f), 48f, TextAnchor.UpperLeft, TextFont.Display);

        // The corner is read by the input; the icon only shows where it is.
        var pause = Group(canvasObject.Transform, "PauseButton");
        hud.pauseIcon = pause.GameObject;
        var bars = RectTransform.Create("Icon", pause.Transform);
        bars.SetAnchor(new Vector2(1f, 1f));
        // Anchor and pivot are both the top right corner, so the position below is the gap from
        // that corner to the icon's own: 60 in from the right and 50 down.
        bars.Pivot = new Vector2(1f, 1f);
        bars.SizeDelta = new Vector2(90f, 90f);
        bars.AnchoredPosition = new Vector2(-60f, -50f);
        var icon = bars.GameObject.AddComponent<EText>();
        icon.Value = "❚❚";
        icon.Wrap = false;
        icon.FontSize = 64f;
        icon.Alignment = TextAnchor.MiddleCenter;
        icon.Shadow = true;

        var logo = Group(canvasObject.Transform, "Logo");
        hud.logo = logo.GameObject;
        Label(logo.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(0f, -80f), 120f, TextAnchor.UpperCenter, TextFont.Display).Value = "铁拳列车";
        logo.GameObject.SetActive(false);

        // The title group holds the start control; it shows on the title and game-over screens.
        var title = Group(canvasObject.Transform, "Story");
        hud.title = title.GameObject;
        var start = RectTransform.Create("StartButton", title.Transform);
        // Anchors are fractions of the parent measured from the bottom left, so on a canvas 1000
        // units high this point lies 220 units up.
        start.SetAnchor(new Vector2(0.5f, 0.22f));
        start.SizeDelta = new Vector2(640f, 180f);
        var plate = start.GameObject.AddComponent<Image>();
        plate.Picture = "ui/panel";
        plate.Sliced = true;
        plate.Color = new Color(1f, 1f, 1f, 0.85f);
        // No click handler is attached here; the button goes back in the Hud for the caller to
        // hook up.
        hud.startButton = start.GameObject.AddComponent<Button>();
        var startLabel = Label(start.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, 64f, TextAnchor.MiddleCenter, TextFont.Display);
        startLabel.Value = "开始战斗";
        // Label makes a box 1400 wide, so it is cut to the button's own 640 by 180 to keep the
        // text centred on the plate and within it.
        startLabel.RectTransform.SizeDelta = start.SizeDelta;
        startLabel.RectTransform.Pivot = new Vector2(0.5f, 0.5f);

        var hint = Group(canvasObject.Transform, "TapHint");
        // Unlike the score, pause, logo, title and game-over groups, this one is left active when
        // Build ends, and it is handed out only through the Hud.
        hud.ui2 = hint.GameObject;
        Label(hint.Transform, "Hint", new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), 44f, TextAnchor.MiddleCenter, TextFont.Body).Value = "点击屏幕左右两侧出拳";

        var over = Group(canvasObject.Transform, "GameOver");
        hud.gameOver = over.GameObject;
        Label(over.Transform, "Caption", new Vector2(0.5f, 0.62f), Vector2.Zero, 96f, TextAnchor.MiddleCenter, TextFont.Display).Value = "战斗结束";
        over.GameObject.SetActive(false);

        // Called after the other groups so that the shade and countdown lie on top of them.
        Pause(scene, canvasObject.Transform, menu);

        // The title and game-over screens show these; until the first of them opens, nothing can start a run.
        title.GameObject.SetActive(false);
        score.GameObject.SetActive(false);
        pause.GameObject.SetActive(false);

        // These are the same objects the Hud holds, not copies, so switching one off through the
        // controller also hides it for whoever uses the Hud.
        layer._scoreText = hud.scoreGroup;
        layer._pauseBtn = hud.pauseIcon;
        layer._logoParent = hud.logo;
        layer._story = hud.title;
        layer._gameOverMenu = hud.gameOver;
        return hud;
    }

    static void Pause(Scene scene, Transform canvas, MenuManager menu)
    {
        var pause = Group(canvas, "Pause");
        pause.Stretch();
        var shade = pause.GameObject.AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, 0.55f);
        // The null-forgiving mark relies on Group having added a PanelGroup; if Group stops doing
        // that, the next line throws.
        var group = pause.GameObject.GetComponent<PanelGroup>()!;
        // Hidden twice over, by zero alpha and by being inactive, so opening the pause screen
        // takes both activating it and raising Alpha.
        group.Alpha = 0f;
        pause.GameObject.SetActive(false);
        Label(pause.Transform, "Caption", new Vector2(0.5f, 0.62f), Vector2.Zero, 110f, TextAnchor.MiddleCenter, TextFont.Display).Value = "暂停";

        var cont = RectTransform.Create("Continue", pause.Transform);
        cont.SetAnchor(new Vector2(0.5f, 0.35f));
        cont.SizeDelta = new Vector2(520f, 160f);
        var plate = cont.GameObject.AddComponent<Image>();
        plate.Picture = "ui/panel";
        plate.Sliced = true;
        // Wired here rather than by the caller, so each Build call subscribes Unpause to its own
        // new button.
        cont.GameObject.AddComponent<Button>().Clicked += menu.Unpause;
        var label = Label(cont.Transform, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, 60f, TextAnchor.MiddleCenter, TextFont.Display);
        label.Value = "继续";
        label.RectTransform.SizeDelta = cont.SizeDelta;
        label.RectTransform.Pivot = new Vector2(0.5f, 0.5f);

        // A child of the canvas, not of the pause group, so the countdown can stay visible while
        // the pause screen is faded or inactive.
        var count = Label(canvas, "Countdown", new Vector2(0.5f, 0.5f), Vector2.Zero, 180f, TextAnchor.MiddleCenter, TextFont.Display);
        count.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        count.GameObject.SetActive(false);

        menu.pauseMenuCanvasGroup = group;
        menu.continueButton = cont.GameObject;
        menu.pauseCountdownText = count;
    }

    static RectTransform Group(Transform parent, string name)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch();
        rect.GameObject.AddComponent<PanelGroup>();
        return rect;
    }

    /// <summary>
    /// The pivot follows the alignment, so position always refers to the edge or corner the text
    /// starts from. Callers may change the size or Value afterwards through the returned text.
    /// </summary>
    static EText Label(Transform parent, string name, Vector2 anchor, Vector2 position, float size, TextAnchor align, TextFont font)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchor(anchor);
        // An upper left label hangs right and down from its anchor, and an upper centre one hangs
        // down from it. Other alignments fall to the centre case, so a new one such as a
        // right-hand alignment needs its own arm.
        rect.Pivot = align switch
        {
            TextAnchor.UpperLeft => new Vector2(0f, 1f),
            TextAnchor.UpperCenter => new Vector2(0.5f, 1f),
            _ => new Vector2(0.5f, 0.5f),
        };
        // Height follows the font size: 72 gives 100.8 units. With wrapping off below, the width
        // serves to align the line, not to break it.
        rect.SizeDelta = new Vector2(1400f, size * 1.4f);
        rect.AnchoredPosition = position;
        var text = rect.GameObject.AddComponent<EText>();
        text.FontSize = size;
        text.Font = font;
        text.Alignment = align;
        text.Shadow = true;
        text.Wrap = false;
        return text;
    }
}
