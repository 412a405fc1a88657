using Microsoft.Xna.Framework.Audio;
using RailFist.Engine.Audio;
using RailFist.Engine.Logging;

namespace RailFist.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through MonoGame's sound effects (OpenAL). Each clip becomes one
/// <see cref="SoundEffect"/> the first time it is needed; each voice is a pooled
/// <see cref="SoundEffectInstance"/>, so once every clip has played, playing allocates nothing. At most
/// <see cref="MaxVoices"/> voices sound at once: past that the oldest one-shot gives way (never a loop).
/// Every voice's volume goes through the master gain of a <see cref="MasterLimiter"/>, so overlapping
/// strikes never drive the mix past full scale.
/// </summary>
/// <remarks>
/// Create it with <see cref="TryCreate"/> once, on the main thread, at start-up: in the desktop game's
/// <c>Initialize</c>, or before the game object exists at all. MonoGame's desktop audio opens the OpenAL
/// device by itself and needs neither the window nor a <c>Game</c> (checked: a program with no window
/// plays and is recorded by OpenAL's file output). Then set <c>SoundHub.Backend</c>, call
/// <c>SoundHub.Prepare(bank.Clips)</c>, call <c>SoundHub.Update()</c> once a frame, and <c>SoundHub.Reset()</c> at exit.
/// </remarks>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    public const int DefaultMaxVoices = 32;

    sealed class ClipSound
    {
        public ClipSound(SoundEffect effect, float[] peaks)
        {
            Effect = effect;
            Peaks = peaks;
        }
        public readonly SoundEffect Effect;
        public readonly float[] Peaks;
        public readonly Stack<SoundEffectInstance> Free = new();
    }

    struct Slot
    {
        public SoundEffectInstance? Instance;
        public ClipSound? Sound;
        public int Generation;
        public bool Loop;
        public float Volume;
        public bool Muted;
        public long Order;
        public double StartedAt;
    }

    readonly Dictionary<AudioClip, ClipSound?> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Slot[] slots;
    long order;
    bool reportedFailure;
    bool disposed;
    readonly MasterLimiter limiter = new();
    readonly Func<double> clock;
    double lastUpdate;

    MonoGameAudioBackend(int maxVoices, Func<double>? clock = null)
    {
        this.clock = clock ?? (static () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency);
        lastUpdate = this.clock();
        slots = new Slot[Math.Clamp(maxVoices, 1, 255)];
        // Opening the device happens on the first sound effect; do it now so a missing device shows
        // up here, where it is caught, and not at the first strike of a fight.
        using var probe = new SoundEffect(new byte[64], AudioClip.DefaultSampleRate, AudioChannels.Mono);
    }

    public string Name => "MonoGame";

    /// <summary>The limiter's master gain now (1: nothing held back).</summary>
    public float MasterGain => limiter.Gain;
    public int MaxVoices => slots.Length;

    /// <summary>
    /// The MonoGame backend, or the silent one when this machine has no usable sound device (no card,
    /// no OpenAL library, a driver that refuses): that case writes one log line and never throws.
    /// </summary>
    public static IAudioBackend TryCreate(int maxVoices = DefaultMaxVoices) => TryCreate(() => new MonoGameAudioBackend(maxVoices));

    internal static IAudioBackend TryCreate(Func<IAudioBackend> create)
    {
        try
        {
            var backend = create();
            Log.Info($"sound: playing through {backend.Name}");
            return backend;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"sound: no audio device, the game runs silent ({Describe(e)})");
            return SilentAudioBackend.Instance;
        }
    }

    public void Prepare(AudioClip clip)
    {
        if (!disposed && clip != null) SoundFor(clip);
    }

    public int Play(AudioClip clip, float volume, bool loop, bool muted)
    {
        if (disposed || clip == null || clip.SampleCount == 0) return 0;
        var sound = SoundFor(clip);
        if (sound == null) return 0;
        int index = FreeSlot();
        if (index < 0) return 0;
        try
        {
            var instance = sound.Free.Count > 0 ? sound.Free.Pop() : sound.Effect.CreateInstance();
            instance.IsLooped = loop;
            float v = Math.Clamp(volume, 0f, 1f);
            // The gain makes room for the new voice before it is heard.
            double now = clock();
            float before = limiter.Gain;
            float gain = limiter.Update(Bound(now) + (muted ? 0f : v * MasterLimiter.PeakNear(sound.Peaks, 0, loop)), 0);
            if (gain != before) ApplyAll();
            instance.Volume = muted ? 0f : v * gain;
            instance.Play();
            ref var slot = ref slots[index];
            slot.Instance = instance;
            slot.Sound = sound;
            slot.Generation = slot.Generation >= 0x7FFFFF ? 1 : slot.Generation + 1;
            slot.Loop = loop;
            slot.Volume = v;
            slot.Muted = muted;
            slot.Order = ++order;
            slot.StartedAt = now;
            return (slot.Generation << 8) | index;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report($"could not play {clip.Name}", e);
            return 0;
        }
    }

    public void Stop(int voice)
    {
        int index = Resolve(voice);
        if (index < 0) return;
        StopInstance(slots[index].Instance!);
        Release(index);
    }

    public void SetVolume(int voice, float volume)
    {
        int index = Resolve(voice);
        if (index < 0) return;
        slots[index].Volume = Math.Clamp(volume, 0f, 1f);
        Apply(index);
    }

    public void SetMuted(int voice, bool muted)
    {
        int index = Resolve(voice);
        if (index < 0) return;
        slots[index].Muted = muted;
        Apply(index);
    }

    /// <summary>Hands finished voices back to their pools, and moves the master gain as the voices now sounding allow.</summary>
    public void Update()
    {
        if (disposed) return;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i].Instance != null && IsFinished(slots[i].Instance!)) Release(i);
        double now = clock();
        float before = limiter.Gain;
        float gain = limiter.Update(Bound(now), now - lastUpdate);
        lastUpdate = now;
        // Small steps of the release are gathered: a volume is only set again when it has moved audibly.
        if (Math.Abs(gain - applied) > 0.005f || (gain == 1f && applied != 1f) || gain < before) ApplyAll();
    }

    // The gain the voices' volumes were last set with.
    float applied = 1f;

    /// <summary>The bound on the mix at unit gain: every sounding voice's near peak times its volume.</summary>
    float Bound(double now)
    {
        float bound = 0f;
        for (int i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[i];
            if (slot.Instance == null || slot.Muted || slot.Sound == null) continue;
            bound += slot.Volume * MasterLimiter.PeakNear(slot.Sound.Peaks, now - slot.StartedAt, slot.Loop);
        }
        return bound;
    }

    void ApplyAll()
    {
        applied = limiter.Gain;
        for (int i = 0; i < slots.Length; i++) if (slots[i].Instance != null) Apply(i);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        for (int i = 0; i < slots.Length; i++)
        {
            if (slots[i].Instance == null) continue;
            StopInstance(slots[i].Instance!);
            DisposeQuietly(slots[i].Instance!);
            slots[i] = default;
        }
        foreach (var sound in sounds.Values)
        {
            if (sound == null) continue;
            while (sound.Free.Count > 0) DisposeQuietly(sound.Free.Pop());
            DisposeQuietly(sound.Effect);
        }
        sounds.Clear();
    }

    ClipSound? SoundFor(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var known)) return known;
        ClipSound? sound = null;
        try
        {
            var pcm = new byte[clip.SampleCount * 2];
            WavWriter.ToPcm16(clip.Samples, pcm);
            sound = new ClipSound(new SoundEffect(pcm, clip.SampleRate, AudioChannels.Mono) { Name = clip.Name }, MasterLimiter.BlockPeaks(clip.Samples, clip.SampleRate));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Report($"could not load {clip.Name}", e);
        }
        // A clip that failed stays failed: it is not retried (and re-logged) on every strike.
        sounds[clip] = sound;
        return sound;
    }

    int FreeSlot()
    {
        int oldest = -1;
        for (int i = 0; i < slots.Length; i++)
        {
            var instance = slots[i].Instance;
            if (instance == null) return i;
            if (IsFinished(instance)) { Release(i); return i; }
            if (!slots[i].Loop && (oldest < 0 || slots[i].Order < slots[oldest].Order)) oldest = i;
        }
        if (oldest >= 0)
        {
            StopInstance(slots[oldest].Instance!);
            Release(oldest);
        }
        return oldest;
    }

    int Resolve(int voice)
    {
        if (disposed || voice <= 0) return -1;
        int index = voice & 0xFF;
        if (index >= slots.Length || slots[index].Instance == null || slots[index].Generation != voice >> 8) return -1;
        return index;
    }

    void Apply(int index)
    {
        ref var slot = ref slots[index];
        try { slot.Instance!.Volume = slot.Muted ? 0f : slot.Volume * limiter.Gain; }
        catch (Exception e) when (e is not OutOfMemoryException) { Report("could not set a volume", e); }
    }

    void Release(int index)
    {
        ref var slot = ref slots[index];
        if (slot.Instance != null && slot.Sound != null) slot.Sound.Free.Push(slot.Instance);
        slot.Instance = null;
        slot.Sound = null;
    }

    bool IsFinished(SoundEffectInstance instance)
    {
        try { return instance.State == SoundState.Stopped; }
        catch (Exception e) when (e is not OutOfMemoryException) { Report("lost a voice", e); return true; }
    }

    // Plain try blocks rather than a helper taking a lambda: these run during play and must not allocate.
    void StopInstance(SoundEffectInstance instance)
    {
        try { instance.Stop(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Report("could not stop a voice", e); }
    }

    void DisposeQuietly(IDisposable disposable)
    {
        try { disposable.Dispose(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Report("could not free a voice", e); }
    }

    // A device that starts failing mid-game is logged once, not once a frame.
    void Report(string what, Exception e)
    {
        if (reportedFailure) return;
        reportedFailure = true;
        Log.Warning($"sound: {what} ({Describe(e)}); further sound errors are not logged");
    }

    static string Describe(Exception e)
    {
        while (e.InnerException != null && e is TypeInitializationException or System.Reflection.TargetInvocationException) e = e.InnerException;
        return $"{e.GetType().Name}: {e.Message}";
    }
}
