/*
 * Prints how the top folders of the two projects use each other's names, as a report, the detail
 * of one edge, or an allowance list. The options are read first, then the repository folder is
 * checked, and only then does RoomWalk compile the sources and build one graph per project. The
 * three modes below share those graphs, and each of the first two returns before the next is
 * reached, so --detail wins when --allowance is given too. The exit code is 2 for a bad option or
 * a missing solution, and 0 once a mode has run.
 */
using System.Globalization;
using RailFist.RoomGraph;

const string Usage = """
    RailFist.RoomGraph: the rooms (top folders) of src/RailFist.Engine and src/RailFist.Game and what each names in another.
      RailFist.RoomGraph [--repo DIR]               rooms, edges (room -> room: distinct names, examples) and cycles, per project
      RailFist.RoomGraph --detail FROM TO           every name behind the edge FROM -> TO, with the file declaring it and the files using it
      RailFist.RoomGraph --allowance                the ladder breaks of today, in the form of the ladder test's allowance list
      RailFist.RoomGraph --help
    The ladder of each project is the "| step | rooms | may use |" table of its README.md.
    """;

// The current folder is tried before the program's own, so a run inside another checkout reads
// that one. Null is let through here because --repo may still replace it.
var repo = RoomWalk.FindRepository(Directory.GetCurrentDirectory()) ?? RoomWalk.FindRepository(AppContext.BaseDirectory);
string? detailFrom = null, detailTo = null;
var allowance = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        // The guards on i keep args[++i] in range. With only "--detail A", i is 0 and 0 + 2 < 2
        // fails, so the option falls to the default case and exits with 2.
        case "--repo" when i + 1 < args.Length:
            repo = Path.GetFullPath(args[++i]);
            break;
        case "--detail" when i + 2 < args.Length:
            detailFrom = args[++i];
            detailTo = args[++i];
            break;
        case "--allowance":
            allowance = true;
            break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'\n{Usage}");
            return 2;
    }
}
// A --repo folder must hold the solution itself, as its parents are not searched.
if (repo == null || !File.Exists(Path.Combine(repo, "RailFist.sln")))
{
    Console.Error.WriteLine("no RailFist.sln found above the current folder; give --repo DIR");
    return 2;
}

var graphs = RoomWalk.WalkAll(repo);
var output = Console.Out;

if (detailFrom != null && detailTo != null)
{
    var shown = false;
    foreach (var g in graphs)
    {
        var edge = g.Edges.Keys.FirstOrDefault(e => string.Equals(e.From, detailFrom, StringComparison.OrdinalIgnoreCase)
            && string.Equals(e.To, detailTo, StringComparison.OrdinalIgnoreCase));
        // With no match FirstOrDefault gives the default tuple of two nulls, which no real edge
        // equals.
        if (edge == default || !g.Edges.TryGetValue(edge, out var names)) continue;
        shown = true;
        output.WriteLine($"{g.Project}: {edge.From} -> {edge.To}: {names.Count} names");
        foreach (var n in names.Values)
            output.WriteLine($"  {n.Name}  (declared in {n.DeclaredIn}; used in {string.Join(", ", n.UsedIn)})");
    }
    if (!shown) output.WriteLine($"no edge {detailFrom} -> {detailTo} in any project");
    return 0;
}

if (allowance)
{
    output.WriteLine("# Ladder breaks left: one 'from -> to: distinct names' a line, written by");
    output.WriteLine("#   dotnet run --project tools/RailFist.RoomGraph -c Release -- --allowance > tests/RailFist.Game.Tests/Architecture/known-upward-references.txt");
    output.WriteLine("# The ladder test fails when a break is missing here, or when one listed here is gone or smaller: the list only shrinks.");
    foreach (var g in graphs)
    {
        var readme = RoomWalk.ReadmeOf(repo, g.Project);
        if (!File.Exists(readme))
        {
            // Warnings go to the error stream so that redirecting the output to the list file
            // leaves them out of it.
            Console.Error.WriteLine($"{g.Project}: no {readme}, so no ladder: nothing is listed for it");
            continue;
        }
        var ladder = Ladder.Parse(File.ReadAllText(readme));
        foreach (var room in ladder.Unplaced(g))
            Console.Error.WriteLine($"{g.Project}: the room {room} stands on no step of the ladder in {readme}; its references are not listed");
        output.Write(Ladder.Allowance(g.Project, ladder.Breaks(g)));
    }
    return 0;
}

foreach (var g in graphs)
{
    output.WriteLine($"== {g.Project}: {g.Rooms.Count} rooms, {g.Rooms.Values.Sum(f => f.Count)} files, {g.Edges.Count} edges, {g.CompileErrors} compile errors");
    output.WriteLine("rooms (files):");
    foreach (var (room, files) in g.Rooms) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {room} ({files.Count})"));
    output.WriteLine("edges (from -> to: distinct names, examples):");
    // Names are sorted ordinally, so the four examples are the first by that order, not the most
    // used.
    foreach (var ((from, to), names) in g.Edges)
        output.WriteLine($"  {from} -> {to}: {names.Count}  ({string.Join(", ", names.Keys.Take(4))}{(names.Count > 4 ? ", ..." : "")})");
    var cycles = g.Cycles();
    output.WriteLine(cycles.Count == 0 ? "cycles: none" : "cycles (strongly connected rooms):");
    foreach (var c in cycles) output.WriteLine($"  {c.Count} rooms: {string.Join(", ", c)}");
    output.WriteLine();
}
return 0;
