/*
 * Follows a game from launch through title, run, game over and reset, and checks the state, texts,
 * sounds and stored values on the way. RunFlow holds the state that is read, and MatchHost steps
 * the scene at 60 frames a second, so times are compared with about a frame of tolerance. Stored
 * preferences decide whether a launch counts as the first, and the title must be open before
 * StartGame is called from it. Both the title and the game-over screen show a demonstration fight,
 * which must not end like a real run.
 */
using RailFist.Engine.Cameras;
using RailFist.Engine.Storage;
using RailFist.Game.Match;
using RailFist.Game.Save;
using State = RailFist.Game.Match.RunFlow.State;

namespace RailFist.Game.Tests.Match;

public class MatchFlowTests
{
    [Fact]
    public void First_launch_goes_straight_into_a_run_after_four_seconds_and_the_next_launch_opens_the_title()
    {
        // An empty store handed in by the caller is left as it is by MatchHost, so this is a true
        // first launch. The second host gets the same store and sees what the first one saved.
        var prefs = new MemoryPrefs();
        using (var game = new MatchHost(prefs))
        {
            var seen = new HashSet<State>();
            double startedAt = -1;
            string? beforeRun = null;
            // The condition records while it waits: the states passed, the last score text before
            // the run, and the time of the first frame in which the run is on.
            game.Until(() =>
            {
                seen.Add(game.Match.CurrentState);
                if (!game.Match.GameStarted && game.Now > 1.0) beforeRun = game.Match.PointsText!.Value;
                if (game.Match.GameStarted && startedAt < 0) startedAt = game.Now;
                return startedAt >= 0;
            }, 6 * MatchHost.Fps, "the first run");
            Assert.DoesNotContain(State.trainArrived, seen);
            // While the logo shows, the score line already reads as the endless run that follows.
            Assert.Equal("0 p", beforeRun);
            // 0.5 s to the logo, 3.5 s more to the run: the frame whose clock reaches 4 s, or the next.
            Assert.InRange(startedAt, 4.0 - 1e-4, 4.0 + 1.01 / MatchHost.Fps);
            Assert.Equal(State.gameStarted, game.Match.CurrentState);
            // The fallback is 1, so 0 can only come from a stored value.
            Assert.Equal(0, prefs.GetInt(SaveKeys.FirstStart, 1));
            Assert.True(game.Match.IsEndless);
        }
        using (var again = new MatchHost(prefs))
        {
            again.WaitForTitle();
            Assert.False(again.Match.GameStarted);
            // The attract fight has begun: an enemy comes in for the fighter to strike.
            again.Step(10);
            Assert.Equal(1, again.Npcs.leftNpcs.Count + again.Npcs.rightNpcs.Count);
        }
    }

    [Fact]
    public void The_first_run_of_the_first_launch_has_no_gong_later_runs_do()
    {
        // Only the first-start key is missing here; the tutorial index is still stored as 5, so no
        // lesson holds up the run.
        using var first = new MatchHost(firstLaunch: true);
        var played = new List<string>();
        first.Until(() => first.Match.GameStarted, 6 * MatchHost.Fps, "the first run");
        RailFist.Engine.Audio.SoundHub.DrainPlayed(played);
        Assert.DoesNotContain("startGong", played);
        Assert.False(first.Match.FirstStart);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Only_the_first_launch_reports_its_first_start(bool firstLaunch, int reports)
    {
        using var game = new MatchHost(firstLaunch: firstLaunch);
        var reported = new List<string>();
        // Subscribing after the scene is built is early enough, because the report is made during
        // the stepped frames.
        game.Game.Analytics.Reported += reported.Add;
        game.Step(2 * MatchHost.Fps);
        Assert.Equal(reports, reported.Count(e => e == "first start"));
    }

    [Fact]
    public void Hud_texts_end_in_points_and_souls_marks_by_state()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.Step();
        Assert.EndsWith(" p", game.Match.PointsText!.Value);
        Assert.EndsWith(") s", game.Match.SoulsText!.Value);

        game.ClearField();
        // An enemy this close reaches the fighter almost at once, which is the quickest way to a
        // game over.
        game.Place(1, 0.3f);
        game.Until(() => game.Match.CurrentState == State.gameOver, 5 * MatchHost.Fps, "the game over");
        // One more frame lets the texts follow the new state.
        game.Step();
        Assert.EndsWith(" 点", game.Match.PointsText.Value);
        Assert.EndsWith(") 灵魂", game.Match.SoulsText.Value);

        // Starts again straight from the game-over screen, where the points must fall back to zero
        // along with the change of ending.
        game.Match.StartGame();
        game.Step();
        Assert.EndsWith(" p", game.Match.PointsText.Value);
        Assert.Equal("0 p", game.Match.PointsText.Value);
    }

    [Fact]
    public void A_run_starts_from_a_click_on_the_title_screens_start_control_not_before_the_title_opens()
    {
        using var game = new MatchHost();
        var button = game.Game.Screens!.startButton!;
        game.Step();
        Assert.False(button.GameObject.ActiveInHierarchy);
        game.WaitForTitle();
        // The extra frame comes before the button's rectangle is read, so the touch is aimed at
        // where it then stands.
        game.Step();
        var rect = button.GameObject.GetComponent<RailFist.Engine.UI.RectTransform>()!.ScreenRect;
        game.Host.Touch(new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        game.Step();
        Assert.True(game.Match.GameStarted);
        Assert.Equal(State.gameStarted, game.Match.CurrentState);
        // The click was the UI's: it made no strike.
        Assert.Equal(Fighter.State.Idle, game.Fighter.currentState);
        // The title's controls fade out with the start of the run and take no second press meanwhile.
        Assert.False(button.IsEffectivelyInteractable);
        // The button stays active while it fades and goes inactive only afterwards, so the two
        // checks need this time between them.
        game.Host.StepSecondsOf(0.6f);
        Assert.False(button.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Start_game_twice_in_one_frame_starts_one_run()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        int gongs = 0;
        // Empties the sound record, so that only gongs from the two calls below are counted.
        RailFist.Engine.Audio.SoundHub.DrainPlayed(new List<string>());
        game.Match.StartGame();
        // Kept for comparison: if the second call changed state again, the previous state would
        // become gameStarted instead of trainArrived.
        var stateAfterFirst = game.Match.PreviousState;
        game.Match.StartGame();
        var played = new List<string>();
        RailFist.Engine.Audio.SoundHub.DrainPlayed(played);
        gongs = played.Count(n => n == "startGong");
        Assert.Equal(1, gongs);
        Assert.Equal(State.trainArrived, stateAfterFirst);
        Assert.Equal(State.trainArrived, game.Match.PreviousState);
        game.Until(() => game.Match.InputStarted, 60, "taps accepted");
    }

    [Fact]
    public void An_enemy_reaching_the_fighter_ends_the_run_and_the_scene_resets_two_seconds_after_the_game_over()
    {
        using var game = new MatchHost();
        game.StartEndlessRun();
        game.ClearField();
        var killer = game.Place(-1, 0.3f);
        // One frame is enough at 0.3 units: the run is over and the fighter falling before the
        // state turns to gameOver.
        game.Step();
        Assert.False(game.Match.GameStarted);
        Assert.Equal(Enemy.State.Hitting, killer.currentState);
        Assert.Equal(Fighter.State.Falling, game.Fighter.currentState);
        game.Until(() => game.Match.CurrentState == State.gameOver, 5 * MatchHost.Fps, "the game over");
        double overAt = game.Now;
        int deaths = game.Stats.Value(RailFist.Game.Story.StatManager.Deaths);
        Assert.Equal(1, deaths);
        // The killer stays on screen until the reset throws every queued enemy away.
        game.Until(() => game.Npcs.leftNpcs.Count == 0, 3 * MatchHost.Fps, "the reset");
        // Compared to one decimal, so 1.98 or 2.02 seconds would pass but 2.1 would not.
        Assert.Equal(2.0, game.Now - overAt, 1);
        Assert.Equal(Fighter.State.Idle, game.Fighter.currentState);
        Assert.Equal(RunFlow.DefaultCameraZ, game.Match.TargetCameraZ);
    }

    /// <summary>
    /// Recovering is the awkward case, since the fighter is still busy when the enemy arrives; it
    /// is tried on both screens.
    /// </summary>
    [Theory]
    [InlineData(State.trainArrived, Fighter.State.Recovering)]
    [InlineData(State.gameOver, Fighter.State.Recovering)]
    [InlineData(State.gameOver, Fighter.State.Idle)]
    public void The_demonstration_fighter_strikes_an_enemy_that_reaches_him_and_is_never_struck_down(State screen, Fighter.State fighterState)
    {
        using var game = new MatchHost();
        if (screen == State.gameOver)
        {
            game.StartEndlessRun();
            game.ClearField();
            game.Place(-1, 0.3f);
            // Waits for the reset as well as the state. A reset still pending from this real death
            // would trip the check for a second one below.
            game.Until(() => game.Match.CurrentState == State.gameOver && !game.Match.IsInvoking(nameof(RunFlow.Reset))
                && game.Fighter.currentState == Fighter.State.Idle, 5 * MatchHost.Fps, "the game-over screen");
        }
        else game.WaitForTitle();
        game.ClearField();
        game.Fighter.ChangeState(fighterState);
        var enemy = game.Place(1, 0.3f);
        // Like the attract fight's own enemies, it has no strike sides to take.
        enemy.hitSides.Clear();
        // Checked in all 180 frames, because a fall or a scheduled reset could be over again by
        // the end.
        for (int frame = 0; frame < 3 * MatchHost.Fps; frame++)
        {
            game.Step();
            Assert.NotEqual(Fighter.State.Falling, game.Fighter.currentState);
            Assert.False(game.Match.IsInvoking(nameof(RunFlow.Reset)), "no second reset");
            Assert.Equal(screen, game.Match.CurrentState);
        }
        Assert.Equal(1, game.Fighter.side);
        // The corpse moves on during those three seconds, so any stage after the blow counts.
        Assert.True(enemy.currentState is Enemy.State.Falling or Enemy.State.Dead or Enemy.State.Deactive, $"the enemy is struck down ({enemy.currentState})");
    }

    [Fact]
    public void Attract_mode_spawns_opposite_the_fighters_offset_from_the_camera()
    {
        using var game = new MatchHost();
        game.WaitForTitle();
        game.ClearField();
        // ClearField has paused the spawning, which must be lifted before AutoNpc is called.
        game.Npcs.paused = false;
        // Fighter level with the camera counts as right of it: the enemy comes from the left.
        var cam = game.Host.Scene.MainCamera!.Transform;
        cam.Position = cam.Position with { X = game.FighterX };
        // Called directly, with no frame stepped since the camera was placed, so nothing can move
        // it before the side is chosen.
        game.Match.AutoNpc();
        Assert.Equal(-1, game.Match.LastEnemySpawnSide);
        Assert.Single(game.Npcs.leftNpcs);
        Assert.Empty(game.Npcs.leftNpcs.First!.Value.hitSides);
    }
}
