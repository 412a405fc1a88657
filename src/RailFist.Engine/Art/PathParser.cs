/*
 * Turns path text into absolute commands in a single pass. TryParse reads a command letter, then
 * repeats that command for as long as another number follows, while Reader moves through the text
 * and supplies numbers, points and flags. The pen position, the subpath start, the last control
 * points and the previous command carry over from one segment to the next, so each case must
 * update them in order. Arcs are handed to ArcConverter, which appends its curves to the same
 * list. The first bad token stops the parse with a message giving its position.
 */
using System.Globalization;
using System.Numerics;

namespace RailFist.Engine.Art;

/// <summary>
/// Reads the compact SVG-like path syntax of the art files: M L H V C S Q T A Z, upper case absolute,
/// lower case relative, numbers separated by spaces or commas (or by a sign or a second dot, as SVG
/// allows). Arcs become cubic curves here so that drawers and bounds only see lines and curves.
/// </summary>
public static class PathParser
{
    /// <summary>
    /// On failure the list still holds the commands read before the error, so callers must check
    /// the result before using it.
    /// </summary>
    public static bool TryParse(string? data, out List<PathCommand> commands, out string error)
    {
        commands = new List<PathCommand>();
        error = "";
        if (string.IsNullOrWhiteSpace(data)) { error = "path is empty"; return false; }

        var reader = new Reader(data);
        var current = Vector2.Zero;
        var subpathStart = Vector2.Zero;
        // Both control points are absolute, and are used only when the previous command belongs to
        // the same curve family.
        var lastCubicControl = Vector2.Zero;
        var lastQuadControl = Vector2.Zero;
        char previous = ' ';
        bool open = false;          // a MoveTo has started a subpath that can take segments

        while (reader.SkipSeparators())
        {
            int at = reader.Position;
            char letter = reader.Peek();
            if (!IsCommand(letter)) { error = $"expected a command letter at {at}, found '{letter}'"; return false; }
            reader.Advance();
            char upper = char.ToUpperInvariant(letter);
            bool relative = letter != upper;
            // An empty list means no subpath has begun, so there is no pen position to draw from.
            if (commands.Count == 0 && upper != 'M') { error = $"path must start with M, found '{letter}'"; return false; }

            if (upper == 'Z')
            {
                // A repeated Z adds nothing, because the first one already cleared open.
                if (open) commands.Add(PathCommand.ClosePath());
                // Closing moves the pen back to the subpath's start, so a relative command after Z
                // counts from there.
                current = subpathStart;
                open = false;
                previous = 'Z';
                continue;
            }

            bool first = true;
            do
            {
                // Worked out again on each repeat, so relative pairs chain: "m1 1 2 2" moves to
                // (1,1) and then draws a line to (3,3).
                var origin = relative ? current : Vector2.Zero;
                // Further pairs after a MoveTo are lines, as in SVG.
                char kind = upper == 'M' && !first ? 'L' : upper;
                if (kind != 'M' && !open)
                {
                    // A segment right after Z starts again where the closed subpath began.
                    commands.Add(PathCommand.MoveTo(current));
                    subpathStart = current;
                    open = true;
                }
                switch (kind)
                {
                    case 'M':
                        if (!reader.Point(out var m)) return Fail(letter, 2, reader, out error);
                        current = subpathStart = origin + m;
                        commands.Add(PathCommand.MoveTo(current));
                        open = true;
                        break;
                    case 'L':
                        if (!reader.Point(out var l)) return Fail(letter, 2, reader, out error);
                        current = origin + l;
                        commands.Add(PathCommand.LineTo(current));
                        break;
                    case 'H':
                        if (!reader.Number(out float h)) return Fail(letter, 1, reader, out error);
                        // Only X changes: from (2,3), "h5" ends at (7,3) and "H5" at (5,3).
                        current = new Vector2(origin.X + h, current.Y);
                        commands.Add(PathCommand.LineTo(current));
                        break;
                    case 'V':
                        if (!reader.Number(out float v)) return Fail(letter, 1, reader, out error);
                        current = new Vector2(current.X, origin.Y + v);
                        commands.Add(PathCommand.LineTo(current));
                        break;
                    case 'C':
                    {
                        // In the relative form all three points count from the segment's start,
                        // not from one another.
                        if (!reader.Point(out var c1) || !reader.Point(out var c2) || !reader.Point(out var e)) return Fail(letter, 6, reader, out error);
                        lastCubicControl = origin + c2;
                        current = origin + e;
                        commands.Add(PathCommand.CubicTo(origin + c1, lastCubicControl, current));
                        break;
                    }
                    case 'S':
                    {
                        if (!reader.Point(out var c2) || !reader.Point(out var e)) return Fail(letter, 4, reader, out error);
                        // Mirrors the last control point through the pen to keep the join smooth:
                        // pen (10,0) and control (8,4) give (12,-4). After any other command the
                        // control sits on the pen.
                        var c1 = previous is 'C' or 'S' ? 2f * current - lastCubicControl : current;
                        lastCubicControl = origin + c2;
                        current = origin + e;
                        commands.Add(PathCommand.CubicTo(c1, lastCubicControl, current));
                        break;
                    }
                    case 'Q':
                    {
                        if (!reader.Point(out var c) || !reader.Point(out var e)) return Fail(letter, 4, reader, out error);
                        lastQuadControl = origin + c;
                        current = origin + e;
                        commands.Add(PathCommand.QuadTo(lastQuadControl, current));
                        break;
                    }
                    case 'T':
                    {
                        if (!reader.Point(out var e)) return Fail(letter, 2, reader, out error);
                        // Must run before current moves, since it mirrors through the segment's
                        // start. The result is stored, so a run of T commands keeps mirroring the
                        // control before it.
                        lastQuadControl = previous is 'Q' or 'T' ? 2f * current - lastQuadControl : current;
                        current = origin + e;
                        commands.Add(PathCommand.QuadTo(lastQuadControl, current));
                        break;
                    }
                    case 'A':
                    {
                        if (!reader.Number(out float rx) || !reader.Number(out float ry) || !reader.Number(out float rotation)
                            || !reader.Flag(out bool largeArc) || !reader.Flag(out bool sweep) || !reader.Point(out var e))
                            return Fail(letter, 7, reader, out error);
                        var end = origin + e;
                        // Runs while current is still the arc's start. It may append nothing when
                        // the end equals the start, or a line when a radius is near zero.
                        ArcConverter.Append(commands, current, rx, ry, rotation, largeArc, sweep, end);
                        current = end;
                        break;
                    }
                }
                // Stores kind rather than the letter, so a line implied by M is remembered as L.
                previous = kind;
                first = false;
            }
            while (reader.NextIsNumber());
        }
        return true;
    }

    static bool IsCommand(char c) => "MmLlHhVvCcSsQqTtAaZz".IndexOf(c) >= 0;

    /// <summary>
    /// The count is what one whole repeat of the command takes, not how many values are missing.
    /// </summary>
    static bool Fail(char letter, int count, Reader reader, out string error)
    {
        error = $"'{letter}' needs {count} number{(count == 1 ? "" : "s")}; bad or missing value at {reader.Position}";
        return false;
    }

    /// <summary>Walks the path text; numbers follow the SVG grammar ("1.5.5" is 1.5 and .5, "3-4" is 3 and -4).</summary>
    sealed class Reader(string text)
    {
        int pos;
        public int Position => pos;
        public char Peek() => text[pos];
        public void Advance() => pos++;

        /// <summary>Skips spaces and commas; false at the end of the text.</summary>
        public bool SkipSeparators()
        {
            while (pos < text.Length && (char.IsWhiteSpace(text[pos]) || text[pos] == ',')) pos++;
            return pos < text.Length;
        }

        /// <summary>
        /// Looks only at the first character and consumes nothing but separators. A lone "-" passes
        /// here and then fails in Number, which turns it into a reported error instead of a quiet
        /// end of the command.
        /// </summary>
        public bool NextIsNumber()
        {
            if (!SkipSeparators()) return false;
            char c = text[pos];
            return char.IsAsciiDigit(c) || c is '-' or '+' or '.';
        }

        /// <summary>
        /// If only the second number is bad, the first stays consumed, so the error position points
        /// at the second.
        /// </summary>
        public bool Point(out Vector2 p)
        {
            p = default;
            if (!Number(out float x) || !Number(out float y)) return false;
            p = new Vector2(x, y);
            return true;
        }

        /// <summary>Arc flags are single characters and may touch the next number ("a5 5 0 0110 10").</summary>
        public bool Flag(out bool value)
        {
            value = false;
            if (!SkipSeparators()) return false;
            char c = text[pos];
            // Takes exactly one character; Number would read "0110" as a single value.
            if (c != '0' && c != '1') return false;
            value = c == '1';
            pos++;
            return true;
        }

        /// <summary>
        /// On failure the position returns to the number's first character, past any separators, so
        /// that error messages point at it.
        /// </summary>
        public bool Number(out float value)
        {
            value = 0;
            if (!SkipSeparators()) return false;
            int start = pos;
            if (text[pos] is '+' or '-') pos++;
            int digits = 0;
            while (pos < text.Length && char.IsAsciiDigit(text[pos])) { pos++; digits++; }
            if (pos < text.Length && text[pos] == '.')
            {
                pos++;
                while (pos < text.Length && char.IsAsciiDigit(text[pos])) { pos++; digits++; }
            }
            // Digits on either side of the dot are enough, so "1." and ".5" pass while a lone sign
            // or dot does not.
            if (digits == 0) { pos = start; return false; }
            if (pos < text.Length && text[pos] is 'e' or 'E')
            {
                int mark = pos++;
                if (pos < text.Length && text[pos] is '+' or '-') pos++;
                int exponentDigits = 0;
                while (pos < text.Length && char.IsAsciiDigit(text[pos])) { pos++; exponentDigits++; }
                // An e with no digits after it is not an exponent; stepping back leaves it for the
                // caller, so "2e" reads as 2.
                if (exponentDigits == 0) pos = mark;
            }
            // An overflowing number such as "1e99" can parse as infinity, so it is refused here
            // before it reaches the coordinates.
            if (!float.TryParse(text.AsSpan(start, pos - start), NumberStyles.Float, CultureInfo.InvariantCulture, out value) || !float.IsFinite(value))
            {
                pos = start;
                return false;
            }
            return true;
        }
    }
}
