namespace RailFist.Engine.Audio.Synthesis;

/// <summary>
/// A 12 dB per octave state-variable filter (the trapezoidal form), giving low, band and high pass at
/// once. It stays stable while its cutoff moves every sample, which the swishes rely on.
/// </summary>
public struct StateVariableFilter
{
    float a1, a2, a3, k;
    float ic1, ic2;

    public StateVariableFilter(float cutoff, float q, int sampleRate) : this() => Set(cutoff, q, sampleRate);

    public float Low { get; private set; }
    public float Band { get; private set; }
    public float High { get; private set; }

    /// <summary>The band pass scaled to unity gain at the centre (the plain band output peaks at Q).</summary>
    public float NormalizedBand => k * Band;

    /// <summary>Sets the cutoff (Hz) and resonance (Q, 0.5 gentle .. 20 ringing).</summary>
    public void Set(float cutoff, float q, int sampleRate)
    {
        cutoff = Math.Clamp(cutoff, 5f, sampleRate * 0.45f);
        q = Math.Clamp(q, 0.1f, 50f);
        float g = MathF.Tan(MathF.PI * cutoff / sampleRate);
        k = 1f / q;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Runs one sample; the three outputs are then in <see cref="Low"/>, <see cref="Band"/> and <see cref="High"/>.</summary>
    public void Process(float x)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }

    public float Process(float x, FilterMode mode)
    {
        Process(x);
        return mode switch
        {
            FilterMode.LowPass => Low,
            FilterMode.HighPass => High,
            _ => Band,
        };
    }

    public void Reset() { ic1 = ic2 = 0f; Low = Band = High = 0f; }
}
