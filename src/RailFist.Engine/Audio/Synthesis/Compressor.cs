namespace RailFist.Engine.Audio.Synthesis;

/// <summary>
/// Turns loud moments down: above the threshold the level rises only 1/ratio as fast. Plucked music
/// has attacks far above its body; this lets it sit at an even, quiet level under the effects. It works
/// on a whole buffer, so it can look ahead and have the gain down before an attack arrives.
/// </summary>
public static class Compressor
{
    /// <param name="thresholdDb">dBFS above which the level is turned down.</param>
    /// <param name="ratio">how many dB in for one dB out above the threshold.</param>
    /// <param name="releaseSeconds">how slowly the gain comes back after a loud moment.</param>
    /// <param name="lookaheadSeconds">how long before a loud moment the gain starts to go down.</param>
    /// <param name="loop">treat the buffer as a loop: its end leads into its start, and back.</param>
    public static void Apply(Span<float> buffer, int sampleRate, float thresholdDb, float ratio,
        float releaseSeconds = 0.25f, float lookaheadSeconds = 0.005f, bool loop = false)
    {
        int n = buffer.Length;
        if (n == 0) return;
        float threshold = Signal.DbToGain(thresholdDb);
        float slope = 1f - 1f / MathF.Max(ratio, 1f);
        float release = MathF.Exp(-1f / (MathF.Max(releaseSeconds, 1e-4f) * sampleRate));
        float ahead = MathF.Exp(-1f / (MathF.Max(lookaheadSeconds, 1e-5f) * sampleRate));
        var gain = new float[n];

        // Forward: a peak follower that jumps up at once and falls slowly; a loop goes round twice so
        // its start knows its end.
        float envelope = 0f;
        for (int pass = loop ? 0 : 1; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                float level = MathF.Abs(buffer[i]);
                envelope = level > envelope ? level : envelope * release + level * (1f - release);
                if (pass == 1) gain[i] = envelope <= threshold ? 1f : MathF.Pow(envelope / threshold, -slope);
            }

        // Backward: the gain may only come back up slowly going back in time, so it is already down
        // when the attack comes.
        float g = 1f;
        for (int pass = loop ? 0 : 1; pass < 2; pass++)
            for (int i = n - 1; i >= 0; i--)
            {
                g = MathF.Min(gain[i], 1f - (1f - g) * ahead);
                if (pass == 1) gain[i] = g;
            }

        for (int i = 0; i < n; i++) buffer[i] *= gain[i];
    }
}
