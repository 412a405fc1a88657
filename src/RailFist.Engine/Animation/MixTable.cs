namespace RailFist.Engine.Animation;

/// <summary>How long the crossfade between two clips lasts: a default and optional pairs.</summary>
public sealed class MixTable
{
    readonly Dictionary<(string, string), float> pairs = new();

    public float Default { get; set; } = 0.08f;

    public void Set(string from, string to, float seconds) => pairs[(from, to)] = Math.Max(0f, seconds);

    public float Get(string from, string to) => pairs.TryGetValue((from, to), out float s) ? s : Default;

    /// <summary>The time set for this pair, if one was.</summary>
    public bool TryGet(string from, string to, out float seconds) => pairs.TryGetValue((from, to), out seconds);
}
