/*
 * Resets an enemy's marker to visible and black, then recolours its circle when callers report
 * reach; it measures no distance itself, and null references are skipped.
 */
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.UI;

namespace RailFist.Game.Match;

/// <summary>The marker over an enemy: black while out of the fighter's reach, light grey within it.</summary>
public sealed class HitMarkers : Component
{
    public static readonly Color inRangeColor = new(0.8745098f, 0.8745098f, 0.8745098f, 1f);
    public static readonly Color outOfRangeColor = new(0f, 0f, 0f, 1f);

    public PanelGroup? cGroup;
    public Image? circle;
    public RelativeText? relativeText;

    public void Initialize()
    {
        if (cGroup != null) cGroup.Alpha = 1f;
        // RelativeText may have skipped following while its group was transparent, so snap now
        // instead of showing the marker at a stale position.
        relativeText?.Place();
        if (circle != null) circle.Color = outOfRangeColor;
    }

    public void InRange()
    {
        if (circle != null) circle.Color = inRangeColor;
    }

    public void OutOfRange()
    {
        if (circle != null) circle.Color = outOfRangeColor;
    }
}
