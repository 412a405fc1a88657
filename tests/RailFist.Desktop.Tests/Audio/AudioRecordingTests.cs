using System.Buffers.Binary;
using RailFist.Desktop.Audio;

namespace RailFist.Desktop.Tests.Audio;

/// <summary>The recorded mix is a WAV file whose sizes match what was written, however the device left them.</summary>
public sealed class AudioRecordingTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("railfist-record-test-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // The header a file device writes as it opens: RIFF and data sizes still 0 (or stale), an extensible format chunk of 40 bytes.
    static byte[] Wav(int formatSize, uint riffSize, uint dataSize, int samples)
    {
        var b = new byte[12 + 8 + formatSize + 8 + samples * 2];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), riffSize);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), (uint)formatSize);
        int data = 20 + formatSize;
        "data"u8.CopyTo(b.AsSpan(data));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(data + 4), dataSize);
        for (int i = 0; i < samples; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(data + 8 + 2 * i), (short)(i * 7));
        return b;
    }

    [Theory]
    [InlineData(40, 0u, 0u, 1000)]     // never closed: nothing filled in
    [InlineData(16, 36u, 0u, 441)]      // a plain format chunk
    [InlineData(40, 9999u, 12u, 1000)]  // stale sizes from an earlier point
    public void Sealing_sets_the_sizes_from_the_files_length_and_keeps_the_samples(int formatSize, uint riff, uint data, int samples)
    {
        var path = Path.Combine(dir, "mix.wav");
        var written = Wav(formatSize, riff, data, samples);
        File.WriteAllBytes(path, written);

        Assert.True(AudioRecording.Seal(path));

        var b = File.ReadAllBytes(path);
        Assert.Equal((uint)(b.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal((uint)(samples * 2), BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(24 + formatSize)));
        Assert.Equal(written.AsSpan(28 + formatSize).ToArray(), b.AsSpan(28 + formatSize).ToArray());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a wave file at all")]
    [InlineData("RIFF\0\0\0\0WAVEfmt \xff\xff\xff\x7f")]
    public void A_file_that_is_no_wav_is_left_as_it_is(string text)
    {
        var path = Path.Combine(dir, "odd.wav");
        var bytes = text.Select(c => (byte)c).ToArray();
        File.WriteAllBytes(path, bytes);
        Assert.False(AudioRecording.Seal(path));
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_path_that_cannot_be_written_is_told_before_anything_plays()
    {
        var blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "");
        var error = AudioRecording.Begin(Path.Combine(blocker, "mix.wav"));
        Assert.NotNull(error);
        Assert.Contains("cannot record the sound into", error);
    }
}
