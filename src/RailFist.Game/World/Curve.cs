using RailFist.Engine.Logging;

namespace RailFist.Game.World;

/// <summary>A value over a 0..1 time with straight segments between keys; the end keys are held beyond them.</summary>
public sealed class Curve
{
    readonly float[] times;
    readonly float[] values;

    /// <summary>Keys as (time, value) pairs in any order. An empty list gives a curve that is 0 everywhere (logged).</summary>
    public Curve(params (float Time, float Value)[] keys)
    {
        if (keys == null || keys.Length == 0)
        {
            Log.Warning("curve without keys; using 0");
            keys = [(0f, 0f)];
        }
        var sorted = (ValueTuple<float, float>[])keys.Clone();
        Array.Sort(sorted, (a, b) => a.Item1.CompareTo(b.Item1));
        times = new float[sorted.Length];
        values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { times[i] = sorted[i].Item1; values[i] = sorted[i].Item2; }
    }

    public float Evaluate(float t)
    {
        if (!(t > times[0])) return values[0];
        int last = times.Length - 1;
        if (t >= times[last]) return values[last];
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        return span <= 0f ? values[i] : values[i - 1] + (values[i] - values[i - 1]) * (t - times[i - 1]) / span;
    }
}
