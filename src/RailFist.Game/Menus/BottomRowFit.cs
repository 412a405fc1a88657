using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Menus;

/// <summary>
/// Keeps the start button between the side buttons of the title's bottom row: on a narrow window (4:3)
/// the row is shorter than its buttons, so the start button narrows and centres in the room left
/// rather than covering its neighbours.
/// </summary>
public sealed class BottomRowFit : Component
{
    public RectTransform? start;
    /// <summary>The right-hand video button, anchored to the bottom right corner; it gives up width before the start button goes under its minimum.</summary>
    public RectTransform? video;
    public float videoWidth = 460f, videoMinWidth = 320f, margin = 60f;
    /// <summary>Reference pixels taken from the left edge and from the right edge by the side buttons, margins included. The gap leaves room for the start button's pulse.</summary>
    public float leftTaken, rightTaken;
    public float gap = 24f;
    public float fullWidth = 560f;
    public float minWidth = 300f;

    /// <summary>The start button's caption and the room it keeps from the plate's sides.</summary>
    public RectTransform? caption;
    public float captionInset = 24f;

    float lastCanvasWidth = -1f;

    protected override void LateUpdate()
    {
        if (start == null || start.Canvas == null) return;
        float w = start.Canvas.Size.X;
        if (w == lastCanvasWidth || !float.IsFinite(w)) return;
        lastCanvasWidth = w;
        float left = leftTaken + gap, right = w - rightTaken - gap;
        if (video != null)
        {
            float give = Math.Clamp(minWidth - (right - left), 0f, videoWidth - videoMinWidth);
            float vw = videoWidth - give;
            right += give;
            video.SizeDelta = new Vector2(vw, video.SizeDelta.Y);
            video.AnchoredPosition = new Vector2(-margin - vw / 2f, video.AnchoredPosition.Y);
        }
        float width = Math.Clamp(right - left, minWidth, fullWidth);
        // Centred on the screen while it fits there, else in the middle of the room between the side buttons.
        float centre = w / 2f - width / 2f >= left && w / 2f + width / 2f <= right ? w / 2f : (left + right) / 2f;
        start.SizeDelta = new Vector2(width, start.SizeDelta.Y);
        // The caption's line is as wide as the plate, so a larger caption grows no wider than the button.
        if (caption != null) caption.SizeDelta = new Vector2(width - 2f * captionInset, caption.SizeDelta.Y);
        start.AnchoredPosition = new Vector2(centre - w / 2f, start.AnchoredPosition.Y);
    }
}
