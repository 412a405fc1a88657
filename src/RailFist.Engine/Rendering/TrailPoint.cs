using System.Numerics;

namespace RailFist.Engine.Rendering;

/// <summary>One point of a trail in world space and the game time it was laid down.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time);
