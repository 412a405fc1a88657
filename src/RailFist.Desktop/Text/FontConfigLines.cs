using System.Globalization;

namespace RailFist.Desktop.Text;

/// <summary>
/// Reads the lines fc-match and fc-list print with <see cref="Format"/> (file:index:families:languages),
/// and picks the right face of a collection. Pure functions, so they are tested on sample lines.
/// </summary>
public static class FontConfigLines
{
    public const string Format = "%{file}:%{index}:%{family}:%{lang}\\n";

    /// <summary>
    /// Parses "file:index[:families[:languages]]". The file ends at the first colon followed by a number
    /// and then a colon or the end, so paths may hold colons. Null when the line has no file and index.
    /// </summary>
    public static FontListEntry? ParseLine(string? line)
    {
        if (string.IsNullOrWhiteSpace(line)) return null;
        line = line.TrimEnd('\r', '\n');
        for (int colon = line.IndexOf(':'); colon > 0; colon = line.IndexOf(':', colon + 1))
        {
            int end = colon + 1;
            while (end < line.Length && char.IsAsciiDigit(line[end])) end++;
            if (end == colon + 1 || (end < line.Length && line[end] != ':')) continue;
            if (!int.TryParse(line.AsSpan(colon + 1, end - colon - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int index)) continue;

            string file = line[..colon];
            string rest = end < line.Length ? line[(end + 1)..] : "";
            int split = rest.IndexOf(':');
            string families = split >= 0 ? rest[..split] : rest;
            string languages = split >= 0 ? rest[(split + 1)..] : "";
            return new FontListEntry(file, index, Split(families, ','), Split(languages, '|'));
        }
        return null;
    }

    public static List<FontListEntry> ParseLines(string? output)
    {
        var entries = new List<FontListEntry>();
        if (output == null) return entries;
        foreach (var line in output.Split('\n'))
            if (ParseLine(line) is { } entry) entries.Add(entry);
        return entries;
    }

    /// <summary>
    /// Which face of a collection to use for a language: the one whose family names its region
    /// ("Noto Sans CJK SC" for zh-cn), proportional before monospaced, covering the language; among
    /// equals the face fontconfig matched, else the first in the file. Every face of the Noto CJK collections claims every CJK language,
    /// so the family name is what tells Simplified from Traditional or Japanese glyph shapes.
    /// </summary>
    public static int ChooseCollectionIndex(IEnumerable<FontListEntry> entries, string file, string language, int matchedIndex)
    {
        int bestIndex = matchedIndex, bestScore = int.MinValue;
        foreach (var e in entries)
        {
            if (e.File != file) continue;
            int score = Score(e, language);
            bool better = score > bestScore
                || (score == bestScore && bestIndex != matchedIndex && (e.Index == matchedIndex || e.Index < bestIndex));
            if (better)
            {
                bestScore = score;
                bestIndex = e.Index;
            }
        }
        return bestIndex;
    }

    static int Score(FontListEntry e, string language)
    {
        int score = e.Covers(language) ? 1 : 0;
        string[] regions = RegionTokens(language);
        foreach (var family in e.Families)
        {
            var words = family.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Any(w => regions.Contains(w, StringComparer.OrdinalIgnoreCase))) { score += 4; break; }
        }
        if (e.Families.Any(f => f.Contains("Mono", StringComparison.OrdinalIgnoreCase))) score -= 2;
        return score;
    }

    static string[] RegionTokens(string language) => language.ToLowerInvariant() switch
    {
        "zh-cn" or "zh-sg" => new[] { "SC", "CN", "GB", "Simplified" },
        "zh-tw" => new[] { "TC", "TW", "Traditional" },
        "zh-hk" => new[] { "HK" },
        "ja" => new[] { "JP", "Japanese" },
        "ko" => new[] { "KR", "Korean" },
        _ => Array.Empty<string>(),
    };

    static IReadOnlyList<string> Split(string text, char separator) =>
        text.Length == 0 ? Array.Empty<string>() : text.Split(separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
