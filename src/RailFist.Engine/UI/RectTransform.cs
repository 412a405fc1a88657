using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rect. Anchors (0..1 of the parent) give the area it hangs
/// from; the size delta adds to that area's size; the pivot is the point that sits at the anchored
/// position. Units are the canvas's reference pixels, y up. The anchored position is stored in the
/// transform's local position, so moves and tweens on the transform (a bar sliding to local x −810)
/// move the element; the local scale scales it, and its children, about the pivot. Re-parent UI
/// objects with <c>worldPositionStays: false</c> so the anchored position is kept. Rotation is ignored.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = Finite(value, anchorMin, "anchor min"); }
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = Finite(value, anchorMax, "anchor max"); }
    public Vector2 Pivot { get => pivot; set => pivot = Finite(value, pivot, "pivot"); }
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = Finite(value, sizeDelta, "size"); }

    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set => Transform.LocalPosition = new Vector3(value.X, value.Y, Transform.LocalPosition.Z);
    }

    /// <summary>Children outside this rect are neither hit nor drawn (the host clips them).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>The canvas this element is drawn on, or null when it is not under one.</summary>
    public Canvas? Canvas => UiTree.FindCanvas(Transform);

    /// <summary>The rect in canvas units (reference pixels, origin bottom left of the canvas).</summary>
    public Rect Rect => Frame.CanvasRect;

    /// <summary>The rect in screen pixels, origin bottom left.</summary>
    public Rect ScreenRect => Rect.Scaled(Canvas?.ScaleFactor ?? 1f);

    /// <summary>Hangs the element from one point of the parent.</summary>
    public void SetAnchor(Vector2 anchor) { AnchorMin = anchor; AnchorMax = anchor; }

    /// <summary>Fills the parent, inset by the given margins in canvas units.</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>Makes a UI object with a rect transform under <paramref name="parent"/>, in the parent's scene.</summary>
    public static RectTransform Create(string name, Transform parent)
    {
        var go = new GameObject(parent.GameObject.Scene, name, parent);
        return go.AddComponent<RectTransform>();
    }

    internal RectFrame Frame
    {
        get
        {
            var canvas = GameObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.RootFrame;
            return ComputeFrame(UiTree.ParentFrame(Transform.Parent, Scene));
        }
    }

    /// <summary>This element's frame inside its parent's frame.</summary>
    internal RectFrame ComputeFrame(in RectFrame parent)
    {
        var p = parent.Local;
        var aMin = p.Min + p.Size * anchorMin;
        var aMax = p.Min + p.Size * anchorMax;
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var local = new Rect(pivotPoint.X - size.X * Pivot.X, pivotPoint.Y - size.Y * Pivot.Y, size.X, size.Y);
        var s3 = Transform.LocalScale;
        var s = new Vector2(s3.X, s3.Y);
        // x' = pivot + (x − pivot)·s in the parent's coordinates, then the parent's own mapping.
        return new RectFrame(local, parent.Scale * s, parent.Offset + parent.Scale * (pivotPoint - pivotPoint * s));
    }

    Vector2 Finite(Vector2 v, Vector2 kept, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return v;
        Log.Warning($"{Name}: {what} {v} is not a number; keeping {kept}");
        return kept;
    }
}
