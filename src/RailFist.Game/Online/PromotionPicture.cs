/*
 * Turns downloaded PNG bytes into plain RGBA pixels, or null. Decode wraps DecodeChecked, which
 * walks the chunks, checks the header, gathers the compressed data and inflates it to a size
 * computed from the header. Each row is then restored by Unfilter, with Paeth as one of its
 * predictors, and widened to four bytes a pixel. Rows must be handled from the top down, since
 * each can depend on the one above.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace RailFist.Game.Online;

/// <summary>
/// Reads the promotion's button picture: a PNG of 8-bit RGB or RGBA, not interlaced, at most
/// <see cref="MaxSide"/> pixels a side. Anything else, a broken chunk or short data reads as null; the
/// decoder never trusts a length it has not checked against what is left.
/// </summary>
public static class PromotionPicture
{
    public const int MaxSide = 1024;
    public const int MaxBytes = 2 << 20;
    static readonly byte[] signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Top row first, RGBA; null when the data is not a picture we take.</summary>
    public static (byte[] Rgba, int Width, int Height)? Decode(byte[] png)
    {
        // Corrupt compressed data surfaces as an exception from ZLibStream, turned here into the
        // same null as a failed check.
        try { return DecodeChecked(png); }
        catch (InvalidDataException) { return null; }
        catch (IOException) { return null; }
    }

    static (byte[], int, int)? DecodeChecked(byte[] png)
    {
        // 25 bytes is a whole IHDR chunk: 4 of length, 4 of type, 13 of data and 4 of checksum.
        if (png.Length > MaxBytes || png.Length < 8 + 25 || !png.AsSpan(0, 8).SequenceEqual(signature)) return null;
        int width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        int at = 8;
        bool ended = false;
        while (at + 12 <= png.Length && !ended)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            // The loop condition keeps the right side from going negative. Passing this check also
            // makes the casts of length to int below fit.
            if (length > (uint)(png.Length - at - 12)) return null;
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, (int)length);
            switch (type)
            {
                case "IHDR":
                    if (length != 13) return null;
                    // Capping before the cast keeps a huge unsigned size from turning negative;
                    // the MaxSide check then rejects it.
                    width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data), int.MaxValue);
                    height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[4..]), int.MaxValue);
                    byte depth = data[8], colour = data[9], interlace = data[12];
                    if (width < 1 || height < 1 || width > MaxSide || height > MaxSide || depth != 8 || interlace != 0) return null;
                    channels = colour switch { 2 => 3, 6 => 4, _ => 0 };
                    if (channels == 0) return null;
                    break;
                case "IDAT":
                    // Channels stay 0 until a header is accepted, so picture data ahead of it is
                    // refused.
                    if (channels == 0) return null;
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + (int)length;
        }
        if (channels == 0 || !ended) return null;

        int stride = width * channels;
        // Each row carries one filter byte in front. The largest picture, 1024 by 1024 RGBA, needs
        // 4097 * 1024 = 4,195,328 bytes, which bounds the allocation whatever the stream holds.
        long expected = (long)(stride + 1) * height;
        var raw = new byte[expected];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return less than asked, hence the loop; an end before the buffer is
                // full means short data.
                int n = z.Read(raw, read, raw.Length - read);
                if (n <= 0) return null;
                read += n;
            }
        }

        var rgba = new byte[width * height * 4];
        // The zeros stand for the row above the first one, as PNG filtering requires. The two
        // buffers then swap after each row.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int src = y * (stride + 1);
            byte filter = raw[src];
            Buffer.BlockCopy(raw, src + 1, line, 0, stride);
            if (!Unfilter(filter, line, prev, channels)) return null;
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, i = x * channels;
                rgba[o] = line[i];
                rgba[o + 1] = line[i + 1];
                rgba[o + 2] = line[i + 2];
                rgba[o + 3] = channels == 4 ? line[i + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return (rgba, width, height);
    }

    static bool Unfilter(byte filter, byte[] line, byte[] prev, int bpp)
    {
        for (int i = 0; i < line.Length; i++)
        {
            // Works in place from left to right, so a is already restored. Neighbours left of the
            // row count as 0.
            int a = i >= bpp ? line[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int add = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => -1,
            };
            if (add < 0) return false;
            // The sum wraps at 256, as PNG defines: 200 + 100 gives 44.
            line[i] = (byte)(line[i] + add);
        }
        return true;
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. For 50, 60 and 40 the
        // estimate is 70, the distances 20, 10 and 30, and the result 60.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
