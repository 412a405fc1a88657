namespace RailFist.Engine.Audio;

/// <summary>
/// What a host's sound device does for the engine. Voices are small integer handles; 0 means "none",
/// and a handle that has finished or was never valid is ignored by every call. Main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for logs ("silent", "MonoGame").</summary>
    string Name { get; }

    /// <summary>Gets a clip ready ahead of its first play, so that play does not stall on it.</summary>
    void Prepare(AudioClip clip);

    /// <summary>Starts the clip from its beginning at <paramref name="volume"/> (0..1). Returns the voice, or 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, bool loop, bool muted);

    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetMuted(int voice, bool muted);

    /// <summary>Called once a frame by the host: recycles finished voices.</summary>
    void Update();
}
