using RailFist.Engine.Audio.Synthesis;
using static RailFist.Game.Sound.SoundParts;

namespace RailFist.Game.Sound;

/// <summary>
/// The bright front of a blow, in the 1–4 kHz band where small speakers still play: without it a hit
/// is all thud below 150 Hz, and a laptop or a phone leaves nothing of it above the music.
/// </summary>
static class HitTransient
{
    public enum Kind { Crack, Slap, Ring }

    /// <summary>Layers the transient of <paramref name="kind"/> at the start of <paramref name="into"/>, <paramref name="gain"/> loud.</summary>
    public static void Add(Span<float> into, ref Noise noise, Kind kind, float gain)
    {
        switch (kind)
        {
            case Kind.Crack:
                // A dry snap: a very short high burst, then a band of body around 2 kHz.
                NoiseBurst(into, ref noise, FilterMode.HighPass, 1500f, 0.7f, 0.006f, gain * 0.8f);
                NoiseBurst(into, ref noise, FilterMode.BandPass, 2100f, 0.9f, 0.02f, gain);
                break;
            case Kind.Slap:
                // Skin on skin: a wider, a little longer band lower down, with a bright edge.
                NoiseBurst(into, ref noise, FilterMode.BandPass, 1400f, 0.8f, 0.024f, gain);
                NoiseBurst(into, ref noise, FilterMode.BandPass, 3300f, 1.2f, 0.006f, gain * 0.6f);
                break;
            case Kind.Ring:
                // Steel meeting a body: a short crack and a bright inharmonic ring that dies within a breath.
                NoiseBurst(into, ref noise, FilterMode.HighPass, 1800f, 0.7f, 0.004f, gain * 0.9f);
                Bell(into, 2350f, 0.06f, gain * 0.7f, ring, beatHz: 6f);
                break;
        }
    }

    static readonly Partial[] ring = { new(1f, 1f, 1f), new(1.41f, 0.6f, 0.7f), new(1.68f, 0.45f, 0.5f) };
}
