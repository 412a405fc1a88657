using System.Text;
using System.Text.RegularExpressions;

namespace RailFist.Rename;

/// <summary>
/// One casing for code folders: every folder of C# files in a project under src/, tests/, tools/ or
/// benchmarks/ takes its namespace's spelling (src/RailFist.Game/match holds RailFist.Game.Match, so
/// it becomes Match), or a capital first letter when its files say nothing. Resource folders
/// (Content/ and what is under it) are data, named by the paths the game loads, and stay. Paths
/// written out in the repository's text (`src/RailFist.Game/match/`, and a room `match/` or `match` in
/// that project's README) follow.
/// </summary>
sealed class FolderCasing
{
    static readonly string[] Tops = { "src", "tests", "tools", "benchmarks" };
    static readonly string[] Left = { "bin", "obj", "Content", "TestResults" };
    static readonly string[] TextFiles = { ".md", ".cs", ".csproj", ".props", ".targets", ".sh", ".json", ".txt", ".tsv", "" };

    readonly string root;
    readonly Action<string> report;

    public FolderCasing(string root, Action<string> report)
    {
        this.root = root;
        this.report = report;
    }

    /// <summary>The folders to rename, parents before children, as paths relative to the root.</summary>
    public List<(string From, string To)> Plan()
    {
        var moves = new List<(string, string)>();
        foreach (var top in Tops)
        {
            var topDir = Path.Combine(root, top);
            if (!Directory.Exists(topDir)) continue;
            foreach (var project in Directory.GetDirectories(topDir))
                if (Directory.GetFiles(project, "*.csproj").Length > 0) Walk(project, Path.GetRelativePath(root, project), moves);
        }
        return moves;
    }

    void Walk(string dir, string relative, List<(string, string)> moves)
    {
        foreach (var child in Directory.GetDirectories(dir).OrderBy(d => d, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(child);
            if (Left.Contains(name) || name.StartsWith('.')) continue;
            var wanted = WantedName(child, name);
            var from = Path.Combine(relative, name);
            var to = Path.Combine(relative, wanted);
            if (wanted != name) moves.Add((from, to));
            Walk(child, to, moves);
        }
    }

    /// <summary>The last namespace segment its files declare when that is the folder's name in another casing.</summary>
    static string WantedName(string dir, string name)
    {
        var files = Directory.GetFiles(dir, "*.cs");
        if (files.Length == 0 && Directory.GetFiles(dir, "*.cs", SearchOption.AllDirectories).Length == 0) return name;
        foreach (var file in files)
        {
            var match = Regex.Match(File.ReadAllText(file), @"^namespace\s+([\w.]+)", RegexOptions.Multiline);
            if (!match.Success) continue;
            var segment = match.Groups[1].Value.Split('.')[^1];
            if (string.Equals(segment, name, StringComparison.OrdinalIgnoreCase)) return segment;
        }
        return char.ToUpperInvariant(name[0]) + name[1..];
    }

    /// <summary>Moves the folders (through git when the root is a work tree) and rewrites the paths that name them.</summary>
    public void Apply(List<(string From, string To)> moves, Func<string, string, bool> move, IEnumerable<string> trackedFiles)
    {
        // Moves are planned with the new names of the parents; move the parents first, and write
        // each child's old path as it is after its parent moved.
        foreach (var (from, to) in moves)
        {
            var parentNow = Path.Combine(Path.GetDirectoryName(to)!, Path.GetFileName(from));
            if (move(parentNow, to)) report($"folder: {from} -> {to}");
            else report($"folder: could not move {from} -> {to}; left as it is");
        }
        var rewrites = new List<(Regex Pattern, string With, string? OnlyIn)>();
        foreach (var (from, to) in moves)
        {
            var oldPath = from.Replace('\\', '/');
            var newPath = to.Replace('\\', '/');
            rewrites.Add((new Regex(Regex.Escape(oldPath) + "(?=/)"), newPath, null));
            // The project's README names its rooms by their folders, `match/` or `match` in its tables
            // (and not the start of a longer path, `tools/RailFist.RoomGraph`).
            var project = string.Join('/', newPath.Split('/').Take(2));
            var depth = newPath.Split('/').Length;
            if (depth == 3)
                rewrites.Add((new Regex("`" + Regex.Escape(Path.GetFileName(oldPath)) + "(/?)`"), "`" + Path.GetFileName(newPath) + "$1`", project + "/README.md"));
        }
        foreach (var file in trackedFiles)
        {
            // The tool's own text names the old folders as its examples.
            if (!TextFiles.Contains(Path.GetExtension(file)) || file.Replace('\\', '/').StartsWith("tools/RailFist.Rename/", StringComparison.Ordinal)) continue;
            var full = Path.Combine(root, file);
            if (!File.Exists(full)) continue;
            var bytes = File.ReadAllBytes(full);
            if (Array.IndexOf(bytes, (byte)0) >= 0) continue;
            bool bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF;
            var text = new UTF8Encoding(false).GetString(bytes, bom ? 3 : 0, bytes.Length - (bom ? 3 : 0));
            var changed = text;
            foreach (var (pattern, with, onlyIn) in rewrites)
                if (onlyIn == null || onlyIn == file.Replace('\\', '/')) changed = pattern.Replace(changed, with);
            if (changed == text) continue;
            File.WriteAllText(full, changed, new UTF8Encoding(bom));
            report($"paths: {file}");
        }
    }
}
