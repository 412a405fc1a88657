namespace RailFist.Game.Match;

/// <summary>
/// Books what a strike earns: a lieutenant struck counts for the belt exam's record; a kill in a run
/// counts for the run (kills, lieutenant kills) and, in an endless run, for its score and missions by
/// the kind the enemy was spawned as. The scene makes it the one listener of the fighter's <see cref="Fighter.Struck"/>.
/// </summary>
public static class StrikeBook
{
    public static void Book(StrikeOutcome strike)
    {
        if (strike.Target is not { } enemy) return;
        if (enemy.Kind == EnemyKind.Lieutenant) GameServices.Active.Exam.LieutenantStruck();
        if (!strike.Kills || !strike.InRun) return;
        var npcs = GameServices.Active.Enemies!;
        npcs.killCount++;
        if (enemy.Kind == EnemyKind.Lieutenant)
        {
            npcs.lieutenantKillCount++;
            return;
        }
        if (!npcs.Game.Run!.IsEndless) return;
        var score = npcs.Game.Score!;
        if (enemy.Kind.IsTwoStriker()) score.OnSpecialEnemyKilled();
        else score.OnNormalEnemyKilled();
        score.BookKill(enemy.Kind);
    }
}
