/*
 * Plays clips through the audio backend and judges them by the samples that reach the device's
 * output file. A test notes how many samples have been written, plays or changes a voice, then has
 * Record wait for a stretch after that position and checks its peak. The backend is created anew
 * for each test and disposed after it. The last test instead makes opening the device fail, and
 * expects the silent backend and one log line.
 */
using RailFist.Desktop.Audio;
using RailFist.Engine.Audio;
using RailFist.Engine.Logging;
using RailFist.Game.Sound;
using NoAudioHardwareException = Microsoft.Xna.Framework.Audio.NoAudioHardwareException;

namespace RailFist.Desktop.Tests.Audio;

/// <summary>
/// Sound through the real MonoGame backend into OpenAL's file output. The device writes at the pace of
/// real playback, so each test waits (boundedly) for enough of the file to be written, then reads it.
/// </summary>
public sealed class MonoGameAudioBackendTests : IDisposable
{
    /// <summary>
    /// Tones are made at the device's own rate, so seconds times rate gives both a clip's length
    /// and a distance in the output file.
    /// </summary>
    const int rate = WaveFileDevice.Rate;
    readonly IAudioBackend backend = MonoGameAudioBackend.TryCreate(maxVoices: 8);

    public void Dispose() => backend.Dispose();

    static AudioClip Tone(string name, float seconds, float level = 0.5f)
    {
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = level * MathF.Sin(2f * MathF.PI * 440f * i / rate);
        return new AudioClip(name, rate, samples);
    }

    /// <summary>Waits until the device has written <paramref name="seconds"/> past <paramref name="from"/>, and returns those samples.</summary>
    static float[] Record(long from, float seconds)
    {
        int count = (int)(seconds * rate);
        // A read that comes back short means the device has not got that far yet. 500 tries of 20
        // ms give it at least ten seconds before the test fails.
        for (int tries = 0; tries < 500; tries++)
        {
            var (samples, _) = WaveFileDevice.Read(from, count);
            if (samples.Length == count) return samples;
            Thread.Sleep(20);
        }
        throw new Xunit.Sdk.XunitException($"the sound device wrote no {seconds} s of output into {WaveFileDevice.WavPath}");
    }

    static float Peak(float[] x) => x.Length == 0 ? 0f : x.Max(MathF.Abs);

    MonoGameAudioBackend Real()
    {
        // TryCreate falls back to a silent backend when no device opens. Checking the type first
        // makes that the reported failure, instead of a puzzling peak of zero later.
        Assert.True(backend is MonoGameAudioBackend, "OpenAL's file output should give a real device, got " + backend.Name);
        return (MonoGameAudioBackend)backend;
    }

    [Fact]
    public void A_clip_of_the_game_played_through_the_backend_comes_out_of_the_device()
    {
        Real();
        var clip = SoundBank.Create().Get("swordMiss");
        // Taken before Play, so the start of the sound cannot be missed. The extra 0.3 s recorded
        // below leaves room for a voice that starts late.
        long from = WaveFileDevice.SamplesWritten();
        Assert.NotEqual(0, backend.Play(clip, 1f, loop: false, muted: false));
        var heard = Record(from, clip.Length + 0.3f);
        Assert.True(Peak(heard) > 0.3f, $"peak {Peak(heard)}");
    }

    [Fact]
    public void A_muted_voice_is_silent_until_unmuted_and_volume_scales_it()
    {
        Real();
        // Three seconds outlast the recorded stretches and the waits between them, about 1.4 s in
        // all, so silence cannot come from the tone having ended.
        var tone = Tone("tone", 3f);
        long from = WaveFileDevice.SamplesWritten();
        int voice = backend.Play(tone, 1f, loop: false, muted: true);
        Assert.True(Peak(Record(from, 0.4f)) < 0.01f);

        backend.SetMuted(voice, false);
        long unmuted = WaveFileDevice.SamplesWritten();
        // Skips a fifth of a second after the change, so that output from before it does not count
        // towards the peak.
        var loud = Record(unmuted + rate / 5, 0.3f);

        backend.SetVolume(voice, 0.25f);
        long turnedDown = WaveFileDevice.SamplesWritten();
        var soft = Record(turnedDown + rate / 5, 0.3f);

        Assert.InRange(Peak(loud), 0.4f, 0.6f);
        // Comparing with the loud stretch tests the volume alone: 0.25 should give about a quarter
        // of that peak, whatever the device's own level.
        Assert.InRange(Peak(soft) / Peak(loud), 0.2f, 0.3f);
    }

    [Fact]
    public void A_loop_keeps_sounding_until_stopped()
    {
        Real();
        var blip = Tone("blip", 0.2f);
        long from = WaveFileDevice.SamplesWritten();
        // The stretch runs from 0.5 s to 0.8 s, while the clip lasts 0.2 s, so only a repeat can
        // be heard there.
        int voice = backend.Play(blip, 1f, loop: true, muted: false);
        // Well past the clip's own length it still sounds.
        Assert.True(Peak(Record(from + rate / 2, 0.3f)) > 0.3f);

        backend.Stop(voice);
        long stopped = WaveFileDevice.SamplesWritten();
        Assert.True(Peak(Record(stopped + rate / 5, 0.3f)) < 0.01f);
    }

    [Fact]
    public void Past_the_voice_cap_the_oldest_one_shot_gives_way_not_the_loop_and_stale_handles_are_ignored()
    {
        var real = Real();
        // Long enough that no voice should end by itself during the test, and quiet because many
        // sound at once.
        var tone = Tone("long", 5f, 0.05f);
        int music = backend.Play(tone, 1f, loop: true, muted: false);
        var voices = new List<int>();
        // With a cap of 8 and the loop holding one voice, seven are left for 11 one-shots. The
        // first four are taken over, so the handles at 0, 1 and 2 used below are stale.
        for (int i = 0; i < real.MaxVoices + 3; i++) voices.Add(backend.Play(tone, 1f, loop: false, muted: false));

        Assert.DoesNotContain(0, voices);
        // A voice that is taken over must come with a new handle, or a call meant for the old
        // sound would reach the new one.
        Assert.Equal(voices.Count, voices.Distinct().Count());
        // The first one-shots were taken over; calls on them are harmless and reach no one.
        backend.SetVolume(voices[0], 0.5f);
        backend.SetMuted(voices[1], true);
        backend.Stop(voices[2]);
        backend.Update();
        Assert.NotEqual(0, backend.Play(tone, 1f, false, false));
        backend.Stop(music);
    }

    [Fact]
    public void Overlapping_loud_voices_stay_below_full_scale_and_the_gain_comes_back_once_they_end()
    {
        var real = Real();
        var strike = Tone("strike", 0.4f, 0.9f);
        long from = WaveFileDevice.SamplesWritten();
        // Six strikes at once, in phase: summed as they are they would reach 5.4 times full scale.
        for (int i = 0; i < 6; i++) Assert.NotEqual(0, backend.Play(strike, 1f, loop: false, muted: false));
        var heard = Record(from, 0.8f);
        // The upper bound shows that the sum was turned down, the lower one that it was not simply
        // silenced.
        Assert.InRange(Peak(heard), 0.5f, MasterLimiter.Ceiling + 0.02f);

        // The gain recovers through Update, so it is called repeatedly here, for at least three
        // seconds if the gain does not reach 1 sooner.
        for (int i = 0; i < 300 && real.MasterGain < 1f; i++)
        {
            Thread.Sleep(10);
            backend.Update();
        }
        Assert.Equal(1f, real.MasterGain);
        long later = WaveFileDevice.SamplesWritten();
        backend.Play(Tone("alone", 0.4f, 0.5f), 1f, loop: false, muted: false);
        // A lone tone of level 0.5 must come out at about 0.5, which shows that nothing of the
        // earlier reduction remains.
        Assert.InRange(Peak(Record(later, 0.6f)), 0.4f, 0.6f);
    }

    public static TheoryData<string, Exception> Failures => new()
    {
        { "no sound card", new NoAudioHardwareException("OpenAL device could not be initialized") },
        { "no OpenAL library", new DllNotFoundException("libopenal.so.1") },
        { "wrapped in a type initializer", new TypeInitializationException("OpenAL", new DllNotFoundException("libopenal.so.1")) },
        { "anything else", new InvalidOperationException("the driver said no") },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void When_the_device_cannot_be_opened_the_game_runs_silent_with_one_log_line(string _, Exception failure)
    {
        var log = new MemoryLogSink();
        // The fixture's own backend was created before this sink was added, so the single line
        // expected below can only come from the failing attempt.
        Log.AddSink(log);
        try
        {
            var made = MonoGameAudioBackend.TryCreate(() => throw failure);
            Assert.Same(SilentAudioBackend.Instance, made);
            var line = Assert.Single(log.Lines);
            Assert.Contains("runs silent", line.Line);
            // A type initializer's exception has a message that only names the type. The useful
            // cause is in the inner exception, so that is the text the log must show.
            Assert.Contains(failure is TypeInitializationException ? failure.InnerException!.Message : failure.Message, line.Line);
        }
        finally { Log.RemoveSink(log); }
    }
}
