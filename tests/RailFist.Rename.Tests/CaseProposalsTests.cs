/*
 * Builds an in-memory workspace from two small source texts, a game project and a test project,
 * and compares the rows CaseProposals finds with an exact list. Each row has the form the name
 * table reads: kind, full old name and proposed name, split by tabs. The comparison is ordered, so
 * the sorting of the rows is checked too.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Text;

namespace RailFist.Rename.Tests;

public class CaseProposalsTests
{
    /// <summary>
    /// Mixes members that need a row with ones that must not get one: the instance property, a
    /// field, an indexer, an imported function, an override and a name already capitalised. The
    /// record's parameter name counts because it declares a property.
    /// </summary>
    const string Game = """
        namespace G;
        public sealed class Flow
        {
            public static Flow? instance { get; set; }
            public bool gameStarted { get; private set; }
            public bool InputStarted { get; private set; }
            public int currentState;
            public event System.Action? runEnded;
            public void startGame() { }
            void reset() { }
            public int this[int i] => i;
            [System.Runtime.InteropServices.DllImport("libc")] static extern int setenv(string name, string value, int overwrite);
            public override string ToString() => "flow";
        }
        public sealed record Boss(string name, int Level);
        """;

    /// <summary>
    /// Both methods here are left out, but the property is still proposed.
    /// </summary>
    const string Tests = """
        namespace G.Tests;
        public class FlowTests
        {
            public void A_run_starts_on_a_tap() { }
            public void helper() { }
            public string fixture { get; } = "";
        }
        """;

    [Fact]
    public async Task Members_without_a_capital_get_a_row_and_instance_imports_indexers_fields_and_test_names_do_not()
    {
        using var workspace = new AdhocWorkspace();
        // The running platform's own System assemblies serve as references, so the types the
        // samples use resolve.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => Path.GetFileName(p).StartsWith("System.", StringComparison.Ordinal)).Select(p => MetadataReference.CreateFromFile(p));
        foreach (var (name, text) in new[] { ("Game", Game), ("Game.Tests", Tests) })
        {
            var project = workspace.AddProject(ProjectInfo.Create(ProjectId.CreateNewId(), VersionStamp.Default, name, name, LanguageNames.CSharp,
                compilationOptions: new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary), metadataReferences: references));
            workspace.AddDocument(project.Id, name + ".cs", SourceText.From(text));
        }

        var rows = await CaseProposals.FindAsync(workspace.CurrentSolution);

        Assert.Equal(new[]
        {
            "member\tG.Boss.name\tName",
            "member\tG.Flow.gameStarted\tGameStarted",
            "member\tG.Flow.reset\tReset",
            "member\tG.Flow.runEnded\tRunEnded",
            "member\tG.Flow.startGame\tStartGame",
            "member\tG.Tests.FlowTests.fixture\tFixture",
        }, rows);
    }
}
