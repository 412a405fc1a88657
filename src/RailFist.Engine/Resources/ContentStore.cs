using RailFist.Engine.Core;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Resources;

/// <summary>The content folder and the templates of one running game.</summary>
internal sealed class ContentState
{
    public string Root = ContentStore.DefaultRoot;
    public readonly Dictionary<string, Func<Transform?, GameObject>> Templates = new();
}

/// <summary>
/// Resources by name: text resources from the Content folder ("ItemConfig" is Content/ItemConfig.json),
/// and object templates by path ("Prefabs/Enemy"), which build a fresh object when instantiated. The
/// folder and the templates belong to the running game (<see cref="Hosting.EngineContext"/>); the cache
/// of texts read is shared, by path.
/// </summary>
public static class ContentStore
{
    internal static readonly string DefaultRoot = Path.Combine(AppContext.BaseDirectory, "Content");

    static readonly Dictionary<(string Root, string Name), string?> textCache = new();

    static ContentState S => Hosting.EngineContext.Current.Content;

    /// <summary>The folder that holds the text resources; hosts and tests may point it elsewhere.</summary>
    public static string Root
    {
        get => S.Root;
        set
        {
            // Setting the root again drops what was read from it (a test that rewrote a file).
            lock (textCache)
            {
                foreach (var key in textCache.Keys.Where(k => k.Root == value).ToList()) textCache.Remove(key);
            }
            S.Root = value;
        }
    }

    static readonly string[] extensions = { ".json", ".txt", "" };

    /// <summary>The text of a resource, or null (logged once) when it does not exist or cannot be read.</summary>
    public static string? LoadText(string name)
    {
        string root = Root;
        var key = (root, name);
        lock (textCache)
        {
            if (textCache.TryGetValue(key, out var cached)) return cached;
            string? text = null;
            if (IsSafeName(name))
            {
                foreach (var ext in extensions)
                {
                    var path = Path.Combine(root, name + ext);
                    if (!File.Exists(path)) continue;
                    try { text = File.ReadAllText(path); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"resource {name} unreadable: {e.Message}"); }
                    break;
                }
            }
            if (text == null) Log.Error($"resource not found: {name}");
            textCache[key] = text;
            return text;
        }
    }

    /// <summary>Forgets cached texts (a test that rewrites a resource).</summary>
    public static void ClearCache() { lock (textCache) textCache.Clear(); }

    /// <summary>Resource names are relative paths inside the content folder; nothing may climb out of it.</summary>
    static bool IsSafeName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || Path.IsPathRooted(name)) return false;
        foreach (var part in name.Split('/', '\\')) if (part == ".." || part.Length == 0) return false;
        return true;
    }

    public static void RegisterTemplate(string path, Func<Transform?, GameObject> build) => S.Templates[path] = build;

    public static bool HasTemplate(string path) => S.Templates.ContainsKey(path);

    /// <summary>Builds a new object from a template, or returns null (logged) for an unknown path.</summary>
    public static GameObject? Instantiate(string path, Transform? parent = null)
    {
        if (S.Templates.TryGetValue(path, out var build)) return build(parent);
        Log.Error($"template not found: {path}");
        return null;
    }
}
