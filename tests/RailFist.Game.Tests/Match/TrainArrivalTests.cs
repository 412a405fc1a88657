/*
 * Follows the train from its arrival to the endless loop under the fighter, on a first launch, a
 * later launch and after a game over. While it arrives a mover slides the train's root from the
 * left to X = 0; in the run the mover is off and TrainManager moves single wagons instead. The
 * tests then push the fighter far along the train and check in each frame with OnAWagon that he
 * still has a wagon under him.
 */
using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Game.Match;

namespace RailFist.Game.Tests.Match;

public class TrainArrivalTests
{
    [Theory]
    [InlineData(true)]   // a first launch goes into its run without passing the title
    [InlineData(false)]  // a later launch stops at the title first
    public void The_train_slides_in_stops_in_place_and_loops_under_the_fighter_in_the_run(bool firstLaunch)
    {
        using var game = new MatchHost(firstLaunch: firstLaunch);
        var root = game.Train.Transform;
        var mover = game.Match.TrainMover!;
        float start = root.Position.X;
        Assert.True(start < -1f, $"the train starts at {start}, not to the left of its place");
        game.Step(6);
        Assert.True(root.Position.X > start + 0.5f, "the arriving train does not slide");
        Assert.True(root.Position.X < 0f);

        // Only a later launch stops at the title and has to be started by hand; a first launch
        // reaches the run by itself.
        if (!firstLaunch) { game.WaitForTitle(); game.Match.StartGame(); }
        game.Until(() => game.Match.GameStarted, 6 * MatchHost.Fps, "the run to start");
        // The root must stop at exactly 0, with no remainder from the slide.
        Assert.Equal(0f, root.Position.X);
        Assert.False(mover.Enabled);
        Assert.True(game.Train.Enabled);

        // However far he goes, a wagon is under him.
        var cam = game.Host.Scene.MainCamera!.Transform;
        // 240 frames of half a unit make 120 units, far more than the seven wagons cover at 5.1
        // each, so he would run off a train that did not loop.
        for (int frame = 0; frame < 240; frame++)
        {
            game.Fighter.Transform.Position += new Vector3(-0.5f, 0f, 0f);
            cam.Position = cam.Position with { X = game.FighterX };
            game.Step();
            Assert.True(OnAWagon(game), $"frame {frame}: the fighter at {game.FighterX} is off the train");
        }
    }

    [Fact]
    public void After_a_game_over_the_next_run_still_has_the_train_looping()
    {
        using var game = new MatchHost(firstLaunch: true);
        game.Until(() => game.Match.GameStarted, 6 * MatchHost.Fps, "the first run");
        game.Match.GameOver(instant: true);
        // One frame passes between the game over and the new start, and the train must be enabled
        // again after both.
        game.Step();
        game.Match.StartGame();
        game.Step();
        Assert.True(game.Train.Enabled);
        var cam = game.Host.Scene.MainCamera!.Transform;
        for (int frame = 0; frame < 240; frame++)
        {
            game.Fighter.Transform.Position += new Vector3(0.5f, 0f, 0f);
            cam.Position = cam.Position with { X = game.FighterX };
            game.Step();
            Assert.True(OnAWagon(game), $"frame {frame}: the fighter at {game.FighterX} is off the train");
        }
    }

    /// <summary>
    /// A wagon's X is its right end and it reaches one vagonDistance to the left, so a wagon at 5.1
    /// carries a fighter from 0 to 5.1. There is no tolerance for a gap between wagons.
    /// </summary>
    static bool OnAWagon(MatchHost game)
    {
        foreach (var v in game.Train.vagons)
            if (game.FighterX >= v.X - TrainManager.vagonDistance && game.FighterX <= v.X) return true;
        return false;
    }
}
