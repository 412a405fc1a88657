namespace RailFist.Engine.Audio;

/// <summary>One play, as the tests and the snapshot see it: which clip, on which source, how.</summary>
public readonly struct PlayedSound
{
    public PlayedSound(AudioClip clip, AudioSource source, float volume, bool loop, bool muted)
    {
        Clip = clip;
        Source = source;
        Volume = volume;
        Loop = loop;
        Muted = muted;
    }

    public AudioClip Clip { get; }
    public AudioSource Source { get; }
    public string ClipName => Clip.Name;
    public string SourceName => Source.SourceName;
    /// <summary>The volume the voice started with (the source's volume times the one-shot scale).</summary>
    public float Volume { get; }
    public bool Loop { get; }
    public bool Muted { get; }

    public override string ToString() => $"{ClipName} on {SourceName}";
}
