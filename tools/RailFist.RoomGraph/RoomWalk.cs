using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace RailFist.RoomGraph;

/// <summary>One name a room uses from another: where it is declared and the files that use it.</summary>
public sealed class UsedName(string name, string declaredIn)
{
    public string Name { get; } = name;
    public string DeclaredIn { get; } = declaredIn;
    public SortedSet<string> UsedIn { get; } = new(StringComparer.Ordinal);
}

/// <summary>The rooms of one project (its top folders, "(root)" for its top files) and the names each uses from another.</summary>
public sealed class ProjectGraph(string project)
{
    public const string RootRoom = "(root)";

    public string Project { get; } = project;

    /// <summary>Errors of the compilation the walk resolved names in: above zero, some names may have gone unresolved.</summary>
    public int CompileErrors { get; set; }

    /// <summary>The first few of those errors, as the compiler writes them.</summary>
    public IReadOnlyList<string> FirstErrors { get; set; } = [];

    /// <summary>Room -> the project's files in it (paths relative to the project, with '/').</summary>
    public SortedDictionary<string, SortedSet<string>> Rooms { get; } = new(StringComparer.Ordinal);

    /// <summary>(from, to) -> name -> the name's use. Only edges between two different rooms.</summary>
    public SortedDictionary<(string From, string To), SortedDictionary<string, UsedName>> Edges { get; } = new(EdgeOrder.Instance);

    public static string RoomOf(string relativePath)
    {
        var slash = relativePath.IndexOf('/');
        return slash < 0 ? RootRoom : relativePath[..slash];
    }

    /// <summary>The strongly connected components of more than one room, each sorted, largest first.</summary>
    public List<List<string>> Cycles()
    {
        var rooms = Rooms.Keys.ToList();
        var next = rooms.ToDictionary(r => r, _ => new List<string>(), StringComparer.Ordinal);
        foreach (var (from, to) in Edges.Keys)
            if (next.ContainsKey(from) && next.ContainsKey(to)) next[from].Add(to);

        // Tarjan's algorithm; the graph has tens of rooms, so recursion is fine.
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var found = new List<List<string>>();
        var counter = 0;

        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in next[v])
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var component = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                component.Add(x);
            } while (x != v);
            if (component.Count > 1)
            {
                component.Sort(StringComparer.Ordinal);
                found.Add(component);
            }
        }

        foreach (var r in rooms)
            if (!index.ContainsKey(r)) Visit(r);
        return found.OrderByDescending(c => c.Count).ThenBy(c => c[0], StringComparer.Ordinal).ToList();
    }

    sealed class EdgeOrder : IComparer<(string From, string To)>
    {
        public static readonly EdgeOrder Instance = new();

        public int Compare((string From, string To) a, (string From, string To) b)
        {
            var c = string.CompareOrdinal(a.From, b.From);
            return c != 0 ? c : string.CompareOrdinal(a.To, b.To);
        }
    }
}

/// <summary>
/// Parses a project's sources, compiles them (against the framework and the given references) and resolves every
/// name through the semantic model to the file that declares it. A use is a name written in code (a type, a member,
/// an extension method, an attribute, `nameof`, an alias's target) or a target-typed `new()`; names in doc comments
/// are not uses, nor are operators, conversions and query clauses bound without a name (their types are named
/// elsewhere in practice). A member is counted as its own name; a constructor as its type.
/// </summary>
public static class RoomWalk
{
    static readonly string[] ImplicitUsings =
    [
        "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading",
        "System.Threading.Tasks",
    ];

    /// <summary>The projects walked, low to high: each is compiled against the ones before it.</summary>
    public static readonly (string Name, string Folder)[] Projects =
    [
        ("RailFist.Engine", "src/RailFist.Engine"),
        ("RailFist.Game", "src/RailFist.Game"),
    ];

    /// <summary>The graph of every project of <see cref="Projects"/> in the repository at <paramref name="repository"/>.</summary>
    public static List<ProjectGraph> WalkAll(string repository)
    {
        var references = References();
        var graphs = new List<ProjectGraph>();
        foreach (var (name, folder) in Projects)
        {
            var dir = Path.Combine(repository, folder);
            var compilation = Compile(dir, name, references);
            graphs.Add(Walk(name, dir, compilation));
            references = [.. references, compilation.ToMetadataReference()];
        }
        return graphs;
    }

    /// <summary>The README beside a project's sources, which holds its ladder.</summary>
    public static string ReadmeOf(string repository, string project) =>
        Path.Combine(repository, Projects.First(p => p.Name == project).Folder, "README.md");

    /// <summary>The solution's folder: the first folder at or above <paramref name="start"/> that holds RailFist.sln.</summary>
    public static string? FindRepository(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "RailFist.sln"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// The framework's assemblies and every other assembly beside this program (the packages the projects use),
    /// except the projects' own, which are compiled from source.
    /// </summary>
    public static List<MetadataReference> References()
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var refs = new List<MetadataReference>();
        var platform = (AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var path in platform.Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll")))
        {
            var file = Path.GetFileName(path);
            if (file.StartsWith("RailFist.", StringComparison.Ordinal) || !seen.Add(file)) continue;
            refs.Add(MetadataReference.CreateFromFile(path));
        }
        return refs;
    }

    /// <summary>The project's sources (not bin/ or obj/) as a compilation, with the SDK's implicit usings.</summary>
    public static CSharpCompilation Compile(string projectDir, string assemblyName, IEnumerable<MetadataReference> references)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = new List<SyntaxTree>
        {
            CSharpSyntaxTree.ParseText(string.Concat(ImplicitUsings.Select(u => $"global using global::{u};\n")), options, path: "(implicit usings)"),
        };
        foreach (var file in SourceFiles(projectDir))
            trees.Add(CSharpSyntaxTree.ParseText(File.ReadAllText(file), options, path: file));
        return CSharpCompilation.Create(assemblyName, trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
    }

    public static IEnumerable<string> SourceFiles(string projectDir)
    {
        var root = Path.GetFullPath(projectDir);
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f =>
            {
                var rel = Relative(root, f);
                return !rel.StartsWith("bin/", StringComparison.Ordinal) && !rel.StartsWith("obj/", StringComparison.Ordinal);
            })
            .OrderBy(f => f, StringComparer.Ordinal);
    }

    /// <summary>Every name used in the compilation's files, resolved to the room of the project that declares it.</summary>
    public static ProjectGraph Walk(string project, string projectDir, CSharpCompilation compilation)
    {
        var root = Path.GetFullPath(projectDir);
        var trees = compilation.SyntaxTrees.Where(t => File.Exists(t.FilePath)).ToArray();
        // The files are bound side by side (a model per file); what they found is gathered in file order after.
        var found = new (string File, List<(string To, string Key, string Declared)> Uses, List<string> Errors)[trees.Length];
        Parallel.For(0, trees.Length, i => found[i] = WalkFile(root, compilation, trees[i]));

        var graph = new ProjectGraph(project);
        var errors = new List<string>();
        foreach (var (file, uses, fileErrors) in found)
        {
            var room = ProjectGraph.RoomOf(file);
            if (!graph.Rooms.TryGetValue(room, out var files)) graph.Rooms[room] = files = new SortedSet<string>(StringComparer.Ordinal);
            files.Add(file);
            foreach (var (toRoom, key, declared) in uses)
            {
                if (!graph.Edges.TryGetValue((room, toRoom), out var names)) graph.Edges[(room, toRoom)] = names = new SortedDictionary<string, UsedName>(StringComparer.Ordinal);
                if (!names.TryGetValue(key, out var used)) names[key] = used = new UsedName(key, declared);
                used.UsedIn.Add(file);
            }
            errors.AddRange(fileErrors);
        }
        errors.AddRange(compilation.GetDeclarationDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()));
        var distinct = errors.Distinct().ToList();
        graph.CompileErrors = distinct.Count;
        graph.FirstErrors = distinct.Take(5).ToList();
        return graph;
    }

    /// <summary>The names one file uses from other rooms (the room, the name, its declaring file) and the file's errors.</summary>
    static (string File, List<(string To, string Key, string Declared)> Uses, List<string> Errors) WalkFile(string root, CSharpCompilation compilation, SyntaxTree tree)
    {
        var file = Relative(root, tree.FilePath);
        var room = ProjectGraph.RoomOf(file);
        var uses = new List<(string To, string Key, string Declared)>();
        var model = compilation.GetSemanticModel(tree);
        foreach (var node in tree.GetRoot().DescendantNodes())
        {
            var symbol = node switch
            {
                SimpleNameSyntax name => Resolve(model, name),
                // `new()` and `new(...)` name their type without writing it.
                ImplicitObjectCreationExpressionSyntax created => model.GetTypeInfo(created).Type,
                _ => null,
            };
            if (symbol == null) continue;
            symbol = Definition(symbol);
            if (ThroughRegistry(symbol) is not { } used) continue;
            symbol = used;
            var declared = DeclaringFile(root, symbol, room);
            if (declared == null) continue;
            var toRoom = ProjectGraph.RoomOf(declared);
            if (toRoom != room) uses.Add((toRoom, NameOf(symbol), declared));
        }
        // The model has bound the file already: its errors come at little cost.
        var errors = model.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()).ToList();
        return (file, uses, errors);
    }

    /// <summary>
    /// The composition root's registries of the game's parts (the scene's object of services and the one way to it, the
    /// host's parts) are
    /// wiring, not rooms a part depends on: a use of one of their members is a use of that member's type, where the part
    /// lives (<c>Game.Menus</c> from the match is the match naming the menus); the registries themselves and their other
    /// members count for nothing. Null when the use counts for nothing.
    /// </summary>
    static ISymbol? ThroughRegistry(ISymbol symbol)
    {
        if (symbol is INamedTypeSymbol type && InRegistry(type)) return null;
        if (symbol.ContainingType is not { } owner || !InRegistry(owner)) return symbol;
        var held = symbol switch
        {
            IPropertySymbol property => property.Type,
            IFieldSymbol field => field.Type,
            _ => null,
        };
        return held is INamedTypeSymbol named && !InRegistry(named) ? named.OriginalDefinition : null;
    }

    /// <summary>
    /// The registries' types, by name: the game's object of services and the static class that reaches it, what the
    /// host hands the game before its scenes, and the engine's context of one running game (its settings store, random
    /// generators, log sinks, sound record, content, clock: each declared in the room it belongs to).
    /// </summary>
    public static readonly string[] RegistryTypes = ["GameServices", "GameServicesReach", "HostParts", "EngineContext"];

    static bool InRegistry(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? t = type; t != null; t = t.ContainingType)
            if (Array.IndexOf(RegistryTypes, t.Name) >= 0) return true;
        return false;
    }

    static ISymbol? Resolve(SemanticModel model, SimpleNameSyntax name)
    {
        // The right side of a qualified name or member access is resolved on its own node; skip `var`, `nameof`, and the
        // left-hand names of declarations (they are the declarations themselves, not uses).
        var info = model.GetSymbolInfo(name);
        var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
        if (symbol == null && name.IsVar) return null;
        if (symbol is IAliasSymbol alias) symbol = alias.Target;
        return symbol switch
        {
            null or INamespaceSymbol or ILocalSymbol or IParameterSymbol or IRangeVariableSymbol or ILabelSymbol or IDiscardSymbol => null,
            ITypeParameterSymbol => null,
            _ => symbol,
        };
    }

    static ISymbol Definition(ISymbol symbol)
    {
        if (symbol is IMethodSymbol { ReducedFrom: { } reduced }) symbol = reduced;
        symbol = symbol.OriginalDefinition;
        // A type's constructor is the type for what a room depends on.
        if (symbol is IMethodSymbol { MethodKind: MethodKind.Constructor or MethodKind.StaticConstructor } ctor) symbol = ctor.ContainingType;
        return symbol;
    }

    /// <summary>The project's file that declares the symbol (the one in <paramref name="room"/> when a partial type spans rooms).</summary>
    static string? DeclaringFile(string root, ISymbol symbol, string room)
    {
        string? first = null;
        foreach (var location in symbol.Locations)
        {
            if (!location.IsInSource || location.SourceTree == null || !File.Exists(location.SourceTree.FilePath)) continue;
            var full = Path.GetFullPath(location.SourceTree.FilePath);
            if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var rel = Relative(root, full);
            if (ProjectGraph.RoomOf(rel) == room) return rel;
            if (first == null || string.CompareOrdinal(rel, first) < 0) first = rel;
        }
        return first;
    }

    /// <summary>A type by its name within its containing types; a member as Type.Member.</summary>
    public static string NameOf(ISymbol symbol)
    {
        if (symbol is INamedTypeSymbol type)
        {
            var name = type.Arity > 0 ? $"{type.Name}<{new string(',', type.Arity - 1)}>" : type.Name;
            return type.ContainingType != null ? NameOf(type.ContainingType) + "." + name : name;
        }
        return symbol.ContainingType != null ? NameOf(symbol.ContainingType) + "." + symbol.Name : symbol.Name;
    }

    static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
