using RailFist.Engine.Core;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.Match;

/// <summary>Moves the object up and down between two local heights on game time (it stands still while the game is paused).</summary>
public sealed class UpAndDown : Component
{
    public float speed = 1f, minY, maxY = 1f;

    protected override void Update()
    {
        var p = Transform.LocalPosition;
        p.Y = minY + Mathf.PingPong(Scene.Clock.GameTime * speed, maxY - minY);
        Transform.LocalPosition = p;
    }
}
