using System.Reflection;
using RailFist.Engine.Core;

namespace RailFist.Game.Tests;

/// <summary>
/// The engine and the game run without a window: neither they nor anything they load may reach the
/// desktop's drawing, text or picture libraries. The banned-symbol list names only the drawing library;
/// this also catches the text and picture libraries, and any of them coming in behind another library.
/// </summary>
public class HostFreeAssemblyTests
{
    static readonly string[] hostOnly = { "MonoGame", "FontStashSharp", "SkiaSharp" };

    public static IEnumerable<object[]> Assemblies() => new[]
    {
        new object[] { typeof(Scene).Assembly.GetName().Name! },
        new object[] { typeof(GameScene).Assembly.GetName().Name! },
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Nothing_it_loads_is_a_host_library(string name)
    {
        var reached = Reached(Assembly.Load(name));

        var hostLibraries = reached.Where(r => hostOnly.Any(h => r.StartsWith(h, StringComparison.OrdinalIgnoreCase)));
        Assert.Empty(hostLibraries);
        // The walk must get past our own assemblies, or an empty answer would prove nothing.
        Assert.Contains("Aether.Physics2D", reached);
    }

    /// <summary>Every assembly name reachable through references, loading what can be loaded to look further.</summary>
    static SortedSet<string> Reached(Assembly root)
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        var open = new Stack<Assembly>();
        open.Push(root);
        while (open.Count > 0)
        {
            foreach (var reference in open.Pop().GetReferencedAssemblies())
            {
                if (reference.Name == null || !seen.Add(reference.Name)) continue;
                if (IsPlatform(reference.Name)) continue;
                try { open.Push(Assembly.Load(reference)); }
                catch (FileNotFoundException) { } // a name is enough to judge it
                catch (FileLoadException) { }
            }
        }
        return seen;
    }

    static bool IsPlatform(string name) =>
        name == "netstandard" || name == "mscorlib" || name.StartsWith("System", StringComparison.Ordinal)
        || name.StartsWith("Microsoft.Win32", StringComparison.Ordinal);
}
