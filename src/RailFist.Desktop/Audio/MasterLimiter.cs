namespace RailFist.Desktop.Audio;

/// <summary>
/// The limiter on the mix's master gain. The device mixes the voices itself, so the limiter works ahead
/// of it: every clip's peaks are known in blocks of 10 ms, each voice's place in its clip is known from
/// when it started, and the sum of the peaks every sounding voice reaches soon (its volume applied) is a
/// bound on the mix that no lining up of waveforms can pass. Whenever that bound would pass
/// <see cref="Ceiling"/>, the master gain drops at once (before a new voice is heard) to keep it there,
/// and comes back up smoothly once the loud part has passed.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>The highest level the mix may reach (about half a decibel below full scale).</summary>
    public const float Ceiling = 0.95f;

    /// <summary>The peaks blocks hold this much of a clip each.</summary>
    public const double BlockSeconds = 0.01;

    /// <summary>How far ahead of a voice's place its peaks count: past the next frames, when the gain is looked at again.</summary>
    public const double Ahead = 0.06;

    /// <summary>How far behind its place they count: the device starts a voice somewhat after it is asked to.</summary>
    public const double Behind = 0.04;

    /// <summary>How long the gain takes to come most of the way back up.</summary>
    public const double Release = 0.3;

    /// <summary>The master gain now, 0..1.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>The clip's peak level in each block of <see cref="BlockSeconds"/>.</summary>
    public static float[] BlockPeaks(ReadOnlySpan<float> samples, int sampleRate)
    {
        int block = Math.Max(1, (int)(sampleRate * BlockSeconds));
        var peaks = new float[(samples.Length + block - 1) / block];
        for (int i = 0; i < samples.Length; i++)
        {
            float a = MathF.Abs(samples[i]);
            if (a > peaks[i / block]) peaks[i / block] = a;
        }
        return peaks;
    }

    /// <summary>The highest peak of a clip between <see cref="Behind"/> before and <see cref="Ahead"/> after <paramref name="elapsed"/> seconds into it (a loop wraps round).</summary>
    public static float PeakNear(float[] peaks, double elapsed, bool loop)
    {
        if (peaks.Length == 0) return 0f;
        long first = (long)Math.Floor((elapsed - Behind) / BlockSeconds), last = (long)Math.Ceiling((elapsed + Ahead) / BlockSeconds);
        if (loop && last - first >= peaks.Length) { first = 0; last = peaks.Length - 1; loop = false; }
        float peak = 0f;
        for (long b = first; b <= last; b++)
        {
            long i = loop ? ((b % peaks.Length) + peaks.Length) % peaks.Length : b;
            if (i >= 0 && i < peaks.Length && peaks[i] > peak) peak = peaks[i];
        }
        return peak;
    }

    /// <summary>
    /// Takes the bound on the mix at unit gain (the sum of the voices' near peaks times their volumes)
    /// and <paramref name="seconds"/> since the last call: the gain falls at once to what the bound
    /// allows, and rises towards it with <see cref="Release"/>.
    /// </summary>
    public float Update(float bound, double seconds)
    {
        float allowed = bound > Ceiling ? Ceiling / bound : 1f;
        if (allowed <= Gain) Gain = allowed;
        else
        {
            Gain = Math.Min(allowed, Gain + (allowed - Gain) * (float)Math.Min(1.0, Math.Max(0.0, seconds) / Release));
            if (allowed - Gain < 0.001f) Gain = allowed;
        }
        return Gain;
    }
}
