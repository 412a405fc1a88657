using System.Numerics;
using RailFist.Engine.Core;

namespace RailFist.Game.World;

/// <summary>Slides its object left at <see cref="speed"/> units per game second: the land passing the train.</summary>
public sealed class MoveBackground : Component
{
    public float speed;
    public float offsetX;

    protected override void Update()
    {
        offsetX = Scene.Clock.DeltaTime * speed;
        Transform.LocalPosition -= new Vector3(offsetX, 0f, 0f);
    }
}
