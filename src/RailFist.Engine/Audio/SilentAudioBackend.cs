namespace RailFist.Engine.Audio;

/// <summary>Plays nothing: the headless host, the tests and a machine without a sound device use it.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    int nextVoice;

    public string Name => "silent";
    public void Prepare(AudioClip clip) { }

    // Handles still count up, so sources treat silent voices exactly like real ones.
    public int Play(AudioClip clip, float volume, bool loop, bool muted) => nextVoice = nextVoice == int.MaxValue ? 1 : nextVoice + 1;

    public void Stop(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetMuted(int voice, bool muted) { }
    public void Update() { }
    public void Dispose() { }
}
