using System.Globalization;
using System.Text;

namespace RailFist.FigureTool;

/// <summary>
/// Crossfade times: 0.08 s by default; strikes cut in faster (from the guard, and from the strike
/// before in a combo) so the gather and the snap stay crisp; the block reacts at once; being
/// finished eases in.
/// </summary>
static class MixTimes
{
    public static string Describe(IEnumerable<string> categories)
    {
        var pairs = new List<(string From, string To, float Seconds)>();
        foreach (var c in categories)
        {
            for (int n = 0; n < 4; n++)
            {
                string attack = c + "Attack" + n;
                pairs.Add((c + "Idle", attack, 0.03f));
                for (int m = 0; m < 4; m++) if (m != n) pairs.Add((c + "Attack" + m, attack, 0.04f));
            }
            pairs.Add((c + "Run", "Block0", 0.03f));
            pairs.Add((c + "Idle", "FatalityGotHit", 0.12f));
            pairs.Add((c + "Run", c + "Fatality", 0.1f));
        }
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("{\n  \"note\": \"Crossfade seconds between clips; written by tools/RailFist.FigureTool.\",\n  \"default\": 0.08,\n  \"pairs\": [\n");
        for (int i = 0; i < pairs.Count; i++)
            sb.Append(inv, $"    {{ \"from\": \"{pairs[i].From}\", \"to\": \"{pairs[i].To}\", \"duration\": {pairs[i].Seconds:0.###} }}{(i < pairs.Count - 1 ? "," : "")}\n");
        return sb.Append("  ]\n}\n").ToString();
    }
}
