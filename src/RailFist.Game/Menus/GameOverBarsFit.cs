using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Menus;

/// <summary>
/// Keeps the game-over bars clear of the right-hand column (the photo card and the gift rows): on a
/// narrow window (5:4, 4:3) the canvas is too short for both at full width, so the bars give up width
/// (their plates and the tip's wrap with them) down to a minimum rather than running under the card.
/// </summary>
public sealed class GameOverBarsFit : Component
{
    public RectTransform[] bars = System.Array.Empty<RectTransform>();
    public RectTransform[] plates = System.Array.Empty<RectTransform>();
    public Label? tip;
    public float fullWidth = 740f, minWidth = 560f, overhang = 80f;
    /// <summary>Reference pixels the right-hand column takes from the right edge, its margin included, and the gap kept to it.</summary>
    public float rightTaken = 680f, gap = 24f;
    /// <summary>The tip's width is the bar's less this (its left margin and right padding).</summary>
    public float tipInset = 96f;

    /// <summary>The last bar's caption over the tip; the tip stands under it and the bar grows to hold two of its lines.</summary>
    public Label? tipCaption;
    public RectTransform? tipMark;
    /// <summary>The caption's top, the space under it and under the tip, as laid out at the set text size.</summary>
    public float captionTop = 22f, captionGap = 13.2f, tipFoot = 22.8f, tipLines = 2f, markInset = 44f;

    /// <summary>The buttons under the column (start, menu, items), and the labels (the score plate's and the bars') that give up size to keep the column above it.</summary>
    public RectTransform[] under = [];
    public GameObject[] shrinking = [];

    float lastCanvasWidth = -1f;
    Label[]? shrinkLabels;
    float limit = float.PositiveInfinity, limitFor = -1f, limitWidth = -1f;
    const float limitStep = 0.05f;

    /// <summary>The bars' width on a canvas this wide.</summary>
    public float WidthFor(float canvasWidth) => Math.Clamp(canvasWidth - rightTaken - gap, minWidth, fullWidth);

    protected override void LateUpdate()
    {
        KeepAboveStart();
        FitTip();
        var canvas = bars.Length > 0 ? bars[0].Canvas : null;
        if (canvas == null) return;
        float w = canvas.Size.X;
        if (w == lastCanvasWidth || !float.IsFinite(w)) return;
        lastCanvasWidth = w;
        float width = WidthFor(w);
        foreach (var bar in bars) bar.SizeDelta = new Vector2(width, bar.SizeDelta.Y);
        foreach (var plate in plates) plate.SizeDelta = new Vector2(width + overhang, plate.SizeDelta.Y);
        if (tip != null) tip.RectTransform.SizeDelta = new Vector2(width - tipInset, tip.RectTransform.SizeDelta.Y);
    }

    /// <summary>Larger text moves the tip down under its caption and makes the last bar taller to hold it.</summary>
    void FitTip()
    {
        if (tip == null || tipCaption == null || bars.Length == 0 || plates.Length < bars.Length) return;
        float tipY = -captionTop - tipCaption.LineHeight - captionGap;
        var line = tip.RectTransform;
        float reserved = tipLines * tip.LineHeight;
        if (MathF.Abs(line.AnchoredPosition.Y - tipY) > 0.01f || MathF.Abs(line.SizeDelta.Y - reserved) > 0.01f)
        {
            line.AnchoredPosition = new Vector2(line.AnchoredPosition.X, tipY);
            line.SizeDelta = new Vector2(line.SizeDelta.X, reserved);
        }
        float height = MathF.Round(-tipY + reserved + tipFoot);
        var bar = bars[^1];
        if (MathF.Abs(bar.SizeDelta.Y - height) <= 0.5f) return;
        bar.SizeDelta = new Vector2(bar.SizeDelta.X, height);
        var plate = plates[^1];
        plate.SizeDelta = new Vector2(plate.SizeDelta.X, height);
        if (tipMark != null) tipMark.SizeDelta = new Vector2(tipMark.SizeDelta.X, height - markInset);
    }

    /// <summary>
    /// Larger text makes the score plate and the bars taller; where the column would then reach down to
    /// the buttons under it, their text gives up size step by step (never below as set) until it clears.
    /// </summary>
    void KeepAboveStart()
    {
        if (under.Length == 0 || bars.Length == 0 || shrinking.Length == 0) return;
        var canvas = bars[0].Canvas;
        if (canvas == null) return;
        if (shrinkLabels == null) CollectShrinkingLabels();
        float scale = Scene.Ui.TextScale;
        if (scale != limitFor || canvas.Size.X != limitWidth)
        {
            limitFor = scale;
            limitWidth = canvas.Size.X;
            SetLimit(float.PositiveInfinity);
        }
        var foot = plates[^1].Rect;
        foreach (var button in under)
        {
            if (!button.GameObject.ActiveInHierarchy) continue;
            var s = button.Rect;
            bool across = s.X < bars[^1].SizeDelta.X;
            if (!across || foot.Y >= s.YMax + gap || MathF.Min(limit, scale) <= 1f) continue;
            SetLimit(MathF.Max(1f, MathF.Min(limit, scale) - limitStep));
            return;
        }
    }

    /// <summary>Finds the labels under <see cref="shrinking"/> once, when the screen is built rather than at the first game over.</summary>
    public void CollectShrinkingLabels()
    {
        var found = new List<Label>();
        foreach (var o in shrinking) o.GetComponentsInChildren(found, includeInactive: true);
        shrinkLabels = found.ToArray();
    }

    void SetLimit(float value)
    {
        if (value == limit) return;
        limit = value;
        foreach (var label in shrinkLabels!) label.TextScaleLimit = value;
    }
}
