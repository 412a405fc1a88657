/*
 * Builds the tutorial's screen layer and hands its pieces to the two managers that run it. Build
 * makes one Card per entry in lessonTexts, then the two tap hints, then the tip box, and stores
 * them in the TutorialManager and the TipManager. A lesson's id ties everything together: it is
 * the index of its card and text, and it decides whether the card shows two steps or two figures.
 * Cards, hints and tip box all start inactive, and the managers hold the references needed to show
 * them.
 */
using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Story;
using EText = RailFist.Engine.UI.Text;

namespace RailFist.Game.SceneParts;

/// <summary>
/// The lesson layer over the HUD: one card per lesson (a caption, the lesson's text and its pictures)
/// and the two tap hints over the screen halves. Nothing on it takes touches; the lessons read them.
/// </summary>
static class TutorialBuilder
{
    /// <summary>
    /// Indexed by lesson id, and its length sets the number of cards. A fifth text would add a card
    /// with id 4, which Card would build with figures and a blue enemy.
    /// </summary>
    static readonly string[] lessonTexts =
    {
        "敌人从右边来了，等他走进你的攻击范围。",
        "敌人从左边来了，等他走进你的攻击范围。",
        "红色敌人要挨两拳，两拳都打他来的那一边。",
        "蓝色敌人挨了第一拳会跳到你身后，第二拳打另一边。",
    };

    /// <summary>
    /// Two texts for each of the first two lessons, the wait and then the tap: lesson id uses
    /// entries id * 2 and id * 2 + 1. The order must match the sides named in lessonTexts.
    /// </summary>
    static readonly string[] stepTexts =
    {
        "等他靠近……", "点击屏幕右侧出拳！",
        "等他靠近……", "点击屏幕左侧出拳！",
    };

    static readonly Color playerColor = new(0.95f, 0.95f, 0.95f, 1f);

    public static void Build(Scene scene, TutorialManager manager, TipManager tip)
    {
        var canvasObject = new GameObject(scene, "Lessons");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        var cards = new Tutorial[lessonTexts.Length];
        // The array position equals the card's id, so manager.tutorials can be indexed by lesson
        // id.
        for (int id = 0; id < cards.Length; id++) cards[id] = Card(canvasObject.Transform, id);
        manager.tutorials = cards;

        // A quarter and three quarters of the width are the middles of the left and right screen
        // halves.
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
        // Transparent here and inactive at the end of the method, so showing a tip takes both
        // activating the box and raising the group's Alpha.
        group.Alpha = 0f;

        var plate = RectTransform.Create("Container", box.Transform);
        plate.SetAnchor(new Vector2(0.5f, 0.7f));
        plate.Pivot = new Vector2(0.5f, 0.5f);
        // Starts as a square of the smallest allowed size. The TipManager gets this plate as its
        // container, so it can resize it to suit the text.
        plate.SizeDelta = new Vector2(TipManager.minContainerSize, TipManager.minContainerSize);
        var back = plate.GameObject.AddComponent<Image>();
        back.Picture = "ui/panel";
        back.Sliced = true;
        back.RaycastTarget = false;
        back.Color = new Color(0f, 0f, 0f, 0.7f);

        var label = RectTransform.Create("Text", plate.Transform);
        label.SetAnchor(new Vector2(0.5f, 0.5f));
        label.Pivot = new Vector2(0.5f, 0.5f);
        // The label has a fixed size of its own, wider than a small plate, and does not shrink
        // with it. Wrapping is off, so a long tip is not folded at this width.
        label.SizeDelta = new Vector2(1700f, 300f);
        var text = label.GameObject.AddComponent<EText>();
        text.FontSize = 44f;
        text.Font = TextFont.Body;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RichText = true;
        text.Wrap = false;
        text.Shadow = true;

        box.GameObject.SetActive(false);
        tip.canvas = group;
        tip.textBox = text;
        tip.container = plate;
    }

    /// <summary>
    /// Builds one lesson card and its Tutorial component. Lessons 0 and 1 fill step1 and step2, the
    /// later ones fill playerFigure and enemyFigure; the other pair is left unset, so code using a
    /// Tutorial must go by its id or check for null.
    /// </summary>
    static Tutorial Card(Transform parent, int id)
    {
        var card = RectTransform.Create("Lesson" + id, parent);
        card.Stretch();
        var group = card.GameObject.AddComponent<PanelGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        var lesson = card.GameObject.AddComponent(new Tutorial { id = id, canvasGroup = group });

        var plate = RectTransform.Create("Plate", card.Transform);
        // Anchor and pivot are both at the top centre, so the plate hangs 40 units below the
        // screen's top edge.
        plate.SetAnchor(new Vector2(0.5f, 1f));
        plate.Pivot = new Vector2(0.5f, 1f);
        plate.SizeDelta = new Vector2(1100f, 380f);
        plate.AnchoredPosition = new Vector2(0f, -40f);
        var back = plate.GameObject.AddComponent<Image>();
        back.Picture = "ui/panel";
        back.Sliced = true;
        back.RaycastTarget = false;
        back.Color = new Color(0f, 0f, 0f, 0.6f);

        // Ids 0 and 1 both read as lesson 1, the right-hand and left-hand halves of the same
        // lesson; ids 2 and 3 show their own numbers.
        Label(plate.Transform, "Caption", new Vector2(0f, -30f), 40f).Value = "第 " + (id == 0 ? 1 : id) + " 课";
        var text = Label(plate.Transform, "Text", new Vector2(0f, -90f), 38f);
        text.Value = lessonTexts[id];

        // The bound must match stepTexts, which holds pairs for ids 0 and 1 only; raising it
        // without adding texts would run past the end of the array.
        if (id < 2)
        {
            lesson.step1 = Label(plate.Transform, "Step1", new Vector2(0f, -200f), 56f).GameObject;
            lesson.step1.GetComponent<EText>()!.Value = stepTexts[id * 2];
            // Placed exactly where step1 is, so the two must not be active together. Step2 starts
            // hidden and takes over when the lesson swaps them.
            lesson.step2 = Label(plate.Transform, "Step2", new Vector2(0f, -200f), 56f).GameObject;
            lesson.step2.GetComponent<EText>()!.Value = stepTexts[id * 2 + 1];
            lesson.step2.SetActive(false);
        }
        else
        {
            var stage = RectTransform.Create("Picture", plate.Transform);
            stage.SetAnchor(new Vector2(0.5f, 0f));
            stage.AnchoredPosition = new Vector2(0f, 90f);
            lesson.playerFigure = Figure(stage.Transform, "Player", playerColor);
            // The colour follows the lesson's text: red for id 2, blue for the rest. It comes from
            // Npc, so the card matches the enemy colours used in the match.
            lesson.enemyFigure = Figure(stage.Transform, "Enemy", id == 2 ? Match.Npc.red : Match.Npc.blue);
        }
        // Switched off last, after the whole card is built, so lessons do not show until one is
        // activated.
        card.GameObject.SetActive(false);
        return lesson;
    }

    /// <summary>A stand-in figure: a small upright block.</summary>
    static RectTransform Figure(Transform parent, string name, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchor(new Vector2(0.5f, 0.5f));
        // The pivot is at the bottom centre, so a figure's position is where its feet stand, and
        // figures of different heights would share one ground line.
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(50f, 120f);
        var image = rect.GameObject.AddComponent<Image>();
        image.Picture = "ui/white";
        image.Color = color;
        image.RaycastTarget = false;
        return rect;
    }

    static EText Hint(Transform parent, string name, float anchorX)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchor(new Vector2(anchorX, 0.4f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(800f, 140f);
        var text = rect.GameObject.AddComponent<EText>();
        text.FontSize = 96f;
        text.Font = TextFont.Display;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Shadow = true;
        text.Wrap = false;
        // Both hints carry the same text from Tutorial; only their place on the screen tells left
        // from right.
        text.Value = Tutorial.tapText;
        rect.GameObject.SetActive(false);
        return text;
    }

    /// <summary>
    /// Positions count down from the plate's top centre. Width 1040 leaves 30 units on each side of
    /// the 1100 wide plate.
    /// </summary>
    static EText Label(Transform parent, string name, Vector2 position, float size)
    {
        var rect = RectTransform.Create(name, parent);
        rect.SetAnchor(new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(1040f, size * 1.4f);
        rect.AnchoredPosition = position;
        var text = rect.GameObject.AddComponent<EText>();
        text.FontSize = size;
        text.Font = TextFont.Body;
        text.Alignment = TextAnchor.UpperCenter;
        text.Shadow = true;
        text.Wrap = false;
        return text;
    }
}
