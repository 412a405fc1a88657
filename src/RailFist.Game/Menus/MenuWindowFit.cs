using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Menus;

/// <summary>
/// Keeps the main menu's window on a narrow screen (5:4, 4:3): the canvas is then narrower than the
/// window, so the window shrinks as a whole, keeping a margin at each side, rather than losing its edges.
/// </summary>
public sealed class MenuWindowFit : Component
{
    public RectTransform? window;
    public float margin = 24f;

    float lastCanvasWidth = -1f;

    protected override void LateUpdate()
    {
        if (window == null || window.Canvas == null) return;
        var size = window.Canvas.Size;
        if (size.X == lastCanvasWidth || !float.IsFinite(size.X)) return;
        lastCanvasWidth = size.X;
        float s = MathF.Min(1f, MathF.Min((size.X - 2f * margin) / window.SizeDelta.X, (size.Y - 2f * margin) / window.SizeDelta.Y));
        window.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
