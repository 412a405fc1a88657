using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using RailFist.Engine.Resources;
using SkiaSharp;

namespace RailFist.Desktop.Art;

/// <summary>
/// The rasterised pictures kept on disk between launches, one file per drawing scale. Each picture is
/// stored under a key made of its description's text, the drawing scale and the drawing code's build,
/// so a changed picture, another scale or a new build of the game draws it again, and with a checksum
/// of its key and pixels, so a picture whose bytes were damaged on disk is drawn again (the rest still
/// come from the file; one log line names them). A missing, stale or broken file is logged and
/// rebuilt, never trusted. The folder keeps the files of the last <see cref="KeptScales"/> scales and
/// nothing else.
/// </summary>
public sealed class PictureCache
{
    /// <summary>The data folder's folder of things made at start and kept (the sounds are kept there too).</summary>
    public const string FolderName = "cache";

    /// <summary>How many scales' files the folder keeps (a window moved between two sizes reuses both).</summary>
    public const int KeptScales = 2;

    const int formatVersion = 2;
    static ReadOnlySpan<byte> Magic => "RFPICTS1"u8;
    const int keyBytes = 32;

    readonly string folder;
    readonly Func<PictureLibrary, Func<string, byte[]?>> sourcesOf;
    /// <summary>
    /// The last set loaded, kept as one object so a save never mixes two loads' pictures and keys. Its
    /// array is its own: the save lets go of each picture once written, so a slow write never keeps the
    /// whole set alive after the atlas has let go of it.
    /// </summary>
    sealed record Loaded(RasterImage?[] Images, byte[][] Keys, string Path, bool Drawn);
    volatile Loaded? last;

    /// <param name="folder">Where the cache files live (made when first written).</param>
    /// <param name="sourcesOf">For a library, the text each picture is made from, by name (null: unknown, never cached).</param>
    public PictureCache(string folder, Func<PictureLibrary, Func<string, byte[]?>>? sourcesOf = null)
    {
        this.folder = folder;
        this.sourcesOf = sourcesOf ?? (_ => ContentSources(Path.Combine(ContentStore.Root, PictureLibrary.FolderName)));
    }

    public string Folder => folder;

    /// <summary>What the last <see cref="Load"/> found, in a few words (for the start-up trace and the log).</summary>
    public string LastOutcome { get; private set; } = "not loaded";

    /// <summary>The cache file for a drawing scale.</summary>
    public string PathFor(float scale) => Path.Combine(folder, "pictures-" + scale.ToString("R", CultureInfo.InvariantCulture) + ".bin");

    /// <summary>The drawing scale of the newest cache file (the last launch's), or null without one.</summary>
    public float? NewestScale()
    {
        try
        {
            if (!Directory.Exists(folder)) return null;
            var newest = Directory.GetFiles(folder, "pictures-*.bin").OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
            string? number = newest != null ? Path.GetFileNameWithoutExtension(newest)["pictures-".Length..] : null;
            return float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float scale) && float.IsFinite(scale) && scale > 0f ? scale : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Every picture of the library at <paramref name="scale"/>, in <see cref="PictureLibrary.Names"/> order:
    /// from the file where its key matches, drawn now where not. What was drawn is written by <see cref="SaveInBackground"/>.
    /// </summary>
    public IReadOnlyList<RasterImage> Load(PictureLibrary library, float scale)
    {
        var pictures = library.Pictures.ToArray();
        var sources = sourcesOf(library);
        var keys = new byte[pictures.Length][];
        var wanted = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < pictures.Length; i++)
        {
            keys[i] = Key(pictures[i].Name, scale, sources(pictures[i].Name));
            wanted[pictures[i].Name] = i;
        }

        string path = PathFor(scale);
        var images = new RasterImage?[pictures.Length];
        var damaged = new List<string>();
        string? problem = Read(path, keys, wanted, images, damaged);
        if (problem != null)
        {
            // Nothing from a file found faulty is trusted, not even the pictures read before the fault.
            Array.Clear(images);
            Log.Warning($"picture cache {path} {problem}: drawing the pictures again");
        }
        else if (damaged.Count > 0)
            Log.Warning($"picture cache {path}: {(damaged.Count == 1 ? "1 picture fails its checksum" : damaged.Count + " pictures fail their checksum")} ({string.Join(", ", damaged.Take(5).Select(Printable))}{(damaged.Count > 5 ? ", ..." : "")}): drawing them again");

        var missing = Enumerable.Range(0, pictures.Length).Where(i => images[i] == null).ToArray();
        Parallel.ForEach(missing, i => images[i] = PictureRasterizer.Rasterize(pictures[i], scale));
        int hits = pictures.Length - missing.Length;
        LastOutcome = missing.Length == 0 ? $"all {hits} from the cache" : $"{hits} from the cache, {missing.Length} drawn";
        if (problem == null && damaged.Count == 0) Log.Info($"picture cache: {LastOutcome}");

        last = new Loaded((RasterImage?[])images.Clone(), keys, path, missing.Length > 0 || problem != null);
        return images!;
    }

    /// <summary>
    /// Writes the last loaded set when some of it was drawn anew (to a temporary file, then put in place,
    /// so a crash never leaves half a file), and trims the folder to the last scales used.
    /// </summary>
    public Task SaveInBackground()
    {
        var set = Interlocked.Exchange(ref last, null);
        return set == null ? Task.CompletedTask : Task.Run(() => Save(set.Images, set.Keys, set.Path, set.Drawn));
    }

    void Save(RasterImage?[] images, byte[][] keys, string path, bool write)
    {
        try
        {
            if (write)
            {
                Directory.CreateDirectory(folder);
                string temporary = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
                using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
                using (var writer = new BinaryWriter(file, Encoding.UTF8))
                {
                    writer.Write(Magic);
                    writer.Write(formatVersion);
                    writer.Write(images.Length);
                    for (int i = 0; i < images.Length; i++)
                    {
                        var image = images[i]!;
                        images[i] = null;
                        writer.Write(image.Name);
                        writer.Write(keys[i]);
                        writer.Write(image.Width);
                        writer.Write(image.Height);
                        writer.Write(image.Scale);
                        writer.Write(Checksum(keys[i], image.Width, image.Height, image.Scale, image.Rgba));
                        writer.Write(image.Rgba);
                    }
                    writer.Write(Magic);
                }
                File.Move(temporary, path, overwrite: true);
            }
            else if (File.Exists(path)) File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
            Trim(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"picture cache {path} not written: {e.Message}");
        }
    }

    /// <summary>Keeps the newest files of <see cref="KeptScales"/> scales and removes the rest, and any temporary file left by a crash.</summary>
    void Trim(string current)
    {
        if (!Directory.Exists(folder)) return;
        foreach (var stale in Directory.GetFiles(folder, "pictures-*.tmp"))
            if (File.GetLastWriteTimeUtc(stale) < DateTime.UtcNow.AddMinutes(-10)) File.Delete(stale);
        var old = Directory.GetFiles(folder, "pictures-*.bin")
            .Where(f => !string.Equals(f, current, StringComparison.Ordinal))
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .Skip(KeptScales - 1);
        foreach (var file in old) File.Delete(file);
    }

    /// <summary>Fills <paramref name="images"/> from the file where the keys match; returns what was wrong with the file, or null.</summary>
    static string? Read(string path, byte[][] keys, Dictionary<string, int> wanted, RasterImage?[] images, List<string> damaged)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(file, Encoding.UTF8);
            Span<byte> magic = stackalloc byte[Magic.Length];
            reader.BaseStream.ReadExactly(magic);
            if (!magic.SequenceEqual(Magic) || reader.ReadInt32() != formatVersion) return "is not a picture cache of this version";
            int count = reader.ReadInt32();
            if (count < 0 || count > 1_000_000) return "is broken (a count of " + count + ")";
            var key = new byte[keyBytes];
            var checksum = new byte[checksumBytes];
            for (int n = 0; n < count; n++)
            {
                string name = reader.ReadString();
                reader.BaseStream.ReadExactly(key);
                int width = reader.ReadInt32(), height = reader.ReadInt32();
                float scale = reader.ReadSingle();
                reader.BaseStream.ReadExactly(checksum);
                if (width is < 1 or > PictureRasterizer.MaxTextureSize || height is < 1 or > PictureRasterizer.MaxTextureSize || !float.IsFinite(scale) || scale <= 0f)
                    return $"is broken (picture {Printable(name)} is {width}x{height} at {scale.ToString(CultureInfo.InvariantCulture)})";
                long bytes = (long)width * height * 4;
                if (bytes > file.Length - file.Position) return "is cut short";
                if (wanted.TryGetValue(name, out int i) && key.AsSpan().SequenceEqual(keys[i]))
                {
                    var rgba = GC.AllocateUninitializedArray<byte>((int)bytes);
                    reader.BaseStream.ReadExactly(rgba);
                    if (Checksum(key, width, height, scale, rgba).AsSpan().SequenceEqual(checksum)) images[i] = new RasterImage(name, width, height, scale, rgba);
                    else damaged.Add(name);
                }
                else file.Seek(bytes, SeekOrigin.Current);
            }
            reader.BaseStream.ReadExactly(magic);
            if (!magic.SequenceEqual(Magic) || file.Position != file.Length) return "is broken (no proper end)";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or FormatException or DecoderFallbackException)
        {
            return "is unreadable (" + e.Message + ")";
        }
    }

    const int checksumBytes = 32;

    /// <summary>
    /// A name read from a cache file, quoted for the log as <see cref="Log.Quote"/> does, with anything
    /// unprintable written as an escape: a broken file puts no binary into the log.
    /// </summary>
    public static string Printable(string name)
    {
        var text = new StringBuilder("\"");
        int shown = Math.Min(name.Length, Log.QuoteLength);
        for (int i = 0; i < shown; i++)
        {
            char c = name[i];
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\uFFFD' or '"' or '\\') text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else text.Append(c);
        }
        if (name.Length > shown) text.Append("...\" (").Append(name.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        else text.Append('"');
        return text.ToString();
    }

    /// <summary>What an entry's bytes must hash to: its key, its size and scale, and its pixels.</summary>
    static byte[] Checksum(byte[] key, int width, int height, float scale, byte[] rgba)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(key);
        Span<byte> size = stackalloc byte[12];
        BitConverter.TryWriteBytes(size, width);
        BitConverter.TryWriteBytes(size[4..], height);
        BitConverter.TryWriteBytes(size[8..], scale);
        hash.AppendData(size);
        hash.AppendData(rgba);
        return hash.GetHashAndReset();
    }

    /// <summary>What every picture's pixels depend on besides its own description: this format, the drawing code and Skia.</summary>
    /// <remarks>Made on first use, on the worker that loads: Skia's native library loads slowly.</remarks>
    static byte[] DrawingBuild => drawingBuild ??= Encoding.UTF8.GetBytes(string.Join('|',
        "format " + formatVersion,
        typeof(PictureRasterizer).Assembly.ManifestModule.ModuleVersionId,
        typeof(PictureParser).Assembly.ManifestModule.ModuleVersionId,
        typeof(SKCanvas).Assembly.ManifestModule.ModuleVersionId,
        SkiaSharpVersion.Native));
    static byte[]? drawingBuild;

    static byte[] Key(string name, float scale, byte[]? source)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(DrawingBuild);
        hash.AppendData(BitConverter.GetBytes(scale));
        hash.AppendData(Encoding.UTF8.GetBytes(name));
        if (source != null) hash.AppendData(source);
        else hash.AppendData(Guid.NewGuid().ToByteArray()); // no known source: a key nothing stored can match
        return hash.GetHashAndReset();
    }

    /// <summary>
    /// The sources of an art folder's pictures: a drawn picture's own file; a composed icon's, the icon
    /// rules and every picture a rule could have made it from.
    /// </summary>
    public static Func<string, byte[]?> ContentSources(string artFolder)
    {
        byte[]? rulesText = ReadOrNull(Path.Combine(artFolder, PictureLibrary.IconRulesFile));
        var rules = rulesText != null ? IconRule.Parse(Encoding.UTF8.GetString(rulesText), PictureLibrary.IconRulesFile) : Array.Empty<IconRule>();
        return name =>
        {
            var own = ReadOrNull(Path.Combine(artFolder, name + ".json"));
            if (own != null) return own;
            if (rulesText == null) return null;
            var parts = new List<byte>(rulesText);
            foreach (var rule in rules)
            {
                if (!name.StartsWith(rule.IconPrefix, StringComparison.OrdinalIgnoreCase)) continue;
                var from = ReadOrNull(Path.Combine(artFolder, rule.SourcePrefix + name.Substring(rule.IconPrefix.Length) + ".json"));
                if (from != null) parts.AddRange(from);
            }
            return parts.ToArray();
        };
    }

    static byte[]? ReadOrNull(string path)
    {
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
