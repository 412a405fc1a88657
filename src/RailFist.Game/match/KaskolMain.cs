using RailFist.Engine.Core;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Match;

/// <summary>The scarf's line: the anchor, then every link in order from the neck outwards.</summary>
public sealed class KaskolMain : Component
{
    public readonly List<GameObject> pieces = new();
    public LineRenderer? lineRenderer;
    public GameObject? target;

    // After every link and the anchor have moved this frame, so the line never lags a frame.
    protected override void LateUpdate()
    {
        if (lineRenderer == null || target == null) return;
        if (lineRenderer.PointCount < pieces.Count + 1) lineRenderer.PointCount = pieces.Count + 1;
        lineRenderer.SetPoint(0, target.Transform.Position);
        for (int i = 0; i < pieces.Count; i++) lineRenderer.SetPoint(i + 1, pieces[i].Transform.Position);
    }
}
