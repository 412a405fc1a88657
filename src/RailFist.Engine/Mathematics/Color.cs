/*
 * Holds a colour as four floats and converts it to and from hex text. String parsing goes through
 * the span overload, which packs the digits into one uint and splits off channels. Arithmetic
 * leaves channels unclamped; ToHex limits them through To8.
 */
using System.Globalization;

namespace RailFist.Engine.Mathematics;

/// <summary>A colour with float channels in 0..1, straight (not premultiplied) alpha.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color Lerp(Color a, Color b, float t)
    {
        // A t of 1.5 gives b rather than overshooting it.
        t = Mathf.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha multiplies too, so White leaves the other colour unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' optional). Returns false on anything else.</summary>
    public static bool TryParseHex(string? text, out Color color) => TryParseHex(text.AsSpan(), out color);

    public static bool TryParseHex(ReadOnlySpan<char> s, out Color color)
    {
        // Failed parses leave White in the out value.
        color = White;
        if (s.IsEmpty) return false;
        if (s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get opaque alpha in the low byte: 80FF00 becomes 80FF00FF, so red is 128 /
        // 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Null text also throws, since it parses as an empty span.
    /// </summary>
    public static Color FromHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException("not a colour: " + text);

    public string ToHex() =>
        "#" + To8(R).ToString("X2", CultureInfo.InvariantCulture) + To8(G).ToString("X2", CultureInfo.InvariantCulture)
            + To8(B).ToString("X2", CultureInfo.InvariantCulture) + To8(A).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Clamping keeps each channel to two hex digits.
    /// </summary>
    static int To8(float v) => (int)MathF.Round(Mathf.Clamp01(v) * 255f);
}
