namespace RailFist.Engine.Audio.Synthesis;

/// <summary>
/// A small mono room (eight damped combs into four all-passes, the classic Schroeder–Moorer layout).
/// <see cref="Process"/> returns the wet signal only, so the caller chooses the mix.
/// </summary>
public sealed class Reverb
{
    static readonly int[] combTunings = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    static readonly int[] allPassTunings = { 556, 441, 341, 225 };
    const float inputGain = 0.015f;

    readonly float[][] combs;
    readonly int[] combPos;
    readonly float[] combStore;
    readonly float[][] allPasses;
    readonly int[] allPassPos;
    readonly float feedback;
    readonly float damp;

    /// <param name="roomSize">0..1: how long the tail rings.</param>
    /// <param name="damping">0..1: how quickly the tail loses its highs.</param>
    public Reverb(int sampleRate, float roomSize = 0.6f, float damping = 0.4f)
    {
        float scale = sampleRate / 44100f;
        combs = new float[combTunings.Length][];
        for (int i = 0; i < combs.Length; i++) combs[i] = new float[Math.Max(1, (int)(combTunings[i] * scale))];
        allPasses = new float[allPassTunings.Length][];
        for (int i = 0; i < allPasses.Length; i++) allPasses[i] = new float[Math.Max(1, (int)(allPassTunings[i] * scale))];
        combPos = new int[combs.Length];
        combStore = new float[combs.Length];
        allPassPos = new int[allPasses.Length];
        feedback = 0.7f + 0.28f * Math.Clamp(roomSize, 0f, 1f);
        damp = 0.4f * Math.Clamp(damping, 0f, 1f);
    }

    public float Process(float x)
    {
        float input = x * inputGain;
        float sum = 0f;
        for (int i = 0; i < combs.Length; i++)
        {
            var buf = combs[i];
            int p = combPos[i];
            float y = buf[p];
            combStore[i] = y * (1f - damp) + combStore[i] * damp;
            buf[p] = input + combStore[i] * feedback;
            combPos[i] = p + 1 == buf.Length ? 0 : p + 1;
            sum += y;
        }
        for (int i = 0; i < allPasses.Length; i++)
        {
            var buf = allPasses[i];
            int p = allPassPos[i];
            float delayed = buf[p];
            buf[p] = sum + delayed * 0.5f;
            sum = delayed - sum;
            allPassPos[i] = p + 1 == buf.Length ? 0 : p + 1;
        }
        return sum;
    }

    /// <summary>
    /// Runs a whole block: the wet signal for <paramref name="input"/> goes into <paramref name="wet"/>
    /// (the same length). Same result as sample by sample, but each delay line runs through the block on
    /// its own, which is several times faster on long buffers such as the music.
    /// </summary>
    public void Process(ReadOnlySpan<float> input, Span<float> wet)
    {
        int n = Math.Min(input.Length, wet.Length);
        wet[..n].Clear();
        for (int c = 0; c < combs.Length; c++)
        {
            var buf = combs[c];
            int p = combPos[c];
            float store = combStore[c];
            for (int i = 0; i < n; i++)
            {
                float y = buf[p];
                store = y * (1f - damp) + store * damp;
                buf[p] = input[i] * inputGain + store * feedback;
                if (++p == buf.Length) p = 0;
                wet[i] += y;
            }
            combPos[c] = p;
            combStore[c] = store;
        }
        for (int a = 0; a < allPasses.Length; a++)
        {
            var buf = allPasses[a];
            int p = allPassPos[a];
            for (int i = 0; i < n; i++)
            {
                float x = wet[i];
                float delayed = buf[p];
                buf[p] = x + delayed * 0.5f;
                wet[i] = delayed - x;
                if (++p == buf.Length) p = 0;
            }
            allPassPos[a] = p;
        }
    }

    /// <summary>Adds the room to a whole buffer in place: dry × <paramref name="dry"/> + wet × <paramref name="wet"/>.</summary>
    public void Apply(Span<float> buffer, float dry, float wet)
    {
        var scratch = new float[Math.Min(buffer.Length, 8192)];
        for (int start = 0; start < buffer.Length; start += scratch.Length)
        {
            var block = buffer.Slice(start, Math.Min(scratch.Length, buffer.Length - start));
            var w = scratch.AsSpan(0, block.Length);
            Process(block, w);
            for (int i = 0; i < block.Length; i++) block[i] = block[i] * dry + w[i] * wet;
        }
    }
}
