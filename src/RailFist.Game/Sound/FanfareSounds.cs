using RailFist.Engine.Audio.Synthesis;
using static RailFist.Game.Sound.SoundParts;

namespace RailFist.Game.Sound;

/// <summary>Rewards: the item and belt fanfares and the mission jingle. All in D, the key of the music.</summary>
static class FanfareSounds
{
    static readonly Partial[] sparkle = { new(1f, 1f, 1f), new(2.76f, 0.3f, 0.4f), new(5.4f, 0.12f, 0.2f) };

    /// <summary>A short bright fanfare: three quick rising notes into a held major chord with a sparkle.</summary>
    public static float[] ItemFanfare(ref Noise _)
    {
        var buf = new float[Signal.Samples(1.45f, Rate)];
        Brass(buf, Notes.Hz(69), 0.1f, 0.5f);                  // A4
        Brass(At(buf, 0.13f), Notes.Hz(74), 0.1f, 0.55f);      // D5
        Brass(At(buf, 0.26f), Notes.Hz(78), 0.1f, 0.6f);       // F#5
        var chord = At(buf, 0.4f);
        Brass(chord, Notes.Hz(74), 0.6f, 0.45f);
        Brass(chord, Notes.Hz(78), 0.6f, 0.42f);
        Brass(chord, Notes.Hz(81), 0.6f, 0.42f);               // A5
        Bell(chord, Notes.Hz(93), 0.3f, 0.2f, sparkle);       // A6 on top
        Thump(chord, 110f, 70f, 0.05f, 0.12f, 0.35f);
        Room(buf, 0.55f, 0.25f);
        Signal.FadeOut(buf, Signal.Samples(0.08f, Rate));
        return buf;
    }

    /// <summary>
    /// The grandest reward, a new belt: timpani under a "ta-ta-ta-taa" call, a climbing answer and a full
    /// chord over low octaves, crowned with a cymbal swell and a bronze shimmer.
    /// </summary>
    public static float[] BeltFanfare(ref Noise noise)
    {
        var buf = new float[Signal.Samples(2.9f, Rate)];
        Timpani(buf, 73.4f, 0.8f, ref noise);
        Brass(buf, Notes.Hz(74), 0.08f, 0.5f);
        Brass(At(buf, 0.12f), Notes.Hz(74), 0.08f, 0.5f);
        Brass(At(buf, 0.24f), Notes.Hz(74), 0.08f, 0.5f);
        Brass(At(buf, 0.36f), Notes.Hz(81), 0.36f, 0.6f);
        Timpani(At(buf, 0.36f), 110f, 0.7f, ref noise);
        Brass(At(buf, 0.8f), Notes.Hz(78), 0.1f, 0.5f);
        Brass(At(buf, 0.93f), Notes.Hz(81), 0.1f, 0.55f);

        var chord = At(buf, 1.08f);
        ReadOnlySpan<int> voicing = stackalloc int[] { 50, 57, 62, 74, 78, 81, 86 }; // D3 A3 D4 | D5 F#5 A5 D6
        for (int i = 0; i < voicing.Length; i++) Brass(chord, Notes.Hz(voicing[i]), 1.05f, i < 3 ? 0.3f : 0.34f);
        Timpani(chord, 73.4f, 1f, ref noise);
        Bell(chord, 196f, 0.9f, 0.16f, CeremonySounds.GongPartials, beatHz: 0.9f);
        CymbalSwell(chord, ref noise, 0.9f, 0.1f);
        Bell(At(buf, 1.1f), Notes.Hz(98), 0.5f, 0.15f, sparkle);
        Room(buf, 0.7f, 0.3f);
        Signal.FadeOut(buf, Signal.Samples(0.25f, Rate));
        return buf;
    }

    /// <summary>A bright little jingle: picked notes running up the scale and ringing out on a chord.</summary>
    public static float[] MissionJingle(ref Noise noise)
    {
        var buf = new float[Signal.Samples(1.5f, Rate)];
        var strings = new KarplusStrong(Rate, 200f);
        ReadOnlySpan<int> run = stackalloc int[] { 74, 76, 78, 81, 83, 86 }; // D5 E5 F#5 A5 B5 D6
        for (int i = 0; i < run.Length; i++)
        {
            var at = At(buf, 0.075f * i + (i == run.Length - 1 ? 0.06f : 0f));
            Pluck(strings, at, ref noise, Notes.Hz(run[i]), 0.55f, 0.85f, 1.2f, 0.12f);
            Bell(at, Notes.Hz(run[i] + 12), 0.12f, 0.14f, sparkle);
        }
        var ring = At(buf, 0.44f);
        Pluck(strings, ring, ref noise, Notes.Hz(78), 0.35f, 0.7f, 1.4f);
        Pluck(strings, At(buf, 0.45f), ref noise, Notes.Hz(81), 0.35f, 0.7f, 1.4f);
        Bell(ring, Notes.Hz(98), 0.35f, 0.18f, sparkle);
        Room(buf, 0.5f, 0.22f);
        Signal.FadeOut(buf, Signal.Samples(0.1f, Rate));
        return buf;
    }

    /// <summary>A kettle drum: a tuned, slightly dropping tone with a felt-mallet thud.</summary>
    static void Timpani(Span<float> into, float hz, float gain, ref Noise noise)
    {
        Thump(into, hz * 1.08f, hz, 0.06f, 0.35f, gain, attack: 0.003f);
        Ring(into, hz * 1.5f, 0.18f, gain * 0.25f, attack: 0.003f);
        NoiseBurst(into, ref noise, FilterMode.LowPass, 600f, 0.8f, 0.03f, gain * 0.5f);
    }

    /// <summary>A cymbal rolled up to the downbeat and let ring: bright noise that swells fast and fades slowly.</summary>
    static void CymbalSwell(Span<float> into, ref Noise noise, float seconds, float gain)
    {
        var high = new StateVariableFilter(6500f, 0.7f, Rate);
        int n = Math.Min(into.Length, Signal.Samples(seconds * 2f, Rate));
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            into[i] += high.Process(noise.White(), FilterMode.HighPass) * Envelope.Percussive(t, 0.02f, seconds * 0.35f) * gain;
        }
    }
}
