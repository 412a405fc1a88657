using System.Globalization;
using System.Text;

namespace RailFist.RoomGraph;

/// <summary>A reference that breaks the ladder: a room naming one on its own step or above it.</summary>
public sealed record LadderBreak(string From, string To, int Count, string ExampleName, string ExampleFile)
{
    public string Pair => $"{From} -> {To}";
}

/// <summary>
/// The order of a project's rooms, low to high, read from the table of its README ("| step | rooms | may use |"):
/// a room may name the rooms of lower steps only; rooms of one step never name each other.
/// </summary>
public sealed class Ladder
{
    // Rooms compare without case: a folder renamed from `match` to `Match` stays on its step.
    readonly Dictionary<string, int> steps = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyDictionary<string, int> Steps => steps;

    /// <summary>The first table in <paramref name="markdown"/> whose header starts with "step"; a row's rooms are in backticks.</summary>
    public static Ladder Parse(string markdown)
    {
        var ladder = new Ladder();
        var inTable = false;
        foreach (var raw in markdown.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith('|'))
            {
                if (inTable) break;
                continue;
            }
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (!inTable)
            {
                inTable = cells.Length >= 2 && cells[0].Equals("step", StringComparison.OrdinalIgnoreCase);
                continue;
            }
            if (!int.TryParse(cells[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var step)) continue;
            foreach (var room in Backticked(cells[1])) ladder.steps[room] = step;
        }
        return ladder;
    }

    static IEnumerable<string> Backticked(string cell)
    {
        var parts = cell.Split('`');
        for (var i = 1; i < parts.Length; i += 2)
            if (parts[i].Length > 0) yield return parts[i].TrimEnd('/');
    }

    /// <summary>The rooms of the graph that no step names.</summary>
    public IEnumerable<string> Unplaced(ProjectGraph graph) => graph.Rooms.Keys.Where(r => !steps.ContainsKey(r));

    /// <summary>Every edge from a room to one on its own step or a higher one, sorted.</summary>
    public List<LadderBreak> Breaks(ProjectGraph graph)
    {
        var breaks = new List<LadderBreak>();
        foreach (var ((from, to), names) in graph.Edges)
        {
            if (!steps.TryGetValue(from, out var low) || !steps.TryGetValue(to, out var high) || low > high) continue;
            var example = names.Values.First();
            breaks.Add(new LadderBreak(from, to, names.Count, example.Name, example.UsedIn.First()));
        }
        return breaks;
    }

    /// <summary>The allowance file's section of one project: "[project]", then one "from -> to: count" a line.</summary>
    public static string Allowance(string project, IEnumerable<LadderBreak> breaks)
    {
        var text = new StringBuilder();
        text.Append('[').Append(project).Append("]\n");
        foreach (var b in breaks) text.Append(CultureInfo.InvariantCulture, $"{b.Pair}: {b.Count}\n");
        return text.ToString();
    }

    /// <summary>
    /// Reads an allowance file: project -> pair -> count. Lines starting with '#' and blank lines are skipped; a line that
    /// is neither is returned in <paramref name="unreadable"/>.
    /// </summary>
    public static Dictionary<string, Dictionary<string, int>> ReadAllowance(string text, List<string> unreadable)
    {
        var all = new Dictionary<string, Dictionary<string, int>>(StringComparer.Ordinal);
        Dictionary<string, int>? current = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                var project = line[1..^1];
                if (!all.TryGetValue(project, out current)) all[project] = current = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
                continue;
            }
            var colon = line.LastIndexOf(':');
            if (current == null || colon < 0 || !line[..colon].Contains("->", StringComparison.Ordinal)
                || !int.TryParse(line[(colon + 1)..].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
            {
                unreadable.Add(line);
                continue;
            }
            current[Pair(line[..colon])] = count;
        }
        return all;
    }

    /// <summary>"from -> to" with single spaces, whatever the spacing written.</summary>
    static string Pair(string text)
    {
        var arrow = text.IndexOf("->", StringComparison.Ordinal);
        return $"{text[..arrow].Trim()} -> {text[(arrow + 2)..].Trim()}";
    }

    /// <summary>
    /// What differs between the breaks found and the ones the allowance lists for the project: a break not listed or
    /// grown, and a listed one gone or shrunk (the list must say exactly what is left). Empty when they agree.
    /// </summary>
    public static List<string> Differences(string project, IReadOnlyList<LadderBreak> breaks, IReadOnlyDictionary<string, int>? allowed)
    {
        allowed ??= new Dictionary<string, int>();
        var problems = new List<string>();
        var found = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var b in breaks)
        {
            found.Add(b.Pair);
            var example = $"e.g. {b.ExampleName} in {b.ExampleFile}";
            if (!allowed.TryGetValue(b.Pair, out var listed))
                problems.Add($"{project}: {b.Pair} breaks the ladder ({b.Count} names, {example}); the room {b.From} may not name {b.To}");
            else if (b.Count > listed)
                problems.Add($"{project}: {b.Pair} names {b.Count} names, the list allows {listed} ({example})");
            else if (b.Count < listed)
                problems.Add($"{project}: {b.Pair} names {b.Count} names now, the list says {listed}: lower it in the list");
        }
        foreach (var pair in allowed.Keys.Where(p => !found.Contains(p)).Order(StringComparer.Ordinal))
            problems.Add($"{project}: {pair} no longer breaks the ladder: remove it from the list");
        return problems;
    }
}
