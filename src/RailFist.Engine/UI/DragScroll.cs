using RailFist.Engine.Input;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>
/// Turns a press held and moved over a list into scrolling along one axis, with inertia: the content
/// follows the pointer (or finger) once it has moved past a small threshold, and after the release it
/// goes on at the speed it was let go with, slowing down until it stops. A press that began outside
/// the list, or a tap that never moved, scrolls nothing. Distances are in canvas units.
/// </summary>
public sealed class DragScroll
{
    /// <summary>Screen pixels a press must move before it drags (less is a tap).</summary>
    public float Threshold = 10f;
    /// <summary>The share of its speed a fling keeps after one second.</summary>
    public float KeptPerSecond = 0.05f;
    /// <summary>Below this speed (canvas units a second) a fling stops.</summary>
    public float StopSpeed = 20f;
    /// <summary>The fastest fling, in canvas units a second.</summary>
    public float MaxSpeed = 8000f;
    /// <summary>The axis: false drags up and down, true left and right.</summary>
    public bool Horizontal;

    bool pressed, inside, dragging;
    float start, last, velocity;

    /// <summary>True while the press drags or the list still glides after it.</summary>
    public bool IsMoving => dragging || velocity != 0f;
    public bool IsDragging => dragging;
    public float Velocity => velocity;

    /// <summary>Ends a glide (the list reached its end).</summary>
    public void Stop() => velocity = 0f;

    /// <summary>
    /// This frame's movement of the content, in canvas units along the axis (positive: the content moves
    /// up, or right, with the pointer). <paramref name="viewport"/> is the list in screen pixels,
    /// <paramref name="scale"/> the canvas's screen pixels per canvas unit, <paramref name="dt"/> real seconds.
    /// </summary>
    public float Update(InputState input, Rect viewport, float scale, float dt, bool enabled = true)
    {
        if (!(scale > 0f) || !float.IsFinite(dt) || dt < 0f) return 0f;
        var held = enabled ? input.Held : null;
        if (held is not { } at)
        {
            if (pressed && dragging && float.IsFinite(velocity)) velocity = Math.Clamp(velocity, -MaxSpeed, MaxSpeed);
            else if (pressed) velocity = 0f;
            pressed = dragging = false;
            return Glide(dt);
        }
        float p = Horizontal ? at.X : at.Y;
        if (!pressed)
        {
            pressed = true;
            inside = viewport.Contains(at);
            dragging = false;
            start = last = p;
            // A press on a gliding list catches it.
            if (inside) velocity = 0f;
            return inside ? 0f : Glide(dt);
        }
        if (!inside) return Glide(dt);
        if (!dragging)
        {
            if (MathF.Abs(p - start) < Threshold) return 0f;
            dragging = true;
            last = start;
        }
        float moved = (p - last) / scale;
        last = p;
        // The speed of the last moments, smoothed over frames.
        if (dt > 0f) velocity = Mathf.Lerp(velocity, moved / dt, 0.5f);
        return moved;
    }

    float Glide(float dt)
    {
        if (velocity == 0f) return 0f;
        float moved = velocity * dt;
        velocity *= MathF.Pow(KeptPerSecond, dt);
        if (MathF.Abs(velocity) < StopSpeed) velocity = 0f;
        return moved;
    }
}
