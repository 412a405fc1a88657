using RailFist.Engine.Core;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Audio;

/// <summary>
/// Plays clips on the audio backend. <see cref="Play"/> restarts the source's own clip;
/// <see cref="PlayOneShot"/> layers a clip over whatever is sounding. Volume and mute apply to every
/// voice the source has going, including one-shots already under way.
/// </summary>
public sealed class AudioSource : Component
{
    // Enough for a flurry of strikes on one source; past this the voice closest to its end gives way.
    const int maxVoices = 16;

    struct Voice
    {
        public int Id;
        public double EndTime; // real seconds; infinity for a loop
        public float Scale;
    }

    readonly Voice[] voices = new Voice[maxVoices];
    int voiceCount;
    int mainVoice;
    float volume = 1f;
    bool mute;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> whenever the source becomes enabled (the music does this).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The name the play record shows; the object's name when unset (several sources may share one object).</summary>
    public string? Label { get; set; }
    public string SourceName => Label ?? Name;

    public float Volume
    {
        get => volume;
        set
        {
            float v = value;
            if (!float.IsFinite(v))
            {
                Log.Warning($"audio: volume {value} for {SourceName}; using 1");
                v = 1f;
            }
            v = Math.Clamp(v, 0f, 1f);
            if (v == volume) return;
            volume = v;
            Prune();
            var backend = SoundHub.Backend;
            for (int i = 0; i < voiceCount; i++) backend.SetVolume(voices[i].Id, volume * voices[i].Scale);
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            if (value == mute) return;
            mute = value;
            Prune();
            var backend = SoundHub.Backend;
            for (int i = 0; i < voiceCount; i++) backend.SetMuted(voices[i].Id, mute);
        }
    }

    /// <summary>
    /// Whether anything this source started is still sounding. Sound runs on the real clock: slow motion
    /// and a paused game time do not stretch a clip.
    /// </summary>
    public bool IsPlaying
    {
        get
        {
            Prune();
            return voiceCount > 0;
        }
    }

    /// <summary>Restarts <see cref="Clip"/> from its beginning, with <see cref="Loop"/>.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            Log.Warning($"audio: {SourceName} was asked to play without a clip");
            return;
        }
        if (!CanPlay(Clip)) return;
        if (mainVoice != 0) StopVoice(mainVoice);
        mainVoice = Start(Clip, 1f, Loop);
    }

    /// <summary>Plays <paramref name="clip"/> once at this source's volume times <paramref name="volumeScale"/>, over earlier sounds.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Log.Warning($"audio: {SourceName} was asked to play a missing clip");
            return;
        }
        if (!float.IsFinite(volumeScale) || volumeScale < 0f)
        {
            Log.Warning($"audio: volume scale {volumeScale} for {clip.Name} on {SourceName}; using 1");
            volumeScale = 1f;
        }
        if (!CanPlay(clip)) return;
        Start(clip, Math.Min(volumeScale, 1f), loop: false);
    }

    /// <summary>Stops every voice of this source.</summary>
    public void Stop()
    {
        var backend = SoundHub.Backend;
        for (int i = 0; i < voiceCount; i++) backend.Stop(voices[i].Id);
        voiceCount = 0;
        mainVoice = 0;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();

    bool CanPlay(AudioClip clip)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"audio: {SourceName} is not active; {clip.Name} does not play");
        return false;
    }

    int Start(AudioClip clip, float scale, bool loop)
    {
        Prune();
        if (voiceCount == maxVoices) StopVoice(voices[SoonestToEnd()].Id);

        float v = volume * scale;
        int id = SoundHub.Backend.Play(clip, v, loop, mute);
        SoundHub.Record(new PlayedSound(clip, this, v, loop, mute));
        if (id == 0) return 0;

        double now = Scene.Clock.RealTimeExact;
        voices[voiceCount++] = new Voice { Id = id, EndTime = loop ? double.PositiveInfinity : now + clip.Length, Scale = scale };
        return id;
    }

    void StopVoice(int id)
    {
        SoundHub.Backend.Stop(id);
        for (int i = 0; i < voiceCount; i++)
            if (voices[i].Id == id) { RemoveAt(i); break; }
        if (mainVoice == id) mainVoice = 0;
    }

    // Forgets voices whose clip has run out on the scene's real clock.
    void Prune()
    {
        if (voiceCount == 0) return; // also keeps a source set up before it is attached from touching the scene
        double now = Scene.Clock.RealTimeExact;
        for (int i = voiceCount - 1; i >= 0; i--)
        {
            if (voices[i].EndTime > now) continue;
            if (voices[i].Id == mainVoice) mainVoice = 0;
            RemoveAt(i);
        }
    }

    int SoonestToEnd()
    {
        int best = 0;
        for (int i = 1; i < voiceCount; i++)
            if (voices[i].EndTime < voices[best].EndTime) best = i;
        return best;
    }

    void RemoveAt(int i) => voices[i] = voices[--voiceCount];
}
