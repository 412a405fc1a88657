/*
 * Checks how taps and touches turn into strikes, dashes, a pause and sounds, by running the real
 * game scene frame by frame. Tests begin from RunWithEmptyField, so the only enemies are those
 * they place themselves. Input is queued on the host and takes effect when a frame is stepped,
 * after which FinishDash carries the fighter to the end of his dash. The attack event and the
 * sound record are static and outlive a host, so tests unsubscribe their handler and drain old
 * sounds before listening for new ones.
 */
using System.Numerics;
using RailFist.Game.Match;
using FighterState = RailFist.Game.Match.Fighter.State;

namespace RailFist.Game.Tests.Match;

public class FighterInputTests
{
    /// <summary>
    /// The field is cleared last because waiting for the title lets the attract fight bring in
    /// enemies. Ordinary spawning stays paused afterwards, and the caller must dispose the host.
    /// </summary>
    static MatchHost RunWithEmptyField()
    {
        var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        return game;
    }

    [Fact]
    public void A_tap_starts_the_dash_in_the_frame_it_arrives()
    {
        using var game = RunWithEmptyField();
        int before = game.Host.Frame;
        // Tap queues the touch and steps exactly one frame, so the dash has to begin in that frame
        // for the exact time comparison below to hold.
        game.Tap(1);
        Assert.Equal(before + 1, game.Host.Frame);
        Assert.Equal(FighterState.Running, game.Fighter.currentState);
        Assert.Equal(game.Now, game.Fighter.runStartTime);
        Assert.Empty(game.Fighter.inputQueue);
    }

    [Fact]
    public void Two_taps_on_one_half_in_one_frame_give_one_strike_one_on_each_half_give_two()
    {
        using var game = RunWithEmptyField();
        var sides = new List<int>();
        AttackAction record = s => sides.Add(s);
        // The event is static, so the handler is removed in the finally block; otherwise a failed
        // assertion would leave it attached for later tests.
        InputManager.OnAttackPressed += record;
        try
        {
            // These go to the host directly, since game.Tap would step a frame after each and the
            // taps would no longer share one.
            game.Host.Tap(-1);
            game.Host.Tap(-1);
            game.Step();
            Assert.Equal(new[] { -1 }, sides);

            sides.Clear();
            // Right, left, right gives 1, -1: the third tap merges into the first, and the order
            // of arrival is kept.
            game.Host.Tap(1);
            game.Host.Tap(-1);
            game.Host.Tap(1);
            game.Step();
            Assert.Equal(new[] { 1, -1 }, sides);
        }
        finally { InputManager.OnAttackPressed -= record; }
    }

    [Fact]
    public void The_top_right_corner_pauses_and_swallows_the_rest_of_that_frame()
    {
        using var game = RunWithEmptyField();
        var w = game.Host.ScreenWidth;
        var h = game.Host.ScreenHeight;
        // Screen y grows upwards: at 1920 by 1080 this touches (1900, 1060). It is queued before
        // the left tap, which must then reach neither the fighter nor his queue.
        game.Host.Touch(new Vector2(w - 20f, h - 20f));
        game.Host.Tap(-1);
        game.Step();
        Assert.True(game.Menu.isPaused);
        Assert.Equal(0f, game.Host.Scene.Clock.TimeScale);
        Assert.Equal(FighterState.Idle, game.Fighter.currentState);
        Assert.Empty(game.Fighter.inputQueue);

        // Paused: taps do nothing until the count-down after Unpause has run out.
        game.Tap(1);
        Assert.Equal(FighterState.Idle, game.Fighter.currentState);
        game.Menu.Unpause();
        // The count-down is measured in real time because game time stands still at scale 0. The
        // limit of 240 frames leaves a second beyond the three expected.
        game.Until(() => game.Host.Scene.Clock.TimeScale == 1f, 4 * MatchHost.Fps, "the count-down");
        Assert.InRange(game.Host.Scene.Clock.RealTime - game.Menu.pauseEndTime, 3f, 3.05f);
    }

    [Fact]
    public void A_miss_lunges_three_units_and_its_recovery_drops_queued_taps()
    {
        using var game = RunWithEmptyField();
        float start = game.FighterX;
        game.Tap(1);
        game.Tap(-1);       // queued while he dashes
        game.FinishDash();
        Assert.Equal(FighterState.Recovering, game.Fighter.currentState);
        Assert.Equal(start + 3f, game.FighterX, 4);
        Assert.Empty(game.Fighter.inputQueue);
        double recoveringSince = game.Fighter.recoveryStartTime;

        game.Tap(-1);       // during recovery: dropped
        Assert.Empty(game.Fighter.inputQueue);
        game.Until(() => game.Fighter.currentState == FighterState.Idle, 30, "the recovery");
        // Recovery ends on the first frame at or after 0.2 s, so the upper bound allows one frame
        // more, about 0.217 s.
        Assert.InRange(game.Now - recoveringSince, 0.2 - 1e-6, 0.2 + 1.01 / MatchHost.Fps);
        // Ten further frames would reveal a dropped tap that still caused a dash.
        game.Step(10);
        Assert.Equal(start + 3f, game.FighterX, 4);
    }

    [Fact]
    public void Four_strikes_in_a_row_play_attacks_0_to_3_then_again_0_each_knocking_back_with_the_next_index()
    {
        using var game = RunWithEmptyField();
        var vectors = new[] { new Vector2(8, 6), new Vector2(9, 7), new Vector2(10, 8), new Vector2(16, 12) };
        for (int strike = 0; strike < 5; strike++)
        {
            var npc = game.Place(1, 2.5f);
            game.Tap(1);
            Assert.Equal("FistAttack" + (strike % 4), game.Fighter.skeletonAnimation!.CurrentName);
            game.FinishDash();
            Assert.Equal(Enemy.State.Falling, npc.currentState);
            // Strike 0 is compared with (9, 7), strike 3 wraps round to (8, 6), and strike 4 is
            // back at (9, 7).
            var expected = vectors[(strike + 1) % 4];
            // Read before the next physics step: the root body still has the velocity it was thrown with.
            var v = npc.ragdoll!.RootVelocity;
            // One factor between 0.8 and 1.2 scales both axes, so the direction stays that of the
            // vector: at 1.2, (9, 7) becomes (10.8, 8.4).
            float factor = v.X / expected.X;
            Assert.InRange(factor, 0.8f, 1.2f);
            Assert.Equal(factor, v.Y / expected.Y, 3);
            game.Step(2);
        }
        Assert.Equal(5, game.Npcs.killCount);
    }

    [Theory]
    [InlineData(1, 1.0f)]
    [InlineData(-1, 0.5f)]
    public void A_dash_whose_target_lies_behind_the_fighter_does_not_move_him_back(int side, float distance)
    {
        using var game = RunWithEmptyField();
        float start = game.FighterX;
        var npc = game.Place(side, distance);
        // The enemy has to be marked before the tap, and that takes a stepped frame.
        game.Step();
        Assert.True(npc.markedForKill);
        game.Tap(side);
        Assert.Equal(start, game.Fighter.runTargetPos.X);
        game.FinishDash();
        Assert.Equal(start, game.FighterX, 4);
        Assert.Equal(Enemy.State.Falling, npc.currentState);
    }

    [Fact]
    public void No_strike_sound_outside_a_run_and_a_fist_miss_plays_only_the_miss_sound()
    {
        using var game = RunWithEmptyField();
        var played = new List<RailFist.Engine.Audio.PlayedSound>();
        RailFist.Engine.Audio.SoundHub.DrainPlayed(played);
        played.Clear();
        game.Tap(1);
        RailFist.Engine.Audio.SoundHub.DrainPlayed(played);
        Assert.Equal(new[] { "fistMiss" }, played.Select(p => p.ClipName));

        // After the fight has ended, even a hit reported directly to the audio must stay silent.
        game.Match.EndFight();
        game.Game.Audio!.HitSound(false, false, "Fist");
        played.Clear();
        RailFist.Engine.Audio.SoundHub.DrainPlayed(played);
        Assert.Empty(played);
    }

    /// <summary>
    /// A fist plays either its hit or its miss sound, while the bladed weapons play their own sound
    /// first and add bodyHit only when they land.
    /// </summary>
    [Theory]
    [InlineData("Fist", false, new[] { "fistHit" })]
    [InlineData("Fist", true, new[] { "fistMiss" })]
    [InlineData("Dagger", false, new[] { "dagger", "bodyHit" })]
    [InlineData("Dagger", true, new[] { "dagger" })]
    [InlineData("Axe", false, new[] { "axe", "bodyHit" })]
    [InlineData("Spear", false, new[] { "spear", "bodyHit" })]
    [InlineData("Sword2h", false, new[] { "swordMiss", "bodyHit" })]
    [InlineData("Bow", false, new string[0])]
    public void Strike_sounds_by_weapon_category(string category, bool miss, string[] expected)
    {
        using var game = RunWithEmptyField();
        // Throws away what the launch and the start of the run played.
        RailFist.Engine.Audio.SoundHub.DrainPlayed(new List<string>());
        game.Game.Audio!.HitSound(miss, false, category);
        var played = new List<string>();
        RailFist.Engine.Audio.SoundHub.DrainPlayed(played);
        Assert.Equal(expected, played);
    }
}
