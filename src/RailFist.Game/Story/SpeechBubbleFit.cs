using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Core;
using RailFist.Engine.UI;
using RailFist.Game.Match;

namespace RailFist.Game.Story;

/// <summary>
/// Keeps the speech bubble's plate inside the screen: a long line over a speaker near an edge slides
/// its plate inwards while the tail stays over the head. Once placed, it has the tip box step clear of it.
/// </summary>
public sealed class SpeechBubbleFit : Component
{
    public const float ScreenMargin = 24f;

    public RectTransform? plate;
    public RelativeText? follow;
    /// <summary>The plate's own scale (its size rule counts in doubled units).</summary>
    public float plateScale = 0.5f;

    TipPlacement? tip;

    protected override void LateUpdate()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        var camera = Scene.MainCamera;
        var canvas = rect?.Canvas;
        if (plate == null || rect == null || canvas == null || camera == null || follow?.target == null) return;
        // Where the head is on the canvas this frame, whichever of the two runs first.
        float headX = camera.WorldToScreenPoint(follow.target.Transform.Position).X / canvas.ScaleFactor;
        float half = plate.SizeDelta.X * plateScale / 2f;
        float width = canvas.Size.X;
        float centre = headX;
        if (2f * (half + ScreenMargin) >= width) centre = width / 2f;
        else centre = Math.Clamp(headX, half + ScreenMargin, width - half - ScreenMargin);
        var p = plate.AnchoredPosition;
        float offset = centre - headX;
        if (p.X != offset) plate.AnchoredPosition = new Vector2(offset, p.Y);
        // The tip box keeps clear of the bubble where it is now.
        tip ??= this.Game.Tips?.container?.GameObject.GetComponent<TipPlacement>();
        tip?.Refresh();
    }
}
