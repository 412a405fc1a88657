namespace RailFist.Game.Match.Figure;

/// <summary>
/// The clips the match plays, until the rig's own clips land: names as the items build them
/// (category id + "Idle", "Run", "Attack" n, "Fatality"), plus "Block0" and "FatalityGotHit".
/// A finishing move carries the events the match needs: "Fatality" 1 when the blow lands on the
/// fighter and "Fatality" 3 when the run may end.
/// </summary>
public static class StandInClips
{
    public const float AttackLength = 0.3f;
    public const float FatalityBlowTime = 0.9f;
    public const float FatalityEndTime = 1.7f;

    static readonly Dictionary<string, StandInClip> cache = new(StringComparer.Ordinal);

    /// <summary>The clip for a name; unknown names get a standing clip so a typo never stops a figure.</summary>
    public static StandInClip Get(string name)
    {
        if (cache.TryGetValue(name, out var clip)) return clip;
        clip = Make(name);
        cache[name] = clip;
        return clip;
    }

    static StandInClip Make(string name)
    {
        if (name == "FatalityGotHit") return new(name, 1.4f, StandInPose.Fall);
        if (name == "Block0") return new(name, 0.3f, StandInPose.Block);
        if (name.EndsWith("Fatality", StringComparison.Ordinal))
            return new(name, 2.2f, StandInPose.Strike,
                new FigureEvent("Fatality", FatalityBlowTime, 1f),
                new FigureEvent("Fatality", FatalityEndTime, 3f));
        if (name.Contains("Attack", StringComparison.Ordinal)) return new(name, AttackLength, StandInPose.Attack);
        if (name.EndsWith("Run", StringComparison.Ordinal)) return new(name, 0.5f, StandInPose.Run);
        return new(name, 1f, StandInPose.Stand);
    }
}
