/*
 * Writes a PNG as signature, IHDR, a single IDAT and IEND. Encode filters each row against the one
 * above and streams it through zlib into a memory buffer, which must be complete before its length
 * and CRC can be written. WriteChunk frames each chunk, using the CRC table built once when the
 * class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace RailFist.Engine.Imaging;

/// <summary>Encodes 8-bit RGBA pixels as PNG (no libraries: zlib from the runtime, CRC by table).</summary>
public static class PngEncoder
{
    static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>Encodes rows of RGBA bytes. <paramref name="bottomUp"/>: the first row in memory is the bottom of the image (GL order).</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, bool bottomUp = false, CompressionLevel level = CompressionLevel.Fastest)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        using var output = new MemoryStream(width * height + 1024);
        output.Write(stackalloc byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(output, "IHDR"u8, header);

        using (var idat = new MemoryStream())
        {
            // Disposing the zlib stream writes its last block and checksum, so this scope must
            // close before idat is read; leaveOpen keeps idat usable afterwards.
            using (var z = new ZLibStream(idat, level, leaveOpen: true))
            {
                int stride = width * 4;
                var row = new byte[stride + 1];
                var previous = new byte[stride];
                for (int y = 0; y < height; y++)
                {
                    // With bottomUp and a height of 3, rows are read in the order 2, 1, 0.
                    int src = (bottomUp ? height - 1 - y : y) * stride;
                    var line = rgba.Slice(src, stride);
                    // The "up" filter: cheap and good on the smooth gradients of the game's skies.
                    row[0] = 2;
                    // Differences wrap modulo 256: 10 under 250 is stored as 16, and the decoder's
                    // 16 + 250 wraps back to 10. The first row is compared with zeros, so it is
                    // stored unchanged.
                    for (int i = 0; i < stride; i++) row[i + 1] = (byte)(line[i] - previous[i]);
                    line.CopyTo(previous);
                    z.Write(row);
                }
            }
            // GetBuffer exposes the whole backing array, including unused capacity, hence the cut
            // to Length.
            WriteChunk(output, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        }
        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(type);
        s.Write(data);
        // The CRC covers type and data but not the length. Chaining the two calls gives the same
        // value as one pass over both joined.
        uint crc = Crc(Crc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Runs one byte through eight steps of the reflected CRC-32 polynomial. For n = 128
            // seven shifts leave 1, and the eighth gives 0xEDB88320 itself.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
