/*
 * Runs a rename table against a Roslyn solution in two passes over the same entries, members and
 * then types. A solution is immutable and symbols belong to one snapshot, so each step looks its
 * symbol up by dotted name in the current solution, checks it, and hands the renamed solution to
 * the next step. Refused rows leave the solution as it was and go through Skip, which reports and
 * counts them. File moves are only collected here; the caller reads them, with the counts, after
 * ApplyAsync.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Rename;

namespace RailFist.Rename;

/// <summary>
/// Applies the name table to a loaded solution with the semantic renamer, so every reference and cref
/// follows (and the mentions in comments where the row allows it). Members go first, while their types still have the old
/// names; then types, each renaming the files named after it. A row that cannot be applied now (its
/// name is gone, taken, or is data) is reported and skipped: the code base moves while the table
/// waits.
/// </summary>
sealed class SymbolRenames
{
    readonly Action<string> report;

    public SymbolRenames(Action<string> report) => this.report = report;

    /// <summary>Files to move once the text is written: a type's file takes the type's new name.</summary>
    public List<(string From, string To)> FileMoves { get; } = new();

    /// <summary>
    /// Rows reported as "done already" raise neither count, so the two need not add up to the
    /// table's length.
    /// </summary>
    public int Renamed { get; private set; }
    public int Skipped { get; private set; }

    public async Task<Solution> ApplyAsync(Solution solution, IReadOnlyList<NameEntry> entries)
    {
        // Gathered once, before any rename. WireTypes stores type names as text, so its answers
        // hold for the later snapshots only while the types keep their old names, which is another
        // reason to rename members first.
        var wire = await WireTypes.FindAsync(solution);
        foreach (var entry in entries.Where(e => e.Kind == EntryKind.Member))
            solution = await RenameMemberAsync(solution, entry, wire);
        foreach (var entry in entries.Where(e => e.Kind == EntryKind.Type))
            solution = await RenameTypeAsync(solution, entry);
        return solution;
    }

    async Task<Solution> RenameMemberAsync(Solution solution, NameEntry entry, WireTypes wire)
    {
        var owner = await FindTypeAsync(solution, entry.Container, entry);
        if (owner == null) return solution;
        // One symbol is enough for a set of overloads: RenameAsync asks for the overloads to
        // follow it.
        var member = SourceMembers(owner, entry.OldName).FirstOrDefault();
        if (member == null)
        {
            // Lets the same table run again: a member that already has its new name is reported
            // but not counted as skipped.
            if (SourceMembers(owner, entry.New).Any()) report($"done already: {entry.Old} is {owner.Name}.{entry.New}");
            else Skip(entry, $"{owner.ToDisplayString()} has no member '{entry.OldName}' (moved or renamed since)");
            return solution;
        }
        // Base classes count as well, back to object, so a new name such as ToString is refused
        // even when the type itself doesn't declare it.
        if (AllMembers(owner).Any(m => m.Name == entry.New))
            return Skip(entry, $"{owner.ToDisplayString()} already has a member named '{entry.New}'", solution);
        // The "or" belongs to the pattern, so the wire checks apply to fields and properties
        // alike. Methods and events pass, since their names don't reach the JSON.
        if (member is IFieldSymbol or IPropertySymbol && wire.Contains(owner) && !WireTypes.IsPinned(member))
        {
            var pin = owner.TypeKind == TypeKind.Enum ? "[JsonStringEnumMemberName]" : "[JsonPropertyName]";
            return Skip(entry, $"{owner.ToDisplayString()} is read or written as JSON by member name; pin '{entry.OldName}' with {pin} first", solution);
        }
        return await RenameAsync(solution, member, entry);
    }

    async Task<Solution> RenameTypeAsync(Solution solution, NameEntry entry)
    {
        var type = await FindTypeAsync(solution, entry.Old, entry, quietIfRenamed: true);
        if (type == null) return solution;
        // A nested type competes only with its siblings in the containing type, a top-level one
        // with source types of the same namespace in all the projects.
        var taken = type.ContainingType != null
            ? type.ContainingType.GetTypeMembers(entry.New).Any()
            : await TypeExistsAsync(solution, Join(type.ContainingNamespace.ToDisplayString(), entry.New));
        if (taken) return Skip(entry, $"a type named '{entry.New}' already lives beside {type.ToDisplayString()}", solution);
        // A partial type has one location per declaration, so several files may move for one row.
        foreach (var location in type.Locations.Where(l => l.IsInSource))
        {
            var path = location.SourceTree!.FilePath;
            var file = Path.GetFileName(path);
            // The dot after the name keeps longer names out. Renaming Foo to Bar turns Foo.cs into
            // Bar.cs and Foo.Input.cs into Bar.Input.cs, but leaves FooTests.cs alone.
            if (file == entry.OldName + ".cs" || file.StartsWith(entry.OldName + ".", StringComparison.Ordinal))
            {
                var moved = Path.Combine(Path.GetDirectoryName(path)!, entry.New + file[entry.OldName.Length..]);
                // Two partial declarations in one file give the same path twice; it must be moved
                // once.
                if (!FileMoves.Contains((path, moved))) FileMoves.Add((path, moved));
            }
        }
        return await RenameAsync(solution, type, entry);
    }

    async Task<Solution> RenameAsync(Solution solution, ISymbol symbol, NameEntry entry)
    {
        // RenameFile stays off because the moves are listed in FileMoves, which also covers names
        // like Foo.Input.cs. Strings are left alone, whatever the row says.
        var options = new SymbolRenameOptions(RenameOverloads: true, RenameInStrings: false, RenameInComments: entry.InComments, RenameFile: false);
        var renamed = await Renamer.RenameSymbolAsync(solution, symbol, options, entry.New);
        report($"renamed: {entry.Old} -> {entry.New}");
        Renamed++;
        return renamed;
    }

    /// <summary>
    /// The type at <paramref name="dotted"/>; else the one source type of that simple name anywhere (a
    /// type another change moved to a new room); else null, reported.
    /// </summary>
    async Task<INamedTypeSymbol?> FindTypeAsync(Solution solution, string dotted, NameEntry entry, bool quietIfRenamed = false)
    {
        var exact = new List<INamedTypeSymbol>();
        var byName = new List<INamedTypeSymbol>();
        string simple = dotted[(dotted.LastIndexOf('.') + 1)..];
        foreach (var project in solution.Projects)
        {
            // A project whose language has no compilation support gives null here and is passed
            // over.
            if (await project.GetCompilationAsync() is not { } compilation) continue;
            foreach (var type in SourceTypes(compilation.Assembly.GlobalNamespace))
            {
                // The "else" keeps exact matches out of byName, so the fallback below counts only
                // types living somewhere else.
                if (Dotted(type) == dotted) exact.Add(type);
                else if (type.Name == simple) byName.Add(type);
            }
        }
        var found = Distinct(exact);
        if (found.Count == 1) return found[0];
        var elsewhere = Distinct(byName);
        if (elsewhere.Count == 1)
        {
            report($"moved: {dotted} is now {Dotted(elsewhere[0])}");
            return elsewhere[0];
        }
        // With several candidates there is no telling which one the row means, so none is renamed.
        if (elsewhere.Count > 1)
        {
            Skip(entry, $"'{dotted}' is gone and {elsewhere.Count} types are called '{simple}' ({string.Join(", ", elsewhere.Select(Dotted))})");
            return null;
        }
        // Only the type pass asks for this check. For a member row a missing container is a skip,
        // as its member can't be reached. Null is returned both ways, so the caller leaves the
        // solution unchanged.
        if (quietIfRenamed && entry.Kind == EntryKind.Type && await TypeExistsAsync(solution, Join(entry.Container, entry.New)))
            report($"done already: {entry.Old} is {entry.New}");
        else Skip(entry, $"no type '{dotted}' in the solution (renamed, split or removed since)");
        return null;
    }

    static async Task<bool> TypeExistsAsync(Solution solution, string dotted)
    {
        foreach (var project in solution.Projects)
            if (await project.GetCompilationAsync() is { } compilation && SourceTypes(compilation.Assembly.GlobalNamespace).Any(t => Dotted(t) == dotted))
                return true;
        return false;
    }

    /// <summary>
    /// Callers pass the global namespace of a compilation's own assembly, which leaves out
    /// referenced libraries; the walk then goes down through inner namespaces and nested types.
    /// </summary>
    internal static IEnumerable<INamedTypeSymbol> SourceTypes(INamespaceSymbol ns)
    {
        foreach (var member in ns.GetMembers())
        {
            if (member is INamespaceSymbol inner)
                foreach (var t in SourceTypes(inner)) yield return t;
            else if (member is INamedTypeSymbol type)
                foreach (var t in WithNested(type)) yield return t;
        }
    }

    static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
    {
        if (!type.Locations.Any(l => l.IsInSource)) yield break;
        yield return type;
        foreach (var nested in type.GetTypeMembers())
            foreach (var t in WithNested(nested)) yield return t;
    }

    /// <summary>
    /// Leaves out implicitly declared members, such as the ToString a record gets, which have no
    /// declaration of their own to rename.
    /// </summary>
    static IEnumerable<ISymbol> SourceMembers(INamedTypeSymbol type, string name) =>
        type.GetMembers(name).Where(m => m.Locations.Any(l => l.IsInSource) && !m.IsImplicitlyDeclared);

    static IEnumerable<ISymbol> AllMembers(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? t = type; t != null; t = t.BaseType)
            foreach (var m in t.GetMembers()) yield return m;
    }

    /// <summary>One symbol per declaration: a type seen from two projects (a linked file, InternalsVisibleTo) counts once.</summary>
    static List<INamedTypeSymbol> Distinct(List<INamedTypeSymbol> types) =>
        types.GroupBy(t => (Dotted(t), t.ContainingAssembly.Name)).Select(g => g.First()).ToList();

    /// <summary>
    /// Builds the form the table's names are compared with: Outer.Inner in namespace N gives
    /// "N.Outer.Inner". Type parameters are not part of it, so Box and Box&lt;T&gt; read the same.
    /// </summary>
    internal static string Dotted(INamedTypeSymbol type) =>
        type.ContainingType != null ? Dotted(type.ContainingType) + "." + type.Name : Join(type.ContainingNamespace.ToDisplayString(), type.Name);

    /// <summary>
    /// Roslyn displays the global namespace as "&lt;global namespace&gt;"; without this case a type
    /// outside any namespace would never match its plain name.
    /// </summary>
    static string Join(string container, string name) =>
        container.Length == 0 || container == "<global namespace>" ? name : container + "." + name;

    /// <summary>
    /// Hands the solution back untouched, so that a caller can refuse a row in a single return
    /// statement.
    /// </summary>
    Solution Skip(NameEntry entry, string why, Solution solution)
    {
        Skip(entry, why);
        return solution;
    }

    void Skip(NameEntry entry, string why)
    {
        report($"skipped (names line {entry.Line}): {entry.Old} -> {entry.New}: {why}");
        Skipped++;
    }
}
