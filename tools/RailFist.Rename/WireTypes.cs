/*
 * Finds the source types whose member names end up in JSON, so that the renamer can refuse to
 * change them. FindAsync first scans the syntax of all documents for serializer calls and
 * JsonSerializable attributes, which give the root types. It then works through a queue from those
 * roots, following type arguments, array elements and instance members, and resolving type
 * parameters through the recorded calls. Contains and IsPinned answer the questions asked before a
 * member is renamed.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace RailFist.Rename;

/// <summary>
/// The types whose member names are data: read or written by System.Text.Json by member name (the
/// type given to a serializer call or to [JsonSerializable], and the types of their fields and
/// properties, enums included). A member of one of these keeps its name unless it carries a
/// [JsonPropertyName] (an enum's, [JsonStringEnumMemberName]) that says its name in the files.
/// </summary>
sealed class WireTypes
{
    /// <summary>
    /// Text keys rather than symbols: symbols from another compilation or a later solution snapshot
    /// would not compare equal.
    /// </summary>
    readonly HashSet<string> names = new(StringComparer.Ordinal);

    /// <summary>
    /// The original definition makes Box&lt;int&gt; and Box&lt;string&gt; share the key of
    /// Box&lt;T&gt;, the form FindAsync stores.
    /// </summary>
    public bool Contains(INamedTypeSymbol type) => names.Contains(Key(type.OriginalDefinition));

    public static bool IsPinned(ISymbol member) =>
        member.GetAttributes().Any(a => a.AttributeClass?.Name is "JsonPropertyNameAttribute" or "JsonStringEnumMemberNameAttribute");

    public static async Task<WireTypes> FindAsync(Solution solution)
    {
        var calls = new List<IMethodSymbol>();
        var roots = new List<ITypeSymbol>();
        foreach (var project in solution.Projects)
            foreach (var document in project.Documents)
            {
                if (await document.GetSyntaxRootAsync() is not { } root || await document.GetSemanticModelAsync() is not { } model) continue;
                foreach (var node in root.DescendantNodes())
                {
                    if (node is InvocationExpressionSyntax call && model.GetSymbolInfo(call).Symbol is IMethodSymbol method)
                    {
                        // Calls of all methods are kept, because which generic helpers matter is
                        // known only once the queue meets their type parameters.
                        calls.Add(method);
                        if (IsSerializer(method))
                        {
                            // Inferred arguments are included, so Serialize(save) yields the type
                            // of save without it being written out.
                            roots.AddRange(method.TypeArguments);
                            foreach (var p in method.Parameters)
                                if (p.Type is INamedTypeSymbol { Name: "JsonTypeInfo", TypeArguments.Length: 1 } info) roots.Add(info.TypeArguments[0]);
                        }
                    }
                    if (node is AttributeSyntax attribute && model.GetSymbolInfo(attribute).Symbol?.ContainingType.Name == "JsonSerializableAttribute"
                        && attribute.ArgumentList?.Arguments.FirstOrDefault()?.Expression is TypeOfExpressionSyntax typeOf
                        && model.GetTypeInfo(typeOf.Type).Type is { } named)
                        roots.Add(named);
                }
            }

        // A generic helper's type parameter stands for what its callers give it.
        var wire = new WireTypes();
        var seenParameters = new HashSet<ITypeParameterSymbol>(SymbolEqualityComparer.Default);
        var work = new Queue<ITypeSymbol>(roots);
        while (work.Count > 0)
        {
            var type = work.Dequeue();
            if (type is ITypeParameterSymbol parameter)
            {
                // Take a helper Load<T> that calls Deserialize<T>: the root is T, and a call
                // Load<Save> elsewhere adds Save. A caller passing its own type parameter goes
                // round again, and the seen set ends recursion. A type's own parameter has no
                // declaring method and is dropped.
                if (!seenParameters.Add(parameter) || parameter.DeclaringMethod is not { } generic) continue;
                foreach (var call in calls)
                    if (SymbolEqualityComparer.Default.Equals(call.OriginalDefinition, generic.OriginalDefinition))
                        work.Enqueue(call.TypeArguments[parameter.Ordinal]);
                continue;
            }
            if (type is IArrayTypeSymbol array) { work.Enqueue(array.ElementType); continue; }
            if (type is not INamedTypeSymbol named) continue;
            // Must come before the source check: List<Save> is not declared in source, yet Save
            // has to be reached. It also lets Box<B> contribute B when Box is already known.
            foreach (var argument in named.TypeArguments) work.Enqueue(argument);
            // Add returns false for a known type, which ends cycles such as a node holding its own
            // kind.
            if (!named.Locations.Any(l => l.IsInSource) || !wire.names.Add(Key(named.OriginalDefinition))) continue;
            foreach (var member in named.GetMembers())
            {
                // Enum constants are static fields, so an enum is recorded but leads no further.
                if (member is IFieldSymbol { IsStatic: false } field) work.Enqueue(field.Type);
                else if (member is IPropertySymbol { IsStatic: false } property) work.Enqueue(property.Type);
            }
        }
        return wire;
    }

    static bool IsSerializer(IMethodSymbol method) =>
        method.ContainingType?.ToDisplayString() == "System.Text.Json.JsonSerializer";

    static string Key(INamedTypeSymbol type) => type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
}
