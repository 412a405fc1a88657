/*
 * Renames symbols from a table and then corrects the casing of code folders, or only prints
 * proposed table rows. The arguments choose the stages; the rename stage loads the solution,
 * checks that it compiles, computes the renames in memory, writes them and then moves the files.
 * The folder stage works on what is then on disk, and both stages move things through the same
 * Move helper. The exit code is 2 for unusable input, 1 when the rename stage stops, and 0
 * otherwise, even if single rows or moves were reported as skipped.
 */
using System.Diagnostics;
using Microsoft.Build.Locator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.MSBuild;
using RailFist.Rename;

const string Usage = """
usage: dotnet tools/RailFist.Rename/bin/Release/net10.0/RailFist.Rename.dll [--names | --folders | --propose-case] [--table FILE] [--dry-run] [ROOT]
  Renames the types and members of the name table across RailFist.sln with the semantic renamer (every
  reference follows; a file named after a renamed type is renamed with it), then gives the code folders
  under src/, tests/, tools/ and benchmarks/ their namespaces' casing (git mv) and rewrites the paths
  that name them. A row whose name is gone, taken, or is read as data is reported and skipped.
    --names      only the renames        --folders   only the folder casing
    --table F    the name table (default tools/RailFist.Rename/names.tsv under ROOT)
    --dry-run    report what would change, write nothing
    --propose-case   print table rows for the methods, properties and events that do not start with a
                 capital (for review, then the table), and change nothing
    ROOT         the repository (default: the nearest folder above the current one holding RailFist.sln)
""";

// Both stages are on by default, and each "only" option works by switching the other stage off.
// Giving both options therefore leaves neither on, which is the case rejected after the loop.
bool names = true, folders = true, dryRun = false, propose = false;
string? table = null, root = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--help" or "-h": Console.WriteLine(Usage); return 0;
        case "--names": folders = false; break;
        case "--folders": names = false; break;
        case "--dry-run": dryRun = true; break;
        case "--propose-case": propose = true; break;
        // ++i consumes the value so the loop does not read it as ROOT. When --table is the last
        // argument the guard fails and it falls to the default case, as does a second ROOT.
        case "--table" when i + 1 < args.Length: table = args[++i]; break;
        case var a when !a.StartsWith('-') && root == null: root = a; break;
        default: Console.Error.WriteLine($"RailFist.Rename: unknown option '{args[i]}'\n{Usage}"); return 2;
    }
}
if (!names && !folders) { Console.Error.WriteLine("RailFist.Rename: --names and --folders exclude each other (give neither for both)"); return 2; }

// If no parent folder holds the solution, "." stands in, so the check below reports the full path
// that was tried.
root = Path.GetFullPath(root ?? FindRoot(Directory.GetCurrentDirectory()) ?? ".");
var solutionPath = Path.Combine(root, "RailFist.sln");
if (!File.Exists(solutionPath)) { Console.Error.WriteLine($"RailFist.Rename: no RailFist.sln in {root}"); return 2; }
table = Path.GetFullPath(table ?? Path.Combine(root, "tools", "RailFist.Rename", "names.tsv"));
void Say(string line) => Console.WriteLine(line);
var clock = Stopwatch.StartNew();

if (propose)
{
    // The locator must run before any MSBuild type is loaded, so the workspace code stays in
    // separate functions that are first entered after this call.
    MSBuildLocator.RegisterDefaults();
    foreach (var row in await ProposeAsync(solutionPath, Say)) Console.WriteLine(row);
    return 0;
}
if (names)
{
    if (!File.Exists(table)) { Console.Error.WriteLine($"RailFist.Rename: no name table at {table}"); return 2; }
    var entries = NameTable.Parse(File.ReadAllLines(table), Say);
    MSBuildLocator.RegisterDefaults();
    // A false result ends the run here, so the folders are not touched after a rename stage that
    // stopped.
    if (!await RenameAsync(solutionPath, entries, dryRun, root, Say)) return 1;
}
if (folders)
{
    var casing = new FolderCasing(root, Say);
    var moves = casing.Plan();
    if (moves.Count == 0) Say("folders: every code folder has its namespace's casing");
    if (dryRun) foreach (var (from, to) in moves) Say($"would move: {from} -> {to}");
    else if (moves.Count > 0) casing.Apply(moves, (from, to) => Move(root, from, to), Tracked(root));
}
Say($"done in {clock.Elapsed.TotalSeconds:0.0} s");
return 0;

static async Task<bool> RenameAsync(string solutionPath, List<NameEntry> entries, bool dryRun, string root, Action<string> say)
{
    // Debug: in Release the window and its tests pin this machine's runtime, and loaded that way they do
    // not see the engine through the game (every engine name in them would stay unbound, and unrenamed).
    using var workspace = MSBuildWorkspace.Create(new Dictionary<string, string> { ["Configuration"] = "Debug" });
    // Registered before the solution is opened, so that failures raised while loading are
    // reported; lesser diagnostics are dropped.
    workspace.RegisterWorkspaceFailedHandler(e =>
    {
        if (e.Diagnostic.Kind == WorkspaceDiagnosticKind.Failure) say("workspace: " + e.Diagnostic.Message);
    });
    var solution = await workspace.OpenSolutionAsync(solutionPath);
    say($"loaded {solution.Projects.Count()} projects, {entries.Count} names");
    if (!await CompilesAsync(solution, say)) return false;
    var renames = new SymbolRenames(say);
    // Roslyn solutions are immutable: this returns a changed copy, and the disk stays as it was
    // until TryApplyChanges. A dry run can thus do the full computation and report real counts and
    // file moves.
    var renamed = await renames.ApplyAsync(solution, entries);
    say($"names: {renames.Renamed} renamed, {renames.Skipped} skipped");
    if (dryRun)
    {
        foreach (var (from, to) in renames.FileMoves) say($"would move: {Path.GetRelativePath(root, from)} -> {Path.GetFileName(to)}");
        return true;
    }
    // The new text is written to the files under their old paths, so this has to come before the
    // moves. A move that fails afterwards is reported but does not undo the renames or change the
    // result.
    if (!workspace.TryApplyChanges(renamed)) { say("names: the workspace refused the changes; nothing written"); return false; }
    foreach (var (from, to) in renames.FileMoves)
        if (!Move(root, Path.GetRelativePath(root, from), Path.GetRelativePath(root, to)))
            say($"file: could not move {from} -> {to}");
        else say($"file: {Path.GetRelativePath(root, from)} -> {Path.GetFileName(to)}");
    return true;
}

// A reference the compiler cannot bind (a project not restored, a package missing) is a reference the
// renamer cannot find: it would be left with the old name. So nothing is renamed unless every project
// compiles as it is.
static async Task<bool> CompilesAsync(Solution solution, Action<string> say)
{
    bool clean = true;
    foreach (var project in solution.Projects)
    {
        if (await project.GetCompilationAsync() is not { } compilation) continue;
        // Only errors count; a project with warnings alone passes. The loop goes on after a
        // failing project so that each one is named in a single run.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        if (errors.Count == 0) continue;
        clean = false;
        say($"does not compile: {project.Name}, {errors.Count} errors, the first: {errors[0]}");
    }
    if (!clean) say("nothing renamed: build the solution first (dotnet build RailFist.sln), so every reference can be found");
    return clean;
}

static async Task<List<string>> ProposeAsync(string solutionPath, Action<string> say)
{
    using var workspace = MSBuildWorkspace.Create(new Dictionary<string, string> { ["Configuration"] = "Debug" });
    var solution = await workspace.OpenSolutionAsync(solutionPath);
    // Proposals need the same fully bound solution as renames. An empty list comes back when it
    // does not compile, after the reasons have been reported.
    if (!await CompilesAsync(solution, say)) return new List<string>();
    var rows = await CaseProposals.FindAsync(solution);
    // The leading # makes this line a comment to NameTable.Parse, so it can be pasted into the
    // table along with the rows.
    say($"# {rows.Count} members do not start with a capital");
    return rows;
}

// Returns null when no folder up to the file system's root holds the solution, leaving the
// fallback to the caller.
static string? FindRoot(string dir)
{
    for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "RailFist.sln"))) return d.FullName;
    return null;
}

// Through git in a work tree, so history follows the file; a plain move elsewhere.
static bool Move(string root, string from, string to)
{
    // A missing source gives false without starting git, and the caller reports it. Both paths are
    // relative to root.
    if (!Path.Exists(Path.Combine(root, from))) return false;
    // .git is a folder in an ordinary clone but a file in a linked work tree or a submodule, so
    // both are tested.
    if (Directory.Exists(Path.Combine(root, ".git")) || File.Exists(Path.Combine(root, ".git")))
    {
        // A change of case only goes through a temporary name, for file systems that ignore case.
        if (string.Equals(from, to, StringComparison.OrdinalIgnoreCase))
            return Git(root, "mv", from, from + ".renaming") && Git(root, "mv", from + ".renaming", to);
        // Reached only when the names differ by more than case; match to Match takes the two steps
        // above, through match.renaming.
        return Git(root, "mv", from, to);
    }
    if (Directory.Exists(Path.Combine(root, from))) Directory.Move(Path.Combine(root, from), Path.Combine(root, to));
    else File.Move(Path.Combine(root, from), Path.Combine(root, to));
    return true;
}

static bool Git(string root, params string[] arguments)
{
    var start = new ProcessStartInfo("git") { WorkingDirectory = root, RedirectStandardError = true };
    // ArgumentList passes each path as one argument, so a space in a folder name needs no quoting.
    foreach (var a in arguments) start.ArgumentList.Add(a);
    using var git = Process.Start(start);
    if (git == null) return false;
    git.WaitForExit();
    // Git reports failure through a non-zero exit code, which becomes the false that Move hands
    // back.
    return git.ExitCode == 0;
}

static IEnumerable<string> Tracked(string root)
{
    var start = new ProcessStartInfo("git", "ls-files") { WorkingDirectory = root, RedirectStandardOutput = true };
    try
    {
        using var git = Process.Start(start);
        if (git == null) return Array.Empty<string>();
        // The output is read to its end before waiting, since git would block on a full pipe if
        // nobody emptied it. The paths come out relative to root, as the folder stage expects
        // them.
        var files = git.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        git.WaitForExit();
        return files;
    }
    catch (System.ComponentModel.Win32Exception)
    {
        // Used when git cannot be started: every file under root counts, except those with bin,
        // obj or .git as a whole path segment. src/A/obj/x.json is dropped, while
        // src/objects/x.json stays.
        return Directory.GetFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f))
            .Where(f => !f.Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj" or ".git"));
    }
}
