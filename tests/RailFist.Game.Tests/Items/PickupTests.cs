/*
 * Checks the souls lying in an endless run: when they appear and vanish, how catching them builds
 * a combo, and where each one is counted. Some tests call Pickups.Collected directly to look at
 * the counting alone; the combo test taps the fighter to real pickups through Collect. Souls
 * caught during a run stay in the wallet until the run is booked, while one caught after that must
 * reach the store by itself.
 */
using RailFist.Engine.Platform;
using RailFist.Game.Items;
using RailFist.Game.Match;
using RailFist.Game.Save;
using RailFist.Game.Story;
using static RailFist.Game.Tests.Items.SoulScene;

namespace RailFist.Game.Tests.Items;

public class PickupTests
{
    /// <summary>Taps towards the pickup until the fighter has it; returns the taps it took.</summary>
    static int Collect(Tests.Match.MatchHost game)
    {
        // Success is read from a rise in the combo count, so a pickup must already be lying there.
        // One that shrinks away resets the count and ends in the exception below.
        int combo = Pickups.comboCount;
        for (int taps = 1; taps <= 4; taps++)
        {
            game.Tap(Pickups.side);
            game.FinishDash();
            game.Step(2);
            // The next tap waits until the fighter is idle, so each tap starts from a ready
            // fighter.
            game.Until(() => game.Fighter.currentState == RailFist.Game.Match.Fighter.State.Idle, Fps, "the fighter ready again");
            if (Pickups.comboCount > combo) return taps;
        }
        throw new Xunit.Sdk.XunitException($"the fighter never reached the pickup: fighter {game.FighterX}, pickup {Pickups.position.X} side {Pickups.side}, spawned {Pickups.spawned}, state {game.Fighter.currentState}");
    }

    [Fact]
    public void A_soul_caught_in_an_endless_run_counts_for_the_statistics_and_the_missions()
    {
        // Souls within one run, souls in total, deaths.
        var prefs = Store(coins: 5, more: p =>
        {
            // The missions start at 0, 2 and 1. Two souls raise the first two to 2 and 4, and the
            // third stays at 1 because nobody has died.
            new TypedPrefs(p).SetIntArray(SaveKeys.MissionTypes, new[] { 3, 0, 20 });
            new TypedPrefs(p).SetIntArray(SaveKeys.MissionValues, new[] { 0, 2, 1 });
        });
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        game.StartEndlessRun();
        var missions = game.Game.Missions!.missions!;
        Pickups.Collected();
        Pickups.Collected();
        Assert.Equal(new[] { 2, 4, 1 }, missions.Select(m => m.tempValue));
        Assert.Equal(2, game.Stats.Value(StatManager.SoulsCollected));
        Assert.Equal(2, game.Stats.Value(StatManager.HighestSoulCombo));
        Assert.Equal(7, Wallet.Balance);
    }

    [Fact]
    public void A_soul_caught_after_the_run_was_booked_is_stored_with_its_statistics()
    {
        var prefs = Store(coins: 5);
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        game.StartEndlessRun();
        game.ClearField();
        game.Place(-1, 0.3f);
        // From here on the run's end has already stored the souls, so nothing later would save
        // this one. The store must show 5 + 1 = 6 at once.
        game.Until(() => game.Match.RunBooked, 5 * Fps, "the run booked at the killing blow");
        Pickups.Collected();
        Assert.Equal(6, prefs.GetInt(SaveKeys.Coins, 0));
        // Read back from the store and not from the running game, since the saved value is what
        // matters.
        Assert.Equal(1, new TypedPrefs(prefs).GetIntArray(SaveKeys.StatValues)[StatManager.SoulsCollected]);
    }

    [Fact]
    public void Pickups_in_a_row_build_the_combo_and_one_left_lying_ends_it()
    {
        var prefs = Store(coins: 5);
        using var game = NewGame(prefs, new ManualWallClock(Launch));
        game.StartEndlessRun();
        game.ClearField();
        Pickups.Spawn(1);
        float distance = MathF.Abs(Pickups.position.X - game.FighterX);
        Assert.InRange(distance, 5f, 7f);
        // After one second the pickup has finished appearing: it has its full size and plays its
        // idle clip.
        game.Step(Fps);
        Assert.Equal(SoulPickups.FullScale, Pickups.pickupObject!.Transform.LocalScale.X, 4);
        Assert.Equal(SoulAnimation.IdleClip, Pickups.soulAnim!.CurrentName);

        Collect(game);
        Assert.Equal(1, Pickups.comboCount);
        // A single soul is no combo yet; the text shows from the second one on.
        Assert.False(Pickups.comboText!.GameObject.ActiveSelf);
        // Catching one places the next, which the second Collect takes. The one placed after that
        // is left lying for the rest of the test.
        Assert.True(Pickups.spawned, "the next one lies ready");
        Collect(game);
        game.Step();
        Assert.Equal(2, Pickups.comboCount);
        Assert.Equal(2, Pickups.highestCombo);
        Assert.True(Pickups.comboText.GameObject.ActiveSelf);
        Assert.Equal("灵魂连击 x 2", Pickups.comboText.Value);
        Assert.Equal(7, Wallet.Balance);
        Assert.Equal(2, game.Stats.Value(StatManager.SoulsCollected));
        Assert.Equal(2, game.Stats.Value(StatManager.HighestSoulCombo));

        // Not collected within four seconds: the pickup shrinks away and the combo is over.
        game.Step((int)(3.8f * Fps));
        Assert.Equal(2, Pickups.comboCount);
        // The two steps close in on the limit: at 3.8 seconds the combo still stands, at 4.2 it is
        // gone.
        game.Step((int)(0.4f * Fps));
        Assert.Equal(0, Pickups.comboCount);
        Assert.False(Pickups.spawned);
        game.Step();
        Assert.False(Pickups.comboText.GameObject.ActiveSelf);
        // The object outlives the spawned flag while it shrinks, so it is checked about a third of
        // a second later.
        game.Step(Fps / 3 + 2);
        Assert.False(Pickups.pickupObject.ActiveSelf);
        Assert.Equal(2, Pickups.highestCombo);
        // Picked up, not yet stored: the run's end keeps them.
        Assert.Equal(5, prefs.GetInt(SaveKeys.Coins, 0));
    }

    [Fact]
    public void Pickups_appear_only_in_an_endless_run_after_a_kill_and_every_ten_seconds()
    {
        using var game = NewGame(Store(), new ManualWallClock(Launch));
        game.WaitForTitle();
        // Longer than the ten seconds between pickups, so it is the missing run and not the
        // interval that keeps them away.
        game.Step(12 * Fps);
        Assert.False(Pickups.spawned);
        game.Match.StartGame();
        game.Until(() => game.Match.InputStarted, Fps, "taps accepted");
        game.ClearField();
        game.Step(2 * Fps);
        Assert.False(Pickups.spawned);
        // Two seconds of the run have passed without a pickup; one kill brings it on the next
        // frame.
        game.Npcs.killCount = 1;
        game.Step();
        Assert.True(Pickups.spawned);
        double placed = Pickups.spawnTime;
        game.Until(() => !Pickups.spawned, 5 * Fps, "the pickup to go");
        game.Until(() => Pickups.spawned, 8 * Fps, "the next pickup");
        // The ten seconds run from one placing to the next, not from the moment the first pickup
        // vanished.
        Assert.Equal(10.0, Pickups.spawnTime - placed, 1);
    }
}
