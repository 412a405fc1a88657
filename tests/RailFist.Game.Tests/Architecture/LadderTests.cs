using RailFist.RoomGraph;

namespace RailFist.Game.Tests.Architecture;

/// <summary>
/// The rooms of the engine and the game keep to their ladders (the tables of src/RailFist.Engine/README.md and
/// src/RailFist.Game/README.md): a room names only rooms of lower steps. The breaks left are listed exactly in
/// known-upward-references.txt beside this file, so a new one fails and a fixed one must leave the list.
/// </summary>
public class LadderTests
{
    const string Regenerate =
        "If the change is meant, write the list again: dotnet run --project tools/RailFist.RoomGraph -c Release -- --allowance"
        + " > tests/RailFist.Game.Tests/Architecture/known-upward-references.txt (a new break is better raised as an event"
        + " the higher room hears; tools/RailFist.RoomGraph --detail FROM TO lists every name behind an edge).";

    // One compilation per project, shared by every case (the walk binds every name of the sources).
    static readonly Lazy<(string Repository, List<ProjectGraph> Graphs)> walked = new(() =>
    {
        var repo = RoomWalk.FindRepository(AppContext.BaseDirectory)
            ?? throw new DirectoryNotFoundException("RailFist.sln was not found above " + AppContext.BaseDirectory);
        return (repo, RoomWalk.WalkAll(repo));
    });

    public static IEnumerable<object[]> Projects() => RoomWalk.Projects.Select(p => new object[] { p.Name });

    static (ProjectGraph Graph, Ladder Ladder) Of(string project)
    {
        var (repo, graphs) = walked.Value;
        return (graphs.Single(g => g.Project == project), Ladder.Parse(File.ReadAllText(RoomWalk.ReadmeOf(repo, project))));
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void The_walk_resolves_every_name(string project)
    {
        var (graph, _) = Of(project);

        // An unresolved name would drop out of the graph silently; the sources must compile as the build sees them.
        Assert.True(graph.CompileErrors == 0,
            $"{project}: the walk's compilation has {graph.CompileErrors} errors (a package the project uses missing from the test's"
            + $" references?):\n{string.Join("\n", graph.FirstErrors)}");
        Assert.NotEmpty(graph.Edges);
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void Every_room_has_a_step(string project)
    {
        var (graph, ladder) = Of(project);

        var unplaced = ladder.Unplaced(graph).ToList();
        Assert.True(unplaced.Count == 0,
            $"{project}: the room(s) {string.Join(", ", unplaced)} stand on no step of the ladder: add them to the table in {project}'s README.md");
    }

    [Theory]
    [MemberData(nameof(Projects))]
    public void The_breaks_are_exactly_the_listed_ones(string project)
    {
        var (graph, ladder) = Of(project);
        var unreadable = new List<string>();
        var allowance = Ladder.ReadAllowance(File.ReadAllText(Path.Combine(walked.Value.Repository, "tests", "RailFist.Game.Tests", "Architecture", "known-upward-references.txt")), unreadable);

        Assert.Empty(unreadable);
        var problems = Ladder.Differences(project, ladder.Breaks(graph), allowance.GetValueOrDefault(project));
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + Regenerate);
    }
}

/// <summary>The walk and the ladder on a small project of three rooms written for the case.</summary>
public sealed class RoomWalkTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("roomwalk").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    ProjectGraph WalkOf(params (string Path, string Code)[] files)
    {
        foreach (var (path, code) in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, path))!);
            File.WriteAllText(Path.Combine(dir, path), code);
        }
        var compilation = RoomWalk.Compile(dir, "Fixture", RoomWalk.References());
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == Microsoft.CodeAnalysis.DiagnosticSeverity.Error));
        return RoomWalk.Walk("Fixture", dir, compilation);
    }

    const string High = """
        namespace F.High;
        public class Panel { public static Panel? instance; public int count; public void Show() { } public Panel() { } }
        public static class PanelExtensions { public static void Flash(this int n) { } }
        public enum Mood { Calm }
        public partial class Shared { public void FromHigh() { } }
        """;

    /// <summary>Each way of naming a high room's declaration from a low one, and the name the edge must carry.</summary>
    public static TheoryData<string, string> Uses() => new()
    {
        { "F.High.Panel.instance?.Show();", "Panel.Show" },
        { "var c = F.High.Panel.instance!.count;", "Panel.count" },
        { "F.High.Panel p = new();", "Panel" },
        { "var p = new F.High.Panel();", "Panel" },
        { "3.Flash();", "PanelExtensions.Flash" },
        { "var m = F.High.Mood.Calm;", "Mood.Calm" },
        { "System.Action a = F.High.Panel.instance!.Show;", "Panel.Show" },
    };

    [Theory]
    [MemberData(nameof(Uses))]
    public void A_use_in_a_lower_room_is_an_edge_naming_it(string statement, string name)
    {
        var graph = WalkOf(
            ("high/Panel.cs", High),
            ("low/User.cs", "using F.High;\nnamespace F.Low;\nclass User { void Run() { " + statement + " } }\n"));

        Assert.True(graph.Edges.TryGetValue(("low", "high"), out var names), "no edge low -> high");
        Assert.Contains(name, names!.Keys);
        Assert.Equal("high/Panel.cs", names[name].DeclaredIn);
        Assert.Equal(["low/User.cs"], names[name].UsedIn);
    }

    [Fact]
    public void A_part_reached_through_the_registry_is_an_edge_to_the_parts_room_not_to_the_registrys()
    {
        var graph = WalkOf(
            ("high/Panel.cs", High),
            ("low/Lamp.cs", "namespace F.Low;\npublic class Lamp { public void Light() { } }\n"),
            ("GameServices.cs", "namespace F;\npublic sealed class GameServices { public F.High.Panel Panel = new(); public F.Low.Lamp Lamp = new(); public static GameServices Active = new(); }\n"),
            ("low/User.cs", "namespace F.Low;\nclass User { void Run() { F.GameServices.Active.Lamp.Light(); var c = F.GameServices.Active.Panel.count; } }\n"));

        // The low room used the high room's panel (through the registry) and its own lamp; the registry is no room's.
        Assert.Equal(["Panel", "Panel.count"], graph.Edges[("low", "high")].Keys);
        Assert.False(graph.Edges.ContainsKey(("low", "(root)")));
    }

    [Fact]
    public void A_partial_type_in_two_rooms_is_no_edge_from_either_for_the_type()
    {
        var graph = WalkOf(
            ("high/Panel.cs", High),
            ("low/Shared.cs", "namespace F.High;\npublic partial class Shared { public void FromLow() { var s = new Shared(); } }\n"),
            ("(top).cs", "namespace F;\nclass Root { void Run() { new F.High.Shared().FromLow(); } }\n"));

        // The type is the low room's own; the member declared in the high room would still be an edge.
        Assert.False(graph.Edges.ContainsKey(("low", "high")));
        Assert.Contains("Shared.FromLow", graph.Edges[("(root)", "low")].Keys);
    }

    static readonly string ladderTable = """
        # x
        | step | rooms | may use |
        |---|---|---|
        | 1 | `core` | nothing |
        | 2 | `ui`, `sound/` | core |
        | 3 | `match` | all below |

        | step | other table |
        | 9 | `ignored` |
        """;

    /// <summary>Which edges break the ladder above: up a step, within a step; down is fine, and case does not matter.</summary>
    public static TheoryData<string, string, bool> Steps() => new()
    {
        { "core", "match", true },
        { "ui", "sound", true },
        { "match", "core", false },
        { "Match", "UI", false },
        { "UI", "Match", true },
        { "sound", "core", false },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_ladder_breaks_upward_and_sideways(string from, string to, bool breaks)
    {
        var ladder = Ladder.Parse(ladderTable);
        var graph = new ProjectGraph("P");
        foreach (var room in new[] { from, to }) graph.Rooms[room] = [];
        var use = new UsedName("Thing", to + "/Thing.cs");
        use.UsedIn.Add(from + "/User.cs");
        graph.Edges[(from, to)] = new() { ["Thing"] = use };

        Assert.Equal(breaks, ladder.Breaks(graph).Count == 1);
        Assert.Empty(ladder.Unplaced(graph));
        Assert.False(ladder.Steps.ContainsKey("ignored"));
    }

    /// <summary>The allowance list against the breaks found: exact, in both directions.</summary>
    public static TheoryData<string, int, string> Allowances() => new()
    {
        { "", 3, "breaks the ladder (3 names, e.g. Thing in a/User.cs)" },
        { "a -> b: 2", 3, "names 3 names, the list allows 2" },
        { "a -> b: 4", 3, "names 3 names now, the list says 4: lower it" },
        { "a -> b: 3\nc -> d: 1", 3, "c -> d no longer breaks the ladder: remove it" },
        { "a->b:3", 3, "" },
        { "A -> B: 3", 3, "" },
    };

    [Theory]
    [MemberData(nameof(Allowances))]
    public void The_allowance_must_match_exactly(string listed, int found, string problem)
    {
        var unreadable = new List<string>();
        var allowance = Ladder.ReadAllowance("# comment\n[P]\n" + listed + "\n", unreadable);

        var problems = Ladder.Differences("P", [new LadderBreak("a", "b", found, "Thing", "a/User.cs")], allowance["P"]);

        Assert.Empty(unreadable);
        if (problem.Length == 0) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_allowance_line_is_reported()
    {
        var unreadable = new List<string>();
        Ladder.ReadAllowance("a -> b: 1\n[P]\na -> b: many\njust words\n", unreadable);

        Assert.Equal(["a -> b: 1", "a -> b: many", "just words"], unreadable);
    }

    /// <summary>Cycles are the rooms that reach each other; a chain is none.</summary>
    [Fact]
    public void The_cycles_are_the_strongly_connected_rooms()
    {
        var graph = new ProjectGraph("P");
        foreach (var r in new[] { "a", "b", "c", "d", "e" }) graph.Rooms[r] = [];
        foreach (var (f, t) in new[] { ("a", "b"), ("b", "c"), ("c", "a"), ("c", "d"), ("d", "e") }) graph.Edges[(f, t)] = [];

        Assert.Equal([["a", "b", "c"]], graph.Cycles());
    }
}
