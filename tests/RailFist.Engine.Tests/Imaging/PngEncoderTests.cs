/*
 * Checks that PngEncoder writes files that hold the right pixels, using a small reader of its own
 * so that a matching mistake in PngDecoder cannot hide one. Decode walks the chunks, inflates the
 * joined IDAT data and undoes the filter row by row. It handles what this encoder writes, RGBA
 * with filter 2 on each row, and is no general PNG reader.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using RailFist.Engine.Imaging;

namespace RailFist.Engine.Tests.Imaging;

public class PngEncoderTests
{
    /// <summary>Reads back our own files: the chunks, the inflated rows, the "up" filter undone.</summary>
    static (int W, int H, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int pos = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        while (pos < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, len);
            if (type == "IHDR") { w = BinaryPrimitives.ReadInt32BigEndian(data); h = BinaryPrimitives.ReadInt32BigEndian(data[4..]); }
            // Image data may be split over several chunks that form one compressed stream, so they
            // are joined before inflating.
            if (type == "IDAT") idat.Write(data);
            // 12 is the length, type and checksum fields at 4 bytes each; the checksum is stepped
            // over unread.
            pos += 12 + len;
        }
        // The writes left the position at the end, where inflating would find no data.
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        int stride = w * 4;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Rows are stride + 1 bytes apart because of the filter byte: at width 3 they start at
            // 0 and 13.
            Assert.Equal(2, rows[y * (stride + 1)]);
            for (int i = 0; i < stride; i++)
            {
                // Adds to the row above as already restored, so rows must be taken from the top
                // down; the first has zeros above it.
                byte up = y == 0 ? (byte)0 : rgba[(y - 1) * stride + i];
                rgba[y * stride + i] = (byte)(rows[y * (stride + 1) + 1 + i] + up);
            }
        }
        return (w, h, rgba);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pixels_round_trip_in_either_row_order(bool bottomUp)
    {
        int w = 3, h = 2;
        var pixels = new byte[w * h * 4];
        // The 24 bytes all differ even after wrapping (7 * 37 = 259 becomes 3), so swapped rows or
        // channels are noticed.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 37);
        var (dw, dh, back) = Decode(PngEncoder.Encode(pixels, w, h, bottomUp));
        Assert.Equal((w, h), (dw, dh));
        // With two rows, turning the image over means swapping its two 12-byte halves.
        var expected = bottomUp ? pixels[(w * 4)..].Concat(pixels[..(w * 4)]).ToArray() : pixels;
        Assert.Equal(expected, back);
    }
}
