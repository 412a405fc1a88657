/*
 * Turns the bytes of a PNG file into a flat RGBA array, in three passes. It first walks the
 * chunks, taking size and format from IHDR and gathering the IDAT data, then inflates that data
 * into raw rows, then undoes each row's filter and widens RGB to RGBA. Decode reports expected
 * failures through its return value and error text, while TryDecode turns exceptions caused by
 * damaged data into the same result. Width and height may already be set when decoding fails, so
 * callers go by the returned bool.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace RailFist.Engine.Imaging;

/// <summary>
/// Reads back 8-bit RGBA or RGB PNG files without interlacing (what the encoder writes, and what
/// screenshots are): every row filter, zlib from the runtime. Anything else is refused, not guessed.
/// </summary>
public static class PngDecoder
{
    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The pixels as RGBA, top row first; false (with the reason) when the bytes are not such a PNG.</summary>
    public static bool TryDecode(byte[] png, out byte[] rgba, out int width, out int height, out string error)
    {
        rgba = [];
        width = height = 0;
        // InvalidDataException covers a corrupt zlib stream and the unknown row filter thrown in
        // Decode. Exception types outside this list pass through to the caller.
        try { return Decode(png, ref rgba, ref width, ref height, out error); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or OverflowException)
        {
            error = "broken data: " + e.Message;
            return false;
        }
    }

    static bool Decode(byte[] png, ref byte[] rgba, ref int width, ref int height, out string error)
    {
        if (png.Length < 8 || !png.AsSpan(0, 8).SequenceEqual(Signature)) { error = "not a PNG"; return false; }
        int channels = 0;
        // One zlib stream may be split over several IDAT chunks at arbitrary points, so the pieces
        // are joined before inflating.
        using var idat = new MemoryStream();
        int at = 8;
        bool ended = false;
        while (at + 12 <= png.Length && !ended)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            // The sum is done in long because a length near int.MaxValue would overflow an int and
            // slip past the check.
            if (length < 0 || at + 12 + (long)length > png.Length) { error = "a chunk runs past the end"; return false; }
            var type = png.AsSpan(at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) { error = "short header"; return false; }
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                int depth = data[8], colour = data[9], interlace = data[12];
                channels = colour == 6 ? 4 : colour == 2 ? 3 : 0;
                if (depth != 8 || channels == 0 || interlace != 0) { error = $"unsupported form (depth {depth}, colour type {colour}, interlace {interlace})"; return false; }
                // The cap allows exactly 8192x8192. It also keeps the int arithmetic below in
                // range: four bytes for each of 64Mi pixels is 268,435,456.
                if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) { error = $"size {width}x{height} out of range"; return false; }
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) ended = true;
            // Twelve is the length, type and CRC fields at four bytes each, so a 13-byte IHDR
            // moves the position on by 25.
            at += 12 + length;
        }
        if (channels == 0) { error = "no header"; return false; }

        int stride = width * channels;
        // Each row has one filter byte in front of its pixels: a 2x2 RGBA image inflates to (8 +
        // 1) * 2 = 18 bytes.
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            // A single Read may return fewer bytes than asked for, so it repeats until the buffer
            // is full.
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) { error = "pixel data ends early"; return false; }
                read += n;
            }
        }

        // Filters refer to the decoded row above, so two buffers swap roles after each row. The
        // zeros here stand for the row above the first one.
        var previous = new byte[stride];
        var line = new byte[stride];
        rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            int src = y * (stride + 1);
            byte filter = raw[src];
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the byte above and c the byte
                // above a. Left of the image they count as 0.
                int a = i >= channels ? line[i - channels] : 0;
                int b = previous[i];
                int c = i >= channels ? previous[i - channels] : 0;
                int x = raw[src + 1 + i];
                line[i] = filter switch
                {
                    0 => (byte)x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + ((a + b) >> 1)),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"row filter {filter}"),
                };
            }
            int dst = y * width * 4;
            if (channels == 4) line.CopyTo(rgba, dst);
            else
                for (int px = 0; px < width; px++)
                {
                    // RGB sources carry no alpha, so each pixel becomes opaque.
                    rgba[dst + px * 4] = line[px * 3];
                    rgba[dst + px * 4 + 1] = line[px * 3 + 1];
                    rgba[dst + px * 4 + 2] = line[px * 3 + 2];
                    rgba[dst + px * 4 + 3] = 255;
                }
            (previous, line) = (line, previous);
        }
        error = "";
        return true;
    }

    static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b; that order is
        // part of the format. For a=10, b=20, c=12 the estimate is 18, the distances are 8, 2 and
        // 6, and b wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
