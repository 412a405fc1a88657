using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using RailFist.Desktop.Art;
using RailFist.Engine.Audio;
using RailFist.Engine.Logging;
using RailFist.Game.Sound;

namespace RailFist.Desktop.Audio;

/// <summary>
/// The synthesised sound bank kept on disk between launches: one file, marked with the build of the
/// code that synthesises it, so a new build of the game makes the sounds again, and each clip with a
/// checksum of its name, rate and samples, so samples damaged on disk are never played. A missing,
/// stale or broken file, or a clip failing its checksum, is logged in one line and the bank is
/// synthesised anew, never trusted.
/// </summary>
public sealed class SoundCache
{
    public const string FileName = "sounds.bin";
    const int formatVersion = 2;
    static ReadOnlySpan<byte> Magic => "RFSOUND1"u8;

    /// <summary>The build the clips come from: the game's recipes and the engine's synthesis.</summary>
    static readonly string build = string.Join('|', "format " + formatVersion,
        typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId, typeof(AudioClip).Assembly.ManifestModule.ModuleVersionId);

    readonly string path;

    public SoundCache(string folder) => path = Path.Combine(folder, FileName);

    public string FilePath => path;

    /// <summary>The bank from the file, or synthesised (and <paramref name="made"/> true) when the file cannot give it.</summary>
    public SoundBank Load(out bool made)
    {
        string? problem = null;
        SoundBank? bank = null;
        if (File.Exists(path))
        {
            problem = Read(out var clips);
            if (problem == null) bank = SoundBank.FromClips(clips);
            if (problem != null) Log.Warning($"sound cache {path} {problem}: synthesising the sounds again");
        }
        made = bank == null;
        return bank ?? SoundBank.Create();
    }

    string? Read(out List<AudioClip> clips)
    {
        clips = new List<AudioClip>();
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(file, Encoding.UTF8);
            Span<byte> magic = stackalloc byte[Magic.Length];
            file.ReadExactly(magic);
            if (!magic.SequenceEqual(Magic) || reader.ReadString() != build) return "is from another build";
            int count = reader.ReadInt32();
            if (count is < 0 or > 10_000) return "is broken (a count of " + count + ")";
            var checksum = new byte[checksumBytes];
            var damaged = new List<string>();
            for (int n = 0; n < count; n++)
            {
                string name = reader.ReadString();
                int rate = reader.ReadInt32(), length = reader.ReadInt32();
                file.ReadExactly(checksum);
                if (length < 0 || (long)length * sizeof(float) > file.Length - file.Position) return "is cut short";
                var samples = GC.AllocateUninitializedArray<float>(length);
                file.ReadExactly(MemoryMarshal.AsBytes(samples.AsSpan()));
                if (!Checksum(name, rate, samples).AsSpan().SequenceEqual(checksum)) damaged.Add(name);
                else clips.Add(new AudioClip(name, rate, samples));
            }
            file.ReadExactly(magic);
            if (!magic.SequenceEqual(Magic) || file.Position != file.Length) return "is broken (no proper end)";
            if (damaged.Count > 0)
                return $"has {(damaged.Count == 1 ? "1 clip" : damaged.Count + " clips")} failing the checksum ({string.Join(", ", damaged.Take(5).Select(PictureCache.Printable))}{(damaged.Count > 5 ? ", ..." : "")})";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or FormatException or DecoderFallbackException)
        {
            return "is unreadable (" + e.Message + ")";
        }
    }

    const int checksumBytes = 32;

    /// <summary>What a clip's entry must hash to: its name, its rate and its samples.</summary>
    static byte[] Checksum(string name, int rate, ReadOnlySpan<float> samples)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Encoding.UTF8.GetBytes(name));
        Span<byte> header = stackalloc byte[8];
        BitConverter.TryWriteBytes(header, rate);
        BitConverter.TryWriteBytes(header[4..], samples.Length);
        hash.AppendData(header);
        hash.AppendData(MemoryMarshal.AsBytes(samples));
        return hash.GetHashAndReset();
    }

    /// <summary>Writes the bank (to a temporary file, then put in place, so a crash never leaves half a file).</summary>
    public void Save(SoundBank bank)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temporary = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var writer = new BinaryWriter(file, Encoding.UTF8))
            {
                writer.Write(Magic);
                writer.Write(build);
                writer.Write(bank.Clips.Count);
                foreach (var clip in bank.Clips)
                {
                    writer.Write(clip.Name);
                    writer.Write(clip.SampleRate);
                    writer.Write(clip.SampleCount);
                    writer.Write(Checksum(clip.Name, clip.SampleRate, clip.Samples));
                    writer.Write(MemoryMarshal.AsBytes(clip.Samples));
                }
                writer.Write(Magic);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"sound cache {path} not written: {e.Message}");
        }
    }
}
