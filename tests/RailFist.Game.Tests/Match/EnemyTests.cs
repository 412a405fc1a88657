/*
 * Plays short fights in a hosted match and checks how enemies block, keep their distance, fall and
 * return to the pool. Most tests begin an endless run with the field cleared, place their own
 * enemy, tap a side and step frames. A tap settles a two-striker's new state, colour and queue at
 * once, while its move to the blocking spot takes frames, so the checks follow that order. Kills
 * and points are counted in a run, whereas the fight shown behind the title leaves both at zero.
 */
using System.Numerics;
using RailFist.Engine.Cameras;
using RailFist.Engine.Mathematics;
using RailFist.Game.Items;
using RailFist.Game.Match;
using NpcState = RailFist.Game.Match.Enemy.State;

namespace RailFist.Game.Tests.Match;

public class EnemyTests
{
    /// <summary>
    /// The field is cleared after the run starts, so enemies brought in by the start are gone too.
    /// The caller must dispose the returned host.
    /// </summary>
    static MatchHost RunWithEmptyField()
    {
        var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        return game;
    }

    static float X(Enemy npc) => npc.Transform.Position.X;

    /// <summary>
    /// Both enemies stand on the right and are first struck from there. Type 2 stays on the right
    /// for its second blow, while type 3 crosses over and must be struck from the left.
    /// </summary>
    [Theory]
    [InlineData(2, 1, "jason")]
    [InlineData(3, -1, "spikey")]
    public void A_two_striker_loses_its_colour_blocks_beside_the_landing_point_and_must_be_struck_from_the_given_side(int type, int secondSide, string hat)
    {
        using var game = RunWithEmptyField();
        var npc = game.Place(1, 3f, type);
        Assert.Equal(hat, npc.currentHat);
        Assert.Equal(type == 2 ? Enemy.red : Enemy.blue, npc.hatSprite!.Color);
        Assert.True(npc.isSpecial);

        // No frame is stepped between the tap and the checks below, so the block, the white colour
        // and the change of queue must all happen within the tap itself.
        game.Tap(1);
        double dashStart = game.Fighter.runStartTime;
        Assert.Equal(NpcState.Waiting, npc.currentState);
        Assert.Equal(Color.White, npc.hatSprite.Color);
        Assert.Equal(Color.White, npc.weapon1Sprite!.Color);
        Assert.Equal(secondSide, npc.side);
        // The enemy must be first in the queue of its new side, because a tap on that side has to
        // find it. When it crossed over, the right queue must no longer hold it either.
        Assert.Same(npc, game.Npcs.Queue(secondSide).First!.Value);
        if (secondSide != 1) Assert.Empty(game.Npcs.rightNpcs);

        float landing = game.Fighter.runTargetPos.X;
        // The small tolerance is for clock time added up frame by frame, which can come out a hair
        // under 0.1.
        game.Until(() => game.Now - dashStart >= 0.1 - 1e-6, 10, "0.1 s of dash");
        // With a landing point at x = 2, type 2 would stand at 3.8 and type 3 at 0.2.
        Assert.Equal(landing + secondSide * 1.8f, X(npc), 3);
        game.FinishDash();
        Assert.Equal(NpcState.Waiting, npc.currentState);
        // The first blow is only blocked, so finishing the dash may not count a kill.
        Assert.Equal(0, game.Npcs.killCount);

        // The second tap waits for both conditions: while the enemy is still blocking it is not
        // yet open to the killing blow.
        game.Until(() => npc.markedForKill && npc.currentState == NpcState.Running, 60, "the block to end");
        game.Tap(secondSide);
        game.FinishDash();
        Assert.Equal(NpcState.Falling, npc.currentState);
        Assert.Equal(1, game.Npcs.killCount);
        // The 150 points are for the whole two-blow kill; a plain enemy gives 100.
        Assert.Equal(150, game.Endless.point);
    }

    [Theory]
    [InlineData("fist0", 2, 1)]
    [InlineData("dagger0", 2, 1)]
    [InlineData("axe0", 3, -1)]
    [InlineData("spear0", 2, 1)]      // reach 2.8: the enemy stands farther than its block's end
    [InlineData("spear0", 3, -1)]
    [InlineData("sword1h0", 2, 1)]
    [InlineData("sword2h0", 3, -1)]
    public void A_blocking_two_striker_ends_exactly_1_point_8_beyond_the_landing_point_whatever_the_weapons_reach(string weapon, int type, int blockSide)
    {
        var prefs = new RailFist.Engine.Storage.MemoryPrefs();
        prefs.SetInt(RailFist.Game.Save.SaveKeys.FirstStart, 0);
        prefs.SetInt(RailFist.Game.Save.SaveKeys.TutorialIndex, 5);
        // At this level the listed weapons may be worn. A locked one would be replaced by the
        // default at start-up, and the check on currentWeapon below would catch that before the
        // distances are measured.
        prefs.SetInt(RailFist.Game.Save.SaveKeys.StoryLevel, 16);
        prefs.SetString(RailFist.Game.Save.SaveKeys.CurrentWeapon, weapon);
        using var game = new MatchHost(prefs);
        game.StartEndlessRun();
        game.ClearField();
        Assert.Equal(weapon, game.Game.Loadout!.currentWeapon.id);
        var npc = game.Place(1, 3.5f, type);
        game.Tap(1);
        Assert.Equal(NpcState.Waiting, npc.currentState);
        float landing = game.Fighter.runTargetPos.X;
        game.Step(8);
        // The enemy must still be holding its block when it is measured, since its position
        // changes again as soon as it runs.
        Assert.Equal(NpcState.Waiting, npc.currentState);
        Assert.Equal(landing + blockSide * 1.8f, X(npc), 3);
    }

    /// <summary>
    /// Halving the speed from 6 to 3 lengthens the hold from 0.1 to 0.3 seconds, counted from the
    /// start of the dash.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.1)]
    [InlineData(3f, 0.3)]
    public void A_block_holds_longer_for_a_slow_enemy(float speed, double expected)
    {
        using var game = RunWithEmptyField();
        var npc = game.Place(1, 3f, type: 2, speed: speed);
        game.Tap(1);
        double dashStart = game.Fighter.runStartTime;
        game.Until(() => npc.currentState == NpcState.Running, 60, "running again");
        // The state can change only when a frame is stepped, so the hold may overrun by one frame.
        // The extra hundredth of a frame absorbs rounding.
        Assert.InRange(game.Now - dashStart, expected, expected + 1.01 / MatchHost.Fps);
    }

    [Fact]
    public void Enemies_in_a_queue_keep_their_spacing()
    {
        using var game = RunWithEmptyField();
        var front = game.Place(1, 9f);
        var second = game.Npcs.SpawnEnemy(1, 2.5f, 6f, 0)!;
        // Both followers are put 0.5 behind the one ahead, closer than the spacing permits, so the
        // very first step already has to part them.
        second.Transform.Position = second.Transform.Position with { X = X(front) + 0.5f };
        var third = game.Npcs.SpawnEnemy(1, 2.5f, 6f, 0)!;
        third.Transform.Position = third.Transform.Position with { X = X(second) + 0.5f };
        for (int i = 0; i < 60; i++)
        {
            game.Step();
            // The gap may fall short by what an enemy at speed 6 covers in one frame, plus a
            // little for rounding. The limit is 1.3 behind the placed enemy and 2.5 between the
            // two spawned ones.
            Assert.True(X(second) - X(front) >= 1.3f - 6f / MatchHost.Fps - 1e-4f, $"frame {i}: {X(second) - X(front)}");
            Assert.True(X(third) - X(second) >= 2.5f - 6f / MatchHost.Fps - 1e-4f, $"frame {i}: {X(third) - X(second)}");
        }
        // The faster ones behind have handed their speed forward.
        Assert.Equal(6f, front.speed);
    }

    /// <summary>
    /// The first throw goes straight up, so the body leaves by dropping below the camera; the
    /// second is nearly flat and leaves by the side.
    /// </summary>
    [Theory]
    [InlineData(0f, 22f)]
    [InlineData(30f, 4f)]
    public void A_fallen_body_goes_back_to_the_pool_only_once_it_is_ten_aside_or_seven_below_the_camera(float vx, float vy)
    {
        using var game = RunWithEmptyField();
        var npc = game.Place(1, 6f);
        // No strike is made here, so the enemy is taken out of its queue by hand before it is
        // thrown.
        game.Npcs.RemoveNpc(1);
        npc.Die(new Vector2(vx, vy));
        var cam = game.Host.Scene.MainCamera!.Transform;
        game.Until(() =>
        {
            // Tested first, because a recycled enemy has been moved to its parking place and its
            // distance from the camera no longer means anything.
            if (npc.currentState == NpcState.Deactive) return true;
            var h = npc.head!.Transform.Position;
            var c = cam.Position;
            // Runs on each check until the body is recycled. Distances are taken from the head,
            // and one unit is added to both limits for the movement between frames.
            Assert.False(MathF.Abs(h.X - c.X) > 10f + 1f || c.Y - h.Y > 7f + 1f, "kept too long");
            return false;
        }, 5 * MatchHost.Fps, "recycling");
        Assert.Contains(npc, game.Npcs.npcPool);
        Assert.Equal(Enemy.parkedPosition, npc.Transform.Position);
        // The strike sides are emptied on return, so the next spawn from the pool does not inherit
        // them.
        Assert.Empty(npc.hitSides);
    }

    [Fact]
    public void Kills_in_attract_mode_are_not_counted()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        // An actual fall is awaited first; without one, the zero counts below would prove nothing.
        game.Until(() => game.Host.Scene.Objects.Any(o => o.GetComponent<Enemy>()?.currentState == NpcState.Falling), 20 * MatchHost.Fps, "an attract kill");
        Assert.Equal(0, game.Npcs.killCount);
        Assert.Equal(0, game.Endless.point);
    }

    [Fact]
    public void A_plain_enemy_falls_to_the_first_blow_and_scores_a_hundred()
    {
        using var game = RunWithEmptyField();
        var npc = game.Place(-1, 2f);
        // The tap has to match the side the enemy was placed on, here the left.
        game.Tap(-1);
        game.FinishDash();
        Assert.Equal(NpcState.Falling, npc.currentState);
        Assert.Empty(game.Npcs.leftNpcs);
        Assert.Equal(1, game.Npcs.killCount);
        Assert.Equal(100, game.Endless.point);
    }
}
