/*
 * Runs the typed-services rewrite over a solution from the command line. Once the arguments pass,
 * Run compiles the projects, hands them to TypedServices.Apply and writes the changes it returns;
 * Apply only reads, so a dry run can stop just before the writing. The exit code is 2 for bad
 * usage or a missing solution, and 0 for requested help, a dry run or a finished rewrite.
 */
using Microsoft.Build.Locator;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.MSBuild;
using RailFist.Codemods;

// Source rewrites over the whole solution. Usage: RailFist.Codemods typed-services [SOLUTION] [--dry-run]
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: RailFist.Codemods typed-services [SOLUTION (default RailFist.sln)] [--dry-run]");
    Console.WriteLine("  typed-services: every manager's static `instance` becomes a member of the game's GameServices;");
    Console.WriteLine("  reads go through the scene's object, the static properties and their registrations go.");
    Console.WriteLine("  Restore and build the solution in Release first (dotnet build RailFist.sln -c Release).");
    return args.Length == 0 ? 2 : 0;
}
if (args[0] != "typed-services")
{
    Console.Error.WriteLine($"codemods: unknown rewrite \"{args[0]}\" (known: typed-services)");
    return 2;
}
string solutionPath = args.Skip(1).FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? "RailFist.sln";
bool dryRun = args.Contains("--dry-run");
if (!File.Exists(solutionPath))
{
    Console.Error.WriteLine($"codemods: no solution at {Path.GetFullPath(solutionPath)}");
    return 2;
}

// MSBuild's assemblies must be located before any method using them is compiled by the runtime, so
// the workspace code stays in Run, apart from this call.
MSBuildLocator.RegisterDefaults();
return await Run(solutionPath, dryRun);

static async Task<int> Run(string solutionPath, bool dryRun)
{
    // The solution must be restored and built (Release) first, so every project's references resolve.
    using var workspace = MSBuildWorkspace.Create(new Dictionary<string, string> { ["Configuration"] = "Release" });
    var solution = await workspace.OpenSolutionAsync(solutionPath);
    // Load failures are printed but do not stop the rewrite.
    foreach (var diagnostic in workspace.Diagnostics.Where(d => d.Kind == WorkspaceDiagnosticKind.Failure))
        Console.Error.WriteLine($"codemods: workspace: {diagnostic.Message}");
    var projects = new List<(string, Compilation)>();
    foreach (var project in solution.Projects)
        if (await project.GetCompilationAsync() is { } compilation) projects.Add((project.Name, compilation));
    var result = await TypedServices.Apply(projects, Console.Out);
    if (dryRun)
    {
        Console.WriteLine($"codemods: dry run, {result.Changed.Count} files would change");
        return 0;
    }
    foreach (var (path, text) in result.Changed)
    {
        // A null text marks a file to delete.
        if (text == null) File.Delete(path);
        else File.WriteAllText(path, text);
    }
    Console.WriteLine($"codemods: {result.Changed.Count} files written; now run `dotnet format RailFist.sln` and build");
    return 0;
}
