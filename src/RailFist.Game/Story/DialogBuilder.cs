using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;
using RailFist.Game.Match;
using RailFist.Game.Ui;

namespace RailFist.Game.Story;

/// <summary>
/// The speech bubble: a dark plate with a small tail that stays over the speaker's head. It takes no
/// touches; the speech steps read them. The plate is drawn at half scale and its text at double, so
/// the plate's size rule (twice the text plus a margin) wraps the text with a 90-unit margin on screen.
/// </summary>
static class DialogBuilder
{
    /// <summary>Screen pixels between the head and the tail's tip.</summary>
    public const float HeadClearance = 45f;
    static readonly Vector2 TailSize = new(40f, 28f);
    public const float FontSize = 40f;

    public static void Build(Scene scene, DialogManager dialog, GameObject head)
    {
        var canvasObject = new GameObject(scene, "Speech");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();

        var bubble = RectTransform.Create("SpeechBubble", canvasObject.Transform);
        bubble.SetAnchor(Vector2.Zero);
        bubble.Pivot = new Vector2(0.5f, 0f);
        bubble.SizeDelta = new Vector2(10f, 10f);
        var group = bubble.GameObject.AddComponent<PanelGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        var follow = bubble.GameObject.AddComponent(new RelativeText { target = head, offset = new Vector3(0f, HeadClearance, 0f), fullChase = true });

        var tail = RectTransform.Create("Tail", bubble.Transform);
        tail.SetAnchor(new Vector2(0.5f, 0f));
        tail.Pivot = new Vector2(0.5f, 0f);
        tail.SizeDelta = new Vector2(TailSize.X, TailSize.Y);
        var tailImage = tail.GameObject.AddComponent<Image>();
        tailImage.Picture = "ui/speechTail";
        tailImage.Color = UiStyle.DeepPlate;
        tailImage.RaycastTarget = false;

        var plate = RectTransform.Create("Container", bubble.Transform);
        plate.SetAnchor(new Vector2(0.5f, 0f));
        plate.Pivot = new Vector2(0.5f, 0f);
        // The plate overlaps the tail's top by a few units so the two read as one shape.
        plate.AnchoredPosition = new Vector2(0f, TailSize.Y - 2f);
        plate.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        plate.SizeDelta = new Vector2(DialogManager.minContainerSize, DialogManager.minContainerSize);
        var back = plate.GameObject.AddComponent<Image>();
        back.Picture = "ui/panel";
        back.Sliced = true;
        back.RaycastTarget = false;
        back.Color = UiStyle.DeepPlate;

        var label = RectTransform.Create("Text", plate.Transform);
        label.SetAnchor(new Vector2(0.5f, 0.5f));
        label.Pivot = new Vector2(0.5f, 0.5f);
        label.SizeDelta = new Vector2(1400f, 200f);
        label.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var text = label.GameObject.AddComponent<Label>();
        text.FontSize = FontSize;
        text.Font = TextFont.Body;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = UiStyle.Ink;
        text.RichText = true;
        text.Wrap = false;
        text.Shadow = true;
        text.RaycastTarget = false;

        bubble.GameObject.AddComponent(new SpeechBubbleFit { plate = plate, follow = follow });

        bubble.GameObject.SetActive(false);
        dialog.canvas = group;
        dialog.textBox = text;
        dialog.container = plate;
        dialog.relativeText = follow;
    }
}
