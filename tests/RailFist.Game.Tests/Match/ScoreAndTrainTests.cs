/*
 * Covers the bookkeeping of an endless run (points, best score, souls won and stored statistics)
 * and the wagons that loop under the fighter. The score tests start a run and then either call the
 * endless mode's callbacks directly or play a short fight to its game over. The train test instead
 * moves the fighter and camera by hand each frame and walks the linked wagons from left to right.
 * Order matters in the soul tests, because the balance held when a run starts is what later
 * winnings are measured against.
 */
using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Storage;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Story;

namespace RailFist.Game.Tests.Match;

public class ScoreAndTrainTests
{
    [Theory]
    [InlineData(250, 300, 300)]
    [InlineData(300, 300, 300)]
    [InlineData(400, 300, 400)]
    public void The_best_score_changes_only_when_a_run_beats_it(int runScore, int best, int expected)
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        // The record is put in place before OnGameOver compares it with the run's points: 250
        // against 300 leaves 300, while 400 replaces it.
        game.Stats.stats[StatManager.HighScore].UpdateStat(best);
        game.Endless.point = runScore;
        game.Endless.OnGameOver();
        Assert.Equal(expected, game.Stats.Value(StatManager.HighScore));
    }

    [Fact]
    public void Kills_score_only_while_a_run_is_in_progress()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.Endless.OnNormalEnemyKilled();
        game.Endless.OnSpecialEnemyKilled();
        // A plain kill brings 100, so the special one accounts for the other 150. No coins were
        // collected, so both totals agree.
        Assert.Equal(250, game.Endless.point);
        Assert.Equal(250, game.Endless.pointWithoutCoins);
        game.Match.EndFight();
        game.Endless.OnNormalEnemyKilled();
        Assert.Equal(250, game.Endless.point);
    }

    [Fact]
    public void Souls_won_show_the_last_run_until_a_run_with_souls_counts()
    {
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        using var game = new MatchHost(prefs);
        game.StartEndlessRun();
        var souls = game.Game.Souls!;
        Assert.Equal(0, game.Endless.coinAmount);
        game.Endless.coinsWon = 7;
        // Earning the difference sets the balance to exactly 5, whatever it was before.
        souls.Earn(5 - souls.Balance, false);
        // Started with no souls: nothing is counted, the previous run's tally shows.
        Assert.Equal(7, game.Endless.CoinsWon());
        // Ending the run replaces the 7 set by hand with what was really won: a balance of 5 less
        // the 0 held at the start.
        game.Endless.OnGameOver();
        Assert.Equal(5, game.Endless.coinsWon);

        game.Endless.OnStarted();
        souls.Earn(12 - souls.Balance, false);
        // This 7 is a new result and not the value set earlier: the run began with a balance of 5
        // and now holds 12.
        Assert.Equal(7, game.Endless.CoinsWon());
    }

    [Fact]
    public void The_end_of_a_run_stores_the_statistics_and_books_the_kills()
    {
        // The test keeps hold of the prefs so that it can read the stored statistics back from
        // them after the run.
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.FirstStart, 0);
        prefs.SetInt(SaveKeys.TutorialIndex, 5);
        using var game = new MatchHost(prefs);
        game.StartEndlessRun();
        game.ClearField();
        var victim = game.Place(1, 2f);
        game.Tap(1);
        game.FinishDash();
        // The first enemy was struck down for 100 points. This one stands almost on the fighter
        // and is left to hit him, which ends the run.
        game.Place(1, 0.3f);
        game.Until(() => !game.Match.GameStarted && game.Match.CurrentState == RunFlow.State.gameOver, 5 * MatchHost.Fps, "the game over");
        // The statistics are written at the reset that follows the game over, so they need a wait
        // of their own.
        game.Until(() => prefs.HasKey(SaveKeys.StatValues), 3 * MatchHost.Fps, "the reset");
        var stored = new TypedPrefs(prefs).GetIntArray(SaveKeys.StatValues);
        Assert.Equal(13, stored.Length);
        Assert.Equal(100, stored[StatManager.HighScore]);
        Assert.Equal(1, stored[StatManager.EnemiesKilled]);
        Assert.Equal(1, stored[StatManager.Deaths]);
    }

    [Fact]
    public void The_train_keeps_seven_wagons_5_point_1_apart_moving_one_end_wagon_a_frame_as_the_fighter_goes_right()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        var train = game.Train;
        Assert.True(train.Enabled);
        Assert.Equal(7, train.vagons.Count);
        var cam = game.Host.Scene.MainCamera!.Transform;
        int moves = 0;
        for (int frame = 0; frame < 120; frame++)
        {
            var leftBefore = train.leftMostVagon;
            game.Fighter.Transform.Position += new Vector3(0.5f, 0f, 0f);
            // The camera is carried along in the same frame, so fighter and view stay together
            // however far he is moved.
            cam.Position = cam.Position with { X = game.FighterX };
            game.Step();
            var chain = Chain(train);
            Assert.Equal(7, chain.Count);
            for (int i = 1; i < chain.Count; i++) Assert.Equal(TrainManager.vagonDistance, chain[i].X - chain[i - 1].X, 3);
            // At most one end wagon moves in a frame, so a change of the leftmost wagon counts as
            // exactly one move.
            if (train.leftMostVagon != leftBefore) moves++;
            var under = train.centerVagon!;
            // A wagon reaches from X - vagonDistance to X. The extra 0.51 allows for the half unit
            // the fighter is moved in each frame.
            Assert.InRange(game.FighterX, under.X - TrainManager.vagonDistance - 0.51f, under.X + 0.51f);
        }
        // 60 units walked: about one wagon moved per 5.1 units.
        Assert.InRange(moves, 10, 13);
    }

    /// <summary>
    /// Follows the next links from the leftmost wagon and checks that they end at the rightmost
    /// one. The limit of 20 ends the walk if the links ever form a ring, so a broken chain fails
    /// the test instead of hanging it.
    /// </summary>
    static List<Wagon> Chain(TrainManager train)
    {
        var list = new List<Wagon>();
        for (var v = train.leftMostVagon; v != null && list.Count < 20; v = v.next) list.Add(v);
        Assert.Same(train.rightMostVagon, list[^1]);
        return list;
    }
}
