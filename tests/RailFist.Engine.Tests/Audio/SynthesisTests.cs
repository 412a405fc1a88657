/*
 * Checks the synthesis building blocks by measuring the sound they produce: oscillators, plucked
 * strings, filters, reverb, compressor, envelope, noise and the Signal helpers. Tone makes the
 * test signal, and RisingZeroCrossings, Period and Gain turn a buffer into one number that can be
 * compared with theory. The generators and filters carry state from sample to sample, so each test
 * builds its own and feeds it in order. Noise comes from fixed seeds, which makes each run repeat
 * the last.
 */
using RailFist.Engine.Audio.Synthesis;

namespace RailFist.Engine.Tests.Audio;

public sealed class SynthesisTests
{
    const int rate = 44100;

    static float[] Tone(float hz, float seconds, int sampleRate = rate)
    {
        var osc = new Oscillator(Waveform.Sine);
        var buf = new float[(int)(seconds * sampleRate)];
        for (int i = 0; i < buf.Length; i++) buf[i] = osc.Next(hz, sampleRate);
        return buf;
    }

    /// <summary>
    /// Each cycle of a plain waveform rises through zero once, so over one second the count is the
    /// frequency. A wave that starts at zero has no negative sample before it, so the count may be
    /// one short.
    /// </summary>
    static int RisingZeroCrossings(ReadOnlySpan<float> x)
    {
        int count = 0;
        for (int i = 1; i < x.Length; i++) if (x[i - 1] < 0f && x[i] >= 0f) count++;
        return count;
    }

    /// <summary>The period in samples with the strongest self-similarity between the given bounds.</summary>
    static float Period(ReadOnlySpan<float> x, int minLag, int maxLag)
    {
        int best = minLag;
        double bestScore = double.MinValue;
        // Lags one step outside the bounds are scored too, so the best lag has a neighbour on both
        // sides even at the edge. They cannot win themselves. minLag must be at least 1, or the
        // first index would be negative.
        var scores = new double[maxLag + 2];
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double s = 0;
            for (int i = 0; i + lag < x.Length; i++) s += x[i] * x[i + lag];
            scores[lag] = s;
            if (lag >= minLag && lag <= maxLag && s > bestScore) { bestScore = s; best = lag; }
        }
        // A parabola through the peak and its neighbours finds the fraction of a sample.
        double a = scores[best - 1], b = scores[best], c = scores[best + 1];
        // With scores 1, 4 and 3 the denominator is 1 - 8 + 3 = -4 and the shift is 0.5 × (1 - 3)
        // / -4 = 0.25 of a sample towards the higher neighbour. Three equal scores give 0, and the
        // whole lag is kept.
        double denominator = a - 2 * b + c;
        return (float)(best + (denominator == 0 ? 0 : 0.5 * (a - c) / denominator));
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Triangle, 440f)]
    [InlineData(Waveform.Saw, 440f)]
    [InlineData(Waveform.Square, 440f)]
    [InlineData(Waveform.Saw, 3000f)]
    public void Oscillators_run_at_their_frequency_and_stay_in_range(Waveform shape, float hz)
    {
        var osc = new Oscillator(shape);
        var buf = new float[rate];
        for (int i = 0; i < buf.Length; i++) buf[i] = osc.Next(hz, rate);
        // The buffer is exactly one second long, so crossings can be compared with hz directly.
        Assert.InRange(RisingZeroCrossings(buf), hz - 1, hz + 1);
        Assert.InRange(Signal.Peak(buf), 0.8f, 1.15f); // band-limiting rounds high saws off a little and may overshoot a hair
    }

    [Theory]
    [InlineData(110f, rate)]
    [InlineData(440f, rate)]
    [InlineData(1175f, rate)]
    [InlineData(220f, 22050)]
    [InlineData(880f, 22050)]
    public void A_plucked_string_is_in_tune_and_dies_away(float hz, int sampleRate)
    {
        var strings = new KarplusStrong(sampleRate, 50f);
        var noise = new Noise(5);
        var buf = new float[sampleRate];
        strings.Pluck(buf, hz, 0.8f, 0.6f, 0.8f, ref noise);

        float expected = sampleRate / hz;
        // Listens from 0.1 s to 0.3 s, after the pluck itself, and searches within about a tenth
        // of the expected period, which keeps multiples of the period out. For 440 Hz at 44100 the
        // period is about 100.2 samples and the lags run from 90 to 111.
        float period = Period(buf.AsSpan(sampleRate / 10, sampleRate / 5), (int)(expected * 0.9f), (int)(expected * 1.1f) + 1);
        float cents = 1200f * MathF.Log2(expected / period);
        // Five cents is a ratio of about 1.003. At 1175 Hz the period is some 37.5 samples, so the
        // limit is near a tenth of a sample; this is why Period works out a fraction.
        Assert.InRange(cents, -5f, 5f);

        float early = Signal.Rms(buf.AsSpan(0, sampleRate / 10));
        float late = Signal.Rms(buf.AsSpan(sampleRate * 9 / 10));
        // The last tenth of a second must be at least 40 dB below the first.
        Assert.True(late < early * 0.01f, $"late {late} early {early}");
    }

    /// <summary>
    /// The tone has a peak of 1, so the peak that comes out is the gain itself. The filter is
    /// called once per sample in time order, as its state requires.
    /// </summary>
    static float Gain(Func<float, float> filter, float hz)
    {
        var tone = Tone(hz, 0.5f);
        for (int i = 0; i < tone.Length; i++) tone[i] = filter(tone[i]);
        return Signal.Peak(tone.AsSpan(tone.Length / 2)); // past the settling
    }

    [Theory]
    [InlineData(FilterMode.LowPass, 0.7071f, 100f, 0.9f, 1.1f)]
    [InlineData(FilterMode.LowPass, 0.7071f, 8000f, 0f, 0.05f)]
    [InlineData(FilterMode.LowPass, 4f, 1000f, 3.8f, 4.2f)]     // resonance: the gain at the cutoff is Q
    [InlineData(FilterMode.HighPass, 0.7071f, 8000f, 0.9f, 1.1f)]
    [InlineData(FilterMode.HighPass, 0.7071f, 100f, 0f, 0.05f)]
    [InlineData(FilterMode.BandPass, 2f, 1000f, 0.95f, 1.05f)]
    [InlineData(FilterMode.BandPass, 2f, 4000f, 0f, 0.15f)]
    [InlineData(FilterMode.BandPass, 2f, 250f, 0f, 0.15f)]
    public void The_state_variable_filter_shapes_at_1_k_hz(FilterMode mode, float q, float probeHz, float min, float max)
    {
        var svf = new StateVariableFilter(1000f, q, rate);
        // Process has to run first even for the band-pass, where its result is dropped, because it
        // moves the state that NormalizedBand is read from. The normalised band has a gain near 1
        // at the centre whatever Q is.
        float gain = Gain(x => { float y = svf.Process(x, mode); return mode == FilterMode.BandPass ? svf.NormalizedBand : y; }, probeHz);
        Assert.InRange(gain, min, max);
    }

    [Theory]
    [InlineData(false, 50f, 0.95f, 1.01f)]
    [InlineData(false, 10000f, 0f, 0.12f)]
    [InlineData(true, 10000f, 0.9f, 1.01f)]
    [InlineData(true, 50f, 0f, 0.12f)]
    public void The_one_pole_filter_shapes_at_1_k_hz(bool highPass, float probeHz, float min, float max)
    {
        var filter = new OnePole(1000f, rate, highPass);
        // A one-pole slope is gentle: ten times above the cutoff the ideal low-pass still lets
        // through about 0.1, hence the limit of 0.12.
        Assert.InRange(Gain(filter.Process, probeHz), min, max);
    }

    [Fact]
    public void The_reverb_gives_the_same_room_whether_run_sample_by_sample_or_in_blocks()
    {
        var noise = new Noise(3);
        var input = new float[30_000];
        for (int i = 0; i < 2000; i++) input[i] = noise.White();
        var bySample = new Reverb(rate, 0.7f, 0.5f);
        var byBlock = new Reverb(rate, 0.7f, 0.5f);
        var wet = new float[input.Length];
        // The uneven split puts a block boundary in the middle of the ringing, so state lost
        // between blocks would show up as a difference.
        byBlock.Process(input.AsSpan(0, 12_345), wet.AsSpan(0, 12_345));
        byBlock.Process(input.AsSpan(12_345), wet.AsSpan(12_345));
        for (int i = 0; i < input.Length; i++) Assert.Equal(bySample.Process(input[i]), wet[i], 1e-5f);
        // The burst ends at sample 2000, so what is measured from 20,000 on is over 0.4 s of tail
        // later.
        Assert.True(Signal.Rms(wet.AsSpan(20_000)) > 1e-4f, "the room should ring on after the burst");
    }

    [Fact]
    public void The_compressor_turns_loud_parts_down_by_its_ratio_and_a_loop_joins_up()
    {
        // A quiet half then a loud half, both steady tones: only the loud one is above the threshold.
        var buf = Tone(200f, 2f);
        for (int i = 0; i < buf.Length; i++) buf[i] *= i < buf.Length / 2 ? 0.05f : 1f;
        Compressor.Apply(buf, rate, thresholdDb: -20f, ratio: 4f);
        // Both windows start a quarter of a second into their half, once the gain has settled. The
        // quiet tone peaks near -26 dB, below the threshold, and must pass unchanged.
        float quiet = Signal.Peak(buf.AsSpan(rate / 4, rate / 2));
        float loud = Signal.Peak(buf.AsSpan(rate * 5 / 4, rate / 2));
        Assert.Equal(0.05f, quiet, 0.002f);
        // 20 dB over the threshold at 4:1 comes out 5 dB over it.
        Assert.Equal(Signal.DbToGain(-15f), loud, 0.01f);

        // As a loop, the loud start comes round after the quiet end, so the gain goes down before the end.
        var loop = Tone(200f, 2f);
        for (int i = 0; i < loop.Length; i++) loop[i] *= i < loop.Length / 2 ? 1f : 0.05f;
        var asLoop = (float[])loop.Clone();
        Compressor.Apply(asLoop, rate, -20f, 4f, loop: true);
        Compressor.Apply(loop, rate, -20f, 4f, loop: false);
        // Only the last 40 samples, under a millisecond, are compared, since the gain falls just
        // before the join. The loud first half must come out alike in both versions.
        Assert.True(Signal.Peak(asLoop.AsSpan(loop.Length - 40)) < Signal.Peak(loop.AsSpan(loop.Length - 40)) * 0.8f);
        Assert.Equal(Signal.Peak(loop.AsSpan(0, rate / 2)), Signal.Peak(asLoop.AsSpan(0, rate / 2)), 0.01f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1.1f, 0.32f)]  // the release falls on a curve: 0.5 × (1 − 0.2)²
    [InlineData(1.6f, 0f)]
    public void An_ADSR_note_held_for_one_second(float t, float level)
    {
        // At 0.2 s the decay is halfway from 1 to 0.5, giving 0.75. The release starts when the
        // held second is over, so the whole note lasts 1 + 0.5 = 1.5 s.
        var adsr = new Adsr(attack: 0.1f, decay: 0.2f, sustain: 0.5f, release: 0.5f);
        Assert.Equal(level, adsr.At(t, held: 1f), 3);
        Assert.Equal(1.5f, adsr.Length(1f));
    }

    [Fact]
    public void Noise_repeats_for_a_seed_stays_in_range_and_seeds_differ()
    {
        var a = new Noise(42);
        var b = new Noise(42);
        var c = new Noise(43);
        var pink = new PinkNoise(42);
        int same = 0;
        double sum = 0;
        for (int i = 0; i < 100_000; i++)
        {
            float x = a.White();
            Assert.Equal(x, b.White());
            if (x == c.White()) same++;
            Assert.InRange(x, -1f, 1f);
            Assert.InRange(pink.Next(), -1.5f, 1.5f);
            sum += x;
        }
        // Different seeds may hit the same value by chance, so a few matches are allowed.
        Assert.True(same < 10);
        Assert.InRange(sum / 100_000, -0.01, 0.01);
    }

    [Fact]
    public void Loop_mixing_carries_the_tail_round_to_the_start_and_fades_end_on_silence()
    {
        var loop = new float[10];
        // Scaled by 0.5 and placed at index 8, the first two values land on 8 and 9 and the other
        // two wrap to 0 and 1. A negative start wraps as well: -1 adds to index 9, taking it from
        // 1 to 2.
        Signal.MixWrapped(loop, new float[] { 1, 2, 3, 4 }, 8, 0.5f);
        Assert.Equal(new[] { 1.5f, 2f, 0, 0, 0, 0, 0, 0, 0.5f, 1f }, loop);
        Signal.MixWrapped(loop, new float[] { 1 }, -1);
        Assert.Equal(2f, loop[9]);

        var tone = Tone(300f, 0.1f);
        Signal.FadeOut(tone, 500);
        Signal.FadeIn(tone, 500);
        Assert.Equal(0f, tone[0]);
        Assert.Equal(0f, tone[^1], 6);
        Signal.Normalize(tone, -6f);
        Assert.Equal(Signal.DbToGain(-6f), Signal.Peak(tone), 5);
    }
}
