using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Art;

/// <summary>A blurred copy of the shape drawn behind it, in its own colour: halos and light edges.</summary>
public readonly record struct Glow(Color Color, float Blur);
