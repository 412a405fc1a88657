/*
 * Checks that a bank of sounds kept on disk is read back exactly, and that a spoilt file is
 * refused and its sounds made anew. A test saves a bank, in two cases alters the file's bytes,
 * then loads it through a second SoundCache on the same directory, so the result comes by way of
 * the file. Load's out flag tells whether the bank was synthesised, and AssertSameClips compares
 * what came back with one reference bank shared by the tests.
 */
using RailFist.Desktop.Audio;
using RailFist.Engine.Logging;
using RailFist.Game.Sound;

namespace RailFist.Desktop.Tests.Audio;

public class SoundCacheTests : IDisposable
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test: the reference bank is
    /// synthesised once, at first use.
    /// </summary>
    static readonly Lazy<SoundBank> synthesised = new(SoundBank.Create);
    /// <summary>
    /// A fresh GUID per test instance keeps one test's file from being loaded by another.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "railfist-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory is missing when a test fails before anything is saved; that must not hide
        // the real failure.
        try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    static void AssertSameClips(SoundBank expected, SoundBank actual)
    {
        // Comparing the sequences also compares their lengths, so the loop below can index both
        // banks by the expected count.
        Assert.Equal(expected.Clips.Select(c => (c.Name, c.SampleRate, c.SampleCount)), actual.Clips.Select(c => (c.Name, c.SampleRate, c.SampleCount)));
        for (int i = 0; i < expected.Clips.Count; i++)
            Assert.True(expected.Clips[i].Samples.SequenceEqual(actual.Clips[i].Samples), $"{actual.Clips[i].Name} differs");
    }

    [Fact]
    public void A_kept_bank_comes_back_sample_for_sample_without_synthesis()
    {
        var cache = new SoundCache(dir);
        var first = cache.Load(out bool madeFirst);
        cache.Save(first);
        var second = new SoundCache(dir).Load(out bool madeSecond);

        Assert.True(madeFirst);
        Assert.False(madeSecond);
        AssertSameClips(synthesised.Value, first);
        AssertSameClips(synthesised.Value, second);
    }

    public enum Damage { Garbage, CutShort, OtherBuild, NoEnd }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.OtherBuild)]
    [InlineData(Damage.NoEnd)]
    public void A_damaged_or_stale_file_is_logged_and_the_sounds_synthesised_again(Damage damage)
    {
        var cache = new SoundCache(dir);
        cache.Save(synthesised.Value);
        var bytes = File.ReadAllBytes(cache.FilePath);
        switch (damage)
        {
            case Damage.Garbage: Array.Fill(bytes, (byte)0x5A); break;
            case Damage.CutShort: Array.Resize(ref bytes, bytes.Length / 3); break;
            case Damage.OtherBuild: bytes[12] ^= 0x01; break; // inside the build's mark, after the magic and its length
            case Damage.NoEnd: Array.Resize(ref bytes, bytes.Length - 8); break;
        }
        File.WriteAllBytes(cache.FilePath, bytes);

        // Log is shared by the process, so the sink is taken off again in a finally, even when
        // Load throws.
        var log = new MemoryLogSink();
        Log.AddSink(log);
        SoundBank bank;
        bool made;
        try { bank = new SoundCache(dir).Load(out made); }
        finally { Log.RemoveSink(log); }

        Assert.True(made);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains(cache.FilePath) && l.Line.Contains("synthesising the sounds again"));
        AssertSameClips(synthesised.Value, bank);
    }

    [Fact]
    public void Random_bytes_in_a_clips_samples_are_never_played_the_bank_is_synthesised_again_with_one_line()
    {
        var cache = new SoundCache(dir);
        cache.Save(synthesised.Value);
        var bytes = File.ReadAllBytes(cache.FilePath);
        // The second clip's samples: past the magic, the build's mark, the count and the first clip.
        using (var reader = new BinaryReader(new MemoryStream(bytes), System.Text.Encoding.UTF8))
        {
            // These reads must follow the file's layout exactly, since each one moves the position
            // from which the samples are found.
            reader.ReadBytes(8);
            reader.ReadString();
            reader.ReadInt32();
            for (int clip = 0; clip < 2; clip++)
            {
                reader.ReadString();
                reader.ReadInt32();
                int length = reader.ReadInt32();
                reader.ReadBytes(32);
                // The length counts floats but the span counts bytes: for 1000 samples, 4000 bytes
                // long, the first 1000 bytes are overwritten. The fixed seed makes the damage the
                // same on each run.
                if (clip == 1) new Random(7).NextBytes(bytes.AsSpan((int)reader.BaseStream.Position, length)); // a quarter of its bytes
                else reader.BaseStream.Seek(length * sizeof(float), SeekOrigin.Current);
            }
        }
        File.WriteAllBytes(cache.FilePath, bytes);

        var log = new MemoryLogSink();
        Log.AddSink(log);
        SoundBank bank;
        bool made;
        try { bank = new SoundCache(dir).Load(out made); }
        finally { Log.RemoveSink(log); }

        Assert.True(made);
        // Single also fails on a second line, so the damaged clip may not be reported twice.
        var line = Assert.Single(log.Lines).Line;
        Assert.Contains($"1 clip failing the checksum (\"{synthesised.Value.Clips[1].Name}\")", line);
        AssertSameClips(synthesised.Value, bank);
    }
}
