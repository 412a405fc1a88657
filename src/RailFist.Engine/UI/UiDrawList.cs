using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>
/// Every visible graphic in draw order: canvases by sort order, and within a canvas parents before
/// children and earlier siblings before later ones. Rebuilt before each draw without allocating;
/// fully transparent graphics are left out.
/// </summary>
public sealed class UiDrawList
{
    readonly SceneUi ui;
    UiDrawItem[] items = new UiDrawItem[128];
    int count;
    bool stale = true;

    internal UiDrawList(SceneUi ui) => this.ui = ui;

    /// <summary>What to draw this frame; gathered when first asked for after a frame, so a host that draws nothing pays nothing.</summary>
    public ReadOnlySpan<UiDrawItem> Items
    {
        get
        {
            if (stale) Build();
            return items.AsSpan(0, count);
        }
    }

    /// <summary>The frame has changed the UI: the list is gathered again when next asked for.</summary>
    internal void Invalidate() => stale = true;

    /// <summary>Gathers the visible graphics and lays out their texts (the hosts call this before they draw).</summary>
    public void Build()
    {
        stale = false;
        Array.Clear(items, 0, count);
        count = 0;
        var canvases = ui.SortedCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            float scale = canvas.ScaleFactor;
            var screen = canvas.ScreenRect;
            Visit(canvas.Transform, canvas, scale, canvas.RootFrame, GroupState.Open, false, screen, isRoot: true);
        }
    }

    void Visit(Transform t, Canvas canvas, float scale, in RectFrame parentFrame, GroupState state, bool clipped, Rect clip, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        // A canvas nested inside another is drawn on its own, in its own order.
        if (!isRoot && go.GetComponent<Canvas>() != null) return;
        state = state.With(go.GetComponent<PanelGroup>());
        if (state.Alpha <= 0f) return;

        var rt = go.GetComponent<RectTransform>();
        var frame = isRoot ? canvas.RootFrame : rt != null ? rt.ComputeFrame(parentFrame) : parentFrame;
        var screenRect = frame.CanvasRect.Scaled(scale);

        var graphic = go.GetComponent<Graphic>();
        if (graphic != null && graphic.IsActiveAndEnabled)
        {
            var color = graphic.Effective(state.Alpha);
            if (color.A > 0f)
            {
                if (graphic is Label text) text.EnsureLayout(frame.CanvasRect);
                if (count == items.Length) Array.Resize(ref items, items.Length * 2);
                items[count++] = new UiDrawItem(graphic, canvas, screenRect, color, state.Alpha, clipped, clip);
            }
        }

        if (rt != null && rt.ClipChildren)
        {
            clip = clipped ? clip.Intersect(screenRect) : screenRect;
            clipped = true;
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), canvas, scale, frame, state, clipped, clip, isRoot: false);
    }
}
