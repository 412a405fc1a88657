using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;

using RailFist.Game.Ui;

namespace RailFist.Game.Menus;

/// <summary>
/// The screen layer of the match: the score and souls, the pause corner, the logo with the belt badge,
/// the title and game-over controls, the game-over bars, photo card, gift and item areas, and the layer
/// the hit markers ride on. The fight stays visible in the middle: the heads-up sits in the corners, the
/// title's logo at the top and its controls along the bottom, the game-over bars down the left and the
/// photo card on the right, so the layout holds from 16:10 to ultrawide.
/// </summary>
static class HudBuilder
{
    public sealed class Hud
    {
        public Label pointsText = null!, coinsText = null!;
        public Transform markers = null!;
        public Button startButton = null!;
        public GameObject scoreGroup = null!, pauseIcon = null!, logo = null!, title = null!, gameOver = null!, titleHint = null!;
        /// <summary>The pause corner's group, for the pause screen to fade it while it shows.</summary>
        public PanelGroup pauseButtonGroup = null!;
    }

    /// <summary>Width of a game-over bar; it slides from off the left edge to it.</summary>
    const float BarWidth = 740f;
    /// <summary>Each bar's plate reaches this far past the left edge, so its rounded end stays off screen.</summary>
    const float BarOverhang = 80f;
    /// <summary>Height of the score plate in the top-left corner; the game-over bars start below it.</summary>
    const float ScorePlateHeight = 196f;
    /// <summary>Width of the game-over photo card (and of the gift rows under it) at the right edge.</summary>
    const float PhotoCardWidth = 620f;
    const float SideButtonWidth = 230f, SideButtonHeight = 120f;
    const float StartWidth = 560f, StartHeight = 150f;

    public static Hud Build(Scene scene, HudLayer layer)
    {
        var hud = new Hud();
        var canvasObject = new GameObject(scene, "HUD");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;
        // The whole layer gives way to the main menu while it is open.
        canvasObject.AddComponent(new FadeUnderMenu { group = canvasObject.AddComponent<PanelGroup>() });

        // The markers sit under everything else on the screen.
        var markers = RectTransform.Create("Markers", canvas);
        markers.Stretch();
        hud.markers = markers.Transform;

        Score(canvas, hud);
        PauseCorner(canvas, hud);
        Logo(canvas, hud, layer);
        TapHint(canvas, hud);
        GameOver(canvas, hud, layer);
        Controls(canvas, hud, layer);
        var bars = hud.gameOver.GetComponent<GameOverBarsFit>()!;
        bars.under =
        [
            hud.startButton.GameObject.GetComponent<RectTransform>()!,
            canvas.FindDeep("MenuButton")!.Find("Button")!.GameObject.GetComponent<RectTransform>()!,
            canvas.FindDeep("ItemButton")!.Find("Button")!.GameObject.GetComponent<RectTransform>()!,
        ];
        bars.shrinking = [hud.scoreGroup, .. Array.ConvertAll(bars.bars, b => b.GameObject)];
        bars.CollectShrinkingLabels();
        // Over everything on this layer: the black that covers the reset after a game over.
        ResetFade.Make(canvas);

        layer.scoreText = hud.scoreGroup;
        layer.pauseButton = hud.pauseIcon;
        layer.logoParent = hud.logo;
        layer.storyObject = hud.title;
        layer.gameOverMenu = hud.gameOver;
        return hud;
    }

    /// <summary>Top left: the score big, the souls under it with their glyph, on a plate that grows with them.</summary>
    static void Score(Transform canvas, Hud hud)
    {
        var score = UiStyle.Group(canvas, "Score");
        NoTouches(score);
        hud.scoreGroup = score.GameObject;
        var plate = UiStyle.PlateAt(score.Transform, "Plate", new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(UiStyle.Margin, -UiStyle.Margin), new Vector2(360f, ScorePlateHeight));
        hud.pointsText = UiStyle.Label(plate.Transform, "Points", new Vector2(0f, 1f), new Vector2(UiStyle.Padding, -18f),
            UiStyle.HeadingSize, TextAnchor.UpperLeft, TextFont.Display, 900f);
        var soul = Glyph(plate.Transform, "SoulGlyph", "ui/soul", new Vector2(0f, 1f), new Vector2(UiStyle.Padding + 21f, -146f), new Vector2(42f, 56f));
        soul.Color = UiStyle.Soul;
        hud.coinsText = UiStyle.Label(plate.Transform, "Coins", new Vector2(0f, 1f), new Vector2(UiStyle.Padding + 56f, -146f),
            UiStyle.BodySize, TextAnchor.MiddleLeft, TextFont.Display, 900f);
        plate.GameObject.AddComponent(new FitPlate
        {
            plate = plate.RectTransform, first = hud.pointsText, second = hud.coinsText, secondIndent = 56f, glyph = soul.RectTransform,
        });
        score.GameObject.SetActive(false);
    }

    /// <summary>Top right: the pause corner. The input reads the corner; the glyph only shows where it is.</summary>
    static void PauseCorner(Transform canvas, Hud hud)
    {
        var pause = UiStyle.Group(canvas, "PauseButton");
        var group = NoTouches(pause);
        group.Alpha = 0f;
        hud.pauseIcon = pause.GameObject;
        hud.pauseButtonGroup = group;
        var plate = UiStyle.PlateAt(pause.Transform, "Plate", new Vector2(1f, 1f), new Vector2(1f, 1f),
            new Vector2(-UiStyle.Margin, -UiStyle.Margin), new Vector2(120f, 120f), UiStyle.ButtonPlate);
        plate.Picture = "ui/button";
        Glyph(plate.Transform, "Icon", "ui/pause", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84f, 84f)).Color = UiStyle.Ink;
        pause.GameObject.SetActive(false);
    }

    /// <summary>
    /// The logo: the Chinese name in paper white on a loaded ink stroke, the Latin name on a vermilion
    /// under-stroke, a cinnabar seal with 拳 stamped at the stroke's dry tail (the strokes and the seal
    /// are the picture "ui/logo", the lettering is type), and under it the badge of the belt reached.
    /// </summary>
    /// <summary>The logo picture's frame, and the top of the belt badge below the logo's top edge.</summary>
    static readonly Vector2 LogoSize = new(1000f, 360f);
    const float LogoBadgeY = 366f;
    /// <summary>The paper white of the logo's lettering.</summary>
    static readonly Color Paper = new(0.95f, 0.91f, 0.84f, 1f);

    static void Logo(Transform canvas, Hud hud, HudLayer layer)
    {
        var logo = UiStyle.Group(canvas, "Logo");
        NoTouches(logo);
        hud.logo = logo.GameObject;
        var top = new Vector2(0.5f, 1f);
        var art = Flat(logo.Transform, "Plate", top, new Vector2(0f, -UiStyle.Margin), LogoSize, Color.White);
        art.Picture = "ui/logo";
        art.RectTransform.Pivot = top;
        var a = art.Transform;
        var chinese = UiStyle.Label(a, "Chinese", top, new Vector2(-60f, -150f), 156f, TextAnchor.MiddleCenter, TextFont.Display, 700f);
        chinese.Value = "铁拳列车";
        chinese.Color = Paper;
        chinese.ShadowOffset = new Vector2(4f, -4f);
        chinese.ShadowColor = new Color(0f, 0f, 0f, 0.9f);
        // The wordmark is drawn to fit its ink stroke: the text size setting leaves it as it is.
        chinese.FollowsTextScale = false;
        var name = UiStyle.Label(a, "Name", top, new Vector2(40f, -292f), 54f, TextAnchor.MiddleCenter, TextFont.Display, 500f);
        name.Value = "RailFist";
        name.Color = Paper;
        name.ShadowColor = new Color(0.2f, 0f, 0f, 0.7f);
        name.FollowsTextScale = false;
        var seal = UiStyle.Label(a, "Seal", top, new Vector2(375f, -97f), 92f, TextAnchor.MiddleCenter, TextFont.Display, 150f);
        seal.Value = "拳";
        seal.FollowsTextScale = false;
        seal.Color = Paper;
        seal.Shadow = false;

        // The belt badge: the colour swatch (with the stripe of the dark belts) and the belt's name.
        var badge = UiStyle.PlateAt(logo.Transform, "Belt", top, top, new Vector2(0f, -UiStyle.Margin - LogoBadgeY), new Vector2(380f, 76f),
            UiStyle.DeepPlate);
        var centre = new Vector2(0.5f, 0.5f);
        var swatch = Flat(badge.Transform, "Swatch", centre, new Vector2(HudLayer.BeltSwatchX, 0f), new Vector2(90f, 26f), Color.White);
        var stripe = Flat(swatch.Transform, "Stripe", centre, Vector2.Zero, new Vector2(90f, 8f), new Color(0.05f, 0.05f, 0.05f, 1f));
        var beltText = UiStyle.Label(badge.Transform, "Name", centre, Vector2.Zero, UiStyle.SmallSize, TextAnchor.MiddleCenter, TextFont.Display, 240f);
        layer.beltText = beltText;
        layer.beltSwatch = swatch;
        layer.beltStripe = stripe.GameObject;
        logo.GameObject.AddComponent(new LogoFit { group = logo, contentHeight = UiStyle.Margin + LogoBadgeY + 76f });
        logo.GameObject.SetActive(false);
    }

    /// <summary>The title's hint, just above the start control.</summary>
    static void TapHint(Transform canvas, Hud hud)
    {
        var hint = UiStyle.Group(canvas, "TapHint");
        NoTouches(hint);
        hud.titleHint = hint.GameObject;
        var text = UiStyle.Label(hint.Transform, "Hint", new Vector2(0.5f, 0f), new Vector2(0f, UiStyle.Margin + StartHeight + UiStyle.Gap + 34f),
            UiStyle.BodySize, TextAnchor.MiddleCenter, TextFont.Body);
        text.Value = "点击屏幕左右两侧出拳";
        text.ShadowColor = new Color(0f, 0f, 0f, 0.85f);
        hint.GameObject.AddComponent(new TapHintFit { hint = text });
    }

    /// <summary>
    /// The game-over layer: three bars down the left (score, best, tip), the photo card and the gift
    /// and item areas on the right. The bars and the card start where they rest, off the screen.
    /// </summary>
    static void GameOver(Transform canvas, Hud hud, HudLayer layer)
    {
        var over = UiStyle.Group(canvas, "GameOver");
        NoTouches(over);
        hud.gameOver = over.GameObject;

        float y = -UiStyle.Margin - ScorePlateHeight - 34f;
        var top = Bar(over.Transform, "TopBar", y, 128f, UiStyle.Accent);
        y -= 128f + UiStyle.Gap;
        var mid = Bar(over.Transform, "MidBar", y, 128f, UiStyle.Gold);
        y -= 128f + UiStyle.Gap;
        var bottom = Bar(over.Transform, "BotBar", y, 190f, UiStyle.Soul);

        BarCaption(top, "得分");
        layer.scoreValue = BarValue(top);
        BarCaption(mid, "最高分");
        layer.bestValue = BarValue(mid);
        var record = UiStyle.PlateAt(mid.Transform, "Record", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(UiStyle.Margin + 140f, 0f),
            new Vector2(170f, 56f), UiStyle.Gold);
        record.Picture = "ui/button";
        var recordText = UiStyle.Label(record.Transform, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, 32f, TextAnchor.MiddleCenter, TextFont.Display, 170f);
        recordText.Value = "新纪录！";
        recordText.Color = new Color(0.16f, 0.1f, 0.02f, 1f);
        recordText.Shadow = false;
        record.GameObject.SetActive(false);
        layer.recordBadge = record.GameObject;

        var tipHead = UiStyle.Label(bottom.Transform, "Caption", new Vector2(0f, 1f), new Vector2(UiStyle.Margin, -22f), UiStyle.SmallSize,
            TextAnchor.UpperLeft, TextFont.Display, 400f);
        tipHead.Value = "小提示";
        tipHead.Color = UiStyle.Soul;
        var tip = UiStyle.Label(bottom.Transform, "Tip", new Vector2(0f, 1f), new Vector2(UiStyle.Margin, -76f), 38f,
            TextAnchor.UpperLeft, TextFont.Body, BarWidth - UiStyle.Margin - UiStyle.Padding);
        tip.Wrap = true;
        tip.RectTransform.SizeDelta = new Vector2(BarWidth - UiStyle.Margin - UiStyle.Padding, 2f * 38f * 1.4f);
        layer.tipText = tip;

        layer.topBar = top.GameObject;
        layer.middleBar = mid.GameObject;
        layer.bottomBar = bottom.GameObject;
        var bars = new[] { top, mid, bottom };
        over.GameObject.AddComponent(new GameOverBarsFit
        {
            bars = bars,
            plates = Array.ConvertAll(bars, b => b.Transform.Find("Plate")!.GameObject.GetComponent<RectTransform>()!),
            tip = tip,
            fullWidth = BarWidth,
            overhang = BarOverhang,
            rightTaken = PhotoCardWidth + UiStyle.Margin,
            gap = UiStyle.Gap,
            tipInset = UiStyle.Margin + UiStyle.Padding,
            tipCaption = tipHead,
            tipMark = bottom.Transform.Find("Mark")!.GameObject.GetComponent<RectTransform>(),
        });
        // A taller score plate (larger text) moves the bars down with it.
        hud.scoreGroup.GetComponentInChildren<FitPlate>(includeInactive: true)!.below = bars;
        // The right-hand column fades with the screen while the bars slide.
        var right = UiStyle.Group(over.Transform, "RightColumn");
        layer.gameOverRight = NoTouches(right);
        layer.gameOverRight.Alpha = 0f;
        layer.photoShare = PhotoCard(right.Transform, layer).GameObject;

        // Below the card: the gift and the item rows, which the souls build.
        over.GameObject.SetActive(false);
    }

    /// <summary>A bar: a plate flush with the left edge, a coloured mark at its left, resting off the screen.</summary>
    static RectTransform Bar(Transform parent, string name, float y, float height, Color mark)
    {
        var bar = RectTransform.Create(name, parent);
        bar.SetAnchor(new Vector2(0f, 1f));
        bar.Pivot = new Vector2(0f, 1f);
        bar.SizeDelta = new Vector2(BarWidth, height);
        bar.AnchoredPosition = new Vector2(HudLayer.BarHiddenX, y);
        UiStyle.PlateAt(bar.Transform, "Plate", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(-BarOverhang, 0f),
            new Vector2(BarWidth + BarOverhang, height), UiStyle.DeepPlate);
        Flat(bar.Transform, "Mark", new Vector2(0f, 0.5f), new Vector2(UiStyle.Margin - 30f, 0f), new Vector2(8f, height - 44f), mark);
        return bar;
    }

    static void BarCaption(RectTransform bar, string caption)
    {
        var text = UiStyle.Label(bar.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(UiStyle.Margin, 0f), UiStyle.BodySize,
            TextAnchor.MiddleLeft, TextFont.Display, 300f);
        text.Value = caption;
        text.Color = UiStyle.Muted;
    }

    static Label BarValue(RectTransform bar)
    {
        var text = UiStyle.Label(bar.Transform, "Value", new Vector2(1f, 0.5f), new Vector2(-UiStyle.Padding, 0f), 84f,
            TextAnchor.MiddleRight, TextFont.Display, 420f);
        text.Value = "0";
        return text;
    }

    /// <summary>The photo card: a light frame around the slot the game-over photo goes in, and its caption.</summary>
    static RectTransform PhotoCard(Transform parent, HudLayer layer)
    {
        var card = RectTransform.Create("PhotoShare", parent);
        card.SetAnchor(new Vector2(1f, 0.5f));
        card.Pivot = new Vector2(1f, 0.5f);
        card.SizeDelta = new Vector2(PhotoCardWidth, 420f);
        card.AnchoredPosition = new Vector2(-UiStyle.Margin, HudLayer.PhotoRestY);
        UiStyle.PlateAt(card.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10f, -10f), card.SizeDelta,
            new Color(0f, 0f, 0f, 0.4f));
        var frame = UiStyle.PlateAt(card.Transform, "Frame", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, card.SizeDelta,
            new Color(0.95f, 0.93f, 0.88f, 1f));
        frame.Picture = "ui/button";
        var slot = Flat(card.Transform, "Slot", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(580f, 326f), new Color(0.13f, 0.13f, 0.16f, 1f));
        slot.RectTransform.Pivot = new Vector2(0.5f, 1f);
        Glyph(slot.Transform, "Camera", "ui/camera", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 90f)).Color = new Color(1f, 1f, 1f, 0.3f);
        var photo = RectTransform.Create("Photo", slot.Transform);
        photo.Stretch();
        var picture = photo.GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        layer.photoImage = picture;
        var caption = UiStyle.Label(card.Transform, "Caption", new Vector2(0.5f, 0f), new Vector2(0f, 37f), UiStyle.SmallSize,
            TextAnchor.MiddleCenter, TextFont.Display, 580f);
        caption.Value = "战斗瞬间";
        caption.Color = new Color(0.18f, 0.17f, 0.2f, 1f);
        caption.Shadow = false;
        return card;
    }

    /// <summary>
    /// The controls of the title and game-over screens, all in one group so keys and the pad move the
    /// focus across every one of them (left to right: menu, items, start, video). The start control
    /// and the reward video share the start group, which shows on both screens and goes with the run.
    /// </summary>
    static void Controls(Transform canvas, Hud hud, HudLayer layer)
    {
        var controls = UiStyle.Group(canvas, "Controls");
        layer.controls = controls.GameObject.GetComponent<PanelGroup>();
        var corner = new Vector2(0f, 0f);

        var menuGroup = UiStyle.Group(controls.Transform, "MenuButton");
        var menuButton = UiStyle.ButtonAt(menuGroup.Transform, "Button", corner,
            new Vector2(UiStyle.Margin + SideButtonWidth / 2f, UiStyle.Margin + SideButtonHeight / 2f), new Vector2(SideButtonWidth, SideButtonHeight), "菜单");
        menuButton.Clicked += layer.OnMenuButton;
        Hidden(menuGroup);
        layer.menuButton = menuGroup.GameObject;

        var itemGroup = UiStyle.Group(controls.Transform, "ItemButton");
        var itemButton = UiStyle.ButtonAt(itemGroup.Transform, "Button", corner,
            new Vector2(UiStyle.Margin + SideButtonWidth + UiStyle.Gap + SideButtonWidth / 2f, UiStyle.Margin + SideButtonHeight / 2f),
            new Vector2(SideButtonWidth, SideButtonHeight), "装备");
        itemButton.Clicked += layer.OnItemButton;
        Hidden(itemGroup);
        layer.itemButton = itemGroup.GameObject;

        var story = UiStyle.Group(controls.Transform, "Story");
        hud.title = story.GameObject;
        hud.startButton = UiStyle.ButtonAt(story.Transform, "StartButton", new Vector2(0.5f, 0f), new Vector2(0f, UiStyle.Margin + StartHeight / 2f),
            new Vector2(StartWidth, StartHeight), HudLayer.StartCaption, 64f, primary: true);
        layer.startButton = hud.startButton;
        story.GameObject.AddComponent(new BottomRowFit
        {
            start = hud.startButton.GameObject.GetComponent<RectTransform>(), gap = UiStyle.Gap * 2.5f, fullWidth = StartWidth,
            leftTaken = UiStyle.Margin + 2f * SideButtonWidth + UiStyle.Gap, rightTaken = UiStyle.Margin + 460f, margin = UiStyle.Margin,
        });
        layer.startLabel = hud.startButton.GameObject.Transform.GetChild(0).GameObject.GetComponent<Label>();
        story.GameObject.GetComponent<BottomRowFit>()!.caption = layer.startLabel!.RectTransform;

        // The reward video: a watched video pays 200 souls.
        var video = UiStyle.ButtonAt(story.Transform, "VideoButton", new Vector2(1f, 0f),
            new Vector2(-UiStyle.Margin - 230f, UiStyle.Margin + SideButtonHeight / 2f), new Vector2(460f, SideButtonHeight), "观看视频", UiStyle.BodySize);
        story.GameObject.GetComponent<BottomRowFit>()!.video = video.GameObject.GetComponent<RectTransform>();
        var reward = UiStyle.Label(video.Transform, "Reward", new Vector2(0.5f, 0.5f), new Vector2(18f, -26f), UiStyle.SmallSize,
            TextAnchor.MiddleCenter, TextFont.Display, 300f);
        reward.Value = "+200 灵魂";
        // The two lines share a low plate: the price keeps its size beside its glyph, and the caption
        // stands on the price's line, so a larger caption grows upwards instead of into it.
        reward.FollowsTextScale = false;
        var videoCaption = video.GameObject.Transform.GetChild(0).GameObject.GetComponent<Label>()!;
        videoCaption.Alignment = TextAnchor.LowerCenter;
        videoCaption.RectTransform.Pivot = new Vector2(0.5f, 0f);
        float captionFoot = -26f + reward.LineHeight / 2f;
        videoCaption.RectTransform.AnchoredPosition = new Vector2(0f, captionFoot);
        // It grows only as far as the plate's top.
        videoCaption.TextScaleLimit = (SideButtonHeight / 2f - captionFoot) / (videoCaption.LineHeight / videoCaption.DrawnSize * videoCaption.FontSize);
        reward.Color = UiStyle.Gold;
        Glyph(video.Transform, "Soul", "ui/soul", new Vector2(0.5f, 0.5f), new Vector2(-90f, -26f), new Vector2(30f, 40f)).Color = UiStyle.Soul;
        video.Clicked += layer.OnVideoButton;
        layer.videoBtn = video.GameObject;
        Hidden(story);
    }

    /// <summary>A control group before its screen first opens: switched off and faded out, ready to fade in.</summary>
    static void Hidden(RectTransform group)
    {
        group.GameObject.GetComponent<PanelGroup>()!.Alpha = 0f;
        group.GameObject.SetActive(false);
    }

    static PanelGroup NoTouches(RectTransform group)
    {
        var panel = group.GameObject.GetComponent<PanelGroup>()!;
        panel.Interactable = false;
        panel.BlocksRaycasts = false;
        return panel;
    }

    static Image Glyph(Transform parent, string name, string picture, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = Flat(parent, name, anchor, position, size, Color.White);
        image.Picture = picture;
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>A flat-coloured image that takes no touches.</summary>
    static Image Flat(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color) =>
        UiStyle.Flat(parent, name, anchor, position, size, color);

    /// <summary>Keeps a plate as wide as the longer of its two lines, so long exam captions stay on it.</summary>
    sealed class FitPlate : Component
    {
        public RectTransform plate = null!;
        public Label first = null!, second = null!;
        public RectTransform? glyph;
        /// <summary>What stands under the plate (the belt, the game-over bars): it moves down as the plate grows.</summary>
        public RectTransform[] below = [];
        public float secondIndent;
        float[]? belowY;
        float shifted;
        // The first line's top, the space between the lines and under the second, as drawn at the set text size.
        const float top = 18f, between = 15.2f, under = 23.6f;

        protected override void LateUpdate()
        {
            float width = MathF.Max(first.PreferredWidth, secondIndent + second.PreferredWidth) + 2f * UiStyle.Padding;
            width = MathF.Max(MathF.Ceiling(width), 300f);
            // Larger text pushes the second line, its glyph and the plate's foot down.
            float half = second.LineHeight / 2f;
            float y = -top - first.LineHeight - between - half;
            float height = MathF.Round(-y + half + under);
            if (MathF.Abs(plate.SizeDelta.X - width) > 0.5f || MathF.Abs(plate.SizeDelta.Y - height) > 0.5f) plate.SizeDelta = new Vector2(width, height);
            var line = second.RectTransform;
            if (MathF.Abs(line.AnchoredPosition.Y - y) > 0.01f)
            {
                line.AnchoredPosition = new Vector2(line.AnchoredPosition.X, y);
                if (glyph != null) glyph.AnchoredPosition = new Vector2(glyph.AnchoredPosition.X, y);
            }
            float shift = height - ScorePlateHeight;
            if (shift == shifted) return;
            if (belowY == null)
            {
                // What else the score group holds (the belt under the plate) moves with the bars.
                var group = plate.Transform.Parent!;
                var all = new List<RectTransform>(below);
                for (int i = 0; i < group.ChildCount; i++)
                    if (group.GetChild(i) != plate.Transform && group.GetChild(i).GameObject.GetComponent<RectTransform>() is { } r) all.Add(r);
                below = all.ToArray();
                belowY = new float[below.Length];
                for (int i = 0; i < below.Length; i++) belowY[i] = below[i].AnchoredPosition.Y;
            }
            shifted = shift;
            for (int i = 0; i < below.Length; i++)
                below[i].AnchoredPosition = new Vector2(below[i].AnchoredPosition.X, belowY[i] - shift);
        }
    }
}
