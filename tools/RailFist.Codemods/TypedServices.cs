using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace RailFist.Codemods;

/// <summary>
/// Managers reached through a static <c>instance</c> become members of the game's one object of services
/// (<c>RailFist.Game.GameServices</c>, hung on the scene). The rewrite:
/// <list type="number">
/// <item>finds every class with a static property <c>instance</c> of its own type (a manager);</item>
/// <item>adds a member for each to <c>GameServices.Members.cs</c> (made whole again on every run): a manager the
/// composition root builds is <c>required</c>, so a missing wire fails to compile; one made later, on demand
/// (<see cref="Late"/>), is a nullable member its maker sets;</item>
/// <item>rewrites every read <c>Foo.instance</c> to the nearest way to the object: <c>this.Game</c> in a component,
/// else a scene, host, game object or component in scope, else <c>GameServices.Active</c> (listed at the end, to be
/// passed in by hand);</item>
/// <item>removes the <c>instance</c> properties and, for built managers, their registrations (<c>instance = this</c>
/// in <c>Awake</c>, <c>if (instance == this) instance = null</c> in <c>OnDestroy</c>); a late manager's registration
/// is rewritten to set its member.</item>
/// </list>
/// </summary>
public static class TypedServices
{
    const string ServicesName = "GameServices";
    const string ServicesNamespace = "RailFist.Game";
    const string ComponentType = "RailFist.Engine.Core.Component";
    const string GameObjectType = "RailFist.Engine.Core.GameObject";
    const string SceneType = "RailFist.Engine.Core.Scene";
    const string HostType = "RailFist.Engine.Hosting.HeadlessHost";
    const string MembersFile = "GameServices.Members.cs";

    /// <summary>The member names of the managers whose class name does not say what they are.</summary>
    static readonly Dictionary<string, string> Names = new()
    {
        ["SceneManager"] = "Run",
        ["SoulWallet"] = "Souls",
        ["SoulPickups"] = "Pickups",
        ["GameOverOffers"] = "Offers",
        ["ExamRetry"] = "Retry",
        ["ItemCatalogue"] = "Catalogue",
        ["FighterLoadout"] = "Loadout",
        ["ItemMenuScreen"] = "ItemMenu",
        ["RewardReveal"] = "Reveal",
        ["CharacterManager"] = "Fighter",
        ["NpcManager"] = "Enemies",
        ["MissionManager"] = "Missions",
        ["StatManager"] = "Stats",
        ["TipManager"] = "Tips",
        ["GameOverTipManager"] = "GameOverTips",
        ["AdManager"] = "Ads",
        ["ScreenshotManager"] = "Photo",
        ["MenuUIController"] = "Screens",
        ["EndlessManager"] = "Score",
        ["KVCPManager"] = "Promotion",
        ["LeaderboardsManager"] = "Leaderboard",
        ["NUXBridge"] = "AdBridge",
        ["TestAdHost"] = "AdHost",
        ["ReplayRecorder"] = "Recorder",
    };

    /// <summary>
    /// Managers made after the scene is built (on demand, from a template, by a builder deep down): nullable members
    /// their maker sets. The run flow (SceneManager) takes its wires when it is made (init-only), from pieces built
    /// last: it is made there and sets its member when it wakes.
    /// </summary>
    static readonly HashSet<string> Late = ["KVCPManager", "LeaderboardsManager", "NUXBridge", "TestAdHost", "ResetFade", "ReplayRecorder", "SceneManager"];

    /// <summary>
    /// Managers the composition root makes before anything else and hands to the object's initializer: required
    /// members, so one left out fails to compile. A manager not named here or in <see cref="Late"/> is taken as one
    /// made later (a nullable member it sets when it wakes) until it is added here and to the composition root.
    /// </summary>
    static readonly HashSet<string> Built =
    [
        "StoryManager", "ItemCatalogue", "FighterLoadout", "ItemMenuScreen", "RewardReveal", "StatManager", "MissionManager",
        "TutorialManager", "TipManager", "DialogManager", "GameOverTipManager", "SoulWallet", "SoulPickups", "GameOverOffers",
        "ExamRetry", "AdManager", "AnalyticsManager", "ScreenshotManager", "MenuManager", "MenuUIController", "EndlessManager",
        "InputManager", "AudioManager", "NpcManager", "CharacterManager", "TrainManager", "WeatherManager",
    ];

    static bool IsLate(string typeName) => Late.Contains(typeName) || !Built.Contains(typeName);


    public sealed record Result(List<(string Path, string? Text)> Changed);

    sealed record Member(string TypeName, string Namespace, string Name, bool IsLate);

    public static async Task<Result> Apply(IReadOnlyList<(string Name, Compilation Compilation)> projects, TextWriter log)
    {
        var changed = new List<(string, string?)>();
        var managers = new Dictionary<string, Member>(); // by the manager's full type name
        string? membersPath = null;
        var existing = new List<Member>();

        // 1. The managers: a static property `instance` of the type that declares it.
        foreach (var (projectName, compilation) in projects)
        {
            int errors = compilation.GetDiagnostics().Count(d => d.Severity == DiagnosticSeverity.Error);
            if (errors > 0)
            {
                log.WriteLine($"codemods: {projectName} does not compile as it is ({errors} errors): its rewrite may miss reads");
                foreach (var d in compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(3)) log.WriteLine($"codemods:   {d}");
            }
            foreach (var symbol in compilation.GetSymbolsWithName("instance", SymbolFilter.Member))
            {
                if (symbol is not IPropertySymbol { IsStatic: true } property) continue;
                if (!SymbolEqualityComparer.Default.Equals(property.Type.OriginalDefinition, property.ContainingType.OriginalDefinition)) continue;
                string full = property.ContainingType.ToDisplayString();
                if (!managers.ContainsKey(full))
                    managers[full] = new Member(property.ContainingType.Name, property.ContainingType.ContainingNamespace.ToDisplayString(), "", IsLate(property.ContainingType.Name));
            }
            var services = compilation.GetTypeByMetadataName($"{ServicesNamespace}.{ServicesName}");
            if (services != null && services.Locations.Any(l => l.IsInSource && SymbolEqualityComparer.Default.Equals(compilation.Assembly, services.ContainingAssembly)))
            {
                foreach (var location in services.Locations.Where(l => l.IsInSource))
                    if (Path.GetFileName(location.SourceTree!.FilePath) == MembersFile) membersPath = location.SourceTree.FilePath;
                    else membersPath ??= Path.Combine(Path.GetDirectoryName(location.SourceTree!.FilePath)!, MembersFile);
                foreach (var p in services.GetMembers().OfType<IPropertySymbol>())
                {
                    if (!p.Locations.Any(l => l.IsInSource && Path.GetFileName(l.SourceTree!.FilePath) == MembersFile)) continue;
                    if (p.Type is not INamedTypeSymbol t || t.TypeKind == TypeKind.Error) continue;
                    existing.Add(new Member(t.Name, t.ContainingNamespace.ToDisplayString(), p.Name, IsLate(t.Name)));
                }
            }
        }
        if (membersPath == null)
        {
            log.WriteLine($"codemods: no {ServicesNamespace}.{ServicesName} class in the solution; write its hand-made part first (README.md)");
            return new Result(changed);
        }

        // 2. Member names: those already on the object keep theirs, new managers get one from the table or their class name.
        var members = existing.ToDictionary(m => $"{m.Namespace}.{m.TypeName}");
        var taken = members.Values.Select(m => m.Name).ToHashSet();
        foreach (var (full, m) in managers.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (members.TryGetValue(full, out var had))
            {
                managers[full] = had;
                continue;
            }
            string name = Names.TryGetValue(m.TypeName, out var n) ? n
                : m.TypeName.EndsWith("Manager", StringComparison.Ordinal) && m.TypeName.Length > 7 ? m.TypeName[..^7] : m.TypeName;
            if (taken.Contains(name)) name = m.TypeName;
            taken.Add(name);
            managers[full] = members[full] = m with { Name = name };
            log.WriteLine($"codemods: new member {ServicesName}.{name} ({(m.IsLate ? "set by its maker" : "required")}) for {full}");
        }

        // 3. Every document that names an `instance`.
        var fallbacks = new List<string>();
        var seen = new HashSet<string>();
        foreach (var (_, compilation) in projects)
        {
            foreach (var tree in compilation.SyntaxTrees)
            {
                if (string.IsNullOrEmpty(tree.FilePath) || !seen.Add(tree.FilePath) || IsMade(tree.FilePath)) continue;
                var root = await tree.GetRootAsync();
                if (!root.DescendantTokens().Any(t => t.ValueText == "instance")) continue;
                var model = compilation.GetSemanticModel(tree);
                var rewriter = new Rewriter(model, managers, fallbacks);
                var newRoot = rewriter.Visit(root);
                if (newRoot == root) continue;
                if (rewriter.NeedsUsing && newRoot is CompilationUnitSyntax unit) newRoot = AddUsing(unit);
                changed.Add((tree.FilePath, newRoot.ToFullString()));
            }
        }

        // 4. The members file, made whole again.
        string text = MembersText(members.Values);
        if (!File.Exists(membersPath) || File.ReadAllText(membersPath) != text) changed.Add((membersPath, text));

        foreach (var f in fallbacks) log.WriteLine($"codemods: no scene in reach, read through {ServicesName}.Active: {f}");
        log.WriteLine($"codemods: {managers.Count} managers with an instance, {fallbacks.Count} reads through {ServicesName}.Active");
        return new Result(changed);
    }

    static bool IsMade(string path) => path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal);

    static CompilationUnitSyntax AddUsing(CompilationUnitSyntax unit)
    {
        var ns = unit.DescendantNodes().OfType<BaseNamespaceDeclarationSyntax>().FirstOrDefault()?.Name.ToString() ?? "";
        if (ns == ServicesNamespace || ns.StartsWith(ServicesNamespace + ".", StringComparison.Ordinal)) return unit;
        if (unit.Usings.Any(u => u.Name?.ToString() == ServicesNamespace)) return unit;
        var directive = SyntaxFactory.UsingDirective(SyntaxFactory.ParseName(ServicesNamespace))
            .WithUsingKeyword(SyntaxFactory.Token(SyntaxKind.UsingKeyword).WithTrailingTrivia(SyntaxFactory.Space))
            .WithTrailingTrivia(SyntaxFactory.EndOfLine("\n"));
        return unit.AddUsings(directive);
    }

    static string MembersText(IEnumerable<Member> members)
    {
        var list = members.OrderBy(m => m.Name, StringComparer.Ordinal).ToList();
        var sb = new StringBuilder();
        foreach (var ns in list.Select(m => m.Namespace).Where(n => n != ServicesNamespace).Distinct().Order(StringComparer.Ordinal))
            sb.Append("using ").Append(ns).Append(";\n");
        sb.Append("\nnamespace ").Append(ServicesNamespace).Append(";\n\n");
        sb.Append("// Made by tools/RailFist.Codemods (typed-services): one member per manager. Run it again rather than editing by hand.\n");
        sb.Append("// A nullable member is set by its manager when it wakes (or by its maker) and cleared when it ends.\n");
        sb.Append("public sealed partial class ").Append(ServicesName).Append("\n{\n");
        foreach (var m in list)
        {
            if (m.IsLate) sb.Append("    public ").Append(m.TypeName).Append("? ").Append(m.Name).Append(" { get; set; }\n");
            else sb.Append("    public required ").Append(m.TypeName).Append(' ').Append(m.Name).Append(" { get; init; }\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    sealed class Rewriter(SemanticModel model, Dictionary<string, Member> managers, List<string> fallbacks) : CSharpSyntaxRewriter
    {
        public bool NeedsUsing { get; private set; }

        IPropertySymbol? InstanceOf(ExpressionSyntax expression)
        {
            var symbol = model.GetSymbolInfo(expression).Symbol;
            return symbol is IPropertySymbol { IsStatic: true, Name: "instance" } p && managers.ContainsKey(p.ContainingType.OriginalDefinition.ToDisplayString()) ? p : null;
        }

        Member MemberFor(IPropertySymbol property) => managers[property.ContainingType.ToDisplayString()];

        /// <summary>The `instance` read or written by this expression statement's assignment, when it is one.</summary>
        IPropertySymbol? AssignedInstance(SyntaxNode? node) =>
            node is ExpressionStatementSyntax { Expression: AssignmentExpressionSyntax assignment } ? AssignedInstance(assignment) : null;

        IPropertySymbol? AssignedInstance(AssignmentExpressionSyntax assignment) =>
            assignment.IsKind(SyntaxKind.SimpleAssignmentExpression) ? InstanceOf(assignment.Left) : null;

        public override SyntaxNode? VisitPropertyDeclaration(PropertyDeclarationSyntax node)
        {
            if (model.GetDeclaredSymbol(node) is IPropertySymbol { IsStatic: true, Name: "instance" } symbol && managers.ContainsKey(symbol.ContainingType.ToDisplayString())) return null;
            return base.VisitPropertyDeclaration(node);
        }

        public override SyntaxNode? VisitMethodDeclaration(MethodDeclarationSyntax node)
        {
            // `protected override void Awake() => instance = this;`: nothing is left of it.
            if (node.ExpressionBody?.Expression is AssignmentExpressionSyntax a && AssignedInstance(a) is { } p && !MemberFor(p).IsLate)
                return null;
            var visited = (MethodDeclarationSyntax?)base.VisitMethodDeclaration(node);
            // A registration was all the body held: drop the override.
            if (visited?.Body is { Statements.Count: 0 } && node.Body!.Statements.Count > 0
                && node.Modifiers.Any(SyntaxKind.OverrideKeyword) && node.ParameterList.Parameters.Count == 0)
                return null;
            return visited;
        }

        public override SyntaxNode? VisitExpressionStatement(ExpressionStatementSyntax node)
        {
            if (AssignedInstance(node) is { } p && !MemberFor(p).IsLate) return null;
            return base.VisitExpressionStatement(node);
        }

        public override SyntaxNode? VisitIfStatement(IfStatementSyntax node)
        {
            // `if (instance == this) instance = null;`
            if (node.Else == null && IsRegistration(node.Statement)) return null;
            return base.VisitIfStatement(node);
        }

        bool IsRegistration(StatementSyntax statement) => statement switch
        {
            ExpressionStatementSyntax e => AssignedInstance(e) is { } p && !MemberFor(p).IsLate,
            BlockSyntax { Statements.Count: 1 } b => IsRegistration(b.Statements[0]),
            _ => false,
        };

        public override SyntaxNode? VisitMemberAccessExpression(MemberAccessExpressionSyntax node)
        {
            if (node.Name.Identifier.ValueText == "instance" && InstanceOf(node) is { } p)
                return Access(node, p).WithTriviaFrom(node);
            return base.VisitMemberAccessExpression(node);
        }

        public override SyntaxNode? VisitIdentifierName(IdentifierNameSyntax node)
        {
            bool isMemberName = node.Parent is MemberAccessExpressionSyntax access && access.Name == node;
            if (node.Identifier.ValueText == "instance" && !isMemberName && InstanceOf(node) is { } p)
                return Access(node, p).WithTriviaFrom(node);
            return base.VisitIdentifierName(node);
        }

        ExpressionSyntax Access(ExpressionSyntax node, IPropertySymbol property)
        {
            string member = MemberFor(property).Name;
            string? via = Via(node);
            if (via == null)
            {
                var line = node.GetLocation().GetLineSpan();
                fallbacks.Add($"{Path.GetFileName(line.Path)}:{line.StartLinePosition.Line + 1}");
                NeedsUsing = true;
                via = $"{ServicesName}.Active";
            }
            // Where the old read was known not to be null there, the member is too: say so, as the old flow did.
            bool notNull = model.GetTypeInfo(node).Nullability.FlowState == NullableFlowState.NotNull
                           && node.Parent is not PostfixUnaryExpressionSyntax { RawKind: (int)SyntaxKind.SuppressNullableWarningExpression }
                           && !(node.Parent is AssignmentExpressionSyntax assignment && assignment.Left == node);
            return SyntaxFactory.ParseExpression($"{via}.{member}{(notNull ? "!" : "")}");
        }

        /// <summary>How this spot reaches the scene's object, or null when nothing in reach leads to a scene.</summary>
        string? Via(SyntaxNode node)
        {
            int position = node.SpanStart;
            var enclosing = model.GetEnclosingSymbol(position);
            bool isStatic = false;
            ISymbol? member = enclosing;
            while (member is IMethodSymbol { MethodKind: MethodKind.AnonymousFunction or MethodKind.LocalFunction } m)
            {
                if (m.IsStatic) isStatic = true;
                member = m.ContainingSymbol;
            }
            if (member == null || member.IsStatic || member is IFieldSymbol) isStatic = true;
            var type = member?.ContainingType;
            if (!isStatic && type != null && DerivesFrom(type, ComponentType))
            {
                NeedsUsing = true;
                return "this.Game";
            }

            string? best = null;
            int bestRank = int.MaxValue;
            foreach (var symbol in model.LookupSymbols(position))
            {
                ITypeSymbol? symbolType;
                int origin; // locals and parameters first, then this type's members
                switch (symbol)
                {
                    case ILocalSymbol local:
                        if (local.DeclaringSyntaxReferences.Any(r => r.Span.End > position)) continue;
                        symbolType = local.Type;
                        // `var` always reads as nullable: what it was set to says whether it may be null.
                        if (local.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax() is VariableDeclaratorSyntax { Initializer.Value: var value }
                            && value.SyntaxTree == model.SyntaxTree
                            && model.GetTypeInfo(value).Nullability.FlowState == NullableFlowState.NotNull)
                            symbolType = symbolType.WithNullableAnnotation(NullableAnnotation.NotAnnotated);
                        origin = 0;
                        break;
                    case IParameterSymbol parameter:
                        symbolType = parameter.Type;
                        origin = 0;
                        break;
                    case IFieldSymbol field when (field.IsStatic || !isStatic) && IsOwn(field, type):
                        symbolType = field.Type;
                        origin = 1;
                        break;
                    case IPropertySymbol prop when (prop.IsStatic || !isStatic) && !prop.IsIndexer && IsOwn(prop, type)
                                                   && prop.Name != "instance":
                        symbolType = prop.Type;
                        origin = 1;
                        break;
                    default:
                        continue;
                }
                // A value that may be null, or the one this very statement assigns, leads nowhere for sure.
                if (symbolType == null || symbolType.NullableAnnotation == NullableAnnotation.Annotated) continue;
                if (enclosing is IMethodSymbol { AssociatedSymbol: { } owner } && SymbolEqualityComparer.Default.Equals(owner, symbol)) continue;
                if (node.Ancestors().OfType<AssignmentExpressionSyntax>().Any(a => a.Left is IdentifierNameSyntax id && id.Identifier.ValueText == symbol.Name)) continue;
                var (suffix, rank) = Reach(symbolType);
                if (suffix == null) continue;
                // A property holding a game object or a component may itself be read from a manager: never go through one.
                if (symbol is IPropertySymbol && rank > 4) continue;
                rank += origin * 10;
                if (rank < bestRank)
                {
                    bestRank = rank;
                    best = symbol.Name + suffix;
                }
            }
            if (best != null) NeedsUsing = true;
            return best;
        }

        /// <summary>A member of this type or one it derives from (a step's base hands it the object).</summary>
        static bool IsOwn(ISymbol member, INamedTypeSymbol? type)
        {
            for (var t = type; t != null; t = t.BaseType)
                if (SymbolEqualityComparer.Default.Equals(member.ContainingType, t)) return true;
            return false;
        }

        /// <summary>From a value of this type to the object, and how sure the way is (lower is surer).</summary>
        static (string? Suffix, int Rank) Reach(ITypeSymbol type)
        {
            string name = type.OriginalDefinition.ToDisplayString().TrimEnd('?');
            if (name == $"{ServicesNamespace}.{ServicesName}") return ("", 0);
            if (name == SceneType) return (".Game", 1);
            if (name == HostType) return (".Game", 2);
            foreach (var m in type.GetMembers())
                if (m is IPropertySymbol { IsStatic: false } p && p.Type.OriginalDefinition.ToDisplayString().TrimEnd('?') == $"{ServicesNamespace}.{ServicesName}")
                    return ("." + p.Name, 3);
            foreach (var m in type.GetMembers())
                if (m is IPropertySymbol { IsStatic: false } p && p.Type.ToDisplayString().TrimEnd('?') is SceneType or HostType)
                    return ("." + p.Name + ".Game", 4);
            if (name == GameObjectType) return (".Game", 5);
            // A component may not be on a game object yet where it is in reach: the last way.
            if (type is INamedTypeSymbol named && DerivesFrom(named, ComponentType)) return (".Game", 6);
            return (null, 0);
        }

        static bool DerivesFrom(INamedTypeSymbol? type, string baseName)
        {
            for (var t = type; t != null; t = t.BaseType)
                if (t.ToDisplayString() == baseName) return true;
            return false;
        }
    }
}
