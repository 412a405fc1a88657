using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.UI;

namespace RailFist.Game.Match;

/// <summary>Keeps a screen-space element over a world object, snapping or easing after it.</summary>
public sealed class RelativeText : Component
{
    public GameObject? target;
    /// <summary>Added to the target's screen position, in screen pixels.</summary>
    public Vector3 offset;
    public float followSpeed = 10f;
    public bool onlyY;
    public bool fullChase;
    /// <summary>
    /// A group that hides the element: while it is fully transparent a snapping element skips its
    /// placement (a thrown enemy's faded marker), and <see cref="Place"/> puts it back when shown.
    /// </summary>
    public PanelGroup? hiddenWith;

    RectTransform? rect;

    protected override void Start() => Place();

    /// <summary>Snaps the element over its target.</summary>
    public void Place()
    {
        if (!TryGoal(out var goal)) return;
        rect!.AnchoredPosition = goal;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.IsDestroyed)
        {
            GameObject.Destroy();
            return;
        }
        if (fullChase && hiddenWith != null && hiddenWith.Alpha <= 0f) return;
        if (!TryGoal(out var goal)) return;
        var current = rect!.AnchoredPosition;
        if (onlyY) goal.X = current.X;
        if (fullChase) rect.AnchoredPosition = goal;
        else rect.AnchoredPosition = Vector2.Lerp(current, goal, Math.Clamp(Scene.Clock.FixedDeltaTime * followSpeed, 0f, 1f));
    }

    /// <summary>Where the element belongs, in its canvas's units from the bottom left.</summary>
    bool TryGoal(out Vector2 goal)
    {
        goal = default;
        var camera = Scene.MainCamera;
        rect ??= GameObject.GetComponent<RectTransform>();
        if (camera == null || rect == null || target == null) return false;
        var screen = camera.WorldToScreenPoint(target.Transform.Position) + offset;
        float scale = rect.Canvas?.ScaleFactor ?? 1f;
        goal = new Vector2(screen.X, screen.Y) / scale;
        return true;
    }
}
