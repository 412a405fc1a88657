namespace RailFist.Engine.UI;

/// <summary>
/// Breaks plain text into lines no wider than a limit: at spaces, between full-width characters
/// (never before closing or after opening punctuation), and inside a word only when one word alone
/// is too wide. A newline always breaks. Spaces at a break are not part of either line.
/// </summary>
internal static class TextWrapper
{
    public static void Wrap(ReadOnlySpan<char> text, float maxWidth, ITextMeasurer measurer, float size, TextFont font, bool bold, List<TextLine> lines)
    {
        lines.Clear();
        int paragraphStart = 0;
        while (true)
        {
            int nl = text[paragraphStart..].IndexOf('\n');
            if (nl >= 0) nl += paragraphStart;
            int paragraphEnd = nl < 0 ? text.Length : nl;
            // A "\r\n" ending leaves no visible '\r'.
            int visibleEnd = paragraphEnd > paragraphStart && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            WrapParagraph(text, paragraphStart, visibleEnd, maxWidth, measurer, size, font, bold, lines);
            if (nl < 0) break;
            paragraphStart = nl + 1;
        }
    }

    static void WrapParagraph(ReadOnlySpan<char> text, int start, int end, float maxWidth, ITextMeasurer m, float size, TextFont font, bool bold, List<TextLine> lines)
    {
        if (!(maxWidth > 0f) || float.IsPositiveInfinity(maxWidth) || start == end)
        {
            lines.Add(new TextLine(start, end - start, m.MeasureWidth(text[start..end], size, font, bold), 0f, 0f));
            return;
        }

        int lineStart = start;
        while (lineStart < end)
        {
            int lastFit = -1;        // the farthest break whose line fits
            float lastFitWidth = 0f;
            int pos = lineStart;
            while (pos < end)
            {
                int next = NextBreak(text, pos, end);
                int contentEnd = TrimEnd(text, lineStart, next);
                float w = m.MeasureWidth(text[lineStart..contentEnd], size, font, bold);
                if (w > maxWidth) break;
                lastFit = next;
                lastFitWidth = w;
                pos = next;
            }

            int lineEnd;
            float width;
            if (lastFit >= 0)
            {
                lineEnd = lastFit;
                width = lastFitWidth;
            }
            else
            {
                // One word wider than the line: cut it where it stops fitting (at least one character).
                lineEnd = FitChars(text, lineStart, end, maxWidth, m, size, font, bold, out width);
            }
            int contentEndOfLine = TrimEnd(text, lineStart, lineEnd);
            lines.Add(new TextLine(lineStart, contentEndOfLine - lineStart, width, 0f, 0f));
            lineStart = lineEnd;
            while (lineStart < end && CharClass.IsSpace(text[lineStart])) lineStart++;
        }
    }

    /// <summary>The next index after <paramref name="pos"/> where a line may end.</summary>
    static int NextBreak(ReadOnlySpan<char> text, int pos, int end)
    {
        int i = pos;
        while (i < end)
        {
            char c = text[i];
            int step = char.IsHighSurrogate(c) && i + 1 < end ? 2 : 1;
            bool wide = step == 2 || CharClass.IsWide(c);
            i += step;
            if (CharClass.IsSpace(c))
            {
                while (i < end && CharClass.IsSpace(text[i])) i++;
                return i;
            }
            if (i >= end) return end;
            char following = text[i];
            if (CharClass.NoBreakAfter(c) || CharClass.NoBreakBefore(following)) continue;
            if (wide || CharClass.IsWide(following) || char.IsHighSurrogate(following)) return i;
        }
        return end;
    }

    static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && CharClass.IsSpace(text[end - 1])) end--;
        return end;
    }

    static int FitChars(ReadOnlySpan<char> text, int start, int end, float maxWidth, ITextMeasurer m, float size, TextFont font, bool bold, out float width)
    {
        int i = start + (char.IsHighSurrogate(text[start]) && start + 1 < end ? 2 : 1);
        width = m.MeasureWidth(text[start..i], size, font, bold);
        while (i < end)
        {
            int step = char.IsHighSurrogate(text[i]) && i + 1 < end ? 2 : 1;
            float w = m.MeasureWidth(text[start..(i + step)], size, font, bold);
            if (w > maxWidth) break;
            width = w;
            i += step;
        }
        return i;
    }
}
