using RailFist.Engine.Audio.Synthesis;
using static RailFist.Game.Sound.SoundParts;

namespace RailFist.Game.Sound;

/// <summary>The fighter's own strikes: fist, blades, axe and spear.</summary>
static class StrikeSounds
{
    /// <summary>A dry thump: a short pitch-dropping sine, a body at 210 Hz, a muffled noise body and a knuckle click, no room.</summary>
    public static float[] FistHit(ref Noise noise)
    {
        var buf = new float[Signal.Samples(0.4f, Rate)];
        Thump(buf, 165f, 58f, 0.022f, 0.065f, 0.5f);
        HitTransient.Body(buf, ref noise, 210f, 1.3f);
        NoiseBurst(buf, ref noise, FilterMode.LowPass, 750f, 0.7f, 0.03f, 0.75f);
        NoiseBurst(buf, ref noise, FilterMode.BandPass, 2600f, 1.1f, 0.0035f, 0.55f);
        HitTransient.Add(buf, ref noise, HitTransient.Kind.Crack, 0.9f);
        Signal.SoftClip(buf, 2f);
        return buf;
    }

    /// <summary>An airy swish: noise swept up and back down through a wide band, with a breath of high air.</summary>
    public static float[] FistMiss(ref Noise noise)
    {
        var buf = new float[Signal.Samples(0.3f, Rate)];
        Swish(buf, ref noise, 450f, 1900f, 800f, 0.12f, 0.28f, 1.1f, 1f);
        Swish(buf, ref noise, 3500f, 6500f, 4000f, 0.11f, 0.24f, 0.8f, 0.22f);
        return buf;
    }

    /// <summary>A bright metallic swish with a ringing tail: a fast high sweep, then the blade's own partials.</summary>
    public static float[] SwordSwish(ref Noise noise)
    {
        var buf = new float[Signal.Samples(0.75f, Rate)];
        Swish(buf, ref noise, 1300f, 5200f, 2600f, 0.085f, 0.22f, 2.2f, 1f);
        Swish(buf, ref noise, 500f, 1400f, 700f, 0.08f, 0.2f, 1f, 0.3f);
        Bell(At(buf, 0.05f), 1870f, 0.2f, 0.32f, bladeRing, beatHz: 2.5f);
        Room(buf, 0.45f, 0.2f);
        return buf;
    }

    /// <summary>The dagger: a shorter, higher, lighter blade.</summary>
    public static float[] Dagger(ref Noise noise)
    {
        var buf = new float[Signal.Samples(0.5f, Rate)];
        Swish(buf, ref noise, 2200f, 7200f, 4200f, 0.055f, 0.14f, 2.5f, 1f);
        Bell(At(buf, 0.035f), 3150f, 0.12f, 0.3f, daggerRing, beatHz: 3.5f);
        Room(buf, 0.35f, 0.18f);
        return buf;
    }

    /// <summary>A heavy chop: a low whoosh, then a deep thud, a split of wood and a short clank of the head.</summary>
    public static float[] Axe(ref Noise noise)
    {
        var buf = new float[Signal.Samples(0.9f, Rate)];
        Swish(buf, ref noise, 260f, 950f, 420f, 0.09f, 0.13f, 1f, 0.55f);
        var hit = At(buf, 0.105f);
        Thump(hit, 125f, 44f, 0.035f, 0.11f, 1f);
        NoiseBurst(hit, ref noise, FilterMode.BandPass, 1100f, 0.8f, 0.028f, 0.9f);
        NoiseBurst(hit, ref noise, FilterMode.LowPass, 3200f, 0.7f, 0.007f, 0.6f);
        Bell(hit, 620f, 0.1f, 0.22f, axeClank, beatHz: 1.5f);
        Signal.SoftClip(buf, 2.5f);
        Room(buf, 0.4f, 0.1f);
        return buf;
    }

    /// <summary>A fast thrust: a narrow whistling rush that climbs quickly, a tick of the point and a knock of the shaft.</summary>
    public static float[] Spear(ref Noise noise)
    {
        var buf = new float[Signal.Samples(0.38f, Rate)];
        Swish(buf, ref noise, 700f, 3800f, 2400f, 0.065f, 0.1f, 3f, 1f);
        Whistle(buf, 900f, 2200f, 0.075f, 0.1f, 0.22f);
        var tip = At(buf, 0.08f);
        Ring(tip, 3400f, 0.05f, 0.3f);
        Ring(tip, 5150f, 0.032f, 0.16f);
        Thump(tip, 240f, 115f, 0.015f, 0.028f, 0.4f);
        Room(buf, 0.3f, 0.1f);
        return buf;
    }

    static readonly Partial[] bladeRing =
    {
        new(1f, 1f, 1f), new(1.61f, 0.75f, 0.8f), new(2.47f, 0.55f, 0.6f), new(3.32f, 0.3f, 0.45f), new(4.41f, 0.18f, 0.3f),
    };

    static readonly Partial[] daggerRing = { new(1f, 1f, 1f), new(1.53f, 0.65f, 0.7f), new(2.21f, 0.4f, 0.5f) };

    static readonly Partial[] axeClank = { new(1f, 1f, 1f), new(1.63f, 0.7f, 0.75f), new(2.55f, 0.45f, 0.5f) };

    /// <summary>A sine glide that swells and fades: the spear's whistle through the air.</summary>
    static void Whistle(Span<float> into, float fromHz, float toHz, float glide, float length, float gain)
    {
        var osc = new Oscillator(Waveform.Sine);
        int n = Math.Min(into.Length, Signal.Samples(length, Rate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            into[i] += osc.Next(Sweep.Exponential(fromHz, toHz, t, glide), Rate) * Envelope.Swell(t, glide * 0.8f, length) * gain;
        }
    }
}
