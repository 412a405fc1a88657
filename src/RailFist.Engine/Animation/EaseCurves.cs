/*
 * Shapes the movement between two keys: TryParse turns an ease name from a clip into a value, and
 * BoneTimeline.Evaluate applies the earlier key's curve to the 0..1 fraction of the segment.
 */
namespace RailFist.Engine.Animation;

/// <summary>The curves behind <see cref="Ease"/>: progress 0..1 in, eased progress out.</summary>
public static class EaseCurves
{
    public static float Apply(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.Step: return t >= 1f ? 1f : 0f;
            case Ease.In: return t * t;
            case Ease.Out: return 1f - (1f - t) * (1f - t);
            case Ease.InOut: return t * t * (3f - 2f * t);
            case Ease.Snap: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.Windup: return t * t * t;
            case Ease.Overshoot:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                // At t = 0.5 this gives about 1.09, so a move from 0 to 90 is already near 98
                // before it settles on 90.
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            default: return t;
        }
    }

    /// <summary>The ease named in a clip file ("snap"), or false.</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.Linear;
        if (string.IsNullOrEmpty(name)) return true;
        // Enum.TryParse also accepts digits, so "42" would pass without IsDefined.
        return Enum.TryParse(name, ignoreCase: true, out ease) && Enum.IsDefined(ease);
    }
}
