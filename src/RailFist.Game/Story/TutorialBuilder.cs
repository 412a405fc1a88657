using System.Numerics;
using RailFist.Engine.Animation;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;

using RailFist.Game.Match;
using RailFist.Game.Ui;

namespace RailFist.Game.Story;

/// <summary>
/// The lesson layer over the HUD: one card per lesson (a caption, the lesson's text and its pictures)
/// and the two tap hints over the screen halves. Nothing on it takes touches; the lessons read them.
/// </summary>
static class TutorialBuilder
{
    static readonly string[] lessonTexts =
    {
        "敌人从右边来了，等他走进你的攻击范围。",
        "敌人从左边来了，等他走进你的攻击范围。",
        "红色敌人要挨两拳，两拳都打他来的那一边。",
        "蓝色敌人挨了第一拳会跳到你身后，第二拳打另一边。",
    };

    static readonly string[] stepTexts =
    {
        "等他靠近……", "点击屏幕右侧出拳！",
        "等他靠近……", "点击屏幕左侧出拳！",
    };

    // Silhouettes on the dusk stage, as in the fight: the fighter black, a plain enemy a shade lighter.
    static readonly Color playerColor = new(0.05f, 0.05f, 0.07f, 1f);
    static readonly Color enemyColor = new(0.2f, 0.17f, 0.19f, 1f);

    public static void Build(Scene scene, TutorialManager manager, TipManager tip)
    {
        var canvasObject = new GameObject(scene, "Lessons");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        var cards = new Tutorial[lessonTexts.Length];
        for (int id = 0; id < cards.Length; id++) cards[id] = Card(canvasObject.Transform, id);
        manager.tutorials = cards;

        manager.tapLeft = Hint(canvasObject.Transform, "TapLeft", 0.25f);
        manager.tapRight = Hint(canvasObject.Transform, "TapRight", 0.75f);
        TipBox(canvasObject.Transform, tip);
    }

    /// <summary>The tip box: a dark plate under the top of the screen that grows with its text.</summary>
    static void TipBox(Transform parent, TipManager tip)
    {
        var box = RectTransform.Create("TipBox", parent);
        box.Stretch();
        var group = box.GameObject.AddComponent<PanelGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.Alpha = 0f;

        var plate = RectTransform.Create("Container", box.Transform);
        // High in the middle, clear of the speech bubble over a speaker's head (beside the title's logo while it shows).
        plate.SetAnchor(new Vector2(TipPlacement.RunX, TipPlacement.Y));
        var placement = plate.GameObject.AddComponent(new TipPlacement { menuFade = plate.GameObject.AddComponent<PanelGroup>() });
        plate.Pivot = new Vector2(0.5f, 0.5f);
        plate.SizeDelta = new Vector2(TipManager.minContainerSize, TipManager.minContainerSize);
        // The plate's size rule is twice the text plus a margin: drawn at half scale with its text at
        // double, it wraps the text with a 90-unit margin instead of dwarfing a short name.
        plate.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var back = plate.GameObject.AddComponent<Image>();
        back.Picture = "ui/panel";
        back.Sliced = true;
        back.RaycastTarget = false;
        back.Color = new Color(0f, 0f, 0f, 0.7f);

        var label = RectTransform.Create("Text", plate.Transform);
        label.SetAnchor(new Vector2(0.5f, 0.5f));
        label.Pivot = new Vector2(0.5f, 0.5f);
        label.SizeDelta = new Vector2(1700f, 300f);
        label.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var text = label.GameObject.AddComponent<Label>();
        text.FontSize = 44f;
        text.Font = TextFont.Body;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RichText = true;
        text.Wrap = false;
        text.Shadow = true;
        placement.text = text;

        box.GameObject.SetActive(false);
        tip.canvas = group;
        tip.textBox = text;
        tip.container = plate;
    }

    // The card: a plate under the top edge, the words on its left and the lesson's picture on its right.
    static readonly Vector2 cardSize = new(1240f, 300f);
    static readonly Vector2 stageSize = new(500f, 236f);
    static readonly Vector2 stagePosition = new(-32f, 0f);
    /// <summary>Canvas units per figure unit in the pictures: a figure stands about 160 units tall.</summary>
    const float figureScale = 80f;
    /// <summary>The looping picture's figures move between x −100 and 250; this centres that span on the stage.</summary>
    const float pictureCentreX = -75f;

    static Tutorial Card(Transform parent, int id)
    {
        var card = RectTransform.Create("Lesson" + id, parent);
        card.Stretch();
        var group = card.GameObject.AddComponent<PanelGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        var lesson = card.GameObject.AddComponent(new Tutorial { id = id, canvasGroup = group });

        var plate = UiStyle.PlateAt(card.Transform, "Plate", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), cardSize).RectTransform;
        card.GameObject.AddComponent(new LessonCardFit { plate = plate, width = cardSize.X });

        var caption = Words(plate.Transform, "Caption", new Vector2(UiStyle.Padding + 8f, -30f), UiStyle.SmallSize, 640f);
        caption.Value = "新手教学 · 第 " + (id == 0 ? 1 : id) + " 课";
        caption.Color = UiStyle.Accent;
        var text = Words(plate.Transform, "Text", new Vector2(UiStyle.Padding + 8f, -84f), UiStyle.BodySize, 660f);
        text.Value = lessonTexts[id];
        text.Wrap = true;
        text.RectTransform.SizeDelta = new Vector2(660f, 130f);

        var stage = UiStyle.PlateAt(plate.Transform, "Stage", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), stagePosition, stageSize, Color.White);
        stage.Picture = "ui/stage";

        if (id < 2)
        {
            // Lesson 0 has its enemy on the right, lesson 1 on the left: the pictures face that way.
            float s = id == 0 ? 1f : -1f;
            var (wait, waitGround) = Step(plate.Transform, "Step1", stepTexts[id * 2]);
            Figure(waitGround, "Player", playerColor, s * -60f - pictureCentreX, s, "FistIdle");
            Figure(waitGround, "Enemy", enemyColor, s * 150f - pictureCentreX, -s, "Run");
            var (strike, strikeGround) = Step(plate.Transform, "Step2", stepTexts[id * 2 + 1]);
            Figure(strikeGround, "Player", playerColor, s * 10f - pictureCentreX, s, "FistAttack0");
            Figure(strikeGround, "Enemy", enemyColor, s * 110f - pictureCentreX, -s, "Block0");
            strike.SetActive(false);
            lesson.step1 = wait;
            lesson.step2 = strike;
        }
        else
        {
            var ground = Ground(stage.Transform);
            lesson.playerFigure = Figure(ground, "Player", playerColor, Tutorial.playerStartX, 1f, "FistIdle");
            lesson.enemyFigure = Figure(ground, "Enemy", enemyColor, Tutorial.enemyStartX, -1f, "DaggerRun");
            // Dressed like the lesson's enemy in the fight: the red one's mask, the blue one's spikes, daggers.
            var skeleton = lesson.enemyFigure.GameObject.GetComponent<SkeletonAnimation>()!;
            skeleton.GameObject.GetComponent<SkeletonRenderer>()!.SetPartPicture("head", "Figures/Parts/headPlain");
            lesson.enemyFigure.GameObject.AddComponent(new LessonEnemyDress
            {
                items = Items.EnemyItems.Attach(skeleton),
                hat = EnemyKinds.HatOf(id == 2 ? EnemyKind.Red : EnemyKind.Blue)!,
                color = EnemyKinds.ColorOf(id == 2 ? EnemyKind.Red : EnemyKind.Blue),
            });
        }
        card.GameObject.SetActive(false);
        return lesson;
    }

    /// <summary>Where a picture's figures stand: a point a little above the stage's bottom edge.</summary>
    static Transform Ground(Transform stage)
    {
        var g = RectTransform.Create("Picture", stage);
        g.SetAnchor(new Vector2(0.5f, 0f));
        g.Pivot = new Vector2(0.5f, 0f);
        g.SizeDelta = Vector2.Zero;
        g.AnchoredPosition = new Vector2(pictureCentreX, 22f);
        return g.Transform;
    }

    /// <summary>One picture of lessons 0 and 1: its line of text and its own figures over the stage.</summary>
    static (GameObject Root, Transform Ground) Step(Transform plate, string name, string text)
    {
        var root = RectTransform.Create(name, plate);
        root.Stretch();
        var line = Words(root.Transform, "Text", new Vector2(UiStyle.Padding + 8f, -200f), UiStyle.ButtonSize, 660f);
        line.Value = text;
        line.Font = TextFont.Display;
        var over = RectTransform.Create("Stage", root.Transform);
        over.SetAnchor(new Vector2(1f, 0.5f));
        over.Pivot = new Vector2(1f, 0.5f);
        over.SizeDelta = stageSize;
        over.AnchoredPosition = stagePosition;
        return (root.GameObject, Ground(over.Transform));
    }

    /// <summary>A figure of a picture, moving on the real clock so it plays while the fight stands still.</summary>
    static RectTransform Figure(Transform parent, string name, Color color, float x, float facing, string clip)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchor(new Vector2(0.5f, 0f));
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(120f, 170f);
        rect.AnchoredPosition = new Vector2(x, 0f);
        rect.Transform.LocalScale = new Vector3(facing, 1f, 1f);
        var skeleton = rect.GameObject.AddComponent<SkeletonAnimation>();
        skeleton.Initialize(SkeletonData.Shared);
        skeleton.UnscaledTime = true;
        skeleton.SetAnimation(clip, true);
        var renderer = rect.GameObject.AddComponent<SkeletonRenderer>();
        renderer.Color = color;
        rect.GameObject.AddComponent(new SkeletonGraphic { UnitsToCanvas = figureScale });
        return rect;
    }

    /// <summary>A tap hint over one half of the screen: the word and a pulsing mark under it.</summary>
    static Label Hint(Transform parent, string name, float anchorX)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchor(new Vector2(anchorX, 0.36f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(800f, 150f);
        var text = rect.GameObject.AddComponent<Label>();
        text.FontSize = UiStyle.TitleSize;
        text.Font = TextFont.Display;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = UiStyle.Ink;
        text.Shadow = true;
        text.Wrap = false;
        text.Value = Tutorial.tapText;

        var mark = RectTransform.Create("Mark", rect.Transform);
        mark.SetAnchor(new Vector2(0.5f, 0f));
        mark.Pivot = new Vector2(0.5f, 0.5f);
        mark.SizeDelta = new Vector2(150f, 150f);
        mark.AnchoredPosition = new Vector2(0f, -110f);
        var image = mark.GameObject.AddComponent<Image>();
        image.Picture = "ui/tap";
        image.Color = UiStyle.Accent;
        image.RaycastTarget = false;
        mark.GameObject.AddComponent(new Match.RealTimePulse { speed = 0.6f, minSize = 0.85f, maxSize = 1.15f });
        rect.GameObject.SetActive(false);
        return text;
    }

    static Label Words(Transform parent, string name, Vector2 position, float size, float width) =>
        UiStyle.Label(parent, name, new Vector2(0f, 1f), position, size, TextAnchor.UpperLeft, TextFont.Body, width);
}

/// <summary>Puts a lesson picture's enemy in its hat and daggers once the item catalogue is built.</summary>
sealed class LessonEnemyDress : Component
{
    public Items.EnemyItems items = null!;
    public string hat = "", weapon = "dagger1";
    public Color color = Color.White;

    protected override void Start()
    {
        var catalogue = this.Game.Catalogue!;
        Items.EnemyOutfit.Wear(catalogue.GetHat(hat), items.hatSprite);
        Items.EnemyOutfit.Wear(catalogue.GetWeapon(weapon), items);
        items.hatSprite.Color = color;
        items.weapon1Sprite.Color = color;
        items.weapon2Sprite.Color = color;
        GameObject.GetComponent<SkeletonGraphic>()?.RefreshSprites();
    }
}

/// <summary>
/// Keeps a lesson card between the score plate in the top-left corner and the pause corner in the
/// top-right one: centred in the space left between them, and scaled down where a narrower screen
/// (16:10, 4:3) leaves less than the card's width.
/// </summary>
sealed class LessonCardFit : Component
{
    /// <summary>Canvas units kept free on the left (the score plate and a gap) and on the right (the pause corner and a gap).</summary>
    public const float LeftReserve = UiStyle.Margin + 380f + UiStyle.Gap, RightReserve = UiStyle.Margin + 120f + UiStyle.Gap;

    public RectTransform plate = null!;
    public float width;
    float fittedTo = -1f;

    protected override void Update()
    {
        var canvas = plate.Canvas;
        if (canvas == null) return;
        float w = canvas.Size.X;
        // Placed again only when the screen's shape changes (a resized window).
        if (w == fittedTo) return;
        fittedTo = w;
        float free = Math.Max(1f, w - LeftReserve - RightReserve);
        float scale = Math.Min(1f, free / width);
        plate.Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
        plate.AnchoredPosition = new Vector2(LeftReserve + free / 2f - w / 2f, plate.AnchoredPosition.Y);
    }
}
