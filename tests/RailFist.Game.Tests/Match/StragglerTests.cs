/*
 * Checks that enemies left far behind the running fighter are moved up to just outside the view,
 * so that he does not wait long for them. The first two tests place enemies at chosen distances,
 * call PullStragglers for one side and measure again. The last lets the spawner run by itself and
 * waits for an enemy to arrive.
 */
using RailFist.Game.Match;

namespace RailFist.Game.Tests.Match;

public class StragglerTests
{
    static MatchHost RunWithEmptyField()
    {
        var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        return game;
    }

    static float Distance(MatchHost game, Enemy npc) => MathF.Abs(npc.Transform.Position.X - game.FighterX);

    /// <summary>
    /// In the second row the enemy at 30 comes to 17, which is 14 plus its gap of 3. Keeping only
    /// its gap to the one at 5 would have put it at 8, in view.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 40f, 45f, 50f }, new[] { 14f, 17f, 20f })]  // a queue left far behind comes up in line
    [InlineData(-1, new[] { 5f, 30f }, new[] { 5f, 17f })]           // a near front stays; the one behind it closes up
    [InlineData(1, new[] { 12f, 16f }, new[] { 12f, 16f })]          // within reach of the view: untouched
    [InlineData(-1, new[] { 14f, 17f, 60f }, new[] { 14f, 17f, 20f })]
    public void Running_enemies_trailing_far_behind_are_brought_up_out_of_view_keeping_their_order_and_gaps(int side, float[] distances, float[] expected)
    {
        using var game = RunWithEmptyField();
        // ToList places the enemies right away; a lazy query would place none until after the
        // pull.
        var queue = distances.Select(d => { var n = game.Place(side, d); n.gap = 3f; return n; }).ToList();
        game.Npcs.PullStragglers(side);
        Assert.Equal(expected, queue.Select(n => MathF.Round(Distance(game, n), 3)));
    }

    [Fact]
    public void A_blocking_enemy_is_not_moved()
    {
        using var game = RunWithEmptyField();
        var npc = game.Place(1, 30f);
        // At 30 a running enemy would be pulled up, so the state is what keeps this one in place.
        npc.currentState = Enemy.State.Waiting;
        game.Npcs.PullStragglers(1);
        Assert.Equal(30f, Distance(game, npc), 3);
    }

    [Fact]
    public void A_spawn_break_with_a_queue_left_far_behind_is_over_in_a_few_seconds()
    {
        using var game = RunWithEmptyField();
        game.Npcs.gameStartTime = game.Now - 100;
        game.Npcs.paused = false;
        game.Npcs.spawnBreak = true;
        game.Npcs.diffTier = 90;
        // A break ends only when both queues are empty. Walking from 100 to 9 at about 5 units a
        // second would take some 18 seconds, so arriving within 3 needs the pull.
        foreach (var d in new[] { 100f, 105f }) game.Place(1, d).gap = 4f;
        game.Until(() => game.Npcs.rightNpcs.Any(n => Distance(game, n) < 9f), 3 * MatchHost.Fps, "an enemy to come near");
    }
}
