using System.Numerics;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Rendering;

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
    /// <summary>Size and colour now, after the over-lifetime changes.</summary>
    public float Size;
    public Color Color;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
