/*
 * Compiles a tiny game from strings with Roslyn, runs TypedServices.Apply over it and checks the
 * text that comes back. Three constant sources stand for the engine, the game object and its
 * managers, and the tests add a code file of their own through Rewrite, which returns the files by
 * path together with the log. The checks cover the way a read of a static instance is redirected,
 * what becomes of the managers' declarations and registrations, and that a second pass changes
 * nothing.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace RailFist.Codemods.Tests;

/// <summary>The rewrite over a small game: an engine's scene, component and host, the game's object, two managers.</summary>
public sealed class TypedServicesTests
{
    /// <summary>
    /// Only the shapes matter, as this source is compiled and never run. The empty virtual Awake
    /// and OnDestroy are there for the managers to override, and Scene holds the game object
    /// untyped, so the engine need not know the game's type.
    /// </summary>
    const string Engine = """
        namespace RailFist.Engine.Core
        {
            public class Scene { public object? Services { get; set; } }
            public class GameObject { public Scene Scene = new(); }
            public class Component { public GameObject GameObject = new(); protected virtual void Awake() { } protected virtual void OnDestroy() { } }
        }
        namespace RailFist.Engine.Hosting
        {
            public sealed class HeadlessHost { public RailFist.Engine.Core.Scene Scene { get; } = new(); }
        }
        """;

    /// <summary>
    /// Active may return null! because the fixture is never executed. The four extension blocks
    /// give a scene, a game object, a component and a host a Game property; these are the ways in
    /// that the expected texts are built from.
    /// </summary>
    const string Services = """
        using RailFist.Engine.Core;
        using RailFist.Engine.Hosting;
        namespace RailFist.Game;
        public sealed partial class GameServices
        {
            public static GameServices Active => null!;
        }
        public static class GameServicesReach
        {
            extension(Scene scene) { public GameServices Game => (GameServices)scene.Services!; }
            extension(GameObject o) { public GameServices Game => o.Scene.Game; }
            extension(Component c) { public GameServices Game => c.GameObject.Scene.Game; }
            extension(HeadlessHost h) { public GameServices Game => h.Scene.Game; }
        }
        """;

    /// <summary>A manager the composition root makes (required member) and one made on demand (nullable member).</summary>
    const string Managers = """
        using RailFist.Engine.Core;
        namespace RailFist.Game.Items
        {
            public sealed class ItemCatalogue : Component
            {
                public static ItemCatalogue? instance { get; set; }
                public int level;
                protected override void Awake() => instance = this;
                protected override void OnDestroy()
                {
                    if (instance == this) instance = null;
                }
            }
            public sealed class KVCPManager : Component
            {
                public static KVCPManager? instance { get; set; }
                protected override void Awake() => instance = this;
            }
        }
        """;

    /// <summary>
    /// Puts the code under test beside the three fixed sources. The paths are made up, but the
    /// tests look results up by them, so the two must stay in step.
    /// </summary>
    static (Dictionary<string, string> Files, string Log) Rewrite(string code)
    {
        var sources = new Dictionary<string, string>
        {
            ["/repo/Engine.cs"] = Engine,
            ["/repo/Game/GameServices.cs"] = Services,
            ["/repo/Game/Managers.cs"] = Managers,
            ["/repo/Game/Code.cs"] = code,
        };
        return Rewrite(sources);
    }

    /// <summary>
    /// Takes a whole set of files, so that the output of one pass can be fed in as the input of the
    /// next.
    /// </summary>
    static (Dictionary<string, string> Files, string Log) Rewrite(Dictionary<string, string> sources)
    {
        // The preview language version lets the parser accept the extension blocks in the Services
        // source.
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = sources.Select(s => CSharpSyntaxTree.ParseText(s.Value, options, s.Key));
        // The runtime publishes the paths of its own assemblies under this key as one separated
        // string, so the fixture compiles against the framework the tests run on.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p));
        // Nullable analysis is on because the expected results turn on it: a value that may be
        // null must not be used as a way in.
        var compilation = CSharpCompilation.Create("Game", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // A fixture that does not compile stops here with its errors listed, instead of showing up
        // later as a puzzling difference in the rewritten text. Warnings are let through.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, "the fixture compiles: " + string.Join("\n", errors));
        var log = new StringWriter();
        var result = TypedServices.Apply([("Game", compilation)], log).GetAwaiter().GetResult();
        // Changed and newly made files are laid over a copy. Writing into the caller's dictionary
        // would make the test of a second pass compare an object with itself and always succeed.
        var files = new Dictionary<string, string>(sources);
        foreach (var (path, text) in result.Changed) files[path] = text!;
        return (files, log.ToString());
    }

    /// <summary>
    /// Squeezes each run of spaces and line breaks to one space, so line wrapping and indentation
    /// do not matter: "a\n    b" becomes "a b". A space present on one side only still counts, as
    /// in "a+b" and "a + b".
    /// </summary>
    static string Flat(string code) => string.Join(" ", code.Split((char[])['\n', '\r', ' '], StringSplitOptions.RemoveEmptyEntries));

    /// <summary>
    /// Each row holds the rule it shows, the source to rewrite and a piece of text the result must
    /// contain. The rule is used only in the failure message.
    /// </summary>
    public static TheoryData<string, string, string> Reads() => new()
    {
        {
            "a component reads through itself",
            "class C : RailFist.Engine.Core.Component { int L() => RailFist.Game.Items.ItemCatalogue.instance!.level; }",
            "this.Game.Catalogue!.level"
        },
        {
            "a static method reads through the scene it is handed",
            "static class B { static int L(RailFist.Engine.Core.Scene scene) => RailFist.Game.Items.ItemCatalogue.instance!.level; }",
            "scene.Game.Catalogue!.level"
        },
        {
            "a var local that is never null is a way in",
            "static class B { static int L() { var host = new RailFist.Engine.Hosting.HeadlessHost(); return RailFist.Game.Items.ItemCatalogue.instance!.level; } }",
            "host.Game.Catalogue!.level"
        },
        {
            "a value that may be null is no way in: the running scene's object is",
            "static class B { static RailFist.Engine.Core.Scene? maybe; static int L() => RailFist.Game.Items.ItemCatalogue.instance!.level; }",
            "GameServices.Active.Catalogue!.level"
        },
        {
            "a property never reads through itself",
            "class T { static RailFist.Game.Items.ItemCatalogue Items => RailFist.Game.Items.ItemCatalogue.instance!; }",
            "Items => GameServices.Active.Catalogue!;"
        },
        {
            "a read the old flow knew was not null says so",
            "class C : RailFist.Engine.Core.Component { int L() { if (RailFist.Game.Items.ItemCatalogue.instance == null) return 0; return RailFist.Game.Items.ItemCatalogue.instance.level; } }",
            "return this.Game.Catalogue!.level;"
        },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_read_of_instance_goes_the_nearest_way_to_the_game_object(string why, string code, string expected)
    {
        var (files, _) = Rewrite(code);
        Assert.True(Flat(files["/repo/Game/Code.cs"]).Contains(Flat(expected), StringComparison.Ordinal), $"{why}:\n{files["/repo/Game/Code.cs"]}");
        // Looks at the whole file and not just the expected piece, so a row with two reads, such
        // as the null check followed by a return, fails if either is left behind.
        Assert.DoesNotContain(".instance", files["/repo/Game/Code.cs"], StringComparison.Ordinal);
    }

    [Fact]
    public void Instances_and_registrations_go_a_late_manager_sets_its_member_and_the_members_file_lists_both()
    {
        // The code file reads no instance, so the changes checked below come from the managers
        // alone.
        var (files, _) = Rewrite("class Empty { }");
        string managers = files["/repo/Game/Managers.cs"];
        Assert.DoesNotContain("static ItemCatalogue? instance", managers, StringComparison.Ordinal);
        Assert.DoesNotContain("Awake() => instance", managers, StringComparison.Ordinal);
        // The built manager's Awake and OnDestroy held only its registration: both overrides go.
        Assert.DoesNotContain("OnDestroy", managers, StringComparison.Ordinal);
        // The member is called Promotion although the class is KVCPManager, so its name cannot be
        // worked out from the class name.
        Assert.Contains("this.Game.Promotion = this", managers, StringComparison.Ordinal);
        // This path is not among the sources: the rewrite has to create the file, and the lookup
        // throws if it did not.
        string members = files["/repo/Game/GameServices.Members.cs"];
        // A required init member must be given when the game object is built; the nullable one
        // below has a setter, because its manager arrives later.
        Assert.Contains("public required ItemCatalogue Catalogue { get; init; }", members, StringComparison.Ordinal);
        Assert.Contains("public KVCPManager? Promotion { get; set; }", members, StringComparison.Ordinal);
    }

    [Fact]
    public void Its_own_output_rewritten_again_is_the_same()
    {
        // The first pass has to do real work, with a read to move and managers to change, or the
        // comparison below would prove little.
        var (once, _) = Rewrite("class C : RailFist.Engine.Core.Component { int L() => RailFist.Game.Items.ItemCatalogue.instance!.level; }");
        var (twice, log) = Rewrite(once);
        Assert.Equal(once, twice);
        // Nothing is left to move: no manager with an instance, no read of one.
        Assert.Contains("0 managers with an instance, 0 reads", log, StringComparison.Ordinal);
    }
}
