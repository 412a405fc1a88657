/*
 * Loads the game's real art descriptions from the source tree and checks that they parse, draw
 * something, fit their canvas and stand where their pivot says. ArtFolder finds the folder by
 * climbing up from the test's output directory, and Load reads it while a log sink records
 * complaints. Each test loads its own library, so a new or edited art file is covered without
 * touching this code. The assertion messages carry the picture's name, since one loop covers many
 * files.
 */
using System.Numerics;
using RailFist.Engine.Art;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Tests.Art;

/// <summary>Lints the game's own art descriptions.</summary>
public class ContentArtTests
{
    static string ArtFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "RailFist.Game", "Content", PictureLibrary.FolderName);
            // Both conditions must hold in the same directory, so a stray Content folder without
            // the solution beside it is not accepted.
            if (File.Exists(Path.Combine(dir.FullName, "RailFist.sln")) && Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("the game's Content/Art folder was not found above " + AppContext.BaseDirectory);
    }

    static PictureLibrary Load(out MemoryLogSink log)
    {
        log = new MemoryLogSink();
        Log.AddSink(log);
        // Log is shared by the whole process, so the sink is removed even if loading throws. The
        // lines it gathered stay readable by the caller.
        try { return PictureLibrary.LoadFrom(ArtFolder()); }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Every_description_parses_without_errors_or_warnings()
    {
        var library = Load(out var log);
        int files = Directory.GetFiles(ArtFolder(), "*.json", SearchOption.AllDirectories).Length;
        Assert.Empty(log.Lines);
        // Composed icons have no file of their own and are taken off first: 13 pictures of which 3
        // are composed must match 10 files. A file that was skipped makes the count fall short.
        Assert.Equal(files, library.Count - library.ComposedNames.Count);
    }

    [Theory]
    [InlineData("Figures/fighter")]
    [InlineData("Figures/enemy")]
    [InlineData("World/mountains")]
    [InlineData("World/wagon")]
    [InlineData("Effects/glow")]
    [InlineData("ui/panel")]
    [InlineData("ui/white")]
    public void The_test_scene_pictures_exist(string name) => Assert.True(Load(out _).Contains(name), name);

    [Fact]
    public void Metrics_are_sane_and_the_art_fits_its_canvas()
    {
        foreach (var picture in Load(out _).Pictures)
        {
            var info = picture.Info;
            string name = info.Name;
            // The pivot is a fraction of the picture's size, so 0 to 1 on both axes means it lies
            // on the canvas.
            Assert.True(info.Pivot.X is >= 0f and <= 1f && info.Pivot.Y is >= 0f and <= 1f, $"{name}: pivot {info.Pivot} outside the picture");
            Assert.True(info.PixelsPerUnit is > 0f and < 10000f, $"{name}: pixelsPerUnit {info.PixelsPerUnit}");
            Assert.True(PictureBounds.TryMeasure(picture, out var min, out var max), $"{name}: draws nothing");
            // Shapes may poke a little past the edge (so it is fully covered), but not get cut off.
            const float slack = 4f;
            // A picture 64 wide may span -4 to 68.
            Assert.True(min.X >= -slack && min.Y >= -slack && max.X <= info.Width + slack && max.Y <= info.Height + slack,
                $"{name}: art spans {min}..{max}, beyond its {info.Width}x{info.Height} canvas");
        }
    }

    /// <summary>
    /// The search for a second slash starts at 8, the length of "Figures/", so Figures/fighter is
    /// checked and anything in a subfolder is left out.
    /// </summary>
    [Fact]
    public void Figures_stand_on_their_pivot()
    {
        // Whole figures only: the skeleton's parts (Figures/Parts/) pivot on their joints, not on the ground.
        foreach (var picture in Load(out _).Pictures.Where(p => p.Name.StartsWith("Figures/", StringComparison.Ordinal) && p.Name.IndexOf('/', 8) < 0))
        {
            PictureBounds.TryMeasure(picture, out _, out var max);
            // Shapes measure y downwards from the top but the pivot counts upwards from the
            // bottom. At height 100 and pivot 0.1 the ground line is at 90, and the lowest drawn
            // point must be within 2 of it.
            float groundFromTop = picture.Info.Height * (1f - picture.Info.Pivot.Y);
            Assert.True(MathF.Abs(max.Y - groundFromTop) <= 2f, $"{picture.Name}: feet at {max.Y}, pivot line at {groundFromTop}");
        }
    }
}
