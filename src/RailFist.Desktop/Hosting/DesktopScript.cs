using System.Globalization;
using EKey = RailFist.Engine.Input.Key;

namespace RailFist.Desktop.Hosting;

/// <summary>
/// A timed list of things to do in the window, for looking at screens without a person at the keys:
/// <c>"T key NAME; T click FX FY; T shot PATH; T film DIR EVERY UNTIL; T exit"</c>. T is real seconds
/// since start; FX and FY are fractions of the window from its top-left corner; <c>film</c> saves a
/// numbered PNG every EVERY seconds from T until UNTIL.
/// </summary>
public sealed class DesktopScript
{
    public enum Kind { Key, Click, Shot, Film, Exit }

    public sealed record Step(double At, Kind Kind, EKey Key = default, float X = 0f, float Y = 0f, string Path = "", double Every = 0, double Until = 0);

    readonly List<Step> steps;

    DesktopScript(List<Step> steps) => this.steps = steps;

    public IReadOnlyList<Step> Steps => steps;

    public static DesktopScript? Parse(string text, out string? error)
    {
        error = null;
        var inv = CultureInfo.InvariantCulture;
        var steps = new List<Step>();
        foreach (var raw in text.Split(';'))
        {
            var words = raw.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (words.Length == 0) continue;
            string Where() => $"--script step '{raw.Trim()}'";
            if (words.Length < 2 || !double.TryParse(words[0], NumberStyles.Float, inv, out double at) || !double.IsFinite(at) || at < 0)
            {
                error = $"{Where()}: starts with a time in seconds and an action";
                return null;
            }
            bool Number(int i, out double v) => double.TryParse(i < words.Length ? words[i] : "", NumberStyles.Float, inv, out v) && double.IsFinite(v);
            switch (words[1])
            {
                case "key" when words.Length == 3 && Enum.TryParse<EKey>(words[2], ignoreCase: true, out var key) && Enum.IsDefined(key):
                    steps.Add(new Step(at, Kind.Key, Key: key));
                    break;
                case "click" when words.Length == 4 && Number(2, out double fx) && Number(3, out double fy) && fx is >= 0 and <= 1 && fy is >= 0 and <= 1:
                    steps.Add(new Step(at, Kind.Click, X: (float)fx, Y: (float)fy));
                    break;
                case "shot" when words.Length == 3:
                    steps.Add(new Step(at, Kind.Shot, Path: words[2]));
                    break;
                case "film" when words.Length == 5 && Number(3, out double every) && every > 0 && Number(4, out double until) && until >= at:
                    steps.Add(new Step(at, Kind.Film, Path: words[2], Every: every, Until: until));
                    break;
                case "exit" when words.Length == 2:
                    steps.Add(new Step(at, Kind.Exit));
                    break;
                default:
                    error = $"{Where()}: not understood (key NAME | click FX FY | shot PATH | film DIR EVERY UNTIL | exit)";
                    return null;
            }
        }
        steps.Sort((a, b) => a.At.CompareTo(b.At));
        return new DesktopScript(steps);
    }

    /// <summary>Removes and returns the input steps (keys and clicks) that are due at <paramref name="now"/>.</summary>
    public void TakeDueInput(double now, List<Step> into) => TakeDue(now, into, input: true);

    /// <summary>Removes and returns the output steps (shots, films, exit) that are due at <paramref name="now"/>.</summary>
    public void TakeDueOutput(double now, List<Step> into) => TakeDue(now, into, input: false);

    void TakeDue(double now, List<Step> into, bool input)
    {
        for (int i = 0; i < steps.Count && steps[i].At <= now; i++)
        {
            bool isInput = steps[i].Kind is Kind.Key or Kind.Click;
            if (isInput != input) continue;
            into.Add(steps[i]);
            steps.RemoveAt(i--);
        }
    }
}
