/*
 * Stands in for an audio device: it writes each request except Update and Dispose to Calls as a
 * line of text, in order, and keeps the latest state of each voice in Voices. Tests read Calls to
 * check what was sent and Voices to check where it led.
 */
using RailFist.Engine.Audio;

namespace RailFist.Engine.Tests.Audio;

/// <summary>A backend that remembers every call, to see what the sources ask of a device.</summary>
sealed class RecordingBackend : IAudioBackend
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Entries stay after a Stop and are only marked, so Count is the number of plays so far.
    /// </summary>
    public readonly Dictionary<int, (string Clip, float Volume, bool Muted, bool Stopped)> Voices = new();
    int next;

    public string Name => "recording";
    public void Prepare(AudioClip clip) => Calls.Add("prepare " + clip.Name);

    public int Play(AudioClip clip, float volume, bool loop, bool muted)
    {
        // Ids run from 1 upward and are not reused.
        int id = ++next;
        Voices[id] = (clip.Name, volume, muted, false);
        Calls.Add($"play {clip.Name} {volume:0.##}{(loop ? " loop" : "")}{(muted ? " muted" : "")} -> {id}");
        return id;
    }

    public void Stop(int voice)
    {
        Calls.Add($"stop {voice}");
        // A request for an unknown voice is still recorded in Calls, but it creates no entry.
        if (Voices.TryGetValue(voice, out var v)) Voices[voice] = v with { Stopped = true };
    }

    public void SetVolume(int voice, float volume)
    {
        Calls.Add($"volume {voice} {volume:0.##}");
        if (Voices.TryGetValue(voice, out var v)) Voices[voice] = v with { Volume = volume };
    }

    public void SetMuted(int voice, bool muted)
    {
        Calls.Add($"mute {voice} {muted}");
        if (Voices.TryGetValue(voice, out var v)) Voices[voice] = v with { Muted = muted };
    }

    public void Update() { }
    public void Dispose() { }
}
