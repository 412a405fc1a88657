using System.Numerics;

namespace RailFist.Game.Items;

/// <summary>An "x", "y" pair of the placement file; a missing number reads as 0.</summary>
public struct PlacementVector
{
    public float x;
    public float y;

    public PlacementVector(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly Vector2 ToVector2() => new(x, y);
}
