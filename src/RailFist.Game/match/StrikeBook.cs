using RailFist.Game.Story;

namespace RailFist.Game.Match;

/// <summary>
/// Books what a strike earns: a lieutenant struck counts for the belt exam's record; a kill in a run
/// counts for the run (kills, lieutenant kills) and, in an endless run, for its score and missions by
/// the enemy's kind. The scene makes it the one listener of the fighter's <see cref="CharacterManager.Struck"/>.
/// </summary>
public static class StrikeBook
{
    /// <summary>Mission kinds of the enemies a mission counts.</summary>
    public const int PlainKind = 0, RedKind = 2, BlueKind = 3;

    public static void Book(StrikeOutcome strike)
    {
        if (strike.Target is not { } enemy) return;
        if (enemy.isLieutenant) StoryManager.instance!.hitsTaken++;
        if (!strike.Kills || !strike.InRun) return;
        var npcs = NpcManager.instance!;
        npcs.killCount++;
        if (enemy.isLieutenant)
        {
            npcs.lieutenantKillCount++;
            return;
        }
        if (!SceneManager.instance!.isEndless) return;
        var score = EndlessManager.instance!;
        var missions = MissionManager.instance!;
        if (enemy.isSpecial)
        {
            score.OnSpecialEnemyKilled();
            // A special enemy counts for a mission by its hat; another hat counts for none.
            if (enemy.currentHat == "spikey") missions.OnEnemyKilled(BlueKind);
            else if (enemy.currentHat == "jason") missions.OnEnemyKilled(RedKind);
        }
        else
        {
            score.OnNormalEnemyKilled();
            missions.OnEnemyKilled(PlainKind);
        }
    }
}
