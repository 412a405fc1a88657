namespace RailFist.Engine.Animation;

/// <summary>How a key frame moves towards the next one.</summary>
public enum Ease
{
    Linear,
    /// <summary>Holds the value until the next key (a cut).</summary>
    Step,
    /// <summary>Quadratic: starts slow.</summary>
    In,
    /// <summary>Quadratic: ends slow.</summary>
    Out,
    InOut,
    /// <summary>Cubic out: most of the way in the first third, the snap of a strike.</summary>
    Snap,
    /// <summary>Cubic in: a slow gather that accelerates, for wind-ups.</summary>
    Windup,
    /// <summary>Passes the target a little and settles back, for follow-through.</summary>
    Overshoot,
}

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
        return Enum.TryParse(name, ignoreCase: true, out ease) && Enum.IsDefined(ease);
    }
}
