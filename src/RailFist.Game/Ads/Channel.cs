namespace RailFist.Game.Ads;

/// <summary>The store channel a build targets. The values are stored numbers.</summary>
public enum Channel
{
    NONE = 0,
    OPPO = 1,
    VIVO = 2,
    XIAOMI = 3,
    HUAWEI = 4,
}
