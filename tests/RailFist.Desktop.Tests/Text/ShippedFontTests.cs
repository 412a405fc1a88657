/*
 * Gathers the characters used in the game's sources and content and asks each shipped face for a
 * glyph for every one. GameCharacters walks the two source folders below the root and keeps one
 * file per character, so a failure can say where a missing character is used. Another test checks
 * that the licence text lies beside the faces.
 */
using RailFist.Desktop.Text;

namespace RailFist.Desktop.Tests.Text;

/// <summary>
/// The faces the game ships hold every character its own text uses: a new line with a character outside
/// them would draw as a gap on every system (packaging/fonts/subset makes the faces again).
/// </summary>
public class ShippedFontTests
{
    static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RailFist.sln"))) return dir.FullName;
        throw new InvalidOperationException("the repository is not above " + AppContext.BaseDirectory);
    }

    /// <summary>Every character beyond ASCII in the game's sources and content, with a file it appears in.</summary>
    static Dictionary<int, string> GameCharacters()
    {
        var found = new Dictionary<int, string>();
        string root = Root();
        foreach (var folder in new[] { "src/RailFist.Game", "src/RailFist.Desktop" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, file);
                var parts = relative.Split(Path.DirectorySeparatorChar);
                // Build output is skipped. The parts are taken relative to the root, so a folder
                // named bin above the repository does not exclude everything.
                if (parts.Contains("bin") || parts.Contains("obj")) continue;
                if (Path.GetExtension(file) is not (".cs" or ".json" or ".txt")) continue;
                var text = File.ReadAllText(file);
                // A character beyond U+FFFF takes two chars, so the step is 2 there; a step of 1
                // would land on the second half, where ConvertToUtf32 throws.
                for (int i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
                {
                    int c = char.ConvertToUtf32(text, i);
                    // Leaves out ASCII, control characters and the byte order mark U+FEFF. TryAdd
                    // keeps the first file found for a character.
                    if (c > 0x7E && !char.IsControl(text, i) && c != 0xFEFF) found.TryAdd(c, relative);
                }
            }
        return found;
    }

    [Theory]
    [InlineData(FontDiscovery.ShippedRegular)]
    [InlineData(FontDiscovery.ShippedBold)]
    public void A_shipped_face_has_every_character_of_the_games_text_and_all_of_ascii(string file)
    {
        string path = Path.Combine(FontDiscovery.DefaultShippedFolder, file);
        Assert.True(File.Exists(path), $"{path} is not beside the program");
        using var face = new StbFontSource(File.ReadAllBytes(path), 0);

        var wanted = GameCharacters();
        // Guards against a scan that finds little or nothing, which would let the glyph check pass
        // without testing much.
        Assert.True(wanted.Count > 300, $"only {wanted.Count} characters found in the game's text");
        // Added after the count above, so that these 95 characters do not help to reach it.
        for (int c = 0x20; c <= 0x7E; c++) wanted.TryAdd(c, "printable ASCII");
        var missing = wanted.Where(w => face.GetGlyphId(w.Key) == null).Select(w => $"U+{w.Key:X4} '{char.ConvertFromUtf32(w.Key)}' ({w.Value})").ToList();
        Assert.True(missing.Count == 0, "not in the shipped face: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_licence_travels_with_the_faces() =>
        Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(Path.Combine(FontDiscovery.DefaultShippedFolder, "OFL.txt")), StringComparison.Ordinal);
}
