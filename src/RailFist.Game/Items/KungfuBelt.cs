using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Rendering;

namespace RailFist.Game.Items;

/// <summary>Colours the fighter's belt and its stripe; the belt update of the items calls it.</summary>
public sealed class KungfuBelt : Component
{
    public SpriteRenderer[] mainSrs = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] altSrs = Array.Empty<SpriteRenderer>();
    /// <summary>Keeps the belt on its bone (the figure's bone follower, once the rig is in).</summary>
    public Component? boneFollower;

    public void SetMainColor(Color color)
    {
        foreach (var sr in mainSrs) if (sr != null) sr.Color = color;
    }

    public void SetAltColor(Color color)
    {
        foreach (var sr in altSrs) if (sr != null) sr.Color = color;
    }
}
