/*
 * Pairs a colour with its offset along a Paint gradient.
 */
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Art;

public readonly record struct GradientStop(float Offset, Color Color);
