using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Story;
using RailFist.Game.Ui;

namespace RailFist.Game.Menus;

/// <summary>
/// The mission panel: the next belt's heading and the three missions, each on its own plate that
/// fades on its own, along the top edge left of the pause glyph, clear of the score and of the
/// pause screen's caption and controls. It lives on the menu layer; while the pause screen shows it
/// moves into it, so its buy controls lie over the pause shade and take touches and keyboard focus
/// together with the pause screen's own controls. During the fight nothing on it takes touches.
/// </summary>
static class MissionPanel
{
    const float Width = 590f;
    const float HeadingHeight = 60f;
    const float LineHeight = 54f;
    const float LineGap = 6f;
    /// <summary>Level with the score and the pause glyph, left of the glyph's 120 px plate.</summary>
    const float Top = UiStyle.Margin;
    const float Right = UiStyle.Margin + 120f + UiStyle.Gap;
    const float Inset = 24f;
    const float BuyWidth = 164f, BuyHeight = 44f;
    /// <summary>Room a mission's text may take beside its buy control; longer texts shrink to fit.</summary>
    const float TextRoom = Width - 2f * Inset - BuyWidth - 10f;
    const float LineSize = 32f;
    const float SmallestSize = 24f;

    public static void Build(MissionManager missions, MenuManager menu)
    {
        var pause = menu.pauseMenuCanvasGroup;
        var layer = pause?.Transform.Parent;
        if (pause == null || layer == null)
        {
            RailFist.Engine.Logging.Log.Warning("missions: no pause screen to sit on; the mission panel is not shown");
            return;
        }
        var rect = UiStyle.Group(layer, "Missions");
        rect.GameObject.AddComponent(new FadeUnderMenu { group = rect.GameObject.GetComponent<PanelGroup>() });
        rect.GameObject.AddComponent(new JoinPause { menu = menu, pause = pause.Transform, layer = layer });
        var canvas = rect.Transform;
        var corner = new Vector2(1f, 1f);
        int count = missions.missionCount;
        missions.fightInk = UiStyle.Ink;

        var texts = new Label?[count + 1];
        var lines = new Image?[count + 1];
        var groups = new PanelGroup?[count + 1];
        var buys = new GameObject?[count];
        var prices = new Label?[count];
        var lineTexts = new Label[count];
        var strikes = new RectTransform[count];

        // The heading: "<next belt>带任务" in the display face, with a short accent rule under it.
        var headingGroup = Group(canvas, "Heading");
        var headingPlate = UiStyle.PlateAt(headingGroup.Transform, "Plate", corner, corner, new Vector2(-Right, -Top), new Vector2(Width, HeadingHeight));
        var heading = UiStyle.Label(headingPlate.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(Inset, 4f), 40f,
            TextAnchor.MiddleLeft, TextFont.Display, Width - 2f * Inset);
        var rule = UiStyle.PlateAt(headingPlate.Transform, "Rule", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(Inset, 5f),
            new Vector2(96f, 4f), UiStyle.Accent);
        rule.Picture = "ui/white";
        rule.Sliced = false;
        texts[count] = heading;
        groups[count] = headingGroup.GameObject.GetComponent<PanelGroup>();

        for (int i = 0; i < count; i++)
        {
            var group = Group(canvas, "Mission" + i);
            float y = -Top - HeadingHeight - LineGap - i * (LineHeight + LineGap);
            var plate = UiStyle.PlateAt(group.Transform, "Plate", corner, corner, new Vector2(-Right, y), new Vector2(Width, LineHeight));
            var text = UiStyle.Label(plate.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(Inset, 0f), LineSize,
                TextAnchor.MiddleLeft, TextFont.Body, TextRoom);
            var strike = RectTransform.Create("Strike", plate.Transform);
            strike.SetAnchor(new Vector2(0f, 0.5f));
            strike.Pivot = new Vector2(0f, 0.5f);
            strike.AnchoredPosition = new Vector2(Inset - 6f, 0f);
            strike.SizeDelta = new Vector2(0f, 4f);
            var line = strike.GameObject.AddComponent<Image>();
            line.Picture = "ui/white";
            line.RaycastTarget = false;
            strike.GameObject.SetActive(false);
            lineTexts[i] = text;
            strikes[i] = strike;

            var buy = UiStyle.ButtonAt(plate.Transform, "Buy", new Vector2(1f, 0.5f), new Vector2(-8f - BuyWidth * 0.5f, 0f),
                new Vector2(BuyWidth, BuyHeight), "200灵魂", 26f, primary: true);
            int no = i;
            buy.Clicked += () => missions.BuyMission(no);
            buy.GameObject.SetActive(false);

            texts[i] = text;
            lines[i] = line;
            groups[i] = group.GameObject.GetComponent<PanelGroup>();
            buys[i] = buy.GameObject;
            prices[i] = buy.Transform.GetChild(0).GameObject.GetComponent<Label>();
        }

        rect.GameObject.AddComponent(new FitLines { texts = lineTexts, strikes = strikes, buys = buys });
        var plates = new RectTransform[count + 1];
        plates[0] = headingPlate.RectTransform;
        var rowTexts = new Label[count + 1];
        rowTexts[0] = heading;
        for (int i = 0; i < count; i++)
        {
            plates[i + 1] = lineTexts[i].Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
            rowTexts[i + 1] = lineTexts[i];
        }
        rect.GameObject.AddComponent(new FitRows { plates = plates, texts = rowTexts });
        var column = new List<RectTransform>();
        for (int i = 0; i < pause.Transform.ChildCount; i++)
            if (pause.Transform.GetChild(i).GameObject.GetComponent<RectTransform>() is { } part) column.Add(part);
        pause.GameObject.AddComponent(new PauseColumnBelow { plates = plates, column = column.ToArray(), panel = pause.Transform.Find("Panel")?.GameObject.GetComponent<RectTransform>() });
        missions.missionTexts = texts;
        missions.missionLines = lines;
        missions.missionCanvases = groups;
        missions.missionColliders = buys;
        missions.missionPriceTexts = prices;
        missions.SetColors(Color.Black, -1);
    }

    /// <summary>Larger text makes the heading and the rows taller; the rows under them move down to stay apart.</summary>
    sealed class FitRows : Component
    {
        public RectTransform[] plates = [];
        public Label[] texts = [];
        float fitted = -1f;

        protected override void LateUpdate()
        {
            float scale = Scene.Ui.TextScale;
            if (scale == fitted || plates.Length == 0) return;
            fitted = scale;
            float y = -Top;
            for (int i = 0; i < plates.Length; i++)
            {
                float set = i == 0 ? HeadingHeight : LineHeight;
                // The room around the text as drawn at its own size, kept as the text grows.
                float plain = texts[i].LineHeight / texts[i].DrawnSize * texts[i].FontSize;
                float height = MathF.Round(MathF.Max(set, texts[i].LineHeight + set - plain));
                plates[i].SizeDelta = new Vector2(plates[i].SizeDelta.X, height);
                plates[i].AnchoredPosition = new Vector2(plates[i].AnchoredPosition.X, y);
                y -= height + LineGap;
            }
        }
    }

    /// <summary>
    /// Where the panel's rows reach down over the pause screen's column (a narrow window, larger text), the
    /// column moves down to clear them, as far as the screen's foot allows.
    /// </summary>
    sealed class PauseColumnBelow : Component
    {
        public RectTransform[] plates = [], column = [];
        public RectTransform? panel;
        Vector2[]? resting;
        float shifted;

        protected override void LateUpdate()
        {
            if (panel == null || plates.Length == 0) return;
            if (resting == null)
            {
                resting = new Vector2[column.Length];
                for (int i = 0; i < column.Length; i++) resting[i] = column[i].AnchoredPosition;
            }
            var box = panel.Rect;
            float bottom = float.PositiveInfinity, left = float.PositiveInfinity, right = float.NegativeInfinity;
            foreach (var plate in plates)
            {
                var r = plate.Rect;
                bottom = MathF.Min(bottom, r.Y);
                left = MathF.Min(left, r.X);
                right = MathF.Max(right, r.XMax);
            }
            float top = box.YMax + shifted, foot = box.Y + shifted;
            bool across = left < box.XMax && right > box.X;
            float shift = across ? Math.Clamp(top + UiStyle.Gap - bottom, 0f, MathF.Max(0f, foot - UiStyle.Margin)) : 0f;
            if (shift == shifted) return;
            shifted = shift;
            for (int i = 0; i < column.Length; i++) column[i].AnchoredPosition = resting[i] - new Vector2(0f, shift);
        }
    }

    /// <summary>Moves the panel into the pause screen while it shows, and back onto the layer after.</summary>
    sealed class JoinPause : Component
    {
        public MenuManager menu = null!;
        public Transform pause = null!, layer = null!;

        protected override void LateUpdate()
        {
            var parent = menu.isPaused && pause.GameObject.ActiveSelf ? pause : layer;
            if (Transform.Parent == parent) return;
            Transform.SetParent(parent, false);
            Transform.SetAsLastSibling();
        }
    }

    static RectTransform Group(Transform canvas, string name)
    {
        var group = UiStyle.Group(canvas, name);
        group.GameObject.GetComponent<PanelGroup>()!.Alpha = 0f;
        return group;
    }

    /// <summary>
    /// Gives the three mission texts one size: the largest (up to 32 px, at least 24) at which each
    /// fits its plate, and clears the buy controls while they show, so a long goal shrinks the lines together rather than alone. Each
    /// strike-through stays as long as the text it crosses.
    /// </summary>
    sealed class FitLines : Component
    {
        public Label[] texts = Array.Empty<Label>();
        public RectTransform[] strikes = Array.Empty<RectTransform>();
        public GameObject?[] buys = Array.Empty<GameObject?>();
        int[] fitted = Array.Empty<int>();
        bool fittedBuying;

        protected override void LateUpdate()
        {
            if (fitted.Length != texts.Length) { fitted = new int[texts.Length]; Array.Fill(fitted, -1); }
            bool buying = false;
            foreach (var buy in buys) buying |= buy != null && buy.ActiveSelf;
            bool changed = buying != fittedBuying;
            for (int i = 0; i < texts.Length; i++) changed |= fitted[i] != texts[i].TextVersion;
            if (changed)
            {
                fittedBuying = buying;
                // Without buy controls (during the fight) a text may run the plate's whole width.
                float room = buying ? TextRoom : Width - 2f * Inset;
                float size = LineSize;
                for (int i = 0; i < texts.Length; i++)
                {
                    fitted[i] = texts[i].TextVersion;
                    texts[i].FontSize = LineSize;
                    float width = texts[i].PreferredWidth;
                    if (width > room) size = MathF.Min(size, MathF.Floor(LineSize * room / width));
                }
                size = MathF.Max(SmallestSize, size);
                foreach (var text in texts) text.FontSize = size;
            }
            for (int i = 0; i < strikes.Length && i < texts.Length; i++)
            {
                float length = MathF.Ceiling(texts[i].PreferredWidth) + 12f;
                if (MathF.Abs(strikes[i].SizeDelta.X - length) > 0.5f) strikes[i].SizeDelta = new Vector2(length, strikes[i].SizeDelta.Y);
            }
        }
    }
}
