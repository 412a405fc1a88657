/*
 * Reads the committed Windows and macOS icon containers byte by byte, then draws the set again and
 * compares the results. The container tests walk the entries by their stored offsets and lengths
 * and let PngSize read the real dimensions from each embedded image. Only the drawing test writes,
 * into a temporary folder that Dispose removes if it exists.
 */
using System.Buffers.Binary;
using RailFist.Review;

namespace RailFist.Desktop.Tests.Review;

/// <summary>The icon files in packaging/icon: every size each system asks for, and drawn from the description as it is now.</summary>
public sealed class IconSetTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), $"railfist-icons-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static string IconFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RailFist.sln"))) return Path.Combine(dir.FullName, "packaging", "icon");
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    static (int Width, int Height) PngSize(ReadOnlySpan<byte> png)
    {
        // After the 8-byte signature come the first chunk's length and type, 4 bytes each, so the
        // width is at 16 and the height at 20, both big-endian.
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 }), "not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(png[16..]), BinaryPrimitives.ReadInt32BigEndian(png[20..]));
    }

    [Fact]
    public void The_windows_icon_holds_each_size_as_a_png_of_that_size()
    {
        var ico = File.ReadAllBytes(Path.Combine(IconFolder(), "railfist.ico"));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // A 6-byte header is followed by 16-byte entries, so entry 2 starts at 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // One byte cannot hold 256, so the format writes that size as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal((size, size), PngSize(ico.AsSpan(offset, length)));
            sizes.Add(size);
        }
        Assert.Equal(IconSet.IcoSizes, sizes);
        // Holds the sizes to a fixed minimum as well, so shortening IcoSizes and the file together
        // still fails.
        Assert.Superset(new HashSet<int> { 16, 32, 48, 256 }, sizes.ToHashSet());
    }

    [Fact]
    public void The_macos_icon_holds_each_type_at_its_size()
    {
        var icns = File.ReadAllBytes(Path.Combine(IconFolder(), "railfist.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The length in the header counts the whole file, header included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var found = new List<(string, int)>();
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            found.Add((type, PngSize(icns.AsSpan(at + 8, length - 8)).Width));
            // An entry's length includes its own 8 bytes of type and length, so the image is
            // length - 8 bytes long and the next entry starts length bytes on.
            at += length;
        }
        Assert.Equal(IconSet.IcnsEntries, found);
    }

    [Fact]
    public void The_files_are_drawn_from_the_description_as_it_is()
    {
        string icons = IconFolder();
        Assert.Equal(0, IconSet.Run(Path.Combine(icons, "railfist.json"), folder));
        // A drawn file with no committed counterpart fails too, since reading the counterpart
        // throws.
        foreach (var file in Directory.GetFiles(folder))
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(icons, Path.GetFileName(file)))),
                $"{Path.GetFileName(file)} differs from what packaging/icon/railfist.json draws: dotnet run --project tools/RailFist.Review -- --icons packaging/icon/railfist.json packaging/icon");
    }
}
