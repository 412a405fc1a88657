using RailFist.Engine.Audio.Synthesis;
using static RailFist.Game.Sound.SoundParts;

namespace RailFist.Game.Sound;

/// <summary>The big moments: the start gong and the finishing move's drone and boom.</summary>
static class CeremonySounds
{
    /// <summary>
    /// A bronze gong's partials: inharmonic, the low ones long, the high ones short. The ratios are
    /// spread unevenly so no two line up into a chord.
    /// </summary>
    public static readonly Partial[] GongPartials =
    {
        new(1f, 1f, 1f), new(1.47f, 0.8f, 0.9f), new(1.83f, 0.55f, 0.8f), new(2.37f, 0.6f, 0.7f),
        new(2.91f, 0.45f, 0.6f), new(3.56f, 0.38f, 0.5f), new(4.12f, 0.3f, 0.42f), new(4.85f, 0.24f, 0.36f),
        new(5.61f, 0.18f, 0.3f), new(6.46f, 0.14f, 0.25f), new(7.38f, 0.1f, 0.2f), new(8.52f, 0.07f, 0.16f),
    };

    /// <summary>
    /// A deep bronze strike with a long decay. The upper partials bloom a moment after the mallet (a gong
    /// takes time to wake), the lowest sink a little in pitch, and pairs of partials beat slowly.
    /// </summary>
    public static float[] Gong(ref Noise noise)
    {
        const float seconds = 5f;
        const float fundamental = 73.4f; // D2, under the music's key
        var buf = new float[Signal.Samples(seconds, Rate)];
        for (int p = 0; p < GongPartials.Length; p++)
        {
            var partial = GongPartials[p];
            float hz = fundamental * partial.Ratio;
            float tau = 1.6f * partial.Decay;
            float bloom = 0.004f + 0.03f * p;
            float sink = p < 3 ? 0.012f : 0f;
            GongPartial(buf, hz, tau, partial.Level, bloom, sink, 0.11f * p);
            GongPartial(buf, hz * 1.0031f + 0.35f, tau * 0.9f, partial.Level * 0.6f, bloom * 1.3f, sink, 0.29f * p);
        }
        // Above the hum, a cluster of close, uneven partials from about 650 Hz to 3.5 kHz that swell a
        // moment after the strike: the shimmer that makes it bronze rather than a low tone.
        for (int k = 0; k < 36; k++)
        {
            float ratio = 9f + 38f * MathF.Pow(noise.Next01(), 1.3f);
            float level = 0.1f * MathF.Pow(9f / ratio, 0.7f) * noise.Range(0.6f, 1f);
            float tau = noise.Range(0.35f, 0.8f) * MathF.Pow(9f / ratio, 0.4f);
            GongPartial(buf, fundamental * ratio, tau, level, noise.Range(0.06f, 0.3f), 0f, noise.Next01());
        }
        Wash(buf, ref noise, 0.05f);
        // The mallet: a soft low thud and a puff of noise.
        Thump(buf, 95f, 55f, 0.05f, 0.14f, 0.55f, attack: 0.004f);
        NoiseBurst(buf, ref noise, FilterMode.LowPass, 700f, 0.8f, 0.03f, 0.35f);
        Room(buf, 0.8f, 0.3f, 0.45f);
        Signal.FadeOut(buf, Signal.Samples(0.6f, Rate));
        return buf;
    }

    /// <summary>
    /// A tense rising drone for the start of a finishing move: detuned saws and a sub climbing an octave
    /// through a resonant low pass that opens, a tremolo that speeds up and a noise riser over it.
    /// </summary>
    public static float[] FatalityStart(ref Noise noise)
    {
        const float rise = 2.4f;
        var buf = new float[Signal.Samples(2.6f, Rate)];
        var a = new Oscillator(Waveform.Saw);
        var b = new Oscillator(Waveform.Saw, 0.4f);
        var fifth = new Oscillator(Waveform.Saw, 0.7f);
        var sub = new Oscillator(Waveform.Sine);
        var tremolo = new Oscillator(Waveform.Sine);
        var filter = new StateVariableFilter(250f, 3f, Rate);
        var riser = new StateVariableFilter(400f, 2f, Rate);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            float f = Sweep.Exponential(55f, 110f, t, rise);
            if ((i & 7) == 0)
            {
                filter.Set(Sweep.Exponential(250f, 3200f, t, rise), 3f, Rate);
                riser.Set(Sweep.Exponential(400f, 6000f, t, rise), 2f, Rate);
            }
            float tone = 0.5f * (a.Next(f * 1.004f, Rate) + b.Next(f * 0.996f, Rate)) + 0.3f * fifth.Next(f * 1.4983f, Rate);
            float drone = filter.Process(tone, FilterMode.LowPass) + 0.5f * sub.Next(f * 0.5f, Rate);
            float wobble = 1f - 0.35f * (0.5f + 0.5f * tremolo.Next(Sweep.Exponential(3f, 14f, t, rise), Rate));
            riser.Process(noise.White());
            float air = riser.NormalizedBand * 0.35f * Envelope.Swell(t, rise * 0.95f, 2.55f);
            float level = Math.Clamp(t / 0.3f, 0f, 1f) * Sweep.Linear(0.3f, 1f, t, rise);
            buf[i] = (drone * wobble + air) * level;
        }
        Signal.SoftClip(buf, 1.5f);
        Room(buf, 0.6f, 0.18f);
        Signal.FadeOut(buf, Signal.Samples(0.15f, Rate));
        return buf;
    }

    /// <summary>
    /// A cut-off boom for the end of a finishing move: a huge low drop with a crack, driven hard, whose
    /// room is gated shut after a moment instead of dying away.
    /// </summary>
    public static float[] FatalityEnd(ref Noise noise)
    {
        var buf = new float[Signal.Samples(1.1f, Rate)];
        Thump(buf, 85f, 28f, 0.11f, 0.42f, 0.45f, attack: 0.002f);
        // The slam as small speakers play it: a long body at 190 Hz and the crack of the blow.
        HitTransient.Body(buf, ref noise, 190f, 1.1f, decay: 0.18f);
        NoiseBurst(buf, ref noise, FilterMode.LowPass, 900f, 0.8f, 0.11f, 0.8f);
        HitTransient.Add(buf, ref noise, HitTransient.Kind.Crack, 1.1f);
        Rumble(buf, ref noise, 0.4f, 0.45f);
        Signal.SoftClip(buf, 3f);
        Room(buf, 0.85f, 0.35f);
        // The gate: full level, then shut over 60 ms at 0.85 s.
        int from = Signal.Samples(0.85f, Rate), fade = Signal.Samples(0.06f, Rate);
        for (int i = from; i < buf.Length; i++)
        {
            int k = i - from;
            buf[i] *= k >= fade ? 0f : 0.5f + 0.5f * MathF.Cos(MathF.PI * k / fade);
        }
        return buf;
    }

    /// <summary>One gong partial: a bloom on the attack and a slight fall of pitch over the first half second.</summary>
    static void GongPartial(float[] into, float hz, float tau, float level, float bloom, float sink, float phase)
    {
        var osc = new Oscillator(Waveform.Sine, phase);
        var rotor = new SineRotor(hz, Rate, phase);
        int n = Math.Min(into.Length, Signal.Samples(tau * 9f, Rate));
        // Running products stand in for the exponentials: decay, bloom and pitch sink.
        float decay = 1f, decayStep = MathF.Exp(-1f / (tau * Rate));
        float unbloomed = 1f, bloomStep = MathF.Exp(-1f / (bloom * Rate));
        float sinking = sink, sinkStep = MathF.Exp(-1f / (0.35f * Rate));
        for (int i = 0; i < n; i++)
        {
            float wave = sink == 0f ? rotor.Next() : osc.Next(hz * (1f + sinking), Rate);
            into[i] += wave * (1f - unbloomed) * decay * level;
            decay *= decayStep;
            unbloomed *= bloomStep;
            sinking *= sinkStep;
        }
    }

    /// <summary>The breath of the metal: band-passed noise that swells after the strike and fades slowly.</summary>
    static void Wash(float[] into, ref Noise noise, float gain)
    {
        var band = new StateVariableFilter(1800f, 0.9f, Rate);
        int n = Math.Min(into.Length, Signal.Samples(3f, Rate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            band.Process(noise.White());
            into[i] += band.NormalizedBand * (1f - MathF.Exp(-t / 0.15f)) * MathF.Exp(-t / 0.6f) * gain;
        }
    }

    /// <summary>Pink noise through a low pass: the floor shaking.</summary>
    static void Rumble(float[] into, ref Noise noise, float tau, float gain)
    {
        var pink = new PinkNoise(noise.NextUInt());
        var low = new StateVariableFilter(110f, 0.8f, Rate);
        int n = Math.Min(into.Length, Signal.Samples(tau * 6f, Rate));
        for (int i = 0; i < n; i++)
            into[i] += low.Process(pink.Next(), FilterMode.LowPass) * Envelope.Percussive(i / (float)Rate, 0.005f, tau) * gain * 3f;
    }
}
