/*
 * Tests which pictures a disk cache reuses between launches, which it draws again, and how it
 * copes with damaged files or an unusable folder. Launch plays one start of the game: a new cache
 * object loads the pictures, the save is awaited, and the images come back with the outcome text.
 * Library and cache both read the descriptions dictionary, so changing an entry between two
 * launches makes a cached picture stale. The damage tests launch once to get a file, edit its
 * bytes, and launch again; AssertDrawnFrom then compares the images with a fresh drawing.
 */
using System.Text;
using RailFist.Desktop.Art;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;

namespace RailFist.Desktop.Tests.Art;

public class PictureCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder and starts with no
    /// cache file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-pictures-" + Guid.NewGuid().ToString("N"));
    readonly Dictionary<string, string> descriptions = new()
    {
        ["red"] = Square("#FF0000"),
        ["green"] = Square("#00FF00"),
        ["blue"] = Square("#0000FF"),
    };

    /// <summary>
    /// The folder may not exist by now: the Printable tests never launch, and the last test puts a
    /// file in its place and deletes it. That case is swallowed, while other failures to delete
    /// still surface.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The rectangle covers x 2 to 13 and y 2 to 5 of a 16 by 8 picture, leaving a clear border two
    /// pixels wide. Tests rely on both: pixel (8, 4) has the fill colour, and the first two rows
    /// are clear.
    /// </summary>
    static string Square(string colour) =>
        $"{{\"width\":16,\"height\":8,\"shapes\":[{{\"type\":\"rect\",\"position\":[2,2],\"size\":[12,4],\"fill\":\"{colour}\"}}]}}";

    PictureLibrary Library() => PictureLibrary.FromDescriptions(descriptions);

    /// <summary>
    /// The lookup reads the dictionary when it is called, so the cache sees a description as it
    /// stands then. An unknown name gives null.
    /// </summary>
    PictureCache Cache() => new(dir, _ => name => descriptions.TryGetValue(name, out var text) ? Encoding.UTF8.GetBytes(text) : null);

    /// <summary>Loads through a fresh cache object, as a new launch would, and writes what it drew.</summary>
    (IReadOnlyList<RasterImage> Images, string Outcome) Launch(float scale = 1f)
    {
        var cache = Cache();
        var images = cache.Load(Library(), scale);
        // Waiting matters: the next launch, or a test that edits the file, must find it completely
        // written. A save that failed with an exception would also be rethrown here.
        cache.SaveInBackground().Wait();
        return (images, cache.LastOutcome);
    }

    static void AssertDrawnFrom(PictureLibrary library, IReadOnlyList<RasterImage> images, float scale = 1f)
    {
        var expected = PictureRasterizer.RasterizeAll(library, scale);
        // Compares the order as well as the names. A missing or extra picture fails here, before
        // the loop pairs the two lists by index.
        Assert.Equal(expected.Select(e => e.Name), images.Select(i => i.Name));
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal((expected[i].Width, expected[i].Height, expected[i].Scale), (images[i].Width, images[i].Height, images[i].Scale));
            Assert.True(expected[i].Rgba.AsSpan().SequenceEqual(images[i].Rgba), $"{images[i].Name} differs from a fresh drawing");
        }
    }

    [Fact]
    public void A_second_launch_takes_every_picture_from_the_cache_with_the_same_pixels()
    {
        var (first, firstOutcome) = Launch();
        var (second, secondOutcome) = Launch();

        Assert.Contains("3 drawn", firstOutcome);
        Assert.Equal("all 3 from the cache", secondOutcome);
        AssertDrawnFrom(Library(), first);
        AssertDrawnFrom(Library(), second);
    }

    [Fact]
    public void A_changed_description_is_drawn_again_and_the_others_still_come_from_the_cache()
    {
        Launch();
        descriptions["green"] = Square("#FFFF00");

        var (images, outcome) = Launch();

        Assert.Equal("2 from the cache, 1 drawn", outcome);
        AssertDrawnFrom(Library(), images);
        // Pixel (8, 4) lies inside the rectangle, so yellow here shows that the new description
        // was drawn and not the old green.
        Assert.Equal((255, 255, 0, 255), images.Single(i => i.Name == "green").Pixel(8, 4));
        // One more launch shows that the redrawn picture was saved along with the two reused ones.
        Assert.Equal("all 3 from the cache", Launch().Outcome);
    }

    public enum Damage { Garbage, CutShort, Empty, PixelsMissingAtTheEnd, OtherFormatVersion }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.PixelsMissingAtTheEnd)]
    [InlineData(Damage.OtherFormatVersion)]
    public void A_damaged_cache_file_is_logged_and_rebuilt_never_trusted(Damage damage)
    {
        Launch();
        string file = Cache().PathFor(1f);
        var bytes = File.ReadAllBytes(file);
        // Each case spoils the file in another way, yet all must end with no picture reused. Even
        // the loss of the last 20 bytes, which is less than one picture's 512 bytes of pixels,
        // costs all three.
        switch (damage)
        {
            case Damage.Garbage: Array.Fill(bytes, (byte)0xA5); break;
            case Damage.CutShort: Array.Resize(ref bytes, bytes.Length / 2); break;
            case Damage.Empty: bytes = Array.Empty<byte>(); break;
            case Damage.PixelsMissingAtTheEnd: Array.Resize(ref bytes, bytes.Length - 20); break;
            // XOR with 0x7F flips seven bits, so the byte changes whatever value it had, and the
            // file keeps its length.
            case Damage.OtherFormatVersion: bytes[8] ^= 0x7F; break;
        }
        File.WriteAllBytes(file, bytes);

        var log = new MemoryLogSink();
        Log.AddSink(log);
        (IReadOnlyList<RasterImage> Images, string Outcome) rebuilt;
        // The log is shared by the whole process, so the sink has to come off even when the launch
        // throws, or it would go on collecting lines from later tests.
        try { rebuilt = Launch(); }
        finally { Log.RemoveSink(log); }

        Assert.Equal("0 from the cache, 3 drawn", rebuilt.Outcome);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains(file) && l.Line.Contains("drawing the pictures again"));
        AssertDrawnFrom(Library(), rebuilt.Images);
        Assert.Equal("all 3 from the cache", Launch().Outcome);
    }

    /// <summary>Where each picture's pixels sit in a cache file, by name.</summary>
    static Dictionary<string, (long At, int Length)> PixelsIn(byte[] file)
    {
        var found = new Dictionary<string, (long, int)>();
        using var reader = new BinaryReader(new MemoryStream(file), Encoding.UTF8);
        // Walks the layout by hand: 12 bytes of header, the picture count, then for each entry its
        // name, 32 bytes, width, height, a float, 32 more bytes and the pixels. It must be changed
        // together with the cache's file format, or the offsets will point at the wrong bytes.
        reader.ReadBytes(12);
        int count = reader.ReadInt32();
        for (int n = 0; n < count; n++)
        {
            string name = reader.ReadString();
            reader.ReadBytes(32);
            int width = reader.ReadInt32(), height = reader.ReadInt32();
            reader.ReadSingle();
            reader.ReadBytes(32);
            // Four bytes per pixel, so a 16 by 8 picture takes 512. The position is taken after
            // the entry's other fields have been read, and the seek below then moves on to the
            // next name.
            found[name] = (reader.BaseStream.Position, width * height * 4);
            reader.BaseStream.Seek(width * height * 4, SeekOrigin.Current);
        }
        return found;
    }

    [Theory]
    // A quarter of the pixels painted magenta on disk: in every picture, or in one of them.
    [InlineData(new[] { "red", "green", "blue" }, "0 from the cache, 3 drawn")]
    [InlineData(new[] { "green" }, "2 from the cache, 1 drawn")]
    public void A_picture_whose_pixels_were_damaged_on_disk_is_drawn_again_with_one_log_line(string[] damaged, string outcome)
    {
        Launch();
        string file = Cache().PathFor(1f);
        var bytes = File.ReadAllBytes(file);
        var pixels = PixelsIn(bytes);
        foreach (var name in damaged)
        {
            var (at, length) = pixels[name];
            // For 512 bytes of pixels this paints 128 bytes, or 32 pixels: the two top rows, which
            // are clear in the drawing, so the bytes are sure to change. Names and sizes stay
            // intact, which leaves only the checksum to notice.
            for (long p = at; p < at + length / 4; p += 4) { bytes[p] = 255; bytes[p + 1] = 0; bytes[p + 2] = 255; bytes[p + 3] = 255; }
        }
        File.WriteAllBytes(file, bytes);

        var log = new MemoryLogSink();
        Log.AddSink(log);
        (IReadOnlyList<RasterImage> Images, string Outcome) rebuilt;
        try { rebuilt = Launch(); }
        finally { Log.RemoveSink(log); }

        Assert.Equal(outcome, rebuilt.Outcome);
        // Exactly one line is allowed in total, even when three pictures fail, so the names have
        // to share it.
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(damaged.Length == 1 ? "1 picture fails its checksum" : $"{damaged.Length} pictures fail their checksum", line.Line);
        Assert.All(damaged, name => Assert.Contains($"\"{name}\"", line.Line));
        AssertDrawnFrom(Library(), rebuilt.Images);
        Assert.Equal("all 3 from the cache", Launch().Outcome);
    }

    [Fact]
    public void A_broken_picture_name_is_quoted_with_its_unprintable_characters_escaped()
    {
        Launch();
        string file = Cache().PathFor(1f);
        var bytes = File.ReadAllBytes(file);
        // The first entry's name ("blue", "green" or "red"): binary in its place, and a width of zero after its key.
        int nameLength = bytes[16];
        // Byte 16 is the name's length prefix and the name starts at 17. Even the shortest name,
        // "red", has room for all three control characters, so the expected text holds whichever
        // entry comes first.
        for (int i = 0; i < nameLength; i++) bytes[17 + i] = (byte)(i == 0 ? 0x00 : i == 1 ? 0x1B : 0x07);
        // The width follows the name and the 32-byte key. Zero makes the entry itself invalid, so
        // the warning has to quote the spoilt name.
        BitConverter.TryWriteBytes(bytes.AsSpan(17 + nameLength + 32), 0);
        File.WriteAllBytes(file, bytes);

        var log = new MemoryLogSink();
        Log.AddSink(log);
        try { Launch(); }
        finally { Log.RemoveSink(log); }

        var line = Assert.Single(log.Lines, l => l.Line.Contains("is broken (picture")).Line;
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Contains("(picture \"\\u0000\\u001B\\u0007", line);
    }

    [Theory]
    [InlineData("red", "\"red\"")]
    [InlineData("a\u0000b\nc", "\"a\\u0000b\\u000Ac\"")]
    [InlineData("say \"hi\"", "\"say \\u0022hi\\u0022\"")]
    [InlineData("x\uFFFDy", "\"x\\uFFFDy\"")]   // what a broken UTF-8 name decodes to
    public void Printable_quotes_a_name_and_escapes_what_cannot_be_printed(string name, string shown) =>
        Assert.Equal(shown, PictureCache.Printable(name));

    [Fact]
    public void Printable_cuts_a_long_name_as_the_log_does()
    {
        string shown = PictureCache.Printable(new string('x', 100));
        Assert.Equal("\"" + new string('x', Log.QuoteLength) + "...\" (100 characters)", shown);
    }

    [Fact]
    public void The_folder_keeps_the_files_of_the_last_two_scales_only_and_knows_the_last_used()
    {
        foreach (var scale in new[] { 1f, 1.25f, 1.5f }) Launch(scale);

        var kept = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { Path.GetFileName(Cache().PathFor(1.25f)), Path.GetFileName(Cache().PathFor(1.5f)) }, kept);
        // Scale 1.5 was written last, but this launch only reads 1.25. Reading must therefore
        // count as use for the newest scale to become 1.25.
        var (images, outcome) = Launch(1.25f);
        Assert.Equal("all 3 from the cache", outcome);
        AssertDrawnFrom(Library(), images, 1.25f);
        // The scale used last is the one a fullscreen launch expects before its screen is known.
        Assert.Equal(1.25f, Cache().NewestScale());
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_still_gives_every_picture()
    {
        // A plain file under the folder's name keeps the folder from being created. The launch
        // must then neither throw while loading nor fail in the awaited save.
        File.WriteAllText(dir, "a file where the folder should be");
        try
        {
            var (images, _) = Launch();
            AssertDrawnFrom(Library(), images);
        }
        finally { File.Delete(dir); }
    }
}
