using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Story;
using RailFist.Game.Ui;
using EText = RailFist.Engine.UI.Text;

namespace RailFist.Game.Menus;

/// <summary>
/// The mission panel: the next belt's heading and the three missions, each on its own plate that
/// fades on its own, in the top-right corner under the pause glyph, clear of the score and of the
/// pause screen's caption and controls. It lives on the menu layer; while the pause screen shows it
/// moves into it, so its buy controls lie over the pause shade and take touches and keyboard focus
/// together with the pause screen's own controls. During the fight nothing on it takes touches.
/// </summary>
static class MissionPanel
{
    const float Width = 760f;
    const float HeadingHeight = 76f;
    const float LineHeight = 66f;
    const float LineGap = 10f;
    /// <summary>Below the pause corner (its margin, its 120 px plate and a gap).</summary>
    const float Top = UiStyle.Margin + 120f + UiStyle.Gap;
    const float BuyWidth = 176f, BuyHeight = 52f;
    /// <summary>Room a mission's text may take beside its buy control; longer texts shrink to fit.</summary>
    const float TextRoom = Width - 2f * UiStyle.Padding - BuyWidth - UiStyle.Gap * 0.5f;
    const float LineSize = UiStyle.SmallSize;
    const float SmallestSize = 26f;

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

        var texts = new EText?[count + 1];
        var lines = new Image?[count + 1];
        var groups = new PanelGroup?[count + 1];
        var buys = new GameObject?[count];
        var prices = new EText?[count];

        // The heading: "<next belt>带任务" in the display face, with a short accent rule under it.
        var headingGroup = Group(canvas, "Heading");
        var headingPlate = UiStyle.PlateAt(headingGroup.Transform, "Plate", corner, corner, new Vector2(-UiStyle.Margin, -Top), new Vector2(Width, HeadingHeight));
        var heading = UiStyle.Label(headingPlate.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(UiStyle.Padding, 2f), UiStyle.BodySize,
            TextAnchor.MiddleLeft, TextFont.Display, Width - 2f * UiStyle.Padding);
        var rule = UiStyle.PlateAt(headingPlate.Transform, "Rule", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(UiStyle.Padding, 8f),
            new Vector2(120f, 5f), UiStyle.Accent);
        rule.Picture = "ui/white";
        rule.Sliced = false;
        texts[count] = heading;
        groups[count] = headingGroup.GameObject.GetComponent<PanelGroup>();

        for (int i = 0; i < count; i++)
        {
            var group = Group(canvas, "Mission" + i);
            float y = -Top - HeadingHeight - LineGap - i * (LineHeight + LineGap);
            var plate = UiStyle.PlateAt(group.Transform, "Plate", corner, corner, new Vector2(-UiStyle.Margin, y), new Vector2(Width, LineHeight));
            var text = UiStyle.Label(plate.Transform, "Text", new Vector2(0f, 0.5f), new Vector2(UiStyle.Padding, 0f), LineSize,
                TextAnchor.MiddleLeft, TextFont.Body, TextRoom);
            var strike = RectTransform.Create("Strike", plate.Transform);
            strike.SetAnchor(new Vector2(0f, 0.5f));
            strike.Pivot = new Vector2(0f, 0.5f);
            strike.AnchoredPosition = new Vector2(UiStyle.Padding - 6f, 0f);
            strike.SizeDelta = new Vector2(0f, 4f);
            var line = strike.GameObject.AddComponent<Image>();
            line.Picture = "ui/white";
            line.RaycastTarget = false;
            strike.GameObject.SetActive(false);
            plate.GameObject.AddComponent(new FitLine { text = text, strike = strike });

            var buy = UiStyle.ButtonAt(plate.Transform, "Buy", new Vector2(1f, 0.5f), new Vector2(-UiStyle.Padding * 0.5f - BuyWidth * 0.5f, 0f),
                new Vector2(BuyWidth, BuyHeight), "200灵魂", 30f, primary: true);
            int no = i;
            buy.Clicked += () => missions.BuyMission(no);
            buy.GameObject.SetActive(false);

            texts[i] = text;
            lines[i] = line;
            groups[i] = group.GameObject.GetComponent<PanelGroup>();
            buys[i] = buy.GameObject;
            prices[i] = buy.Transform.GetChild(0).GameObject.GetComponent<EText>();
        }

        missions.missionTexts = texts;
        missions.missionLines = lines;
        missions.missionCanvases = groups;
        missions.missionColliders = buys;
        missions.missionPriceTexts = prices;
        missions.SetColors(Color.Black, -1);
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
    /// Shrinks a mission's text (down to 26 px) when it would run into the buy control, and keeps the
    /// strike-through as long as the text it crosses.
    /// </summary>
    sealed class FitLine : Component
    {
        public EText text = null!;
        public RectTransform strike = null!;
        string fitted = "";

        protected override void LateUpdate()
        {
            if (!ReferenceEquals(fitted, text.Value))
            {
                fitted = text.Value;
                text.FontSize = LineSize;
                float width = text.PreferredWidth;
                if (width > TextRoom) text.FontSize = MathF.Max(SmallestSize, MathF.Floor(LineSize * TextRoom / width));
            }
            float length = MathF.Ceiling(text.PreferredWidth) + 12f;
            if (MathF.Abs(strike.SizeDelta.X - length) > 0.5f) strike.SizeDelta = new Vector2(length, strike.SizeDelta.Y);
        }
    }
}
