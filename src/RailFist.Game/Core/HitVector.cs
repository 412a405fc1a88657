using System.Numerics;

namespace RailFist.Game.Core;

/// <summary>A knock-back velocity in whole world units per second, as the item catalogue stores it.</summary>
public struct HitVector
{
    public int x;
    public int y;

    public HitVector(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly Vector2 ToVector2() => new(x, y);

    public override readonly string ToString() => $"({x}, {y})";
}
