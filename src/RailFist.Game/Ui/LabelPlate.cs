using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;

namespace RailFist.Game.Ui;

/// <summary>
/// A dark plate behind a label that shows over the open sky (the soul combo): it is drawn just before
/// the label, shows while the label shows and fits its printed width, so the label keeps its contrast
/// against the brightest noon sky as against the night. The plate's object stays active to follow the
/// label; only its picture is switched.
/// </summary>
public sealed class LabelPlate : Component
{
    /// <summary>Dark enough that pale text on it reads at 4.5:1 or better whatever lies behind it.</summary>
    public static readonly Color Color = new(0.04f, 0.04f, 0.06f, 0.82f);

    public Label? label;
    public Image? plate;
    public float paddingX = 40f, paddingY = 10f;

    int fittedVersion = -1;

    protected override void LateUpdate()
    {
        if (label == null || plate == null) return;
        bool shown = label.GameObject.ActiveInHierarchy;
        if (plate.Enabled != shown) plate.Enabled = shown;
        if (!shown || label.TextVersion == fittedVersion) return;
        fittedVersion = label.TextVersion;
        var rect = plate.RectTransform;
        var size = new Vector2(MathF.Ceiling(label.PreferredWidth) + 2f * paddingX, label.PreferredHeight + 2f * paddingY);
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }

    /// <summary>Puts a plate behind <paramref name="label"/>: a sibling drawn just before it, at its place.</summary>
    public static LabelPlate Behind(Label label)
    {
        var text = label.RectTransform;
        var rect = RectTransform.Create(label.Name + "Plate", text.Transform.Parent!);
        rect.Transform.SetSiblingIndex(text.Transform.GetSiblingIndex());
        rect.AnchorMin = text.AnchorMin;
        rect.AnchorMax = text.AnchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // Centred on the text's box, whatever the label's pivot.
        rect.AnchoredPosition = text.AnchoredPosition + (new Vector2(0.5f, 0.5f) - text.Pivot) * text.SizeDelta;
        rect.SizeDelta = text.SizeDelta;
        var image = rect.GameObject.AddComponent<Image>();
        image.Picture = "ui/panel";
        image.Sliced = true;
        image.Color = Color;
        image.RaycastTarget = false;
        image.Enabled = false;
        // The plate measures the label's line in play: its room for a line is made now.
        label.Reserve(0, 2, 2);
        return rect.GameObject.AddComponent(new LabelPlate { label = label, plate = image });
    }
}
