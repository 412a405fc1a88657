namespace RailFist.Engine.Audio.Synthesis;

/// <summary>
/// A plucked string: a burst of noise circulating in a tuned delay line whose loop filter takes the
/// highs away a little on every pass, as a real string loses them. One instance renders one note at a
/// time and keeps its buffer between notes.
/// </summary>
public sealed class KarplusStrong
{
    readonly int sampleRate;
    readonly float[] line;

    /// <param name="lowestFrequency">the lowest note it will be asked for; lower ones come out at this pitch.</param>
    public KarplusStrong(int sampleRate, float lowestFrequency = 30f)
    {
        this.sampleRate = sampleRate;
        line = new float[(int)(sampleRate / MathF.Max(lowestFrequency, 10f)) + 4];
    }

    /// <summary>
    /// Adds a note into <paramref name="into"/> (its whole length) at <paramref name="gain"/>.
    /// <paramref name="brightness"/> 0..1 colours the pluck (0 a soft thumb, 1 a hard pick);
    /// <paramref name="decay"/> is the time in seconds for the string to fall by 60 dB;
    /// <paramref name="pluckPosition"/> 0..0.5 is where along the string it is plucked (near 0 is thin and twangy).
    /// </summary>
    public void Pluck(Span<float> into, float frequency, float gain, float brightness, float decay, ref Noise noise, float pluckPosition = 0.2f)
    {
        if (into.Length == 0 || !(frequency > 0f)) return;
        float period = sampleRate / frequency;
        // The averaging filter delays by half a sample; an all-pass takes up the rest of the fraction.
        int n = (int)MathF.Floor(period - 0.5f - 0.1f);
        n = Math.Clamp(n, 2, line.Length - 1);
        float frac = period - 0.5f - n;
        float c = (1f - frac) / (1f + frac);
        float loopGain = MathF.Pow(10f, -3f / (MathF.Max(decay, 0.01f) * frequency));

        // Excitation: noise, low-passed by the pick's brightness, with a comb for the pluck position.
        float bright = Math.Clamp(brightness, 0f, 1f);
        float cutoff = 200f + 12000f * bright * bright;
        var soften = new OnePole(cutoff, sampleRate);
        var softenMore = new OnePole(cutoff, sampleRate);
        for (int i = 0; i < n; i++) line[i] = softenMore.Process(soften.Process(noise.White()));
        int offset = Math.Clamp((int)(n * Math.Clamp(pluckPosition, 0f, 0.5f)), 0, n - 1);
        // Top down, so each step still reads the unfiltered value.
        for (int i = n - 1; i >= offset && offset > 0; i--) line[i] -= line[i - offset];
        RemoveMean(line.AsSpan(0, n));
        float peak = 0f;
        for (int i = 0; i < n; i++) peak = MathF.Max(peak, MathF.Abs(line[i]));
        float scale = peak > 0f ? gain / peak : 0f;
        for (int i = 0; i < n; i++) line[i] *= scale;

        int pos = 0;
        float previous = 0f, apIn = 0f, apOut = 0f;
        for (int i = 0; i < into.Length; i++)
        {
            float x = line[pos];
            into[i] += x;
            float averaged = 0.5f * (x + previous);
            previous = x;
            // First-order all-pass for the fractional part of the period.
            float y = c * averaged + apIn - c * apOut;
            apIn = averaged;
            apOut = y;
            line[pos] = y * loopGain;
            if (++pos == n) pos = 0;
        }
    }

    // A DC offset in the excitation would never decay and would thump when the note is cut.
    static void RemoveMean(Span<float> values)
    {
        float sum = 0f;
        foreach (var v in values) sum += v;
        float mean = sum / values.Length;
        for (int i = 0; i < values.Length; i++) values[i] -= mean;
    }
}
