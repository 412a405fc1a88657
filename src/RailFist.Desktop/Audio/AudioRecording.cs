using System.Buffers.Binary;
using System.Runtime.InteropServices;
using RailFist.Engine.Audio;
using RailFist.Engine.Logging;

namespace RailFist.Desktop.Audio;

/// <summary>
/// --record-audio PATH: the sound device is OpenAL's file output instead of the speakers, so the mix
/// the player would hear (every voice at its volume, after whatever the backend does to the master
/// gain, summed by OpenAL itself) is written as a WAV file, mono, 16-bit, 44.1 kHz, at the pace of
/// real playback. Nothing is played aloud meanwhile. Beside it, PATH.cues lists every clip started, at
/// its second from the start of the recording and its volume, so a sound can be found in the mix.
/// </summary>
public static class AudioRecording
{
    public const int Rate = 44100;

    static string? configDir;

    /// <summary>The file the mix goes into, once <see cref="Begin"/> has pointed the device at it.</summary>
    public static string? RecordingInto { get; private set; }
    static CueSheet? cues;

    /// <summary>
    /// Points the device that opens later at <paramref name="path"/>; call it before anything touches
    /// sound. Returns null, or why it cannot record there (the file cannot be written).
    /// </summary>
    public static string? Begin(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Made now, so a path that cannot be written is told here and not as a missing sound device.
            File.WriteAllBytes(full, Array.Empty<byte>());
            configDir = Directory.CreateTempSubdirectory("railfist-record-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot record the sound into {path}: {e.Message}";
        }
        var config = Path.Combine(configDir, "alsoft.conf");
        File.WriteAllText(config, Config(full));
        // OpenAL reads these through the C library when the device opens, which does not see what
        // Environment.SetEnvironmentVariable sets: both are set in the process environment itself.
        // The driver list is set too, because one in the environment would win over the file's.
        SetNative("ALSOFT_CONF", config);
        SetNative("ALSOFT_DRIVERS", "wave");
        RecordingInto = full;
        return null;
    }

    /// <summary>
    /// While recording, <paramref name="device"/> (just opened, so the recording starts about now) with
    /// every clip it starts noted for the cue sheet; otherwise the device itself.
    /// </summary>
    public static IAudioBackend Watch(IAudioBackend device)
    {
        if (configDir == null || device is SilentAudioBackend) return device;
        return cues = new CueSheet(device);
    }

    /// <summary>OpenAL's configuration for a mono 16-bit file at <see cref="Rate"/> written to <paramref name="wavPath"/>.</summary>
    public static string Config(string wavPath) =>
        $"[general]\ndrivers=wave\nsample-type=int16\nfrequency={Rate}\nchannels=mono\n[wave]\nfile={wavPath}\n";

    /// <summary>
    /// After the game has closed: the file's RIFF and data sizes made to match what was written (a device
    /// that is never closed leaves them as they were at the start), and the configuration let go.
    /// </summary>
    public static void End(string path)
    {
        try
        {
            if (File.Exists(path) && !Seal(path)) Log.Warning($"sound: the recording {path} holds no sound (the device never opened)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"sound: could not finish the recording {path}: {e.Message}");
        }
        if (cues != null)
        {
            try { File.WriteAllLines(path + ".cues", cues.Lines()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"sound: could not write {path}.cues: {e.Message}"); }
            cues = null;
        }
        if (configDir == null) return;
        try { Directory.Delete(configDir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        configDir = null;
    }

    /// <summary>Sets the sizes of a RIFF WAVE file from its length. False when it is no such file.</summary>
    public static bool Seal(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        var head = new byte[(int)Math.Min(file.Length, 4096)];
        file.ReadExactly(head);
        long data = DataChunk(head);
        if (data < 0) return false;
        long length = file.Length;
        // A RIFF file holds at most 4 GiB; a longer recording keeps the largest sizes it can name.
        Span<byte> size = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)Math.Min(length - 8, uint.MaxValue));
        file.Position = 4;
        file.Write(size);
        BinaryPrimitives.WriteUInt32LittleEndian(size, (uint)Math.Min(length - data - 8, uint.MaxValue));
        file.Position = data + 4;
        file.Write(size);
        return true;
    }

    /// <summary>Where the "data" chunk's header starts in <paramref name="b"/>, or −1.</summary>
    static long DataChunk(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8)) return -1;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            if (b.Slice(at, 4).SequenceEqual("data"u8)) return at;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            if (size > (uint)b.Length) return -1;
            at += 8 + (int)(size + (size & 1));
        }
        return -1;
    }

    static void SetNative(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (!OperatingSystem.IsWindows()) setenv(name, value, 1);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>Passes everything on to the device and keeps, for each clip started, when and how loud (kept in memory, written at the end).</summary>
    sealed class CueSheet : IAudioBackend
    {
        readonly IAudioBackend device;
        readonly long start = System.Diagnostics.Stopwatch.GetTimestamp();
        readonly List<(double At, string Clip, float Volume, bool Muted)> played = new(4096);

        public CueSheet(IAudioBackend device) => this.device = device;

        public string Name => device.Name;
        public void Prepare(AudioClip clip) => device.Prepare(clip);

        public int Play(AudioClip clip, float volume, bool loop, bool muted)
        {
            if (clip != null) played.Add((System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds, clip.Name, volume, muted));
            return device.Play(clip!, volume, loop, muted);
        }

        public void Stop(int voice) => device.Stop(voice);
        public void SetVolume(int voice, float volume) => device.SetVolume(voice, volume);
        public void SetMuted(int voice, bool muted) => device.SetMuted(voice, muted);
        public void Update() => device.Update();
        public void Dispose() => device.Dispose();

        public IEnumerable<string> Lines()
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            yield return "# seconds\tclip\tvolume";
            foreach (var (at, clip, volume, muted) in played)
                yield return string.Create(inv, $"{at:0.000}\t{clip}\t{(muted ? 0f : volume):0.###}");
        }
    }
}
