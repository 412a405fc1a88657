using RailFist.Engine.Logging;

namespace RailFist.Engine.Audio;

/// <summary>A named mono sound: float samples in −1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;
    const int maxSampleRate = 192000;

    readonly float[] samples;

    /// <summary>
    /// Takes ownership of <paramref name="samples"/>. A bad rate, a missing buffer or non-finite samples are
    /// logged and replaced (44100 Hz, an empty clip, zeros) so a faulty generator never reaches a device.
    /// </summary>
    public AudioClip(string name, int sampleRate, float[] samples)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            Log.Warning("audio: a clip without a name; calling it \"unnamed\"");
            name = "unnamed";
        }
        if (sampleRate <= 0 || sampleRate > maxSampleRate)
        {
            Log.Warning($"audio: clip \"{name}\" has sample rate {sampleRate}; using {DefaultSampleRate}");
            sampleRate = DefaultSampleRate;
        }
        if (samples == null)
        {
            Log.Warning($"audio: clip \"{name}\" has no samples; it stays silent");
            samples = Array.Empty<float>();
        }
        int bad = 0;
        for (int i = 0; i < samples.Length; i++)
            if (!float.IsFinite(samples[i])) { samples[i] = 0f; bad++; }
        if (bad > 0) Log.Warning($"audio: clip \"{name}\" had {bad} non-finite samples; they are silenced");

        Name = name;
        SampleRate = sampleRate;
        this.samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public ReadOnlySpan<float> Samples => samples;
    public int SampleCount => samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => samples.Length / (float)SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
