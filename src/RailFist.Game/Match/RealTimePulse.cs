using System.Numerics;
using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.Match;

/// <summary>Pulses the object's size on real time, so it keeps pulsing while the game is paused.</summary>
public sealed class RealTimePulse : Component
{
    public float speed = 1f, minSize = 1f, maxSize = 1.1f;

    protected override void Update()
    {
        float s = minSize + Mathf.PingPong(Scene.Clock.RealTime * speed, maxSize - minSize);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}
