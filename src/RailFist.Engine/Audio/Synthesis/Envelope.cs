namespace RailFist.Engine.Audio.Synthesis;

/// <summary>Amplitude shapes over time (seconds). Every function is 0 before time 0.</summary>
public static class Envelope
{
    /// <summary>e^(−t/τ): a struck or plucked decay.</summary>
    public static float Exponential(float t, float tau) => t < 0f ? 0f : tau <= 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>A linear rise over <paramref name="attack"/> then an exponential fall with time constant <paramref name="tau"/>.</summary>
    public static float Percussive(float t, float attack, float tau)
    {
        if (t < 0f) return 0f;
        if (t < attack) return t / attack;
        return Exponential(t - attack, tau);
    }

    /// <summary>Decay measured as the time to fall by 60 dB, the way a room or a gong is described.</summary>
    public static float Decay60(float t, float seconds) => Exponential(t, seconds / 6.9078f);

    /// <summary>A smooth rise and fall (half a sine squared) over <paramref name="length"/>: the body of a whoosh.</summary>
    public static float Swell(float t, float length)
    {
        if (t < 0f || t > length || length <= 0f) return 0f;
        float s = MathF.Sin(MathF.PI * t / length);
        return s * s;
    }

    /// <summary>An asymmetric swell that peaks at <paramref name="peak"/> and ends at <paramref name="length"/>.</summary>
    public static float Swell(float t, float peak, float length)
    {
        if (t < 0f || t > length || length <= 0f) return 0f;
        peak = Math.Clamp(peak, 1e-4f, length - 1e-4f);
        float x = t < peak ? 0.5f * t / peak : 0.5f + 0.5f * (t - peak) / (length - peak);
        float s = MathF.Sin(MathF.PI * x);
        return s * s;
    }
}
