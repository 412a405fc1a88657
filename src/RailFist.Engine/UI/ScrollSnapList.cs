using System.Numerics;
using RailFist.Engine.Input;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>
/// A vertical list that shows one page at a time (the item menu). This object's rect is the
/// viewport and clips; the active children of <see cref="Content"/> are the pages, which the list
/// lays out as full-width strips one <see cref="PageStep"/> high, top to bottom. Changing page eases the content in real time, so it
/// works while the game is paused. Up and Down turn pages while the list is visible and interactable.
/// </summary>
public sealed class ScrollSnapList : Core.Component
{
    int page;
    float offset;
    float from, to;
    float elapsed;
    bool snapping;
    float snapSeconds = 0.25f;

    /// <summary>The pages' parent; by default the first child's rect.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Distance between pages in reference pixels; 0 uses the viewport's height.</summary>
    public float PageStep { get; set; }

    /// <summary>Real seconds a page change takes.</summary>
    public float SnapSeconds
    {
        get => snapSeconds;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warning($"{Name}: snap time {value} is not usable; using 0.25"); value = 0.25f; }
            snapSeconds = value;
        }
    }

    /// <summary>Up and Down turn pages.</summary>
    public bool RespondsToKeys { get; set; } = true;

    public int CurrentPage => page;

    public int PageCount
    {
        get
        {
            var content = ResolveContent();
            if (content == null) return 0;
            int n = 0;
            for (int i = 0; i < content.Transform.ChildCount; i++)
                if (content.Transform.GetChild(i).GameObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>The content's scroll in reference pixels (page × step once settled).</summary>
    public float Offset => offset;

    public bool IsSnapping => snapping;

    /// <summary>Raised with the new page as soon as the page changes (before the easing ends).</summary>
    public event Action<int>? PageChanged;

    /// <summary>Raised when the content comes to rest on a page.</summary>
    public event Action<int>? SnapFinished;

    /// <summary>Goes to a page (clamped to the pages there are); <paramref name="animate"/> false jumps.</summary>
    public void SetPage(int target, bool animate = true)
    {
        int count = PageCount;
        int clamped = count == 0 ? 0 : Math.Clamp(target, 0, count - 1);
        bool changed = clamped != page;
        page = clamped;
        float goal = page * Step;
        if (animate && snapSeconds > 0f && goal != offset)
        {
            from = offset;
            to = goal;
            elapsed = 0f;
            snapping = true;
        }
        else
        {
            offset = goal;
            snapping = false;
        }
        if (changed) PageChanged?.Invoke(page);
        if (!snapping) SnapFinished?.Invoke(page);
    }

    public void Next() => SetPage(page + 1);
    public void Previous() => SetPage(page - 1);

    float Step
    {
        get
        {
            if (PageStep > 0f) return PageStep;
            return Viewport.Rect.Height;
        }
    }

    RectTransform Viewport => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    RectTransform? ResolveContent()
    {
        if (Content == null && Transform.ChildCount > 0) Content = Transform.GetChild(0).GameObject.GetComponent<RectTransform>();
        return Content;
    }

    protected override void Awake() => Viewport.ClipChildren = true;

    protected override void Update()
    {
        if (!RespondsToKeys) return;
        var input = Scene.Input;
        bool up = input.GetKeyDown(Key.Up), down = input.GetKeyDown(Key.Down);
        if (!up && !down) return;
        var state = UiTree.StateOf(Transform);
        if (!state.Interactable || state.Alpha <= 0f) return;
        if (down) { input.UseKey(Key.Down); Next(); }
        else { input.UseKey(Key.Up); Previous(); }
    }

    protected override void LateUpdate()
    {
        // Pages switched off under the current one: settle on the last that is left.
        int count = PageCount;
        if (count > 0 && page >= count) SetPage(count - 1, animate: false);
        if (snapping)
        {
            elapsed += Scene.Clock.RealDeltaTime;
            float t = snapSeconds <= 0f ? 1f : Mathf.Clamp01(elapsed / snapSeconds);
            float k = 1f - (1f - t) * (1f - t) * (1f - t);
            offset = Mathf.LerpUnclamped(from, to, k);
            if (t >= 1f)
            {
                offset = to;
                snapping = false;
                SnapFinished?.Invoke(page);
            }
        }
        Arrange();
    }

    void Arrange()
    {
        var content = ResolveContent();
        if (content == null) return;
        float step = Step;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        int index = 0;
        var t = content.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var item = child.GetComponent<RectTransform>();
            if (item == null) continue;
            item.AnchorMin = new Vector2(0f, 1f);
            item.AnchorMax = Vector2.One;
            item.Pivot = new Vector2(0.5f, 1f);
            item.SizeDelta = new Vector2(0f, step);
            item.AnchoredPosition = new Vector2(0f, -index * step);
            index++;
        }
        content.SizeDelta = new Vector2(0f, index * step);
        content.AnchoredPosition = new Vector2(0f, offset);
    }
}
