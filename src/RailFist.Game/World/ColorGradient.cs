using RailFist.Engine.Logging;
using RailFist.Engine.Mathematics;

namespace RailFist.Game.World;

/// <summary>
/// Colours over a 0..1 time (the day): straight blends between keys, the end keys held beyond them.
/// Built once from scene data; evaluating allocates nothing.
/// </summary>
public sealed class ColorGradient
{
    readonly float[] times;
    readonly Color[] colors;

    /// <summary>Keys as (time, colour) pairs in any order. An empty list gives a white gradient (logged).</summary>
    public ColorGradient(params (float Time, Color Color)[] keys)
    {
        if (keys == null || keys.Length == 0)
        {
            Log.Warning("colour gradient without keys; using white");
            keys = [(0f, Color.White)];
        }
        var sorted = (ValueTuple<float, Color>[])keys.Clone();
        Array.Sort(sorted, (a, b) => a.Item1.CompareTo(b.Item1));
        times = new float[sorted.Length];
        colors = new Color[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { times[i] = sorted[i].Item1; colors[i] = sorted[i].Item2; }
    }

    /// <summary>A gradient from hex colours: "0:#RRGGBB", ... Unreadable entries are logged and skipped.</summary>
    public static ColorGradient FromHex(params (float Time, string Hex)[] keys)
    {
        var list = new List<(float, Color)>(keys.Length);
        foreach (var (time, hex) in keys)
        {
            if (Color.TryParseHex(hex, out var c) && float.IsFinite(time)) list.Add((time, c));
            else Log.Warning($"colour gradient: key {time}:{hex} is not a time and a colour; skipped");
        }
        return new ColorGradient(list.ToArray());
    }

    public Color Evaluate(float t)
    {
        if (!(t > times[0])) return colors[0];
        int last = times.Length - 1;
        if (t >= times[last]) return colors[last];
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        return span <= 0f ? colors[i] : Color.Lerp(colors[i - 1], colors[i], (t - times[i - 1]) / span);
    }
}
