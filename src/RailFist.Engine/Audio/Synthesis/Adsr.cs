namespace RailFist.Engine.Audio.Synthesis;

/// <summary>Attack, decay, sustain level and release, in seconds, for a note held for a given time.</summary>
public readonly struct Adsr
{
    public Adsr(float attack, float decay, float sustain, float release)
    {
        Attack = MathF.Max(attack, 0f);
        Decay = MathF.Max(decay, 0f);
        Sustain = Math.Clamp(sustain, 0f, 1f);
        Release = MathF.Max(release, 0f);
    }

    public float Attack { get; }
    public float Decay { get; }
    public float Sustain { get; }
    public float Release { get; }

    /// <summary>The level at time <paramref name="t"/> of a note whose key is let go at <paramref name="held"/>.</summary>
    public float At(float t, float held)
    {
        if (t < 0f) return 0f;
        if (t < held) return Holding(t);
        if (Release <= 0f) return 0f;
        float r = (t - held) / Release;
        return r >= 1f ? 0f : Holding(held) * (1f - r) * (1f - r);
    }

    /// <summary>How long a note held for <paramref name="held"/> sounds in all.</summary>
    public float Length(float held) => held + Release;

    float Holding(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }
}
