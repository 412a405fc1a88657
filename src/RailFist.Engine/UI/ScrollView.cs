using System.Numerics;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>
/// A viewport (this object's rect, which clips) over a larger content rect (the leaderboard). The
/// content hangs from the viewport's top left; <see cref="ContentOffset"/> is how far it is scrolled
/// right and down, kept within the content's size. Scrolling eases in real time, so it works paused.
/// A press dragged over the viewport (mouse or finger) moves the content with it, and a fling glides on
/// until it slows to a stop or reaches an end.
/// </summary>
public sealed class ScrollView : Core.Component
{
    Vector2 offset;
    Vector2 from, to;
    float elapsed, duration;
    readonly DragScroll dragX = new() { Horizontal = true }, dragY = new();

    /// <summary>The content; by default the first child's rect.</summary>
    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Scrolled distance in reference pixels: x to the right, y downwards.</summary>
    public Vector2 ContentOffset
    {
        get => offset;
        set { offset = Clamp(value); duration = 0f; }
    }

    /// <summary>The farthest the content can scroll.</summary>
    public Vector2 MaxOffset
    {
        get
        {
            var content = ResolveContent();
            if (content == null) return Vector2.Zero;
            var view = Viewport.Rect;
            var size = content.Rect;
            return new Vector2(Horizontal ? MathF.Max(0f, size.Width - view.Width) : 0f, Vertical ? MathF.Max(0f, size.Height - view.Height) : 0f);
        }
    }

    public bool IsScrolling => duration > 0f || dragX.IsMoving || dragY.IsMoving;

    /// <summary>Whether a press dragged over the viewport scrolls it.</summary>
    public bool Draggable { get; set; } = true;

    /// <summary>Scrolls to an offset, easing over <paramref name="seconds"/> of real time (0: at once).</summary>
    public void ScrollTo(Vector2 target, float seconds = 0f)
    {
        target = Clamp(target);
        if (!(seconds > 0f)) { ContentOffset = target; return; }
        from = offset;
        to = target;
        elapsed = 0f;
        duration = seconds;
    }

    /// <summary>Scrolls so a child of the content is at the top of the viewport (as far as the content allows).</summary>
    public void ScrollToChild(RectTransform child, float seconds = 0f)
    {
        var content = ResolveContent();
        if (content == null) return;
        var c = content.Rect;
        var r = child.Rect;
        ScrollTo(new Vector2(r.X - c.X, c.YMax - r.YMax), seconds);
    }

    RectTransform Viewport => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    RectTransform? ResolveContent()
    {
        if (Content == null && Transform.ChildCount > 0) Content = Transform.GetChild(0).GameObject.GetComponent<RectTransform>();
        return Content;
    }

    Vector2 Clamp(Vector2 v)
    {
        var max = MaxOffset;
        return new Vector2(Mathf.Clamp(v.X, 0f, max.X), Mathf.Clamp(v.Y, 0f, max.Y));
    }

    protected override void Awake() => Viewport.ClipChildren = true;

    void Drag()
    {
        var canvas = Viewport.Canvas;
        if (canvas == null) return;
        var screen = Viewport.ScreenRect;
        float dt = Scene.Clock.RealDeltaTime, scale = canvas.ScaleFactor;
        bool on = Draggable && IsActiveAndEnabled;
        // The content follows the press: right and up; the offset counts right and down.
        float dx = Horizontal ? dragX.Update(Scene.Input, screen, scale, dt, on) : 0f;
        float dy = Vertical ? dragY.Update(Scene.Input, screen, scale, dt, on) : 0f;
        if (dx == 0f && dy == 0f) return;
        duration = 0f;
        var wanted = new Vector2(offset.X - dx, offset.Y + dy);
        offset = Clamp(wanted);
        if (offset.X != wanted.X) dragX.Stop();
        if (offset.Y != wanted.Y) dragY.Stop();
    }

    protected override void LateUpdate()
    {
        Drag();
        if (duration > 0f)
        {
            elapsed += Scene.Clock.RealDeltaTime;
            float t = Mathf.Clamp01(elapsed / duration);
            float k = 1f - (1f - t) * (1f - t) * (1f - t);
            offset = Vector2.Lerp(from, to, k);
            if (t >= 1f) duration = 0f;
        }
        var content = ResolveContent();
        if (content == null) return;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(0f, 1f);
        content.Pivot = new Vector2(0f, 1f);
        content.AnchoredPosition = new Vector2(-offset.X, offset.Y);
    }
}
