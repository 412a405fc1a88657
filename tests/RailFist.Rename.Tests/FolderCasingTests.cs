/*
 * Lays out a small source tree in a temporary folder, asks FolderCasing which folders differ in
 * case from the namespaces inside them, applies those moves and checks the files and the text of
 * the READMEs. Plan only lists the moves; Apply carries them out through the callback it is given
 * and rewrites mentions of the old paths.
 */
namespace RailFist.Rename.Tests;

public sealed class FolderCasingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own folder, and Dispose
    /// deletes it.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("rename-folders-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    void Write(string relative, string text)
    {
        var path = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    string Read(string relative) => File.ReadAllText(Path.Combine(root, relative));

    IEnumerable<string> Files() =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f));

    [Fact]
    public void Code_folders_take_their_namespace_spelling_and_resources_and_the_tool_s_own_examples_stay()
    {
        Write("src/P/P.csproj", "<Project />");
        Write("src/P/match/Fight.cs", "namespace P.Match;\nclass Fight { }\n");
        Write("src/P/ui/Look.cs", "namespace P.Ui;\nclass Look { }\n");
        Write("src/P/world/sky/Stars.cs", "namespace P.World.Sky;\nclass Stars { }\n");
        Write("src/P/tools/Graph.cs", "namespace P.Tools;\nclass Graph { }\n");
        Write("src/P/Content/clips/run.json", "{}");
        // Holds mentions that must change (whole folder names in backticks, a full path) beside
        // ones that must stay (`ui/Look.cs` and `tools/Graph`, relative paths that go on past the
        // folder).
        Write("src/P/README.md", "| `match/` | the fight |\n| `ui/` | the look |\nsee src/P/match/Fight.cs\n| 1 | `match` | `ui` |\n`ui/Look.cs`, `tools/Graph`\n");
        Write("README.md", "the saves: src/P/world/sky/Stars.cs, and `match/` is only a word here\n");
        Write("tools/RailFist.Rename/README.md", "src/P/match holds P.Match, so it becomes Match\n");
        var casing = new FolderCasing(root, _ => { });

        var moves = casing.Plan();

        // Parents come before children, so the last move starts from src/P/World, the name its
        // parent has by then. Content holds no code and gets no move.
        Assert.Equal(new[]
        {
            ("src/P/match", "src/P/Match"),
            ("src/P/tools", "src/P/Tools"),
            ("src/P/ui", "src/P/Ui"),
            ("src/P/world", "src/P/World"),
            ("src/P/World/sky", "src/P/World/Sky"),
        }, moves.Select(m => (m.From.Replace('\\', '/'), m.To.Replace('\\', '/'))));

        casing.Apply(moves, (from, to) =>
        {
            Directory.Move(Path.Combine(root, from), Path.Combine(root, to));
            return true;
        }, Files().ToList());

        Assert.True(File.Exists(Path.Combine(root, "src/P/Match/Fight.cs")));
        Assert.True(File.Exists(Path.Combine(root, "src/P/World/Sky/Stars.cs")));
        Assert.True(File.Exists(Path.Combine(root, "src/P/Content/clips/run.json")));
        Assert.Equal("| `Match/` | the fight |\n| `Ui/` | the look |\nsee src/P/Match/Fight.cs\n| 1 | `Match` | `Ui` |\n`ui/Look.cs`, `tools/Graph`\n", Read("src/P/README.md"));
        Assert.Equal("the saves: src/P/World/Sky/Stars.cs, and `match/` is only a word here\n", Read("README.md"));
        Assert.Equal("src/P/match holds P.Match, so it becomes Match\n", Read("tools/RailFist.Rename/README.md"));
        // A second plan over the result is empty, so running the tool again changes nothing.
        Assert.Empty(new FolderCasing(root, _ => { }).Plan());
    }
}
