using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;

namespace RailFist.Engine.UI;

/// <summary>
/// Routes this frame's touches and keys to the UI before any Update runs. A touch goes to the topmost
/// graphic that catches touches (canvases by sort order, then later siblings over earlier ones,
/// children over parents) under groups that are interactable, block rays and are visible; that touch
/// is marked <see cref="Touch.TakenByUi"/> so the fight ignores it, and the selectable it landed on,
/// if any, is clicked once. Tab, Down and Up move the keyboard focus among the selectables of the
/// topmost visible, interactable group; Enter or Confirm presses the focused one.
/// </summary>
public sealed class UiInput : IInputProcessor
{
    readonly SceneUi ui;
    Selectable? focused;
    Selectable? hovered;

    internal UiInput(SceneUi ui) => this.ui = ui;

    /// <summary>The selectable with the keyboard focus, or null.</summary>
    public Selectable? Focused
    {
        get
        {
            if (focused != null && !IsFocusable(focused)) focused = null;
            return focused;
        }
        set => focused = value;
    }

    /// <summary>The selectable under the mouse, or null.</summary>
    public Selectable? Hovered => hovered;

    public void ProcessInput(InputState input)
    {
        var canvases = ui.SortedCanvases();
        if (canvases.Count == 0) return;

        for (int i = 0; i < input.TouchCount; i++)
        {
            ref var touch = ref input.GetTouch(i);
            if (touch.TakenByUi) continue;
            var hit = Raycast(touch.Position);
            var target = hit == null ? null : SelectableOf(hit);
            // A touch moves the focus to a field it lands on, and away from one it misses.
            Focused = target != null && target.TakesFocusOnTouch && target.IsEffectivelyInteractable ? target : null;
            if (hit == null) continue;
            touch.TakenByUi = true;
            if (target != null) Run(target, clickNotSubmit: true);
        }

        UpdateHover(input);

        var current = Focused;
        current?.ProcessFocusedInput(input);

        bool tab = input.GetKeyDown(Key.Tab), down = input.GetKeyDown(Key.Down), up = input.GetKeyDown(Key.Up);
        if (tab || down || up) Navigate(input, tab, down, up);

        current = Focused;
        if (current != null && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Confirm)))
        {
            input.UseKey(Key.Enter);
            input.UseKey(Key.Confirm);
            Run(current, clickNotSubmit: false);
        }
    }

    /// <summary>The topmost graphic that takes a touch at this screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var canvases = ui.SortedCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var point = screenPoint / canvas.ScaleFactor;
            var hit = RaycastNode(canvas.Transform, canvas, point, canvas.RootFrame, isRoot: true);
            if (hit != null) return hit;
        }
        return null;
    }

    static Graphic? RaycastNode(Transform t, Canvas canvas, Vector2 point, in RectFrame parentFrame, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        if (!isRoot && go.GetComponent<Canvas>() != null) return null;
        var group = go.GetComponent<PanelGroup>();
        if (group != null && group.Enabled && (!group.Interactable || !group.BlocksRaycasts || group.Alpha <= 0f)) return null;

        var rt = go.GetComponent<RectTransform>();
        var frame = isRoot ? canvas.RootFrame : rt != null ? rt.ComputeFrame(parentFrame) : parentFrame;
        var rect = frame.CanvasRect;
        if (rt != null && rt.ClipChildren && !rect.Contains(point)) return null;

        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), canvas, point, frame, isRoot: false);
            if (hit != null) return hit;
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic != null && graphic.IsActiveAndEnabled && graphic.RaycastTarget && rect.Contains(point)) return graphic;
        return null;
    }

    /// <summary>The selectable a hit belongs to: on the graphic's object or the nearest above it on the same canvas.</summary>
    static Selectable? SelectableOf(Graphic hit)
    {
        for (Transform? t = hit.Transform; t != null; t = t.Parent)
        {
            var s = t.GameObject.GetComponent<Selectable>();
            if (s != null && s.IsActiveAndEnabled) return s;
            if (t.GameObject.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    void UpdateHover(InputState input)
    {
        Selectable? now = null;
        if (input.Pointer is Vector2 pointer)
        {
            var hit = Raycast(pointer);
            if (hit != null) now = SelectableOf(hit);
        }
        if (now == hovered) return;
        if (hovered != null) hovered.PointerExit();
        hovered = now;
        hovered?.PointerEnter();
    }

    void Run(Selectable target, bool clickNotSubmit)
    {
        try
        {
            if (clickNotSubmit) target.Click(); else target.Submit();
        }
        catch (Exception e) when (ui.CatchErrors && e is not OutOfMemoryException)
        {
            Log.Error($"{target} failed on press: {e}");
        }
    }

    // ---- keyboard focus ----

    void Navigate(InputState input, bool tab, bool down, bool up)
    {
        var scope = FindScope(out bool listTakesArrows);
        if (scope == null) return;
        bool arrows = (down || up) && !listTakesArrows;
        if (!tab && !arrows) return;

        int total = 0, index = -1;
        Count(scope, GroupState.Open, isScopeRoot: true, Focused, ref total, ref index, out _);
        if (total == 0) return;
        int next = up && !tab
            ? (index < 0 ? total - 1 : (index - 1 + total) % total)
            : (index < 0 ? 0 : (index + 1) % total);
        int remaining = next;
        Focused = Nth(scope, GroupState.Open, isScopeRoot: true, ref remaining);
        if (tab) input.UseKey(Key.Tab);
        if (arrows) { input.UseKey(Key.Down); input.UseKey(Key.Up); }
    }

    /// <summary>
    /// The branch whose selectables keyboard focus moves among: the topmost visible, interactable
    /// group that holds any (groups nested inside it count as part of it), else a canvas that does.
    /// </summary>
    Transform? FindScope(out bool listTakesArrows)
    {
        listTakesArrows = false;
        var canvases = ui.SortedCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var scope = FindGroupScope(canvas.Transform, isRoot: true);
            if (scope == null)
            {
                int total = 0, index = -1;
                Count(canvas.Transform, GroupState.Open, isScopeRoot: true, null, ref total, ref index, out _);
                if (total > 0) scope = canvas.Transform;
            }
            if (scope == null) continue;
            int n = 0, ignored = -1;
            Count(scope, GroupState.Open, isScopeRoot: true, null, ref n, ref ignored, out listTakesArrows);
            return scope;
        }
        return null;
    }

    static Transform? FindGroupScope(Transform t, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        if (!isRoot && go.GetComponent<Canvas>() != null) return null;
        var group = go.GetComponent<PanelGroup>();
        if (group != null && group.Enabled)
        {
            if (!group.Interactable || group.Alpha <= 0f) return null;
            int total = 0, index = -1;
            Count(t, GroupState.Open, isScopeRoot: true, null, ref total, ref index, out _);
            return total > 0 ? t : null;
        }
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = FindGroupScope(t.GetChild(i), isRoot: false);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Counts the focusable selectables under <paramref name="t"/> in hierarchy order and finds where <paramref name="find"/> is.</summary>
    static void Count(Transform t, GroupState state, bool isScopeRoot, Selectable? find, ref int total, ref int index, out bool hasKeyList)
    {
        hasKeyList = false;
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (!isScopeRoot && go.GetComponent<Canvas>() != null) return;
        state = state.With(go.GetComponent<PanelGroup>());
        if (!state.Interactable || state.Alpha <= 0f) return;
        var s = go.GetComponent<Selectable>();
        if (s != null && s.IsActiveAndEnabled && s.Interactable)
        {
            if (ReferenceEquals(s, find)) index = total;
            total++;
        }
        var list = go.GetComponent<ScrollSnapList>();
        if (list != null && list.IsActiveAndEnabled && list.RespondsToKeys) hasKeyList = true;
        for (int i = 0; i < t.ChildCount; i++)
        {
            Count(t.GetChild(i), state, false, find, ref total, ref index, out bool childList);
            hasKeyList |= childList;
        }
    }

    static Selectable? Nth(Transform t, GroupState state, bool isScopeRoot, ref int remaining)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        if (!isScopeRoot && go.GetComponent<Canvas>() != null) return null;
        state = state.With(go.GetComponent<PanelGroup>());
        if (!state.Interactable || state.Alpha <= 0f) return null;
        var s = go.GetComponent<Selectable>();
        if (s != null && s.IsActiveAndEnabled && s.Interactable)
        {
            if (remaining == 0) return s;
            remaining--;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var hit = Nth(t.GetChild(i), state, false, ref remaining);
            if (hit != null) return hit;
        }
        return null;
    }

    static bool IsFocusable(Selectable s) => s.IsEffectivelyInteractable;
}
