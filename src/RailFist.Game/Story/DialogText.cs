namespace RailFist.Game.Story;

/// <summary>
/// Cuts a dialog or tip text into the pieces the boxes print one at a time: words split at spaces,
/// a line break before a word that would pass the wrap length, and a word marked with "#" printed
/// without its first character, every letter in the highlight colour.
/// </summary>
public static class DialogText
{
    public const string HighlightOpen = "<color=#BCFF00FF>";
    public const string HighlightClose = "</color>";

    /// <summary>Fills <paramref name="pieces"/> with the printable pieces of <paramref name="text"/> for a wrap length.</summary>
    public static void Prepare(string text, int wrapLength, List<string> pieces)
    {
        pieces.Clear();
        int n = 0;
        foreach (var word in (text ?? "").Split(' '))
        {
            int length = word.Length - (word.Contains(HighlightClose, StringComparison.Ordinal) ? 24 : 0);
            if (length + n > wrapLength)
            {
                pieces.Add("\n");
                n = 0;
            }
            if (word.Contains('#'))
            {
                for (int i = 1; i < word.Length; i++) pieces.Add(HighlightOpen + word[i] + HighlightClose);
                pieces.Add(" ");
                n += word.Length - 1;
            }
            else
            {
                foreach (char c in word)
                {
                    pieces.Add(c.ToString());
                    if (c == '\n') n = 0;
                }
                pieces.Add(" ");
                n += word.Length;
            }
        }
    }

    /// <summary>The whole text as printed once every piece is out (the label's final rich text).</summary>
    public static string Printed(string text, int wrapLength)
    {
        var pieces = new List<string>();
        Prepare(text, wrapLength, pieces);
        return string.Concat(pieces);
    }
}
