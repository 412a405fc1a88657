using System.Globalization;
using RailFist.Engine.Logging;

namespace RailFist.Engine.Art;

/// <summary>
/// Gives every picture whose name starts with <see cref="SourcePrefix"/> a composed menu icon named
/// <see cref="IconPrefix"/> + the rest of its name, the item turned by <see cref="Turn"/> degrees
/// (clockwise) so long weapons fill the square. Rules are lines of the art folder's icons.txt.
/// </summary>
public readonly record struct IconRule(string SourcePrefix, string IconPrefix, float Turn)
{
    /// <summary>
    /// One rule a line: "source-prefix icon-prefix [turn]"; '#' starts a comment. A line that cannot be
    /// read is logged and skipped, so one typo costs one rule and not every icon.
    /// </summary>
    public static IReadOnlyList<IconRule> Parse(string text, string where)
    {
        var rules = new List<IconRule>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0) line = line.Substring(0, hash);
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            float turn = 0f;
            bool ok = parts.Length is 2 or 3
                && (parts.Length == 2 || (float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out turn) && float.IsFinite(turn)));
            if (!ok)
            {
                Log.Warning($"{where} line {i + 1}: expected \"source-prefix icon-prefix [turn]\", skipped: {line.Trim()}");
                continue;
            }
            rules.Add(new IconRule(parts[0], parts[1], turn));
        }
        return rules;
    }

    /// <summary>The rules of a file; none when it does not exist (a library without icons).</summary>
    public static IReadOnlyList<IconRule> ReadFile(string path)
    {
        if (!File.Exists(path)) return Array.Empty<IconRule>();
        try { return Parse(File.ReadAllText(path), Path.GetFileName(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"icon rules {path} unreadable: {e.Message}; no icons are composed");
            return Array.Empty<IconRule>();
        }
    }
}
