using RailFist.Engine.Audio.Synthesis;
using static RailFist.Game.Sound.SoundParts;

namespace RailFist.Game.Sound;

/// <summary>
/// What lets a blow land on the speakers most people have: a laptop or a phone plays little below
/// 250 Hz, so a hit that is all thud down there comes out thinner than a whiff of air. Every hit has
/// a body in the 180–250 Hz band (the chest of the blow, where small speakers start to play) and a
/// slap of 20–40 ms in the 1–4 kHz band (its bite), over the low thump that big speakers add.
/// </summary>
static class HitTransient
{
    public enum Kind { Crack, Slap, Ring }

    /// <summary>
    /// The body at <paramref name="hz"/> (180–250): a short tone that settles onto it from a little
    /// above, a fifth over it for the knock of bone, and a band of muffled noise around it.
    /// </summary>
    public static void Body(Span<float> into, ref Noise noise, float hz, float gain, float decay = 0.08f)
    {
        Thump(into, hz * 1.35f, hz, 0.01f, decay, gain, attack: 0.0015f);
        Thump(into, hz * 2f, hz * 1.5f, 0.008f, decay * 0.5f, gain * 0.35f, attack: 0.0015f);
        NoiseBurst(into, ref noise, FilterMode.BandPass, hz * 1.1f, 0.8f, decay * 0.6f, gain * 1.6f, attack: 0.001f);
    }

    /// <summary>Layers the bright front of <paramref name="kind"/> at the start of <paramref name="into"/>, <paramref name="gain"/> loud.</summary>
    public static void Add(Span<float> into, ref Noise noise, Kind kind, float gain)
    {
        switch (kind)
        {
            case Kind.Crack:
                // A dry snap: a very short high burst, then 30 ms of a band around 2 kHz.
                NoiseBurst(into, ref noise, FilterMode.HighPass, 1500f, 0.7f, 0.005f, gain * 0.7f);
                NoiseBurst(into, ref noise, FilterMode.BandPass, 2100f, 0.7f, 0.011f, gain * 2.2f);
                NoiseBurst(into[Math.Min(into.Length, Signal.Samples(0.004f, Rate))..], ref noise, FilterMode.BandPass, 1300f, 0.9f, 0.009f, gain * 1.2f);
                break;
            case Kind.Slap:
                // Skin on skin: a wider, a little longer band lower down, with a bright edge.
                NoiseBurst(into, ref noise, FilterMode.BandPass, 1500f, 0.6f, 0.013f, gain * 2.2f);
                NoiseBurst(into, ref noise, FilterMode.BandPass, 3300f, 1f, 0.006f, gain * 0.9f);
                break;
            case Kind.Ring:
                // Steel meeting a body: a short crack, a band of slap and a bright inharmonic ring that dies within a breath.
                NoiseBurst(into, ref noise, FilterMode.HighPass, 1800f, 0.7f, 0.004f, gain * 0.9f);
                NoiseBurst(into, ref noise, FilterMode.BandPass, 2400f, 0.7f, 0.01f, gain * 1.6f);
                Bell(into, 2350f, 0.06f, gain * 0.7f, ring, beatHz: 6f);
                break;
        }
    }

    static readonly Partial[] ring = { new(1f, 1f, 1f), new(1.41f, 0.6f, 0.7f), new(1.68f, 0.45f, 0.5f) };
}
