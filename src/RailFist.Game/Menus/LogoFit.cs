using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.UI;
using RailFist.Game.Match;

namespace RailFist.Game.Menus;

/// <summary>
/// Keeps the title's logo and belt badge above the fighter's head: on a window whose shape brings the
/// fighter up under the logo (4:3, or a short landscape window), the logo shrinks toward the top edge
/// until its badge clears his head. Never grows past its drawn size.
/// </summary>
public sealed class LogoFit : Component
{
    public RectTransform? group;
    /// <summary>From the canvas's top edge to the foot of the badge, in reference pixels, at full size.</summary>
    public float contentHeight = 480f;
    public float gap = 28f;
    public float minScale = 0.5f;
    /// <summary>The crown of the head above the head bone's origin, in world units.</summary>
    public float headTop = 0.38f;

    public float CurrentScale { get; private set; } = 1f;

    // Text is drawn at its own size whatever its frame's scale: the labels' sizes are scaled alongside.
    readonly List<Label> labels = new();
    readonly List<float> sizes = new();
    bool gathered;

    protected override void LateUpdate()
    {
        if (group == null) return;
        var head = this.Game.Fighter!.head;
        var camera = Scene.MainCamera;
        var canvas = group.Canvas;
        if (head == null || camera == null || canvas == null || contentHeight <= 0f) return;
        float scale = canvas.ScaleFactor;
        if (!(scale > 0f)) return;
        var crown = camera.WorldToScreenPoint(head.Transform.Position + new Vector3(0f, headTop, 0f));
        float room = canvas.Size.Y - crown.Y / scale - gap;
        float s = Math.Clamp(room / contentHeight, minScale, 1f);
        if (!float.IsFinite(s) || s == CurrentScale) return;
        if (!gathered)
        {
            gathered = true;
            GameObject.GetComponentsInChildren(labels, includeInactive: true);
            for (int i = 0; i < labels.Count; i++) sizes.Add(labels[i].FontSize);
        }
        for (int i = 0; i < labels.Count; i++) labels[i].FontSize = sizes[i] * s;
        CurrentScale = s;
        group.Pivot = new Vector2(0.5f, 1f);
        group.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
