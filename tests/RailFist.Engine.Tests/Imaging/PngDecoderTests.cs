/*
 * Checks PngDecoder against files built here byte by byte, and against the engine's own encoder.
 * Png filters known pixels with one chosen row filter, compresses them and wraps them in chunks;
 * the decoder must give back the same pixels as RGBA. Building the files by hand covers filters
 * and colour layouts independently of PngEncoder, and yields the broken files that must be refused
 * with a reason.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using RailFist.Engine.Imaging;

namespace RailFist.Engine.Tests.Imaging;

public class PngDecoderTests
{
    /// <summary>
    /// Repeatable noise from a xorshift generator, so that neighbouring bytes differ and a wrong
    /// prediction shows. The + 1 gives seed 0 a nonzero start; from a zero state the shifts would
    /// yield nothing but zeros.
    /// </summary>
    static byte[] Pixels(int w, int h, int channels, int seed)
    {
        var p = new byte[w * h * channels];
        uint s = (uint)seed * 2654435761u + 1u;
        for (int i = 0; i < p.Length; i++) { s ^= s << 13; s ^= s >> 17; s ^= s << 5; p[i] = (byte)s; }
        return p;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18 and the distances are 8, 2 and 6, so b is chosen. The order of
    /// ties is part of the PNG format.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>A PNG written by hand with one row filter, so every filter the reader undoes is checked against its definition.</summary>
    static byte[] Png(byte[] pixels, int w, int h, int channels, int filter, int depth = 8)
    {
        int stride = w * channels;
        var rows = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Each row is led by its own filter byte, so the data is h * (stride + 1) bytes long
            // before compression.
            rows.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are taken from the plain pixels, not from filtered bytes, because a
                // reader has already restored them when it gets here. a is the same channel one
                // pixel to the left, b the byte above, c the one above a; outside the image they
                // count as 0.
                int x = pixels[y * stride + i];
                int a = i >= channels ? pixels[y * stride + i - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + i] : 0;
                int c = i >= channels && y > 0 ? pixels[(y - 1) * stride + i - channels] : 0;
                // A number outside 1 to 4 predicts 0, so filter 7 writes the same row bytes as
                // filter 0 and differs in the filter byte alone.
                int predicted = filter switch { 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => Paeth(a, b, c), _ => 0 };
                // The difference wraps at 256: x = 5 with prediction 10 is stored as 251, and the
                // reader's 251 + 10 wraps back to 5.
                rows.WriteByte((byte)(x - predicted));
            }
        }
        var z = new MemoryStream();
        // The stream must be closed before z is read, or the end of the compressed data would be
        // missing.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(rows.ToArray());
        var file = new MemoryStream();
        file.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Depth goes into the header alone; the rows stay at 8 bits. That is enough for the 16-bit
        // case, which has to be refused.
        header[8] = (byte)depth;
        // Colour type 6 is RGBA and 2 is RGB. The three bytes after it stay 0: standard
        // compression and filtering, no interlacing.
        header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", z.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, without type or checksum, and is big-endian as in the
        // whole format.
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the reader does not check sums
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(4, 3)]
    [InlineData(3, 3)]
    public void Every_row_filter_reads_back_the_pixels(int filter, int channels)
    {
        // Width and height differ, so swapping them cannot pass unnoticed.
        const int w = 13, h = 7;
        var pixels = Pixels(w, h, channels, filter * 10 + channels);
        Assert.True(PngDecoder.TryDecode(Png(pixels, w, h, channels, filter), out var rgba, out int dw, out int dh, out string error), error);
        Assert.Equal((w, h), (dw, dh));
        // The output has four channels whatever the input had; for RGB files the missing alpha
        // must read 255.
        for (int i = 0; i < w * h; i++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(c < channels ? pixels[i * channels + c] : (byte)255, rgba[i * 4 + c]);
    }

    [Fact]
    public void Our_own_encoder_round_trips()
    {
        var pixels = Pixels(40, 25, 4, 3);
        Assert.True(PngDecoder.TryDecode(PngEncoder.Encode(pixels, 40, 25), out var rgba, out _, out _, out _));
        Assert.Equal(pixels, rgba);
    }

    public static TheoryData<string, byte[]> Broken()
    {
        // A valid file to cut from: its first half cannot contain the closing IEND chunk.
        var good = Png(Pixels(4, 4, 4, 1), 4, 4, 4, 1);
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "not a PNG", "GIF89a, or anything else"u8.ToArray() },
            { "cut short", good[..(good.Length / 2)] },
            { "16 bits a channel", Png(Pixels(4, 4, 4, 1), 4, 4, 4, 0, depth: 16) },
            { "a row filter that does not exist", Png(Pixels(4, 4, 4, 1), 4, 4, 4, 7) },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_are_refused_with_a_reason(string what, byte[] bytes)
    {
        // The case name serves as the failure message, so a file that is wrongly accepted can be
        // told from the others.
        Assert.False(PngDecoder.TryDecode(bytes, out _, out _, out _, out string error), what);
        Assert.False(string.IsNullOrEmpty(error));
    }
}
