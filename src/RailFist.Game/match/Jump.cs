using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.Match;

/// <summary>A gentle bob about the object's rest height, each object in its own phase.</summary>
public sealed class Jump : Component
{
    public float y;
    public float randomTime;

    protected override void Awake()
    {
        randomTime = Rng.Float(0f, 10f);
        y = Transform.LocalPosition.Y;
    }

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.Y = y + Mathf.PingPong((randomTime + Scene.Clock.GameTime) / 15f, 0.015f);
        Transform.LocalPosition = p;
    }
}
