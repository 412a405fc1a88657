namespace RailFist.Engine.Audio.Synthesis;

/// <summary>Glides from one value to another over a time, then holds the end value.</summary>
public static class Sweep
{
    /// <summary>An exponential glide: equal ratios in equal times, which is how a pitch drop sounds even.</summary>
    public static float Exponential(float from, float to, float t, float duration)
    {
        if (t <= 0f) return from;
        if (t >= duration) return to;
        if (from <= 0f || to <= 0f) return Linear(from, to, t, duration); // no ratio between signs
        return from * MathF.Pow(to / from, t / duration);
    }

    public static float Linear(float from, float to, float t, float duration)
    {
        if (t <= 0f) return from;
        if (t >= duration) return to;
        return from + (to - from) * (t / duration);
    }

    /// <summary>Falls fast then settles: from + (to − from)(1 − e^(−t/τ)), the drop of a struck drum head.</summary>
    public static float Settle(float from, float to, float t, float tau) =>
        t <= 0f ? from : tau <= 0f ? to : to + (from - to) * MathF.Exp(-t / tau);
}
