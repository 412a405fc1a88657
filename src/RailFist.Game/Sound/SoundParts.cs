using RailFist.Engine.Audio.Synthesis;

namespace RailFist.Game.Sound;

/// <summary>
/// The building blocks the game's sounds are layered from. Each adds into a span that starts where
/// the part starts; times are in seconds from there.
/// </summary>
static class SoundParts
{
    /// <summary>The effects' rate; the parts used by the music take the music's rate instead.</summary>
    public const int Rate = SoundBank.SampleRate;

    public static Span<float> At(float[] buffer, float seconds) => buffer.AsSpan(Math.Min(buffer.Length, Signal.Samples(seconds, Rate)));

    /// <summary>A sine whose pitch drops from <paramref name="fromHz"/> to <paramref name="toHz"/>: the body of every thump, boom and drum.</summary>
    public static void Thump(Span<float> into, float fromHz, float toHz, float dropTau, float decayTau, float gain, float attack = 0.001f, int rate = Rate)
    {
        var osc = new Oscillator(Waveform.Sine);
        int n = Math.Min(into.Length, Signal.Samples(attack + decayTau * 8f, rate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            into[i] += osc.Next(Sweep.Settle(fromHz, toHz, t, dropTau), rate) * Envelope.Percussive(t, attack, decayTau) * gain;
        }
    }

    /// <summary>A burst of filtered noise that dies away: slaps, cracks, the meat of a hit.</summary>
    public static void NoiseBurst(Span<float> into, ref Noise noise, FilterMode mode, float cutoff, float q, float tau, float gain, float attack = 0.0005f, int rate = Rate)
    {
        var filter = new StateVariableFilter(cutoff, q, rate);
        int n = Math.Min(into.Length, Signal.Samples(attack + tau * 8f, rate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float x = filter.Process(noise.White(), mode);
            if (mode == FilterMode.BandPass) x = filter.NormalizedBand;
            into[i] += x * Envelope.Percussive(t, attack, tau) * gain;
        }
    }

    /// <summary>
    /// Air pushed aside: band-passed noise whose centre glides from <paramref name="fromHz"/> up to
    /// <paramref name="peakHz"/> at <paramref name="peakTime"/> and on to <paramref name="toHz"/>, swelling and fading with it.
    /// </summary>
    public static void Swish(Span<float> into, ref Noise noise, float fromHz, float peakHz, float toHz, float peakTime, float length, float q, float gain)
    {
        // Two band passes in a row: one alone has skirts too wide for a low whoosh to stay low.
        var first = new StateVariableFilter(fromHz, q, Rate);
        var second = new StateVariableFilter(fromHz, q, Rate);
        int n = Math.Min(into.Length, Signal.Samples(length, Rate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            if ((i & 7) == 0)
            {
                float centre = t < peakTime ? Sweep.Exponential(fromHz, peakHz, t, peakTime) : Sweep.Exponential(peakHz, toHz, t - peakTime, length - peakTime);
                first.Set(centre, q, Rate);
                second.Set(centre, q, Rate);
            }
            first.Process(noise.White());
            second.Process(first.NormalizedBand);
            into[i] += second.NormalizedBand * Envelope.Swell(t, peakTime, length) * gain;
        }
    }

    /// <summary>One decaying sine partial; a short fade-in keeps its start from clicking.</summary>
    public static void Ring(Span<float> into, float hz, float tau, float gain, float attack = 0.0008f, float phase = 0f, int rate = Rate)
    {
        var rotor = new SineRotor(hz, rate, phase);
        int n = Math.Min(into.Length, Signal.Samples(attack + tau * 9f, rate));
        int rise = Math.Min(n, Math.Max(1, Signal.Samples(attack, rate)));
        for (int i = 0; i < rise; i++) into[i] += rotor.Next() * (i / (float)rise) * gain;
        // The decay as a running product: one multiply a sample instead of an exponential.
        float level = gain, fall = MathF.Exp(-1f / (MathF.Max(tau, 1e-4f) * rate));
        for (int i = rise; i < n; i++)
        {
            into[i] += rotor.Next() * level;
            level *= fall;
        }
    }

    /// <summary>
    /// A struck metal or glass body: inharmonic partials (ratio to <paramref name="hz"/>, level, share of
    /// <paramref name="tau"/>), each a close pair that beats slowly, as real bells shimmer.
    /// </summary>
    public static void Bell(Span<float> into, float hz, float tau, float gain, ReadOnlySpan<Partial> partials, float beatHz = 0.7f)
    {
        for (int p = 0; p < partials.Length; p++)
        {
            var partial = partials[p];
            float f = hz * partial.Ratio;
            if (f >= Rate * 0.45f) continue;
            float level = gain * partial.Level * 0.5f;
            Ring(into, f, tau * partial.Decay, level, phase: 0.13f * p);
            Ring(into, f + beatHz * (1 + p % 3), tau * partial.Decay, level, phase: 0.37f * p);
        }
    }

    /// <summary>A plucked string note with a soft round body under it.</summary>
    public static void Pluck(KarplusStrong strings, Span<float> into, ref Noise noise, float hz, float gain, float brightness, float decay, float position = 0.15f, int rate = Rate)
    {
        strings.Pluck(into, hz, gain, brightness, decay, ref noise, position);
        Ring(into, hz, decay * 0.08f, gain * 0.25f, attack: 0.003f, rate: rate);
    }

    /// <summary>A brass-like note: two detuned saws through a low pass that opens on the attack, with a late vibrato.</summary>
    public static void Brass(Span<float> into, float hz, float held, float gain)
    {
        var a = new Oscillator(Waveform.Saw);
        var b = new Oscillator(Waveform.Saw, 0.31f);
        var sub = new Oscillator(Waveform.Triangle);
        var filter = new StateVariableFilter(hz * 2f, 0.9f, Rate);
        var shape = new Adsr(0.018f, 0.12f, 0.7f, 0.14f);
        int n = Math.Min(into.Length, Signal.Samples(shape.Length(held), Rate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float vibrato = 1f + 0.004f * MathF.Sin(2f * MathF.PI * 5.2f * t) * Math.Clamp((t - 0.15f) * 4f, 0f, 1f);
            float f = hz * vibrato * (1f - 0.012f * Envelope.Exponential(t, 0.02f)); // lips settle onto the note
            float env = shape.At(t, held);
            float bite = Envelope.Percussive(t, 0.012f, 0.09f);
            if ((i & 7) == 0) filter.Set(MathF.Min(hz * (2.2f + 7f * bite + 2f * env), 12000f), 0.9f, Rate);
            float x = 0.5f * (a.Next(f * 1.0023f, Rate) + b.Next(f * 0.9977f, Rate)) + 0.3f * sub.Next(f * 0.5f, Rate);
            into[i] += filter.Process(x, FilterMode.LowPass) * env * gain;
        }
    }

    /// <summary>Puts the sound in a small room: the dry sound plus <paramref name="wet"/> of the reverb.</summary>
    public static void Room(float[] buffer, float size, float wet, float damping = 0.5f) => new Reverb(Rate, size, damping).Apply(buffer, 1f, wet);
}
