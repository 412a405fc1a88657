using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Menus;

/// <summary>
/// Keeps the title's tap hint clear of the small buttons on the right of the bottom row (the privacy
/// policy, the age notice, a store's extra): on a narrow window (5:4, 4:3) or with a third button the
/// centred line reaches under them, so it rises above their row instead of running beneath a button.
/// </summary>
public sealed class TapHintFit : Component
{
    public Label? hint;
    /// <summary>The names of the buttons to keep clear of, looked up under the hint's canvas once they are made.</summary>
    public string[] avoid = { "PrivacyButton", "AgeButton", "MoreButton" };
    public float gap = 12f;

    RectTransform?[]? buttons;
    float baseY = float.NaN;

    protected override void LateUpdate()
    {
        if (hint == null) return;
        var rect = hint.RectTransform;
        if (float.IsNaN(baseY)) baseY = rect.AnchoredPosition.Y;
        if (buttons == null)
        {
            var canvas = rect.Canvas;
            if (canvas == null) return;
            buttons = new RectTransform?[avoid.Length];
            for (int i = 0; i < avoid.Length; i++) buttons[i] = canvas.Transform.FindDeep(avoid[i])?.GameObject.GetComponent<RectTransform>();
        }
        // Where the line sits at its own height, and how far its text reaches either side of the centre.
        var box = rect.Rect;
        float dy = baseY - rect.AnchoredPosition.Y;
        float half = hint.PreferredWidth / 2f, textHalfHeight = hint.PreferredHeight / 2f;
        float centreX = box.Center.X, bottom = box.Center.Y + dy - textHalfHeight;
        float raise = 0f;
        foreach (var button in buttons)
        {
            if (button == null || !button.GameObject.ActiveInHierarchy) continue;
            var b = button.Rect;
            bool across = centreX - half < b.XMax && centreX + half > b.X;
            bool level = bottom < b.YMax + gap && bottom + 2f * textHalfHeight > b.Y;
            if (across && level) raise = MathF.Max(raise, b.YMax + gap - bottom);
        }
        float y = baseY + raise;
        if (rect.AnchoredPosition.Y != y) rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y);
    }
}
