using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.Match;

/// <summary>A gentle bob a little above the object's rest height on game time, each object in its own phase.</summary>
public sealed class GentleBob : Component
{
    /// <summary>How far above its rest height the object bobs.</summary>
    public const float Height = 0.015f;

    /// <summary>The rest height (the local y when the component was made).</summary>
    public float y;
    /// <summary>The phase, drawn once in [0, 10).</summary>
    public float randomTime;

    protected override void Awake()
    {
        randomTime = Rng.Float(0f, 10f);
        y = Transform.LocalPosition.Y;
    }

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.Y = y + Mathf.PingPong((randomTime + Scene.Clock.GameTime) / 15f, Height);
        Transform.LocalPosition = p;
    }
}
