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

    float lastCanvasWidth = -1f;

    /// <summary>The bars' width on a canvas this wide.</summary>
    public float WidthFor(float canvasWidth) => Math.Clamp(canvasWidth - rightTaken - gap, minWidth, fullWidth);

    protected override void LateUpdate()
    {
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
}
