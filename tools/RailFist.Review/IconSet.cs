using System.Buffers.Binary;
using RailFist.Desktop.Art;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using SkiaSharp;

namespace RailFist.Review;

/// <summary>
/// Draws the program's icon (a picture description in the game's art format) in every size the systems ask
/// for: PNGs for Linux (16 to 512), railfist.ico for the Windows executable (16 to 256), railfist.icns for the
/// macOS bundle (16 to 1024) and Icon.bmp, the window's own icon (64, with alpha).
/// </summary>
public static class IconSet
{
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The icns entry types and the pixel size each holds (PNG data in all of them).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    public const int WindowIconSize = 64;

    public static int Run(string description, string folder)
    {
        return ReviewLogSink.Around(() =>
        {
            var warnings = new List<string>();
            VectorPicture picture;
            try { picture = PictureParser.Parse("icon", File.ReadAllText(description), warnings); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PictureFormatException)
            {
                Log.Error($"icon {description}: {e.Message}");
                return 1;
            }
            foreach (var w in warnings) Log.Warning($"icon {description}: {w}");
            Directory.CreateDirectory(folder);
            var png = new Dictionary<int, byte[]>();
            foreach (int size in PngSizes.Concat(IcoSizes).Concat(IcnsEntries.Select(e => e.Size)).Append(WindowIconSize).Distinct())
                png[size] = Png(picture, size, out _);
            foreach (int size in PngSizes) File.WriteAllBytes(Path.Combine(folder, $"railfist-{size}.png"), png[size]);
            File.WriteAllBytes(Path.Combine(folder, "railfist.ico"), Ico(IcoSizes.Select(s => (s, png[s]))));
            File.WriteAllBytes(Path.Combine(folder, "railfist.icns"), Icns(IcnsEntries.Select(e => (e.Type, png[e.Size]))));
            Png(picture, WindowIconSize, out var window);
            File.WriteAllBytes(Path.Combine(folder, "Icon.bmp"), Bmp(window));
            Console.WriteLine($"icons written to {Path.GetFullPath(folder)}");
            return 0;
        });
    }

    static byte[] Png(VectorPicture picture, int size, out RasterImage image)
    {
        image = PictureRasterizer.Rasterize(picture, size / (float)Math.Max(picture.Info.Width, picture.Info.Height));
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var sk = SKImage.FromPixelCopy(info, image.Rgba);
        using var data = sk.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An .ico of PNG entries (read by Windows Vista and later); 256 is written as 0, as the format asks.</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        w.Flush();
        return stream.ToArray();
    }

    /// <summary>An .icns: "icns", the file's length, then each entry's type, its length with its 8-byte head, and its PNG (all big-endian).</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> entries)
    {
        var list = entries.ToList();
        var file = new byte[8 + list.Sum(e => 8 + e.Png.Length)];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        int at = 8;
        foreach (var (type, png) in list)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }

    /// <summary>A 32-bit BMP with an alpha mask (BITMAPV4HEADER), the form SDL's loader keeps the alpha of.</summary>
    static byte[] Bmp(RasterImage image)
    {
        int w = image.Width, h = image.Height, pixels = w * h * 4;
        const int head = 14 + 108;
        var file = new byte[head + pixels];
        var s = file.AsSpan();
        s[0] = (byte)'B'; s[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(s[2..], file.Length);
        BinaryPrimitives.WriteInt32LittleEndian(s[10..], head);
        BinaryPrimitives.WriteInt32LittleEndian(s[14..], 108);
        BinaryPrimitives.WriteInt32LittleEndian(s[18..], w);
        BinaryPrimitives.WriteInt32LittleEndian(s[22..], h);
        BinaryPrimitives.WriteInt16LittleEndian(s[26..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[28..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(s[30..], 3); // BI_BITFIELDS
        BinaryPrimitives.WriteInt32LittleEndian(s[34..], pixels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[54..], 0x00FF0000u); // red
        BinaryPrimitives.WriteUInt32LittleEndian(s[58..], 0x0000FF00u); // green
        BinaryPrimitives.WriteUInt32LittleEndian(s[62..], 0x000000FFu); // blue
        BinaryPrimitives.WriteUInt32LittleEndian(s[66..], 0xFF000000u); // alpha
        BinaryPrimitives.WriteUInt32LittleEndian(s[70..], 0x73524742u); // sRGB
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int from = (y * w + x) * 4, to = head + ((h - 1 - y) * w + x) * 4;
                byte a = image.Rgba[from + 3];
                // The picture is premultiplied; a BMP holds straight colour.
                byte Straight(byte c) => a == 0 ? (byte)0 : (byte)Math.Min(255, (c * 255 + a / 2) / a);
                file[to] = Straight(image.Rgba[from + 2]);
                file[to + 1] = Straight(image.Rgba[from + 1]);
                file[to + 2] = Straight(image.Rgba[from]);
                file[to + 3] = a;
            }
        return file;
    }
}
