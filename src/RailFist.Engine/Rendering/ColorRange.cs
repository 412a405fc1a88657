using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Rendering;

/// <summary>A colour picked between two colours (one random blend), or a fixed colour when both are equal.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public ColorRange(Color value) : this(value, value) { }

    public Color Sample() => Min == Max ? Min : Color.Lerp(Min, Max, CosmeticRng.Value);
}
