namespace RailFist.Engine.Audio.Synthesis;

/// <summary>
/// A phase-accumulating oscillator. The frequency may change every sample (sweeps, vibrato) without
/// clicks. Saw and square are band-limited with polyBLEP so high notes do not alias into hiss.
/// </summary>
public struct Oscillator
{
    double phase; // 0..1

    public Oscillator(Waveform shape, float startPhase = 0f)
    {
        Shape = shape;
        phase = startPhase - MathF.Floor(startPhase);
    }

    public Waveform Shape { get; set; }

    /// <summary>Square duty cycle, 0..1.</summary>
    public float PulseWidth { get; set; }

    public float Phase => (float)phase;

    public float Next(float frequency, int sampleRate)
    {
        float dt = frequency / sampleRate;
        float p = (float)phase;
        float value = Shape switch
        {
            Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
            Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            Waveform.Saw => 2f * p - 1f - PolyBlep(p, dt),
            _ => SquareAt(p, dt, PulseWidth > 0f && PulseWidth < 1f ? PulseWidth : 0.5f),
        };
        phase += dt;
        phase -= Math.Floor(phase);
        return value;
    }

    static float SquareAt(float p, float dt, float width)
    {
        float v = p < width ? 1f : -1f;
        v += PolyBlep(p, dt);
        float q = p - width;
        if (q < 0f) q += 1f;
        return v - PolyBlep(q, dt);
    }

    // Smooths the jump of a saw or square over the sample on each side of it.
    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
