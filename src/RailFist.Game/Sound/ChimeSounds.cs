using RailFist.Engine.Audio.Synthesis;
using static RailFist.Game.Sound.SoundParts;

namespace RailFist.Game.Sound;

/// <summary>Glassy chimes: the soul pickup and the souls reward.</summary>
static class ChimeSounds
{
    // Glass: a strong fundamental, a soft octave and a few bright inharmonic partials that die first.
    static readonly Partial[] glass =
    {
        new(1f, 1f, 1f), new(2f, 0.22f, 0.6f), new(2.76f, 0.32f, 0.35f), new(4.07f, 0.12f, 0.22f), new(5.4f, 0.09f, 0.14f),
    };

    /// <summary>A glassy two-note chime rising a fourth: a soul collected.</summary>
    public static float[] SoulChime(ref Noise noise)
    {
        var buf = new float[Signal.Samples(0.7f, Rate)];
        Bell(buf, Notes.Hz(83), 0.22f, 0.8f, glass);           // B5
        Bell(At(buf, 0.075f), Notes.Hz(88), 0.3f, 1f, glass);  // E6
        NoiseBurst(buf, ref noise, FilterMode.HighPass, 7000f, 0.7f, 0.004f, 0.08f);
        Room(buf, 0.5f, 0.28f, 0.3f);
        return buf;
    }

    /// <summary>A bright cascade of four chimes up the scale with an echo: souls handed out as a reward.</summary>
    public static float[] SoulsReward(ref Noise noise)
    {
        var buf = new float[Signal.Samples(1.7f, Rate)];
        ReadOnlySpan<int> cascade = stackalloc int[] { 86, 90, 93, 98 }; // D6 F#6 A6 D7
        for (int i = 0; i < cascade.Length; i++)
            Bell(At(buf, 0.07f * i), Notes.Hz(cascade[i]), 0.22f + 0.08f * i, 0.7f + 0.1f * i, glass);
        // The top two again, softly, as a final shimmer.
        Bell(At(buf, 0.32f), Notes.Hz(93), 0.45f, 0.35f, glass);
        Bell(At(buf, 0.34f), Notes.Hz(98), 0.45f, 0.3f, glass);
        NoiseBurst(At(buf, 0.3f), ref noise, FilterMode.HighPass, 8000f, 0.7f, 0.12f, 0.05f, attack: 0.05f);
        new FeedbackDelay(Rate, 0.11f, 0.3f, 4500f).Apply(buf, 0.3f);
        Room(buf, 0.55f, 0.25f, 0.3f);
        return buf;
    }
}
