using System.Buffers.Binary;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Audio;

/// <summary>Writes mono 16-bit PCM WAV files, so the synthesised clips can be listened to and measured.</summary>
public static class WavWriter
{
    const int headerBytes = 44;

    /// <summary>Writes a complete WAV (header and samples) to <paramref name="stream"/>.</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        Span<byte> header = stackalloc byte[headerBytes];
        "RIFF"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);          // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);           // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);           // mono
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * 2); // bytes per second
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);           // block align
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);          // bits per sample
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        var chunk = new byte[8192];
        for (int start = 0; start < samples.Length; start += chunk.Length / 2)
        {
            int count = Math.Min(chunk.Length / 2, samples.Length - start);
            ToPcm16(samples.Slice(start, count), chunk);
            stream.Write(chunk, 0, count * 2);
        }
    }

    public static void Write(Stream stream, AudioClip clip) => Write(stream, clip.Samples, clip.SampleRate);

    /// <summary>Writes the clip to a file, creating its folder. An I/O failure is logged and returns false.</summary>
    public static bool WriteFile(string path, AudioClip clip)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            Write(file, clip);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"audio: could not write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>One sample to 16 bits, clamped to −1..1 and rounded.</summary>
    public static short ToPcm16(float x)
    {
        if (!(x > -1f)) x = x < 0f ? -1f : 0f; // NaN lands on 0
        else if (x > 1f) x = 1f;
        return (short)MathF.Round(x * 32767f);
    }

    /// <summary>Converts samples to little-endian 16-bit PCM; <paramref name="into"/> holds at least two bytes a sample.</summary>
    public static void ToPcm16(ReadOnlySpan<float> samples, Span<byte> into)
    {
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(into[(2 * i)..], ToPcm16(samples[i]));
    }
}
