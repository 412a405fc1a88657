/*
 * Tests how AudioSource and SoundHub work together: what a source asks of the audio backend, and
 * what the hub's play record holds until it is drained. Each test works on a running scene from
 * SceneFixture, with a RecordingBackend in place of a device and a MemoryLogSink to catch
 * complaints. Plays are then checked from up to three sides: the backend's voices and calls, the
 * drained record, and the source's own IsPlaying. The hub's backend and the log sink are set
 * through static members, so the constructor sets them up and Dispose puts them back.
 */
using RailFist.Engine.Audio;
using RailFist.Engine.Core;
using RailFist.Engine.Logging;
using RailFist.Engine.Tests.Core;

namespace RailFist.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    readonly SceneFixture f = new();
    readonly RecordingBackend backend = new();
    readonly MemoryLogSink log = new();

    // One second long at 1 kHz: frame counts below read as tenths of a second at 60 fps.
    static readonly AudioClip hit = new("hit", 1000, new float[1000]);
    /// <summary>
    /// Half the length of hit, so that a test can step to a moment when one has ended and the other
    /// still sounds.
    /// </summary>
    static readonly AudioClip swish = new("swish", 1000, new float[500]);
    static readonly AudioClip tune = new("tune", 1000, new float[2000]);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this runs before each one
    /// and Dispose after it.
    /// </summary>
    public AudioSourceTests()
    {
        SoundHub.Reset();
        SoundHub.Backend = backend;
        Log.AddSink(log);
        f.Frame(); // the clock has started; sources play from a running scene
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        SoundHub.Reset();
        f.Dispose();
    }

    /// <summary>
    /// Without a label the play record falls back to the game object's name, as "tune on Music"
    /// shows below.
    /// </summary>
    static AudioSource NewSource(string name, string? label = null)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Label = label;
        return source;
    }

    static List<PlayedSound> Drain()
    {
        var played = new List<PlayedSound>();
        SoundHub.DrainPlayed(played);
        return played;
    }

    [Fact]
    public void The_play_record_names_each_clip_and_its_source_oldest_first_and_a_drain_empties_it()
    {
        // Two sources share the object name "Audio", so only their labels can tell them apart in
        // the record.
        var fighter = NewSource("Audio", label: "sound");
        var enemies = NewSource("Audio", label: "enemy");
        var music = NewSource("Music");

        fighter.PlayOneShot(hit);
        enemies.PlayOneShot(swish, 0.5f);
        music.Clip = tune;
        music.Loop = true;
        music.Play();

        var played = Drain();
        Assert.Equal(new[] { "hit on sound", "swish on enemy", "tune on Music" }, played.ConvertAll(p => p.ToString()));
        Assert.Same(enemies, played[1].Source);
        Assert.Equal(0.5f, played[1].Volume);
        Assert.True(played[2].Loop);

        Assert.Empty(Drain());
        fighter.PlayOneShot(swish);
        var names = new List<string>();
        // This overload gives bare clip names but empties the same record: the three plays drained
        // earlier do not come back here.
        SoundHub.DrainPlayed(names);
        Assert.Equal(new[] { "swish" }, names);
    }

    [Fact]
    public void When_nobody_drains_the_record_keeps_the_newest_plays_only()
    {
        var source = NewSource("s");
        // Ten plays more than the record holds, so c0 to c9 must be pushed out and c10 becomes the
        // oldest one left.
        var clips = new AudioClip[SoundHub.RecordCapacity + 10];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = new AudioClip("c" + i, 1000, new float[10]);
            source.PlayOneShot(clips[i]);
        }
        var names = new List<string>();
        SoundHub.DrainPlayed(names);
        Assert.Equal(SoundHub.RecordCapacity, names.Count);
        Assert.Equal("c10", names[0]);
        Assert.Equal("c" + (clips.Length - 1), names[^1]);
    }

    [Fact]
    public void One_shots_overlap_play_restarts_only_the_sources_own_clip_stop_ends_everything()
    {
        var source = NewSource("s");
        source.Clip = tune;
        source.PlayOneShot(hit);
        source.PlayOneShot(hit);
        source.Play();
        source.Play();

        // Voices 1 and 2 are the one-shots, 3 is the first Play and 4 the second, so only 3 has
        // been cut off. They are sorted by id because a Dictionary promises no order.
        Assert.Equal(new[] { false, false, true, false }, backend.Voices.OrderBy(v => v.Key).Select(v => v.Value.Stopped));

        source.Stop();
        Assert.All(backend.Voices.Values, v => Assert.True(v.Stopped));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_and_mute_reach_every_voice_still_sounding_with_each_one_shots_own_scale()
    {
        var source = NewSource("s");
        source.PlayOneShot(swish, 0.5f);   // voice 1, half a second
        source.PlayOneShot(hit);           // voice 2, one second
        f.Frame(42);                       // 0.7 s: the swish is over
        // Forgets the two opening plays, so the list below holds just what the changes cause.
        backend.Calls.Clear();

        source.Volume = 0.8f;
        source.Mute = true;
        source.Mute = true;                // no change, nothing sent
        source.PlayOneShot(hit, 0.5f);     // a new voice starts muted at once

        // Voice 1 has run out and gets no messages. Voice 2 has scale 1 and goes to 0.8, while the
        // new one-shot starts at 0.5 × 0.8 = 0.4.
        Assert.Equal(new[] { "volume 2 0.8", "mute 2 True", "play hit 0.4 muted -> 3" }, backend.Calls);

        source.Mute = false;
        Assert.False(backend.Voices[2].Muted);
        Assert.False(backend.Voices[3].Muted);
    }

    [Fact]
    public void Is_playing_follows_the_real_clock_so_slow_motion_does_not_stretch_a_clip_and_a_loop_plays_until_stopped()
    {
        var oneShot = NewSource("oneShot");
        var looping = NewSource("loop");
        looping.Clip = swish;
        looping.Loop = true;

        // With the game clock stopped, a clip timed by game time would never end.
        f.Scene.Clock.TimeScale = 0f;
        oneShot.PlayOneShot(hit);
        looping.Play();
        // 54 frames are 0.9 s, just inside the one-second hit; 7 more make about 1.02 s, just past
        // it. The looping swish lasts only 0.5 s and has come round by then.
        f.Frame(54);
        Assert.True(oneShot.IsPlaying);
        f.Frame(7);
        Assert.False(oneShot.IsPlaying);
        Assert.True(looping.IsPlaying);

        looping.Stop();
        Assert.False(looping.IsPlaying);
    }

    [Fact]
    public void Switching_the_source_off_stops_its_voices_and_play_on_enable_starts_it_again()
    {
        var music = NewSource("Music");
        music.Clip = tune;
        music.Loop = true;
        music.PlayOnEnable = true;
        // The source was already enabled when PlayOnEnable was set, so it is switched off and on
        // to make an enabling happen.
        music.Enabled = false;
        music.Enabled = true;
        Assert.True(music.IsPlaying);

        music.GameObject.SetActive(false);
        Assert.False(music.IsPlaying);
        Assert.True(backend.Voices[1].Stopped);

        music.GameObject.SetActive(true);
        Assert.True(music.IsPlaying);
        // One voice for each of the two enablings; setting PlayOnEnable by itself started none.
        Assert.Equal(2, backend.Voices.Count);
    }

    /// <summary>
    /// The requests are delegates because each case needs the fresh source that the test creates;
    /// the first column only labels the case.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>, string> BadRequests => new()
    {
        { "no clip", s => s.Play(), "without a clip" },
        { "null one-shot", s => s.PlayOneShot(null), "missing clip" },
        { "inactive", s => { s.GameObject.SetActive(false); s.PlayOneShot(hit); }, "not active" },
    };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void A_bad_request_is_logged_and_plays_nothing(string _, Action<AudioSource> request, string logged)
    {
        var source = NewSource("s");
        request(source);
        Assert.True(log.Contains(logged));
        Assert.Empty(backend.Voices);
        Assert.Empty(Drain());
    }

    /// <summary>
    /// Finite values outside the range are clamped quietly, so 3 becomes 1 without a log line. NaN
    /// and infinity also end at 1, but they are logged.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f, true)]
    [InlineData(float.PositiveInfinity, 1f, true)]
    [InlineData(-0.5f, 0f, false)]
    [InlineData(3f, 1f, false)]
    [InlineData(0.25f, 0.25f, false)]
    public void Volume_is_kept_within_zero_to_one_and_nonsense_is_logged(float asked, float kept, bool logged)
    {
        var source = NewSource("s");
        source.Volume = asked;
        Assert.Equal(kept, source.Volume);
        Assert.Equal(logged, log.Contains("volume"));
    }

    [Fact]
    public void Playing_and_draining_allocate_nothing_once_running()
    {
        // The recording backend builds a string for each call, which would spoil the allocation
        // count.
        SoundHub.Backend = null!; // the silent default
        var source = NewSource("s");
        source.Clip = tune;
        // Sized for a full record, and Clear keeps the capacity, so the drains in Round never have
        // to grow these lists.
        var names = new List<string>(SoundHub.RecordCapacity);
        var plays = new List<PlayedSound>(SoundHub.RecordCapacity);
        void Round(int i)
        {
            source.PlayOneShot(hit, 0.5f);
            source.Play();
            source.Volume = (i % 10) / 10f;
            source.Mute = i % 2 == 0;
            _ = source.IsPlaying;
            if (i % 3 == 0) source.Stop();
            names.Clear();
            plays.Clear();
            if (i % 2 == 0) SoundHub.DrainPlayed(names); else SoundHub.DrainPlayed(plays);
            f.Frame();
        }
        // Warm-up rounds let one-time costs, such as compiling methods and filling buffers, fall
        // outside the measurement.
        for (int i = 0; i < 50; i++) Round(i);

        // The counter covers this thread alone, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Round(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
