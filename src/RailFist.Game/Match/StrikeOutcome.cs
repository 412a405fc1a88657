namespace RailFist.Game.Match;

/// <summary>What one strike of the fighter is aimed at, decided as the strike starts.</summary>
public enum StrikeKind
{
    /// <summary>Nothing in reach: a short lunge and a pause to recover.</summary>
    Miss = 0,
    /// <summary>The dash ends one weapon reach short of an enemy and the blow lands on it.</summary>
    Enemy = 1,
    /// <summary>Nothing in reach but a soul pickup: the dash goes to it.</summary>
    Soul = 2,
    /// <summary>A belt exam's master has no strike sides left: the strike is the finishing move.</summary>
    Finisher = 3,
    /// <summary>A whiff in a belt exam while its master is in reach: the master strikes back at once.</summary>
    BossBlow = 4,
}

/// <summary>
/// One strike of the fighter, as he reports it when his dash ends: what it was aimed at, the enemy his
/// blow lands on (none for a miss, a soul, or while an exam's master lies beaten), whether that blow
/// kills, and whether a run was on when the strike started (attract mode fights outside a run).
/// </summary>
public readonly record struct StrikeOutcome(StrikeKind Kind, Enemy? Target, bool Kills, bool InRun);
