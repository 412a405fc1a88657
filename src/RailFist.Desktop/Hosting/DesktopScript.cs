using System.Globalization;
using System.Text;
using EKey = RailFist.Engine.Input.Key;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// A timed list of things to do in the window, for looking at screens without a person at the keys:
/// <c>"T key NAME; T click FX FY; T type TEXT; T shot PATH; T film DIR EVERY UNTIL; T exit"</c>. T is real
/// seconds since start; FX and FY are fractions of the window from its top-left corner; <c>type</c> enters
/// TEXT as if typed on the keyboard; <c>film</c> saves a numbered PNG every EVERY seconds from T until UNTIL.
/// A word with spaces or a ';' is put in double or single quotes; inside double quotes \" and \\ stand for
/// " and \.
/// </summary>
public sealed class DesktopScript
{
    public enum Kind { Key, Click, Type, Shot, Film, Exit }

    /// <param name="Path">The file or folder of a shot or a film; the text of a type step; the keyboard key of a key step, when it names one.</param>
    public sealed record Step(double At, Kind Kind, EKey Key = default, float X = 0f, float Y = 0f, string Path = "", double Every = 0, double Until = 0);

    public const string Actions = "key NAME | click FX FY | type TEXT | shot PATH | film DIR EVERY UNTIL | exit";

    readonly List<Step> steps;

    DesktopScript(List<Step> steps) => this.steps = steps;

    public IReadOnlyList<Step> Steps => steps;

    /// <summary>
    /// A keyboard key's name (J, F1, Left, Enter...): such a step is pressed as that key, through the
    /// player's bindings. The other names (Confirm, Back, Backspace) are the game's own keys, sent as they are.
    /// </summary>
    static string? KeyboardKey(string word) =>
        !word.Equals("Back", StringComparison.OrdinalIgnoreCase) && !word.All(char.IsDigit)
        && Enum.TryParse<Microsoft.Xna.Framework.Input.Keys>(word, ignoreCase: true, out var k) && Enum.IsDefined(k) && k != Microsoft.Xna.Framework.Input.Keys.None
            ? k.ToString() : null;

    public static DesktopScript? Parse(string text, out string? error)
    {
        var inv = CultureInfo.InvariantCulture;
        var steps = new List<Step>();
        foreach (var (raw, words) in Split(text, out error))
        {
            if (words.Count == 0) continue;
            string Where() => $"--script step '{raw.Trim()}'";
            if (words.Count < 2 || !double.TryParse(words[0], NumberStyles.Float, inv, out double at) || !double.IsFinite(at) || at < 0)
            {
                error = $"{Where()}: starts with a time in seconds and an action";
                return null;
            }
            bool Number(int i, out double v) => double.TryParse(i < words.Count ? words[i] : "", NumberStyles.Float, inv, out v) && double.IsFinite(v);
            switch (words[1])
            {
                case "key" when words.Count == 3 && KeyboardKey(words[2]) is string keyboard:
                    // Key is the game's key of the same name, if any, as the step gives without bindings.
                    steps.Add(new Step(at, Kind.Key, Key: Enum.TryParse<EKey>(keyboard, out var same) ? same : EKey.None, Path: keyboard));
                    break;
                case "key" when words.Count == 3 && Enum.TryParse<EKey>(words[2], ignoreCase: true, out var key) && Enum.IsDefined(key):
                    steps.Add(new Step(at, Kind.Key, Key: key));
                    break;
                case "click" when words.Count == 4 && Number(2, out double fx) && Number(3, out double fy) && fx is >= 0 and <= 1 && fy is >= 0 and <= 1:
                    steps.Add(new Step(at, Kind.Click, X: (float)fx, Y: (float)fy));
                    break;
                case "type" when words.Count == 3 && words[2].Length > 0:
                    steps.Add(new Step(at, Kind.Type, Path: words[2]));
                    break;
                case "shot" when words.Count == 3 && words[2].Length > 0:
                    steps.Add(new Step(at, Kind.Shot, Path: words[2]));
                    break;
                case "film" when words.Count == 5 && words[2].Length > 0 && Number(3, out double every) && every > 0 && Number(4, out double until) && until >= at:
                    steps.Add(new Step(at, Kind.Film, Path: words[2], Every: every, Until: until));
                    break;
                case "exit" when words.Count == 2:
                    steps.Add(new Step(at, Kind.Exit));
                    break;
                default:
                    error = $"{Where()}: not understood ({Actions}; quote a word with spaces)";
                    return null;
            }
        }
        if (error != null) return null;
        // A stable sort: two steps at the same second keep their order (a typed name, then Enter).
        var ordered = steps.Select((s, i) => (s, i)).OrderBy(p => p.s.At).ThenBy(p => p.i).Select(p => p.s).ToList();
        return new DesktopScript(ordered);
    }

    /// <summary>The steps (split at each ';' outside quotes) and their words; an unclosed quote is an error.</summary>
    static List<(string Raw, List<string> Words)> Split(string text, out string? error)
    {
        error = null;
        var result = new List<(string, List<string>)>();
        var words = new List<string>();
        var word = new StringBuilder();
        bool inWord = false;
        char quote = '\0';
        int stepStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            char c = i < text.Length ? text[i] : ';';
            if (quote != '\0')
            {
                if (i == text.Length)
                {
                    error = $"--script step '{text[stepStart..].Trim()}': a quote ({quote}) is not closed";
                    return new();
                }
                if (c == quote) quote = '\0';
                else if (quote == '"' && c == '\\' && i + 1 < text.Length && text[i + 1] is '"' or '\\') word.Append(text[++i]);
                else word.Append(c);
                continue;
            }
            if (c is '"' or '\'') { quote = c; inWord = true; continue; }
            if (c == ';' || char.IsWhiteSpace(c))
            {
                if (inWord) words.Add(word.ToString());
                word.Clear();
                inWord = false;
                if (c == ';')
                {
                    result.Add((text[stepStart..Math.Min(i, text.Length)], words));
                    words = new List<string>();
                    stepStart = i + 1;
                }
                continue;
            }
            word.Append(c);
            inWord = true;
        }
        return result;
    }

    /// <summary>Removes and returns the input steps (keys, clicks and typed text) that are due at <paramref name="now"/>.</summary>
    public void TakeDueInput(double now, List<Step> into) => TakeDue(now, into, input: true);

    /// <summary>Removes and returns the output steps (shots, films, exit) that are due at <paramref name="now"/>.</summary>
    public void TakeDueOutput(double now, List<Step> into) => TakeDue(now, into, input: false);

    void TakeDue(double now, List<Step> into, bool input)
    {
        for (int i = 0; i < steps.Count && steps[i].At <= now; i++)
        {
            bool isInput = steps[i].Kind is Kind.Key or Kind.Click or Kind.Type;
            if (isInput != input) continue;
            into.Add(steps[i]);
            steps.RemoveAt(i--);
        }
    }
}
