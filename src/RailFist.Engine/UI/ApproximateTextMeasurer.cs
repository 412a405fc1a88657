namespace RailFist.Engine.UI;

/// <summary>
/// Deterministic metrics for headless runs: a full-width character is 1 em, a space 0.3 em, anything
/// else 0.55 em; bold is 5% wider; lines are 1.2 em apart. Close enough to lay out and wrap like the game.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, TextFont font, bool bold)
    {
        float ems = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c))
            {
                // Characters past the basic plane in this game are Han extensions or emoji: full width.
                ems += 1f;
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            }
            else if (c == '\u3000' || CharClass.IsWide(c)) ems += 1f;
            else if (CharClass.IsSpace(c)) ems += 0.3f;
            else if (c == '\n' || c == '\r' || char.IsLowSurrogate(c)) { }
            else ems += 0.55f;
        }
        return ems * fontSize * (bold ? 1.05f : 1f);
    }

    public float LineHeight(float fontSize, TextFont font) => fontSize * 1.2f;
}
