/*
 * Checks how a picture library is filled from a folder of JSON files, how it answers unknown names
 * and how the shared instance follows the content root. The constructor writes a temporary folder
 * with two good descriptions, two broken ones and a text file, and Dispose deletes it again. A log
 * sink is attached for the length of each test, because skipped files and missing names are
 * reported through the log and not by exceptions.
 */
using RailFist.Engine.Art;
using RailFist.Engine.Logging;
using RailFist.Engine.Resources;

namespace RailFist.Engine.Tests.Art;

public sealed class PictureLibraryTests : IDisposable
{
    /// <summary>
    /// The constructor replaces the circle part of this text to make a bad path. The two strings
    /// must match exactly, or Replace changes nothing and badpath.json becomes a good picture.
    /// </summary>
    const string Good = "{\"width\":32,\"height\":16,\"pivot\":[0.5,0],\"pixelsPerUnit\":32,\"shapes\":[{\"type\":\"circle\",\"center\":[8,8],\"radius\":4}]}";
    /// <summary>
    /// The fresh Guid gives each test instance its own folder, so runs side by side cannot delete
    /// each other's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "railfist-art-tests-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();

    public PictureLibraryTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "Items", "Weapons"));
        File.WriteAllText(Path.Combine(folder, "Items", "Weapons", "dagger0.json"), Good);
        File.WriteAllText(Path.Combine(folder, "white.json"), Good);
        // Cut off after the first value, so this fails as JSON; the next file is valid JSON whose
        // path does not start with M.
        File.WriteAllText(Path.Combine(folder, "Items", "broken.json"), "{\"width\":32,");
        File.WriteAllText(Path.Combine(folder, "Items", "badpath.json"), Good.Replace("\"type\":\"circle\",\"center\":[8,8],\"radius\":4", "\"type\":\"path\",\"d\":\"Q1\""));
        File.WriteAllText(Path.Combine(folder, "readme.txt"), "not art");
        Log.AddSink(log);
    }

    public void Dispose()
    {
        // The sink must come off the shared Log here, or it would go on collecting lines from
        // later tests.
        Log.RemoveSink(log);
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Loads_every_description_by_its_path_and_skips_broken_ones_with_a_reason()
    {
        var library = PictureLibrary.LoadFrom(folder);

        // Names are paths below the folder, with forward slashes and no extension. The broken
        // files and readme.txt leave no entry.
        Assert.Equal(new[] { "Items/Weapons/dagger0", "white" }, library.Names);
        Assert.True(library.TryGetInfo("Items/Weapons/dagger0", out var info));
        Assert.Equal((32, 16, 32f), (info.Width, info.Height, info.PixelsPerUnit));
        Assert.True(library.Contains("items/weapons/DAGGER0"));   // names ignore case
        Assert.True(log.Contains("art Items/broken skipped: not valid JSON"));
        // The reason names the exact spot, shapes[0].d, so whoever edits the art can find the
        // faulty value.
        Assert.True(log.Contains("art Items/badpath skipped: shapes[0].d: path must start with M"));
    }

    [Fact]
    public void An_unknown_name_is_logged_once_and_answered_with_the_placeholder()
    {
        var library = PictureLibrary.LoadFrom(folder);

        // Both lookups return false but still fill their out values, so a caller can draw the
        // placeholder without a null check.
        Assert.False(library.TryGetInfo("Hats/none", out var info));
        Assert.False(library.TryGetPicture("Hats/none", out var picture));
        // The placeholder is 64 by 64 and carries the name that was asked for.
        Assert.Equal((64, 64, "Hats/none"), (info.Width, info.Height, info.Name));
        Assert.NotEmpty(picture.Shapes);
        // Two lookups of the same name went through different methods, yet they share one log
        // line.
        Assert.Single(log.Lines, l => l.Line.Contains("art not found: Hats/none"));
    }

    [Fact]
    public void A_missing_folder_gives_an_empty_library_and_a_log_line()
    {
        var library = PictureLibrary.LoadFrom(Path.Combine(folder, "nowhere"));
        Assert.Empty(library.Names);
        Assert.True(log.Contains("no art found"));
    }

    [Fact]
    public void The_shared_library_reads_the_content_root_and_follows_it_when_it_moves()
    {
        // The root is static and used by other code too, so it is kept here and put back in the
        // finally block even if an assertion fails.
        string original = ContentStore.Root;
        string root = Path.Combine(folder, "content");
        Directory.CreateDirectory(Path.Combine(root, PictureLibrary.FolderName));
        File.WriteAllText(Path.Combine(root, PictureLibrary.FolderName, "only.json"), Good);
        try
        {
            ContentStore.Root = root;
            Assert.Equal(new[] { "only" }, PictureLibrary.Shared.Names);
            // While the root stays the same, the library is loaded once and the same instance is
            // returned.
            Assert.Same(PictureLibrary.Shared, PictureLibrary.Shared);
        }
        finally { ContentStore.Root = original; }
        // Reading Shared after the root has moved back must load again, so the picture from the
        // temporary root is gone.
        Assert.DoesNotContain("only", PictureLibrary.Shared.Names);
    }
}
