using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Engine.UI;

/// <summary>
/// Parses the colour markup the dialog boxes write: <c>&lt;color=#RRGGBBAA&gt;…&lt;/color&gt;</c>
/// (or #RRGGBB), nestable. A tag that cannot be read, or a closing tag with nothing open, stays in
/// the text as written. A tag left open colours the rest of the text, so a line cut short (a
/// typewriter effect) keeps its highlight.
/// </summary>
public static class TextMarkup
{
    const string openPrefix = "<color=";
    const string closeTag = "</color>";

    // Parsing runs when a label's string changes; one buffer and stack per thread serve all its labels.
    [ThreadStatic] static char[]? threadBuffer;
    [ThreadStatic] static List<Color>? threadStack;
    [ThreadStatic] static int written;
    static List<Color> ColorStack => threadStack ??= new(4);

    /// <summary>Makes this thread's parsing room for marked-up texts this long (while loading: the first one in play then allocates nothing).</summary>
    public static void Reserve(int length)
    {
        if (threadBuffer == null || threadBuffer.Length < length) threadBuffer = new char[Math.Max(length, 256)];
        _ = ColorStack;
    }

    /// <summary>Fills <paramref name="runs"/> and returns the text without its tags.</summary>
    public static string Parse(string source, List<TextRun> runs, string owner = "text")
    {
        var plain = ParseChars(source, runs, owner);
        return source.IndexOf('<') < 0 ? source : new string(plain);
    }

    /// <summary>
    /// Fills <paramref name="runs"/> and returns the text without its tags, without making a string:
    /// the characters lie in a buffer of this thread's, good until its next parse.
    /// </summary>
    public static ReadOnlySpan<char> ParseChars(string source, List<TextRun> runs, string owner = "text")
    {
        runs.Clear();
        if (source.IndexOf('<') < 0)
        {
            if (source.Length > 0) runs.Add(new TextRun(0, source.Length, false, Color.White));
            return source;
        }

        // The text without its tags is never longer than with them.
        Reserve(source.Length);
        var buffer = threadBuffer!;
        written = 0;
        ColorStack.Clear();
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<')
            {
                var rest = source.AsSpan(i);
                if (rest.StartsWith(openPrefix, StringComparison.OrdinalIgnoreCase))
                {
                    if (TryReadOpen(rest, out var color, out int length))
                    {
                        Flush(runs, ref runStart);
                        ColorStack.Add(color);
                        i += length;
                        continue;
                    }
                    int end = rest.IndexOf('>');
                    Log.Warning($"{owner}: colour tag {(end < 0 ? rest.ToString() : rest[..(end + 1)].ToString())} cannot be read; shown as written");
                }
                else if (rest.StartsWith(closeTag, StringComparison.OrdinalIgnoreCase))
                {
                    if (ColorStack.Count > 0)
                    {
                        Flush(runs, ref runStart);
                        ColorStack.RemoveAt(ColorStack.Count - 1);
                        i += closeTag.Length;
                        continue;
                    }
                    Log.Warning($"{owner}: {closeTag} without an open colour; shown as written");
                }
            }
            buffer[written++] = c;
            i++;
        }
        Flush(runs, ref runStart);
        return buffer.AsSpan(0, written);
    }

    static void Flush(List<TextRun> runs, ref int runStart)
    {
        int length = written - runStart;
        if (length <= 0) return;
        bool hasColor = ColorStack.Count > 0;
        runs.Add(new TextRun(runStart, length, hasColor, hasColor ? ColorStack[^1] : Color.White));
        runStart = written;
    }

    /// <summary>Reads "&lt;color=#hex&gt;" (quotes around the value allowed) at the start of <paramref name="s"/>.</summary>
    static bool TryReadOpen(ReadOnlySpan<char> s, out Color color, out int length)
    {
        color = Color.White;
        length = 0;
        int end = s.IndexOf('>');
        if (end < 0) return false;
        var value = s[openPrefix.Length..end].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (value.Length == 0 || value[0] != '#' || (value.Length != 7 && value.Length != 9)) return false;
        foreach (char h in value[1..]) if (!char.IsAsciiHexDigit(h)) return false;
        if (!Color.TryParseHex(value, out color)) return false;
        length = end + 1;
        return true;
    }
}
