/*
 * Loads a figure's rig, clips and crossfade table from a folder and hands them out by name. Shared
 * looks up the current content root in a locked static cache and calls LoadFrom on a miss.
 * LoadFrom reads the rig first, because ClipReader needs it to parse the clips, then fills the mix
 * table and passes all three to the constructor. Unreadable files are logged and loading goes on
 * with what is left. Once built, this class changes only its set of reported misses, under that
 * set's lock.
 */
using System.Text.Json;
using RailFist.Engine.Logging;
using RailFist.Engine.Resources;

namespace RailFist.Engine.Animation;

/// <summary>
/// A rig with its clips and crossfade times, as read from a figure folder: <c>rig.json</c>,
/// <c>mix.json</c> (optional) and every <c>clips/*.json</c>. Shared by every figure that uses it.
/// </summary>
public sealed class SkeletonData
{
    public const string FolderName = "Figures";

    // One per content folder: games that run side by side (tests) may read different folders.
    static readonly Dictionary<string, SkeletonData> shared = new(StringComparer.Ordinal);

    /// <summary>
    /// Filled only in the constructor, so lookups read it without a lock; names are case-sensitive.
    /// </summary>
    readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedMisses = new(StringComparer.Ordinal);

    public SkeletonData(Rig rig, IEnumerable<AnimationClip> clipList, MixTable? mixes = null)
    {
        Rig = rig;
        Mixes = mixes ?? new MixTable();
        // With LoadFrom's sorted files, the clip from the ordinally first file name wins.
        foreach (var c in clipList)
            if (!clips.TryAdd(c.Name, c)) Log.Error($"figure: clip {c.Name} is defined twice; the first one is kept");
    }

    public Rig Rig { get; }
    public MixTable Mixes { get; }
    public IReadOnlyDictionary<string, AnimationClip> Clips => clips;

    /// <summary>The figure of <see cref="ContentStore.Root"/>'s Figures folder, read on first use.</summary>
    public static SkeletonData Shared
    {
        get
        {
            string root = ContentStore.Root;
            lock (shared)
            {
                // Loading inside the lock means two threads asking for the same root read the
                // folder once; the second waits.
                if (!shared.TryGetValue(root, out var data)) shared[root] = data = LoadFrom(Path.Combine(root, FolderName));
                return data;
            }
        }
    }

    /// <summary>A clip by name, or null; an unknown name is logged once.</summary>
    public AnimationClip? FindClip(string name)
    {
        // A null name counts as a miss and is remembered as an empty string.
        if (name != null && clips.TryGetValue(name, out var clip)) return clip;
        lock (reportedMisses)
            if (reportedMisses.Add(name ?? "")) Log.Error($"figure: no animation named {name}; the current one keeps playing");
        return null;
    }

    /// <summary>
    /// Tests for a clip without logging a miss.
    /// </summary>
    public bool HasClip(string name) => name != null && clips.ContainsKey(name);

    public static SkeletonData LoadFrom(string folder)
    {
        string rigPath = Path.Combine(folder, "rig.json");
        // An unreadable rig file is parsed as an empty JSON object, so the clips still get a rig
        // to parse against.
        var rig = RigReader.Parse(ReadFile(rigPath) ?? "{}", rigPath);
        var all = new List<AnimationClip>();
        string clipFolder = Path.Combine(folder, "clips");
        string[] files = Directory.Exists(clipFolder) ? Directory.GetFiles(clipFolder, "*.json") : Array.Empty<string>();
        if (files.Length == 0) Log.Error($"figure: no clip files in {clipFolder}");
        // GetFiles promises no order; sorting makes the winner among duplicate clips the same on
        // every machine.
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string? text = ReadFile(file);
            if (text != null) all.AddRange(ClipReader.Parse(text, rig, Path.GetFileName(file)));
        }
        var mixes = new MixTable();
        string mixPath = Path.Combine(folder, "mix.json");
        if (File.Exists(mixPath)) ReadMixes(ReadFile(mixPath), mixes, mixPath);
        return new SkeletonData(rig, all, mixes);
    }

    static void ReadMixes(string? json, MixTable mixes, string source)
    {
        if (json == null) return;
        try
        {
            // Parsing comes before any write to mixes, so malformed JSON leaves the table
            // untouched.
            using var doc = JsonDocument.Parse(json, JsonRead.Options);
            var root = doc.RootElement;
            mixes.Default = Math.Max(0f, JsonRead.Number(root, "default", mixes.Default));
            if (JsonRead.TryArray(root, "pairs", out var pairs))
                foreach (var p in pairs.EnumerateArray())
                {
                    string? from = JsonRead.Text(p, "from"), to = JsonRead.Text(p, "to");
                    // NaN as the fallback tells a missing duration from a real 0.
                    float s = JsonRead.Number(p, "duration", float.NaN);
                    if (from == null || to == null || float.IsNaN(s)) { Log.Error($"{source}: a pair needs from, to and duration; skipped"); continue; }
                    mixes.Set(from, to, s);
                }
        }
        catch (JsonException e) { Log.Error($"{source}: not valid JSON ({e.Message}); default crossfades are used"); }
    }

    static string? ReadFile(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"figure: cannot read {path}: {e.Message}");
            return null;
        }
    }
}
