using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RailFist.Desktop.Tests.Audio;

/// <summary>
/// Points OpenAL at its file output before anything in this test process opens a sound device: whatever
/// plays goes into a WAV file (mono, 16-bit, 44.1 kHz) that the tests read back, and no test ever needs
/// a sound card or makes a noise on a developer's speakers.
/// </summary>
static class WaveFileDevice
{
    public const int Rate = 44100;

    public static string WavPath { get; private set; } = "";

    [ModuleInitializer]
    internal static void PointOpenAlAtAFile()
    {
        var dir = Path.Combine(Path.GetTempPath(), "railfist-openal-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        WavPath = Path.Combine(dir, "device.wav");
        var config = Path.Combine(dir, "alsoft.conf");
        File.WriteAllText(config,
            // The device's own limiter is off: it would hide whether the game's mix reaches full scale.
            "[general]\ndrivers=wave\nsample-type=int16\nfrequency=44100\nchannels=mono\noutput-limiter=false\n" +
            $"[wave]\nfile={WavPath}\n");
        // OpenAL reads its configuration with the C library's getenv when the device opens, which does
        // not see Environment.SetEnvironmentVariable; set it in the process environment itself.
        Environment.SetEnvironmentVariable("ALSOFT_CONF", config);
        setenv("ALSOFT_CONF", config, 1);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { } };
    }

    /// <summary>How many samples the device has written so far.</summary>
    public static long SamplesWritten() => Read(0, 0).Total;

    /// <summary>
    /// The device's samples from <paramref name="from"/> on, at most <paramref name="count"/>. The device
    /// is still writing, so the header's sizes are not final: the data runs to the end of the file.
    /// </summary>
    public static (float[] Samples, long Total) Read(long from, int count)
    {
        if (!File.Exists(WavPath)) return (Array.Empty<float>(), 0);
        using var file = new FileStream(WavPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var bytes = new byte[file.Length];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = file.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        long data = DataOffset(bytes.AsSpan(0, read));
        if (data < 0) return (Array.Empty<float>(), 0);
        long total = (read - data) / 2;
        int take = (int)Math.Clamp(total - from, 0, count);
        var samples = new float[take];
        for (int i = 0; i < take; i++) samples[i] = BitConverter.ToInt16(bytes, (int)(data + 2 * (from + i))) / 32768f;
        return (samples, total);
    }

    // Walks the RIFF chunks to the start of "data" (OpenAL writes an extensible format chunk, longer than 16 bytes).
    static long DataOffset(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b[8..12].SequenceEqual("WAVE"u8)) return -1;
        int at = 12;
        while (at + 8 <= b.Length)
        {
            uint size = BitConverter.ToUInt32(b.Slice(at + 4, 4));
            if (b.Slice(at, 4).SequenceEqual("data"u8)) return at + 8;
            at += 8 + (int)Math.Min(size + (size & 1), (uint)b.Length);
        }
        return -1;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);
}
