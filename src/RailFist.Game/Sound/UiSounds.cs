/*
 * Synthesizes two short interface sounds, each by adding its layers into a new zeroed buffer,
 * drawing noise from the caller's generator and fading the buffer's end last.
 */
using RailFist.Engine.Audio.Synthesis;
using static RailFist.Game.Sound.SoundParts;

namespace RailFist.Game.Sound;

/// <summary>The interface's own small sounds.</summary>
static class UiSounds
{
    /// <summary>A soft click: a little wooden knock, rounded off.</summary>
    public static float[] Tap(ref Noise noise)
    {
        var buf = new float[Signal.Samples(0.09f, Rate)];
        var osc = new Oscillator(Waveform.Sine);
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)Rate;
            buf[i] += osc.Next(Sweep.Settle(1250f, 900f, t, 0.006f), Rate) * Envelope.Percussive(t, 0.0015f, 0.014f);
        }
        NoiseBurst(buf, ref noise, FilterMode.LowPass, 3000f, 0.7f, 0.003f, 0.35f);
        // Filtering after both layers are summed dulls knock and noise alike.
        var soft = new OnePole(5000f, Rate);
        for (int i = 0; i < buf.Length; i++) buf[i] = soft.Process(buf[i]);
        Signal.FadeOut(buf, Signal.Samples(0.01f, Rate));
        return buf;
    }

    /// <summary>A light tick as the item list moves one step.</summary>
    public static float[] ItemTick(ref Noise noise)
    {
        var buf = new float[Signal.Samples(0.05f, Rate)];
        // This partial would last 0.0004 + 9 × 0.007 = 0.0634 s, so Ring stops at the buffer's
        // 0.05 s and the closing fade smooths the cut; the next ends within it, at 0.0364 s.
        Ring(buf, 2650f, 0.007f, 0.7f, attack: 0.0004f);
        Ring(buf, 4100f, 0.004f, 0.25f, attack: 0.0004f);
        NoiseBurst(buf, ref noise, FilterMode.HighPass, 5000f, 0.7f, 0.0025f, 0.45f);
        Signal.FadeOut(buf, Signal.Samples(0.008f, Rate));
        return buf;
    }
}
