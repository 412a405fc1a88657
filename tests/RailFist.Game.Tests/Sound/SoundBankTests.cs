using RailFist.Engine.Audio;
using RailFist.Engine.Audio.Synthesis;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Game.Sound;

namespace RailFist.Game.Tests.Sound;

public sealed class SoundBankTests : IClassFixture<SoundBankFixture>
{
    readonly SoundBank bank;

    public SoundBankTests(SoundBankFixture fixture) => bank = fixture.Bank;

    // Strikes at −1 dBFS on top (a whiff well under them), rewards and the big moments a little under, the interface quieter, the music well below.
    public static TheoryData<string, float, float, float> Clips => new()
    {
        // name, shortest and longest sensible length in seconds, peak in dBFS
        { "fistHit", 0.1f, 0.5f, -1f },
        { "fistMiss", 0.15f, 0.5f, -9f },
        { "swordMiss", 0.3f, 1.2f, -1f },
        { "dagger", 0.2f, 1f, -1f },
        { "axe", 0.3f, 1.2f, -1f },
        { "spear", 0.2f, 0.8f, -1f },
        { "bodyHit", 0.2f, 0.8f, -1f },
        { "hitEnemy0", 0.2f, 0.8f, -1f },
        { "hitEnemy1", 0.2f, 0.8f, -1f },
        { "hitEnemy2", 0.2f, 0.8f, -1f },
        { "hitEnemy3", 0.2f, 0.8f, -1f },
        { "coinCollect", 0.3f, 1.2f, -4f },
        { "startGong", 3f, 8f, -2f },
        { "startFatality", 1.5f, 4f, -3f },
        { "endFatality", 0.6f, 2.5f, -1f },
        { "coin", 0.6f, 2f, -3f },
        { "gotItemItem", 0.8f, 2.5f, -3f },
        { "gotItemBelt", 1.5f, 4f, -2f },
        { "missionComplete", 0.8f, 2.5f, -3f },
        { "itemScroll", 0.02f, 0.15f, -8f },
        { "tap", 0.03f, 0.2f, -8f },
        { "music", 60f, 120f, -7f },
    };

    [Fact]
    public void The_bank_holds_exactly_the_clips_the_game_names()
    {
        var expected = Clips.Select(row => (string)row[0]).ToArray();
        Assert.Equal(expected, SoundBank.Names);
        Assert.Equal(expected, bank.Clips.Select(c => c.Name));
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_sounds_at_its_level_fits_its_length_and_never_clips_or_clicks(string name, float shortest, float longest, float peakDb)
    {
        Assert.True(bank.TryGet(name, out var clip), name + " is missing");
        var x = clip.Samples;
        Assert.InRange(clip.Length, shortest, longest);
        Assert.Equal(name == SoundBank.Music ? SoundBank.MusicSampleRate : SoundBank.SampleRate, clip.SampleRate);

        foreach (var s in x) Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, $"{name}: sample {s}");
        Assert.Equal(peakDb, Signal.GainToDb(Signal.Peak(x)), 0.05f);
        Assert.True(Signal.Rms(x) > Signal.DbToGain(peakDb - 40f), $"{name} is all but silent");

        if (name == SoundBank.Music) return; // the loop has no ends; see below
        // A clip starts from silence and dies away to it: no click at either end.
        Assert.True(MathF.Abs(x[0]) < 0.01f, $"{name} starts at {x[0]}");
        Assert.True(Signal.Peak(x[^20..]) < 0.01f, $"{name} ends at {Signal.Peak(x[^20..])}");
    }

    [Fact]
    public void The_four_enemy_hits_are_different_sounds()
    {
        // Unlike in how they swell and die away, or in how bright they are.
        var hits = Enumerable.Range(0, 4).Select(i => bank.Get("hitEnemy" + i)).ToArray();
        for (int a = 0; a < hits.Length; a++)
            for (int b = a + 1; b < hits.Length; b++)
            {
                float shape = EnvelopeDistance(hits[a].Samples, hits[b].Samples);
                float ba = Brightness(hits[a].Samples), bb = Brightness(hits[b].Samples);
                Assert.True(shape > 0.15f || MathF.Max(ba, bb) / MathF.Min(ba, bb) > 1.25f, $"hitEnemy{a} and hitEnemy{b} sound alike");
            }
    }

    [Fact]
    public void The_music_loop_joins_without_a_click_or_a_dip()
    {
        var music = bank.Get(SoundBank.Music).Samples;
        int rate = SoundBank.MusicSampleRate;

        // The step across the join is no bigger than the steps the music takes anyway.
        float seam = MathF.Abs(music[0] - music[^1]);
        var steps = new float[music.Length - 1];
        for (int i = 1; i < music.Length; i++) steps[i - 1] = MathF.Abs(music[i] - music[i - 1]);
        Array.Sort(steps);
        Assert.True(seam <= steps[(int)(steps.Length * 0.999)], $"seam {seam}");

        // The sound carries on across the join: the level just before and just after are alike.
        float before = Signal.Rms(music[^rate..]);
        float after = Signal.Rms(music[..rate]);
        Assert.InRange(after / before, 0.33f, 3f);
        Assert.True(Signal.Rms(music) < Signal.Rms(bank.Get("fistHit").Samples) / 4f, "the music must sit well under the strikes");
    }

    [Fact]
    public void Each_section_of_the_score_fills_its_bars()
    {
        float barBeats = MusicScore.BeatsPerBar;
        for (int s = 0; s < MusicScore.Sections.Length; s++)
        {
            var section = MusicScore.Sections[s];
            Assert.Equal(MusicScore.BarsPerSection, section.Roots.Length);
            // Every bar of the melody adds up to four beats.
            var bars = section.Melody.Split('|');
            Assert.Equal(MusicScore.BarsPerSection, bars.Length);
            foreach (var bar in bars)
            {
                float beats = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries).Sum(t => float.Parse(t[(t.IndexOf(':') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
                Assert.True(beats == barBeats, $"{section.Name}: bar \"{bar.Trim()}\" has {beats} beats");
            }
            // Every written note comes through the reader, and all of them are in the scale.
            foreach (var note in MusicScore.Melody(s))
                Assert.Contains((note.Midi - MusicScore.MelodyTonic + 120) % 12, new[] { 0, 2, 4, 7, 9 });
        }
    }

    [Fact]
    public void The_set_is_the_same_on_every_start_and_making_it_leaves_the_games_random_sequence_alone()
    {
        Rng.Seed(1234);
        uint expected = Rng.NextUInt();
        Rng.Seed(1234);
        var again = SoundBank.Create();
        Assert.Equal(expected, Rng.NextUInt());

        foreach (var clip in bank.Clips)
            Assert.True(clip.Samples.SequenceEqual(again.Get(clip.Name).Samples), clip.Name + " came out different");
    }

    [Fact]
    public void An_unknown_name_gives_silence_and_one_log_line()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var a = bank.Get("nunchaku");
            var b = bank.Get("nunchaku");
            Assert.Same(a, b);
            Assert.Equal(0f, Signal.Peak(a.Samples));
            Assert.Single(log.Lines, l => l.Line.Contains("\"nunchaku\""));
        }
        finally { Log.RemoveSink(log); }
    }

    // Every sound of a blow landing, with a floor on its bright front (first 50 ms, 1–4 kHz and up) against its own body.
    [Theory]
    [InlineData("fistHit")]
    [InlineData("bodyHit")]
    [InlineData("hitEnemy0")]
    [InlineData("hitEnemy1")]
    [InlineData("hitEnemy2")]
    [InlineData("hitEnemy3")]
    public void Every_hit_carries_on_a_small_speaker_above_the_music(string name)
    {
        var hit = bank.Get(name).Samples;
        var front = hit.Slice(0, Signal.Samples(0.05f, SoundBank.SampleRate));
        float bright = Signal.Rms(HighPassed(front, 1000f, SoundBank.SampleRate));
        // A laptop speaker plays little below 300 Hz: what is left of the blow there must stand well over the music's.
        float music = Signal.Rms(HighPassed(bank.Get(SoundBank.Music).Samples, 1000f, SoundBank.MusicSampleRate));
        Assert.True(bright > Signal.Rms(front) * Signal.DbToGain(-20f), $"{name}: above 1 kHz only {Signal.GainToDb(bright / Signal.Rms(front)):0.0} dB of its front");
        Assert.True(bright > music * 2.5f, $"{name}: {bright} above 1 kHz, the music {music}");
        // And the thud stays: the front is not all crack.
        Assert.True(Signal.Rms(front) > 0.45f, $"{name}: front {Signal.Rms(front)}");
    }

    // A laptop or a phone speaker plays nothing much below 250 Hz. Through a 250 Hz high pass every blow
    // that lands must still be clearly louder than a whiff (the clips' whole level, as a sound editor
    // measures it), its loudest band must no longer be the sub-bass that such a speaker drops, and the
    // finishing slam must keep most of itself.
    [Theory]
    [InlineData("fistHit", 6f)]
    [InlineData("bodyHit", 6f)]
    [InlineData("hitEnemy0", 6f)]
    [InlineData("hitEnemy1", 6f)]
    [InlineData("hitEnemy2", 6f)]
    [InlineData("hitEnemy3", 6f)]
    [InlineData("endFatality", 0f)]
    public void A_blow_through_a_small_speaker_is_louder_than_a_whiff_and_keeps_its_body(string name, float overMissDb)
    {
        var hit = bank.Get(name).Samples;
        int rate = SoundBank.SampleRate;
        float miss = Signal.Rms(SmallSpeaker(bank.Get("fistMiss").Samples, rate));
        float heard = Signal.Rms(SmallSpeaker(hit, rate));
        Assert.True(heard >= miss * Signal.DbToGain(overMissDb), $"{name}: {Signal.GainToDb(heard / miss):0.0} dB over the whiff through a small speaker");
        Assert.True(heard >= Signal.Rms(hit) * Signal.DbToGain(-12f), $"{name}: loses {Signal.GainToDb(Signal.Rms(hit) / heard):0.0} dB through a small speaker");
        // The body around 200 Hz, where such a speaker starts to play, outweighs the sub-bass at 40–90 Hz.
        float body = Signal.Rms(Band(hit, 180f, 250f, rate)), sub = Signal.Rms(Band(hit, 40f, 90f, rate));
        Assert.True(body >= sub, $"{name}: 180–250 Hz {Signal.GainToDb(body / sub):0.0} dB against 40–90 Hz");
    }

    // One 12 dB/octave high pass at 250 Hz: a small speaker's roll-off, as a sound editor's "highpass 250" models it.
    static float[] SmallSpeaker(ReadOnlySpan<float> x, int rate)
    {
        var f = new StateVariableFilter(250f, 0.707f, rate);
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = f.Process(x[i], FilterMode.HighPass);
        return y;
    }

    // The band from lo to hi: a high pass at lo and a low pass at hi, each two poles twice over.
    static float[] Band(ReadOnlySpan<float> x, float lo, float hi, int rate)
    {
        var h1 = new StateVariableFilter(lo, 0.707f, rate);
        var h2 = new StateVariableFilter(lo, 0.707f, rate);
        var l1 = new StateVariableFilter(hi, 0.707f, rate);
        var l2 = new StateVariableFilter(hi, 0.707f, rate);
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++)
            y[i] = l2.Process(l1.Process(h2.Process(h1.Process(x[i], FilterMode.HighPass), FilterMode.HighPass), FilterMode.LowPass), FilterMode.LowPass);
        return y;
    }

    // Two passes of a 12 dB/octave high pass, as a small speaker's roll-off.
    static float[] HighPassed(ReadOnlySpan<float> x, float hz, int rate)
    {
        var a = new StateVariableFilter(hz, 0.707f, rate);
        var b = new StateVariableFilter(hz, 0.707f, rate);
        var y = new float[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = b.Process(a.Process(x[i], FilterMode.HighPass), FilterMode.HighPass);
        return y;
    }

    [Fact]
    public void Export_writes_every_clip_as_a_wav_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "railfist-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(bank.Clips.Count, bank.Export(dir));
            foreach (var clip in bank.Clips)
                Assert.Equal(44 + 2L * clip.SampleCount, new FileInfo(Path.Combine(dir, clip.Name + ".wav")).Length);
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    // How unlike two sounds are in shape: the distance between their level envelopes (5 ms steps), relative to their size.
    static float EnvelopeDistance(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        const int step = 220;
        int n = Math.Min(a.Length, b.Length) / step;
        double diff = 0, size = 0;
        for (int k = 0; k < n; k++)
        {
            float ea = Signal.Rms(a.Slice(k * step, step)), eb = Signal.Rms(b.Slice(k * step, step));
            diff += (ea - eb) * (ea - eb);
            size += ea * ea + eb * eb;
        }
        return (float)Math.Sqrt(diff / size);
    }

    // The size of the sample-to-sample steps against the size of the sound over its first 150 ms: higher is brighter.
    static float Brightness(ReadOnlySpan<float> x)
    {
        x = x[..Math.Min(x.Length, 6615)];
        double steps = 0, size = 0;
        for (int i = 1; i < x.Length; i++)
        {
            steps += (x[i] - x[i - 1]) * (x[i] - x[i - 1]);
            size += x[i] * x[i];
        }
        return (float)Math.Sqrt(steps / size);
    }
}
