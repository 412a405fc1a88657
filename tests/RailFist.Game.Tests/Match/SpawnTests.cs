/*
 * Pins down how enemies are placed, queued, limited and returned to the pool. Most tests start an
 * endless run, clear the field and backdate the run's start, then call PrepareSpawn for a pair or
 * SpawnEnemy for a single enemy and measure distances from the fighter. Enemies stand in a left
 * and a right queue ordered from nearest to farthest, and come from a shared pool of twenty. The
 * difficulty follows the time since gameStartTime, so tests set that field instead of playing
 * through the seconds.
 */
using RailFist.Game.Match;

namespace RailFist.Game.Tests.Match;

public class SpawnTests
{
    /// <summary>
    /// Moving gameStartTime back makes the run look that many seconds old without stepping any
    /// frames, so the field is still empty when the test begins.
    /// </summary>
    static MatchHost RunWithEmptyField(double secondsIntoRun = 0)
    {
        var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        game.Npcs.gameStartTime = game.Now - secondsIntoRun;
        return game;
    }

    static float X(Enemy npc) => npc.Transform.Position.X;

    [Fact]
    public void An_endless_run_keeps_ten_enemies_in_line_off_screen()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        Assert.Equal(10, game.Npcs.leftNpcs.Count + game.Npcs.rightNpcs.Count);
        // Enemies start at least 10 away but may have walked a little by now: 3 units a second for
        // 0.6 seconds is 1.8, so 8.2 is still accepted.
        foreach (var npc in game.Npcs.leftNpcs.Concat(game.Npcs.rightNpcs))
            Assert.True(MathF.Abs(X(npc) - game.FighterX) >= 10f - 3f * 0.6f);
        // Ten in line and ten in the pool account for all twenty enemies.
        Assert.Equal(10, game.Npcs.npcPool.Count);
    }

    [Fact]
    public void A_pair_on_an_empty_field_stands_ten_plus_its_gap_away_the_small_gap_on_the_left()
    {
        using var game = RunWithEmptyField();
        game.Npcs.PrepareSpawn(2f, 4f, 0, 0, 3f);
        // The gap is added to a base distance of 10, so gaps of 2 and 4 put the pair at 12 on the
        // left and 14 on the right.
        Assert.Equal(game.FighterX - 12f, X(game.Npcs.leftNpcs.Single()), 4);
        Assert.Equal(game.FighterX + 14f, X(game.Npcs.rightNpcs.Single()), 4);
        // Spacing in the queue is a gap of at most 6: larger ones are drawn from 3..6.
        Assert.InRange(game.Npcs.leftNpcs.Single().gap, 3f, 6f);
    }

    [Fact]
    public void An_enemy_behind_others_is_never_placed_nearer_than_ten_to_the_fighter()
    {
        using var game = RunWithEmptyField();
        game.Place(-1, 3f);
        var second = game.Npcs.SpawnEnemy(-1, 2f, 3f, 0)!;
        // Standing 2 behind the enemy at 3 would put it at 5, in plain view, so the distance is
        // raised to 10. The gap it keeps for queueing is still 2.
        Assert.Equal(game.FighterX - 10f, X(second), 4);
        Assert.Equal(2f, second.gap);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void When_one_queue_holds_six_both_of_the_pair_go_to_the_other_side_with_the_left_type(int crowded)
    {
        using var game = RunWithEmptyField(secondsIntoRun: 30);
        for (int i = 0; i < 6; i++) game.Npcs.SpawnEnemy(crowded, 5f, 3f, 0);
        // The left type is 2 and the right type is 3. Type 2 needs two blows from its own side and
        // type 3 one from each, so equal sides on both enemies show that the left type was used
        // twice.
        game.Npcs.PrepareSpawn(2f, 4f, 2, 3, 3f);
        var other = game.Npcs.Queue(-crowded);
        Assert.Equal(2, other.Count);
        Assert.Equal(6, game.Npcs.Queue(crowded).Count);
        foreach (var npc in other) Assert.Equal(new[] { -crowded, -crowded }, npc.hitSides);
        Assert.True(MathF.Abs(X(other.Last!.Value) - game.FighterX) >= 10f);
    }

    [Fact]
    public void A_queue_of_seven_loses_its_farthest_enemy_after_the_next_blow_that_lands()
    {
        using var game = RunWithEmptyField();
        for (int i = 0; i < 7; i++) game.Npcs.SpawnEnemy(1, 5f, 3f, 0);
        var farthest = game.Npcs.rightNpcs.Last!.Value;
        var victim = game.Place(-1, 2.5f);
        game.Tap(-1);
        // The tap only starts the dash. The queue is trimmed when the blow lands, so all seven are
        // still there.
        Assert.Equal(7, game.Npcs.rightNpcs.Count);
        game.FinishDash();
        Assert.Equal(Enemy.State.Falling, victim.currentState);
        Assert.Equal(6, game.Npcs.rightNpcs.Count);
        Assert.Equal(Enemy.State.Deactive, farthest.currentState);
        Assert.Contains(farthest, game.Npcs.npcPool);
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(3.0, false)]
    [InlineData(5.98, false)]
    [InlineData(6.0, true)]
    [InlineData(60.0, true)]
    public void No_special_enemy_before_six_seconds_of_a_run(double seconds, bool specialsExpected)
    {
        using var game = RunWithEmptyField(seconds);
        int special = 0;
        // Types are drawn at random and a single pair could be plain by chance, so forty pairs are
        // counted together.
        for (int i = 0; i < 40; i++)
        {
            game.Npcs.gameStartTime = game.Now - seconds;
            // An argument of -1 leaves that gap, type or speed to the spawner, which chooses it by
            // the age of the run.
            game.Npcs.PrepareSpawn(-1, -1, -1, -1, -1);
            foreach (var npc in game.Npcs.leftNpcs.Concat(game.Npcs.rightNpcs)) if (npc.isSpecial) special++;
            game.ClearField();
        }
        Assert.Equal(specialsExpected, special > 0);
    }

    [Theory]
    [InlineData(0.0, 3f, 5f, 11f)]
    [InlineData(95.0, 5.02f, 2f, 6.65f)]
    public void Speed_and_gaps_follow_the_difficulty(double seconds, float speed, float minGap, float maxGap)
    {
        using var game = RunWithEmptyField(seconds);
        for (int i = 0; i < 30; i++)
        {
            game.Npcs.PrepareSpawn(-1, -1, 0, 0, -1);
            var left = game.Npcs.leftNpcs.Single();
            var right = game.Npcs.rightNpcs.Single();
            Assert.Equal(speed, left.speed, 2);
            // Taking off the base distance of 10 leaves the gap itself: an enemy 15 away has a gap
            // of 5.
            float gl = game.FighterX - X(left) - 10f, gr = X(right) - game.FighterX - 10f;
            Assert.InRange(gl, minGap - 0.01f, maxGap + 0.01f);
            Assert.InRange(gr, minGap - 0.01f, maxGap + 0.01f);
            Assert.True(gl <= gr);
            // Each round must begin with empty queues, since Single fails on a second enemy and
            // one placed behind others is no longer measured from the base distance.
            game.ClearField();
        }
    }

    [Fact]
    public void Spawn_breaks_begin_only_after_86_seconds_and_wait_for_both_queues_to_empty()
    {
        using (var early = RunWithEmptyField(85.9))
        {
            // A progress of 40 is more than the 31 that starts a break further down, so only the
            // age of the run holds the break back here.
            early.Npcs.progress = 40;
            for (int i = 0; i < 3; i++) early.Npcs.PrepareSpawn(2f, 4f, 0, 0, 3f);
            Assert.False(early.Npcs.spawnBreak);
            Assert.Equal(80, early.Npcs.diffTier);
        }

        using var game = RunWithEmptyField(100);
        game.Npcs.diffTier = 90;
        game.Npcs.progress = 31;
        game.Npcs.PrepareSpawn(2f, 4f, 0, 0, 3f);
        Assert.True(game.Npcs.spawnBreak);
        Assert.InRange(game.Npcs.targetProgress, 25, 39);
        // The pair that starts the break is still spawned and counts as the first of the new
        // progress, so it stands at 1 and not 0.
        Assert.Equal(1, game.Npcs.progress);
        Assert.Equal(2, game.Npcs.leftNpcs.Count + game.Npcs.rightNpcs.Count);

        // With two enemies still in line the break goes on, and this call adds nobody.
        game.Npcs.PrepareSpawn(2f, 4f, 0, 0, 3f);
        Assert.Equal(2, game.Npcs.leftNpcs.Count + game.Npcs.rightNpcs.Count);

        // Once both queues are empty the next call ends the break and spawns a pair at once, which
        // takes progress from 1 to 2.
        game.ClearField();
        game.Npcs.PrepareSpawn(2f, 4f, 0, 0, 3f);
        Assert.False(game.Npcs.spawnBreak);
        Assert.Equal(2, game.Npcs.progress);
        Assert.Equal(2, game.Npcs.leftNpcs.Count + game.Npcs.rightNpcs.Count);
    }

    [Fact]
    public void With_all_twenty_in_use_a_spawn_is_skipped_and_happens_again_when_one_comes_back()
    {
        using var game = RunWithEmptyField();
        // Twelve bodies that stay out of the pool, eight enemies in line: the spawner wants more.
        var bodies = new List<Enemy>();
        for (int i = 0; i < 12; i++)
        {
            var npc = game.Npcs.SpawnEnemy(1, 5f, 3f, 0)!;
            // A silent death takes the enemy out of its queue but not back to the pool, so it goes
            // on using up one of the twenty.
            npc.SilentDie();
            bodies.Add(npc);
        }
        for (int i = 0; i < 8; i++) game.Npcs.SpawnEnemy(i % 2 == 0 ? 1 : -1, 5f, 0f, 0);
        Assert.Empty(game.Npcs.npcPool);
        Assert.Null(game.Npcs.SpawnEnemy(1, 5f, 3f, 0));

        // So far enemies came only from direct calls. From here the spawner itself runs each frame
        // and tries to bring the line up from eight to ten.
        game.Npcs.paused = false;
        int progress = game.Npcs.progress;
        game.Step(5);
        Assert.Equal(8, game.Npcs.leftNpcs.Count + game.Npcs.rightNpcs.Count);
        // A spawn that found the pool empty does not count as progress, so the difficulty does not
        // advance without enemies.
        Assert.Equal(progress, game.Npcs.progress);

        // The flag is cleared before Reset so that this body does go back to the pool.
        bodies[0].dontReset = false;
        bodies[0].Reset();
        Assert.Single(game.Npcs.npcPool);
        game.Step();
        // The single returned enemy is used at once, and the other place in the line stays open
        // because the pool is empty again.
        Assert.Equal(9, game.Npcs.leftNpcs.Count + game.Npcs.rightNpcs.Count);
        Assert.Empty(game.Npcs.npcPool);
    }

    [Theory]
    [InlineData(0, 1, new[] { 1 })]
    [InlineData(1, -1, new[] { -1 })]
    [InlineData(2, -1, new[] { -1, -1 })]
    [InlineData(3, 1, new[] { 1, -1 })]
    public void A_tutorial_run_spawns_one_enemy_at_a_time(int index, int side, int[] hitSides)
    {
        using var game = new MatchHost(tutorialIndex: index);
        game.StartEndlessRun();
        game.Step(30);
        // Thirty frames leave time for a second enemy to appear, so finding just one shows that
        // the spawner waits.
        var npc = Assert.Single(game.Npcs.leftNpcs.Concat(game.Npcs.rightNpcs));
        Assert.Equal(side, npc.side);
        Assert.Equal(hitSides, npc.hitSides);
        Assert.Equal(2f, npc.speed);
    }
}
