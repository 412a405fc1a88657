using Microsoft.CodeAnalysis;

namespace RailFist.Rename;

/// <summary>
/// Rows for the name table that the naming rules ask for: every method, property and event declared in
/// the solution whose name does not start with a capital gets a row with the capital (`gameStarted`
/// becomes `GameStarted`). Test methods are left out (their names are sentences), and so are the
/// managers' static `instance` while it lasts, overrides and implementations of another's member,
/// imported functions, indexers and what the compiler makes. Review the rows before adding them: a member read as data by its name is
/// held back by the table's JSON guard, but not a name a script or a message refers to.
/// </summary>
static class CaseProposals
{
    public static async Task<List<string>> FindAsync(Solution solution)
    {
        var rows = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var project in solution.Projects)
        {
            if (await project.GetCompilationAsync() is not { } compilation) continue;
            bool tests = project.Name.EndsWith(".Tests", StringComparison.Ordinal);
            foreach (var type in SymbolRenames.SourceTypes(compilation.Assembly.GlobalNamespace))
                foreach (var member in type.GetMembers())
                {
                    if (!Wanted(member, tests)) continue;
                    rows.Add($"member\t{SymbolRenames.Dotted(type)}.{member.Name}\t{char.ToUpperInvariant(member.Name[0])}{member.Name[1..]}");
                }
        }
        return rows.ToList();
    }

    static bool Wanted(ISymbol member, bool tests)
    {
        if (member.IsImplicitlyDeclared || member.Name.Length == 0 || !char.IsLower(member.Name[0])) return false;
        if (!member.Locations.Any(l => l.IsInSource) || member.IsOverride) return false;
        if (member is IPropertySymbol { IsStatic: true, Name: "instance" }) return false;
        return member switch
        {
            // An imported function keeps the name it has in its library.
            IMethodSymbol method => method.MethodKind == MethodKind.Ordinary && !tests && !method.IsExtern && method.ExplicitInterfaceImplementations.IsEmpty,
            IPropertySymbol property => !property.IsIndexer && property.ExplicitInterfaceImplementations.IsEmpty,
            IEventSymbol e => e.ExplicitInterfaceImplementations.IsEmpty,
            _ => false,
        };
    }
}
