/*
 * Checks WavWriter at three levels: the bytes Write puts into a stream, the conversion of one
 * sample by ToPcm16, and the way WriteFile reports failure. The header is read back field by field
 * at its fixed offsets, and each stored sample is compared with what ToPcm16 gives, so the theory
 * on ToPcm16 is what ties the data to real values.
 */
using System.Buffers.Binary;
using System.Text;
using RailFist.Engine.Audio;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Tests.Audio;

public sealed class WavWriterTests
{
    [Fact]
    public void The_header_describes_mono_16_bit_PCM_and_the_sizes_match_the_data()
    {
        // More samples than one write chunk, so the chunking is covered too.
        var samples = new float[10_001];
        // A repeating ramp from -1 to 0.99, so a chunk written twice, lost or misplaced would most
        // likely break the comparison below.
        for (int i = 0; i < samples.Length; i++) samples[i] = (i % 200 - 100) / 100f;
        var stream = new MemoryStream();
        WavWriter.Write(stream, samples, 22050);
        var b = stream.ToArray();

        Assert.Equal(44 + 2 * samples.Length, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        // The RIFF size leaves out its own 8 leading bytes: 20,046 bytes in all give 20,038.
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));       // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));       // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));   // bytes a second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(2 * samples.Length, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(WavWriter.ToPcm16(samples[i]), BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i)));
    }

    /// <summary>
    /// The scale is 32767 on both sides, so -1 gives -32767 and not the lowest short. 0.5 makes
    /// 16383.5 and rounds to 16384, values out of range stop at the ends, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(1.7f, 32767)]
    [InlineData(-9f, -32767)]
    [InlineData(float.NaN, 0)]
    public void Samples_are_rounded_and_clamped_to_16_bits(float sample, short expected) => Assert.Equal(expected, WavWriter.ToPcm16(sample));

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_not_thrown()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // A plain file sits where the target's folder would have to be, so the write must
            // fail. The random name keeps runs at the same time apart.
            var blocker = Path.Combine(Path.GetTempPath(), "railfist-wav-" + Guid.NewGuid().ToString("N"));
            File.WriteAllText(blocker, "a file where a folder should be");
            try
            {
                Assert.False(WavWriter.WriteFile(Path.Combine(blocker, "clip.wav"), new AudioClip("x", 8000, new float[4])));
                Assert.True(log.Contains("could not write"));
            }
            finally { File.Delete(blocker); }
        }
        finally { Log.RemoveSink(log); }
    }
}
