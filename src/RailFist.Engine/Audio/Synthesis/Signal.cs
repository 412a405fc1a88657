namespace RailFist.Engine.Audio.Synthesis;

/// <summary>Whole-buffer steps of a sound design: mixing, shaping, measuring, levelling.</summary>
public static class Signal
{
    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);
    public static float GainToDb(float gain) => gain <= 0f ? float.NegativeInfinity : 20f * MathF.Log10(gain);

    /// <summary>Samples for a length in seconds.</summary>
    public static int Samples(float seconds, int sampleRate) => Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    /// <summary>A smooth saturator: about linear for small values, never beyond ±1.</summary>
    public static float SoftClip(float x) => MathF.Tanh(x);

    /// <summary>Drives a buffer into <see cref="SoftClip"/> and brings it back to its former scale, for weight without harsh edges.</summary>
    public static void SoftClip(Span<float> buffer, float drive)
    {
        if (!(drive > 0f)) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float peak = 0f;
        foreach (var v in buffer) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    public static float Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0f;
        double sum = 0;
        foreach (var v in buffer) sum += v * v;
        return (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales a buffer so its peak sits at <paramref name="peakDb"/> dBFS. A silent buffer is left alone.</summary>
    public static void Normalize(Span<float> buffer, float peakDb)
    {
        float peak = Peak(buffer);
        if (peak <= 1e-9f) return;
        Scale(buffer, DbToGain(peakDb) / peak);
    }

    public static void Scale(Span<float> buffer, float gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="into"/> from <paramref name="offset"/>; what falls past the end is dropped.</summary>
    public static void Mix(Span<float> into, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if (j < 0) continue;
            if (j >= into.Length) break;
            into[j] += source[i] * gain;
        }
    }

    /// <summary>Like <see cref="Mix"/> but what falls past the end comes round to the start: a loop's tails ring into its beginning.</summary>
    public static void MixWrapped(Span<float> into, ReadOnlySpan<float> source, int offset, float gain = 1f)
    {
        if (into.Length == 0) return;
        int j = ((offset % into.Length) + into.Length) % into.Length;
        for (int i = 0; i < source.Length; i++)
        {
            into[j] += source[i] * gain;
            if (++j == into.Length) j = 0;
        }
    }

    /// <summary>A raised-cosine fade in over the first <paramref name="samples"/>.</summary>
    public static void FadeIn(Span<float> buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        for (int i = 0; i < samples; i++) buffer[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / samples);
    }

    /// <summary>A raised-cosine fade to silence over the last <paramref name="samples"/>, so a clip never ends on a click.</summary>
    public static void FadeOut(Span<float> buffer, int samples)
    {
        samples = Math.Min(samples, buffer.Length);
        int start = buffer.Length - samples;
        for (int i = 0; i < samples; i++) buffer[start + i] *= 0.5f + 0.5f * MathF.Cos(MathF.PI * (i + 1) / samples);
    }

    /// <summary>Removes a constant offset (a DC bias makes a click at the start and end of a clip).</summary>
    public static void RemoveDc(Span<float> buffer)
    {
        if (buffer.Length == 0) return;
        double sum = 0;
        foreach (var v in buffer) sum += v;
        float mean = (float)(sum / buffer.Length);
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    /// <summary>Takes out a slow drift and any offset with a gentle high pass (about 10 Hz), without the end jump a mean subtraction leaves on a decaying clip.</summary>
    public static void BlockDc(Span<float> buffer, int sampleRate)
    {
        float r = 1f - 2f * MathF.PI * 10f / sampleRate;
        float previousIn = 0f, previousOut = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            float x = buffer[i];
            float y = x - previousIn + r * previousOut;
            previousIn = x;
            previousOut = y;
            buffer[i] = y;
        }
    }
}
