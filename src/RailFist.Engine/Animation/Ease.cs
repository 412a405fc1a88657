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
