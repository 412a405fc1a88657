using RailFist.Engine.Mathematics;

namespace RailFist.Engine.Rendering;

/// <summary>A value picked between two ends, both included, from the global generator.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    // Equal ends draw no number, so fixed values do not shift the random sequence.
    public float Sample() => Min == Max ? Min : CosmeticRng.Float(Min, Max);
}
