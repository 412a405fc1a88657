/*
 * Compiles two small source texts in memory, runs a table of renames over them with SymbolRenames
 * and checks three things: the report for each row, the resulting text and that the result still
 * compiles. The rows are applied as one batch to one solution, so later rows meet the effects of
 * earlier ones. Between them they cover a plain rename, a name already taken, a missing symbol, a
 * rename already done, a type found in another namespace and names that JSON depends on.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace RailFist.Rename.Tests;

public class SymbolRenamesTests
{
    // A small game: records read from JSON by member name (through a generic helper, inside a list),
    // one member pinned by its attribute, a wagon with a cryptic field, and a name already taken.
    const string Records = """
        using System.Collections.Generic;
        using System.Text.Json;
        using System.Text.Json.Serialization;
        namespace G;
        public enum Kind { plain, red }
        public sealed class Placement
        {
            public float x;
            public int unlockLevel;
            [JsonPropertyName("offset")] public float offset;
            public Kind kind;
        }
        public sealed class Root { public List<Placement> items = new(); }
        public static class Reader
        {
            static T? Read<T>(string text) => JsonSerializer.Deserialize<T>(text);
            public static Root? Load(string text) => Read<Root>(text);
        }
        public sealed class Taken { }
        """;

    /// <summary>
    /// The type is mentioned in a doc comment, in a parameter and in its file name, and its field
    /// is used in a method, so one rename has to reach all of those places.
    /// </summary>
    const string Wagon = """
        namespace G;
        /// <summary>One <see cref="Vagon"/> of the chain.</summary>
        public sealed class Vagon
        {
            public float num;
            public static int Gap(Vagon v) => (int)v.num;
        }
        """;

    /// <summary>
    /// References come from the running platform. They let the samples' JSON and collection types
    /// resolve, which the renamer needs to see and the final error check relies on.
    /// </summary>
    static readonly MetadataReference[] Framework = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
        .Split(Path.PathSeparator).Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(p) == "netstandard.dll")
        .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToArray();

    /// <summary>
    /// Documents get a file path although nothing is on disk, because the renamer derives file
    /// moves from it.
    /// </summary>
    static Solution Game(AdhocWorkspace workspace)
    {
        var project = workspace.AddProject(ProjectInfo.Create(ProjectId.CreateNewId(), VersionStamp.Default, "Game", "Game", LanguageNames.CSharp,
            compilationOptions: new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable),
            metadataReferences: Framework));
        foreach (var (name, text) in new[] { ("Records.cs", Records), ("Vagon.cs", Wagon) })
            workspace.AddDocument(DocumentInfo.Create(DocumentId.CreateNewId(project.Id), name, loader: TextLoader.From(TextAndVersion.Create(SourceText.From(text), VersionStamp.Default)),
                filePath: Path.Combine("/game", name)));
        return workspace.CurrentSolution;
    }

    /// <summary>
    /// Only Read&lt;T&gt; calls the serializer, so the JSON rule has to follow Load's type argument
    /// to Root, from there through the list to Placement, and on to Kind. That is why unlockLevel
    /// and red are refused, while offset, whose JSON name is pinned by its attribute, may change.
    /// </summary>
    [Fact]
    public async Task Each_row_is_renamed_or_skipped_with_its_reason_and_JSON_member_names_are_kept()
    {
        // The row, then the start of the line it reports.
        var rows = new (string Row, string Report)[]
        {
            ("member\tG.Placement.unlockLevel\tneededLevel", "skipped (names line 1): G.Placement.unlockLevel -> neededLevel: G.Placement is read or written as JSON by member name; pin 'unlockLevel' with [JsonPropertyName]"),
            ("member\tG.Kind.red\tRed", "skipped (names line 2): G.Kind.red -> Red: G.Kind is read or written as JSON by member name; pin 'red' with [JsonStringEnumMemberName]"),
            ("member\tG.Placement.offset\tOffset", "renamed: G.Placement.offset -> Offset"),
            ("member\tG.Vagon.num\tgap", "renamed: G.Vagon.num -> gap"),
            ("member\tG.Vagon.missing\tgone", "skipped (names line 5): G.Vagon.missing -> gone: G.Vagon has no member 'missing'"),
            ("member\tG.Placement.x\tkind", "skipped (names line 6): G.Placement.x -> kind: G.Placement already has a member named 'kind'"),
            ("type\tG.Vagon\tWagon", "renamed: G.Vagon -> Wagon"),
            ("type\tG.Placement\tTaken", "skipped (names line 8): G.Placement -> Taken: a type named 'Taken' already lives beside G.Placement"),
            ("type\tG.Old\tTaken", "done already: G.Old is Taken"),
            ("type\tG.Nowhere\tElsewhere", "skipped (names line 10): G.Nowhere -> Elsewhere: no type 'G.Nowhere'"),
            ("type\tH.Root\tPlacementRoot", "moved: H.Root is now G.Root"),
        };
        var reports = new List<string>();
        var entries = NameTable.Parse(rows.Select(r => r.Row), reports.Add);
        using var workspace = new AdhocWorkspace();
        var renames = new SymbolRenames(reports.Add);

        // A Roslyn solution is immutable, so the changes exist only in the returned one, and the
        // checks below must read that.
        var solution = await renames.ApplyAsync(Game(workspace), entries);

        // Compares only the start of a report line and lists all the reports on failure, so a
        // changed wording is easy to spot.
        foreach (var (row, report) in rows)
            Assert.True(reports.Any(r => r.StartsWith(report, StringComparison.Ordinal)), $"{row}: no line '{report}' in\n{string.Join("\n", reports)}");
        var text = string.Join("\n", await Task.WhenAll(solution.Projects.Single().Documents.Select(async d => (await d.GetTextAsync()).ToString())));
        // The next three checks cover refused rows: their members must be left exactly as they
        // were.
        Assert.Contains("public int unlockLevel;", text);
        Assert.Contains("public Kind kind;", text);
        Assert.Contains("enum Kind { plain, red }", text);
        Assert.Contains("[JsonPropertyName(\"offset\")] public float Offset;", text);
        Assert.Contains("One <see cref=\"Wagon\"/> of the chain.", text);
        // Two rows meet in this line, the field rename and the later type rename.
        Assert.Contains("public static int Gap(Wagon v) => (int)v.gap;", text);
        Assert.Contains("public sealed class PlacementRoot { public List<Placement> items", text);
        // Vagon.cs moves because it is named after the renamed type. Records.cs stays, although
        // Root inside it was renamed, since it does not carry that type's name.
        Assert.Equal(new[] { (Path.Combine("/game", "Vagon.cs"), Path.Combine("/game", "Wagon.cs")) }, renames.FileMoves);
        // Catches a rename that missed a use or caused a clash, which the text checks alone could
        // overlook.
        var errors = (await solution.Projects.Single().GetCompilationAsync())!.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error);
        Assert.Empty(errors);
    }
}
