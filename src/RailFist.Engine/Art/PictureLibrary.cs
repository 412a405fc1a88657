using System.Numerics;
using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;
using RailFist.Engine.Resources;

namespace RailFist.Engine.Art;

/// <summary>
/// Every art description in the content folder, read once. A picture's name is its path inside the
/// art folder without the extension ("Figures/fighter"); names match without regard to case. A
/// broken file is logged and skipped; an unknown name is logged once and answered with a placeholder.
/// </summary>
public sealed class PictureLibrary : Rendering.IPictureCatalog
{
    public const string FolderName = "Art";

    /// <summary>The art folder's list of composed menu icons (see <see cref="IconRule"/>).</summary>
    public const string IconRulesFile = "icons.txt";

    // One per content folder: games that run side by side (tests) may read different folders.
    static readonly Dictionary<string, PictureLibrary> shared = new(StringComparer.Ordinal);

    readonly Dictionary<string, VectorPicture> pictures = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> reportedMisses = new(StringComparer.OrdinalIgnoreCase);
    readonly List<string> names = new();
    readonly List<string> composedNames = new();

    PictureLibrary() { }

    /// <summary>The library of <see cref="ContentStore.Root"/>'s art folder, loaded on first use (and again if the root moves).</summary>
    public static PictureLibrary Shared
    {
        get
        {
            string root = ContentStore.Root;
            lock (shared)
            {
                if (!shared.TryGetValue(root, out var data)) shared[root] = data = LoadFrom(Path.Combine(root, FolderName));
                return data;
            }
        }
    }

    /// <summary>Reads every *.json below the folder. A missing folder gives an empty library (logged).</summary>
    public static PictureLibrary LoadFrom(string folder)
    {
        var library = new PictureLibrary();
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json", SearchOption.AllDirectories) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"art folder {folder} unreadable: {e.Message}");
            files = Array.Empty<string>();
        }
        if (files.Length == 0) Log.Error($"no art found in {folder}");
        Array.Sort(files, StringComparer.Ordinal);

        foreach (var file in files)
        {
            string name = Path.ChangeExtension(Path.GetRelativePath(folder, file), null).Replace('\\', '/');
            string text;
            try { text = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"art {name} skipped: unreadable: {e.Message}");
                continue;
            }
            library.TryAdd(name, text);
        }
        library.AddIcons(IconRule.ReadFile(Path.Combine(folder, IconRulesFile)));
        return library;
    }

    /// <summary>A library of descriptions given as text by name (tests, tools).</summary>
    public static PictureLibrary FromDescriptions(IEnumerable<KeyValuePair<string, string>> descriptions, IReadOnlyList<IconRule>? iconRules = null)
    {
        var library = new PictureLibrary();
        foreach (var (name, json) in descriptions) library.TryAdd(name, json);
        if (iconRules != null) library.AddIcons(iconRules);
        return library;
    }

    /// <summary>
    /// Composes an icon for every picture a rule names (the first matching rule wins). A drawn picture
    /// of the icon's name wins over the composed one, so a single icon can still be drawn by hand.
    /// </summary>
    void AddIcons(IReadOnlyList<IconRule> rules)
    {
        if (rules.Count == 0) return;
        foreach (var name in names.ToArray())
        {
            foreach (var rule in rules)
            {
                if (!name.StartsWith(rule.SourcePrefix, StringComparison.OrdinalIgnoreCase)) continue;
                string iconName = rule.IconPrefix + name.Substring(rule.SourcePrefix.Length);
                if (pictures.TryAdd(iconName, IconComposer.Compose(pictures[name], iconName, rule.Turn)))
                {
                    names.Add(iconName);
                    composedNames.Add(iconName);
                }
                break;
            }
        }
    }

    bool TryAdd(string name, string json)
    {
        var warnings = new List<string>();
        VectorPicture picture;
        try { picture = PictureParser.Parse(name, json, warnings); }
        catch (PictureFormatException e)
        {
            Log.Error($"art {name} skipped: {e.Message}");
            return false;
        }
        foreach (var w in warnings) Log.Warning($"art {name}: {w}");
        if (!pictures.TryAdd(name, picture))
        {
            Log.Error($"art {name} skipped: another picture already has this name (names ignore case)");
            return false;
        }
        names.Add(name);
        return true;
    }

    public IReadOnlyList<string> Names => names;

    /// <summary>The names of the composed icons (they have no file of their own).</summary>
    public IReadOnlyList<string> ComposedNames => composedNames;
    public IEnumerable<VectorPicture> Pictures => names.Select(n => pictures[n]);
    public int Count => names.Count;
    public bool Contains(string name) => pictures.ContainsKey(name);

    public bool TryGetPicture(string name, out VectorPicture picture)
    {
        if (pictures.TryGetValue(name, out picture!)) return true;
        ReportMiss(name);
        picture = CreatePlaceholder(name);
        return false;
    }

    /// <summary>The metrics of a picture; on a miss, false and the placeholder's metrics.</summary>
    public bool TryGetInfo(string name, out PictureInfo info)
    {
        bool found = TryGetPicture(name, out var picture);
        info = picture.Info;
        return found;
    }

    /// <summary>Metrics for the renderers (which log a miss themselves, so this does not).</summary>
    public bool TryGet(string name, out Rendering.PictureMetrics metrics)
    {
        if (name == null || !pictures.TryGetValue(name, out var picture)) { metrics = default; return false; }
        var i = picture.Info;
        metrics = new Rendering.PictureMetrics(i.Width, i.Height, i.Pivot,
            new System.Numerics.Vector4(i.Border.Left, i.Border.Bottom, i.Border.Right, i.Border.Top), i.PixelsPerUnit);
        return true;
    }

    public VectorPicture GetPicture(string name) { TryGetPicture(name, out var picture); return picture; }
    public PictureInfo GetInfo(string name) { TryGetInfo(name, out var info); return info; }

    void ReportMiss(string name)
    {
        lock (reportedMisses)
            if (reportedMisses.Add(name ?? "")) Log.Error($"art not found: {name} (a placeholder is drawn)");
    }

    /// <summary>
    /// What an unknown name draws: a 64-pixel magenta square with a cross, centred, one world unit wide
    /// at 64 pixels per unit. Loud on purpose so missing art is seen at once.
    /// </summary>
    public static VectorPicture CreatePlaceholder(string name)
    {
        var info = new PictureInfo(name ?? "", 64, 64, new Vector2(0.5f, 0.5f), PictureBorder.None, 64f);
        var magenta = Color.FromHex("#FF00FFC0");
        var shapes = new Shape[]
        {
            new RectShape { Position = new Vector2(2, 2), Size = new Vector2(60, 60), Style = new ShapeStyle { Fill = Paint.Solid(magenta) } },
            new PolygonShape
            {
                Points = new[] { new Vector2(12, 12), new Vector2(52, 52), new Vector2(32, 32), new Vector2(52, 12), new Vector2(12, 52) },
                Closed = false,
                Style = new ShapeStyle { Fill = null, Stroke = Color.White, StrokeWidth = 5f },
            },
        };
        return new VectorPicture(info, shapes);
    }
}
